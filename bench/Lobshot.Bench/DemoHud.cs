/*
 * Builds a fixed interface once, for a scene whose walkers already exist. Build makes a root
 * canvas and hangs the screen elements on it through Element, which creates each child object and
 * places its rectangle; it then gives each walker found a small world-space canvas of its own.
 * Nothing is kept or updated afterwards, so the texts and bar fills stay as set here, and a second
 * call would add a second set.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Bench;

/// <summary>The interface of the benchmark street: a HUD with a coin counter and level label, three buttons, twenty
/// texts, and a health bar floating over every walker.</summary>
public static class DemoHud
{
    public static void Build(Engine engine)
    {
        var root = engine.CreateObject("HUD");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();

        // The stretch anchors give the width, so only the height of 170 is set. The pivot at the
        // top edge makes the bar hang down from the top of the screen.
        var top = Element(engine, root, "Top", AnchorPreset.StretchTop, new Vector2(0, 170), new Vector2(0, 0), pivot: new Vector2(0.5f, 1));
        var panel = top.SceneObject.AddComponent<Image>();
        panel.Color = new Color(0.1f, 0.12f, 0.2f, 0.55f);

        var coin = Element(engine, top.SceneObject, "Coin", AnchorPreset.MiddleLeft, new Vector2(96, 96), new Vector2(90, 0));
        coin.SceneObject.AddComponent<Image>().Shape = UiShape.Coin;
        var coins = Element(engine, top.SceneObject, "Coins", AnchorPreset.MiddleLeft, new Vector2(260, 100), new Vector2(280, 0));
        var coinText = coins.SceneObject.AddComponent<Text>();
        coinText.Value = "1250";
        coinText.FontSize = 72;
        coinText.Alignment = TextAlignment.MiddleLeft;
        coinText.Outline = true;

        var level = Element(engine, top.SceneObject, "Level", AnchorPreset.MiddleRight, new Vector2(420, 100), new Vector2(-230, 0));
        var levelText = level.SceneObject.AddComponent<Text>();
        levelText.Value = "LEVEL 10";
        levelText.FontSize = 64;
        levelText.Color = new Color(1f, 0.85f, 0.3f);
        levelText.Outline = true;

        for (var i = 0; i < 3; i++)
        {
            // The buttons stack upwards at 140, 320 and 500; a step of 180 with a height of 150
            // leaves gaps of 30.
            var b = Element(engine, root, "Booster", AnchorPreset.BottomRight, new Vector2(150, 150), new Vector2(-110, 140 + i * 180));
            var img = b.SceneObject.AddComponent<Image>();
            img.Sprite = Sprite.Rounded(36);
            img.Color = i switch { 0 => new Color(0.25f, 0.6f, 0.95f), 1 => new Color(0.95f, 0.45f, 0.2f), _ => new Color(0.4f, 0.8f, 0.35f) };
            img.BorderWidth = 6;
            img.BorderColor = Color.White;
            // The button's target is the image on the same object; the icon is a separate child.
            b.SceneObject.AddComponent<Button>().TargetGraphic = img;
            var icon = Element(engine, b.SceneObject, "Icon", AnchorPreset.Center, new Vector2(90, 90), Vector2.Zero);
            icon.SceneObject.AddComponent<Image>().Shape = i == 0 ? UiShape.Bolt : i == 1 ? UiShape.Star : UiShape.Heart;
        }

        for (var i = 0; i < 14; i++)
        {
            // Rows 44 high at steps of 46, from 90 up to 688 for the last one, which keeps them
            // below the hint at 760.
            var t = Element(engine, root, "Note", AnchorPreset.BottomLeft, new Vector2(480, 44), new Vector2(260, 90 + i * 46));
            var text = t.SceneObject.AddComponent<Text>();
            text.Value = $"Wave {i + 1}: {3 + i} left";
            text.FontSize = 34;
            text.Alignment = TextAlignment.MiddleLeft;
            text.Color = new Color(1, 1, 1, 0.85f);
        }

        var swipe = Element(engine, root, "Hint", AnchorPreset.BottomCenter, new Vector2(700, 90), new Vector2(0, 760));
        var hint = swipe.SceneObject.AddComponent<Text>();
        hint.Value = "SWIPE UP TO THROW";
        hint.FontSize = 60;
        hint.Outline = true;

        // Only walkers that exist now get a bar, so they must be created before Build is called.
        foreach (var walker in engine.FindAll<DemoWalker>())
        {
            // Being a child of the walker, the bar moves with it, 2.55 units above its origin.
            var bar = engine.CreateObject("HealthBar", walker.Transform);
            bar.Transform.LocalPosition = new Vector3(0, 2.55f, 0);
            var canvas = bar.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.Size = new Vector2(100, 16);
            // Scales the canvas of 100 by 16 down to 0.8 by 0.128 world units.
            canvas.WorldUnitsPerUnit = 0.008f;
            canvas.ReceivesPointer = false;
            bar.AddComponent<RectTransform>().Stretch();
            bar.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.7f);
            var fill = Element(engine, bar, "Fill", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
            var fi = fill.SceneObject.AddComponent<Image>();
            fi.Color = new Color(0.3f, 0.9f, 0.3f);
            // Spreads the fills between 0.35 and about 1 without random numbers, so they repeat
            // from run to run for the same phases. A phase of 1 gives 7 % 0.65 = 0.5, so a fill of
            // 0.85.
            fi.FillAmount = 0.35f + (walker.Phase * 7 % 0.65f);
        }
    }

    private static RectTransform Element(Engine engine, SceneObject parent, string name, AnchorPreset anchors, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = engine.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(anchors);
        // Set after the anchors so that an explicit pivot has the last word; without one, the
        // pivot stays as it is after SetAnchors.
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
