using System.Numerics;
using Lobshot.Game.Bosses;
using Lobshot.Game.Core;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Tests.UI;

/// <summary>The start panel over the street at window shapes from tall phones to wide monitors: the level badge
/// leaves the boss's head free, and the tutorial leaves the player free and stays on screen.</summary>
public class StartPanelLayoutTests
{
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1080, 2400), (540, 960), (720, 960), (700, 1000), (1000, 1000), (1280, 720), (1920, 1080), (2560, 1080) })
        foreach (var level in new[] { 1, 4, 8 })
            data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_badge_and_the_tutorial_cover_neither_the_boss_nor_the_player(int width, int height, int level)
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        run.Engine.Input.ScreenSize = new Vector2(width, height);
        run.GameSceneOnly().Step(2);
        var start = UiManager.Instance.startPanel.Transform;

        var player = ScreenBox(Player.Instance.SceneObject);
        foreach (var part in new[] { "TutorialHint/Track", "TutorialHint/HintText", "TutorialHint/TapText" })
        {
            var r = Rect(start, part);
            AssertApart(player, r, $"{part} over the player");
            Assert.True(r.Min.X >= -0.5f && r.Max.X <= width + 0.5f && r.Min.Y >= -0.5f && r.Max.Y <= height + 0.5f, $"{part} runs off the screen: {r}");
        }
        // The arrow slides up by its distance from where it rests.
        var hand = Rect(start, "TutorialHint/Hand");
        var sweep = start.Find("TutorialHint/Hand")!.SceneObject.GetComponent<SwipeHint>()!.distance * CanvasScale(start);
        AssertApart(player, hand with { Y = hand.Y - sweep, Height = hand.Height + 2 * sweep }, "the swipe arrow over the player");

        if (LevelCycle.TypeOf(level) != GameTypeEnum.Boss) return;
        var boss = run.Engine.FindFirst<Boss>()!;
        AssertApart(ScreenBox(boss.SceneObject), Rect(start, "LevelBadge"), "the level badge over the boss");
    }

    private static void AssertApart(UiRect a, UiRect b, string what)
    {
        Assert.False(b.IsEmpty, what + ": not laid out");
        Assert.True(a.Intersect(b).IsEmpty, $"{what}: {a} meets {b}");
    }

    private static float CanvasScale(Transform start) =>
        start.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Height / start.SceneObject.GetComponent<RectTransform>()!.Rect.Height;

    /// <summary>The element's screen rectangle; a text's is cut to the width its line takes (about half an em a letter).</summary>
    private static UiRect Rect(Transform start, string path)
    {
        var obj = start.Find(path)!.SceneObject;
        var r = obj.GetComponent<RectTransform>()!.GetScreenRect();
        if (obj.GetComponent<Text>() is not { } text) return r;
        var width = MathF.Min(r.Width, text.Value.Length * text.FontSize * 0.55f * CanvasScale(start) * obj.Transform.LossyScale.X);
        return r with { X = r.Center.X - width / 2, Width = width };
    }

    /// <summary>Where the object's meshes show on screen: the rectangle around the corners of their world boxes.</summary>
    private static UiRect ScreenBox(SceneObject obj)
    {
        var camera = Camera.Main!;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return new UiRect(min, max - min);
    }
}
