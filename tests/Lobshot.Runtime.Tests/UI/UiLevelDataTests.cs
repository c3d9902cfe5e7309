/*
 * Checks that an interface described in JSON loads, draws and responds, and that mistakes in it
 * are reported where they occur. Write puts a small project into a temporary folder and loads it,
 * so errors in the data surface from Write itself. The Panel text is the shared good example: its
 * button is bound by name to MenuActions, whose counter shows whether a click got through. Tests
 * run it as it stands, misspell its binding, or add a faulty binding in code after loading.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

/// <summary>
/// Found by its type name in the level data, through the assembly passed to LevelData.Load;
/// renaming the class or its method means changing the Panel text too.
/// </summary>
public sealed class MenuActions : Component
{
    public int Continues;
    public void BtnContinueWin() => Continues++;
}

public sealed class UiLevelDataTests
{
    /// <summary>
    /// Takes the scene's objects as raw JSON, separated by commas if there are several. The scene
    /// path must match the one listed in project.json, and the layer list must contain the "UI"
    /// that Panel uses.
    /// </summary>
    private static LevelData Write(TempFolder dir, string objects)
    {
        dir.Write("project.json", """{ "scenes": ["scenes/ui.json"], "layers": ["Default", "Ground", "UI", "Booster", "Dead_Enemy"] }""");
        dir.Write("scenes/ui.json", $$"""{ "objects": [ {{objects}} ] }""");
        return LevelData.Load(dir.Path, typeof(UiLevelDataTests).Assembly);
    }

    private const string Panel = """
        { "name": "Ui", "layer": "UI", "components": [ { "type": "Canvas" }, { "type": "MenuActions" } ],
          "children": [
            { "name": "WinPanel", "components": [
                { "type": "RectTransform", "Anchors": "StretchAll", "SizeDelta": [-100, -400] },
                { "type": "Image", "Sprite": "RoundedRect:48", "Color": "#2B2F45" } ],
              "children": [
                { "name": "Title", "components": [
                    { "type": "RectTransform", "Anchors": "StretchTop", "SizeDelta": [0, 200], "AnchoredPosition": [0, -150] },
                    { "type": "Text", "Value": "Level 3\nCompleted!", "FontSize": 90, "Bold": true, "Outline": true } ] },
                { "name": "Coin", "components": [ { "type": "RectTransform", "SizeDelta": [96, 96] }, { "type": "Image", "Sprite": "Coin" } ] },
                { "name": "Continue", "components": [
                    { "type": "RectTransform", "Anchors": "BottomCenter", "SizeDelta": [520, 160], "AnchoredPosition": [0, 120] },
                    { "type": "Image", "Sprite": { "Shape": "RoundedRect", "CornerRadius": 80 }, "Color": "#3DDC84" },
                    { "type": "Button", "ClickActions": [ { "Target": "@Ui#MenuActions", "Method": "BtnContinueWin" } ] } ] }
              ] }
          ] }
        """;

    [Fact]
    public void A_panel_from_level_data_lays_out_draws_and_binds_its_button()
    {
        using var dir = new TempFolder();
        using var host = HeadlessHost.Start(Write(dir, Panel));
        host.Run(1);
        var engine = host.Engine;
        var ui = engine.GetSystem<UiSystem>();

        var kinds = new List<UiDrawKind>();
        foreach (var c in ui.DrawList.AsSpan()) kinds.Add(c.Kind);
        Assert.Equal(UiDrawKind.Rect, kinds[0]);                       // the panel first
        Assert.Equal(2, kinds.FindAll(k => k == UiDrawKind.Text).Count); // two title lines
        Assert.Contains(UiDrawKind.Circle, kinds);                      // the coin
        Assert.Equal(24f, ui.DrawList[0].Radius);                       // 48 units at scale 0.5

        var button = engine.FindFirst<Button>()!;
        var at = button.GetComponent<RectTransform>()!.ScreenPosition;
        // In full: (200 + 120 + 80) * 0.5 = 200 px up, and 270 is the middle of the 540 px wide
        // screen.
        Assert.Equal(new Vector2(270, 200), at); // 200 (panel inset) + 120 + 80 (half its height) units up, at scale 0.5
        // Press and release are each followed by a run of the host, and the action is expected
        // once, after both.
        engine.Input.PointerDown(at);
        host.Run(1);
        engine.Input.PointerUp(at);
        host.Run(1);
        Assert.Equal(1, engine.FindFirst<MenuActions>()!.Continues);
    }

    [Theory]
    [InlineData("\"Sprite\": \"Hexagon\"", "not a picture shape")]
    [InlineData("\"Sprite\": \"RoundedRect:wide\"", "corner radius")]
    [InlineData("\"Sprite\": { \"Shape\": \"Star\", \"Glow\": 1 }", "no field 'Glow'")]
    [InlineData("\"Sprite\": 12", "expected a picture")]
    public void Bad_pictures_are_reported_with_their_place(string field, string problem)
    {
        using var dir = new TempFolder();
        // The load runs inside the lambda because Write throws. The cases cover an unknown shape
        // name, a radius that is not a number, an unknown field in the object form, and a value of
        // the wrong JSON kind.
        var ex = Assert.Throws<LevelDataException>(() => Write(dir,
            $$"""{ "name": "Ui", "components": [ { "type": "Canvas" } ], "children": [ { "name": "Icon", "components": [ { "type": "Image", {{field}} } ] } ] }"""));
        Assert.Contains(problem, ex.Message);
        Assert.Contains("Sprite", ex.Message);
    }

    [Fact]
    public void A_binding_to_a_misspelt_operation_stops_the_load_with_file_and_path()
    {
        using var dir = new TempFolder();

        // Only the method name loses a letter and the JSON stays well formed, so the refusal comes
        // from checking the binding and not from parsing.
        var ex = Assert.Throws<LevelDataException>(() => Write(dir, Panel.Replace("BtnContinueWin\"", "BtnContinueWn\"")));

        Assert.Equal("scenes/ui.json", ex.File);
        Assert.EndsWith(".ClickActions[0].Method", ex.JsonPath);
        Assert.Contains("MenuActions has no public operation 'BtnContinueWn'", ex.Message);
        Assert.Contains("did you mean 'BtnContinueWin'", ex.Message);
    }

    [Fact]
    public void A_binding_made_in_code_to_a_missing_operation_is_logged_and_skipped()
    {
        using var dir = new TempFolder();
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        // The engine is built by hand here so that its logger writes to the memory sink the test
        // reads.
        using var engine = new Lobshot.Runtime.Loop.Engine(new Lobshot.Runtime.Loop.EngineOptions { LevelData = Write(dir, Panel), Logger = logger, RethrowExceptions = true });
        engine.Scenes.LoadNow(0);
        engine.Frame(1 / 60f);
        var button = engine.FindFirst<Button>()!;
        // Added after the load, so the check made on level data does not see it and the name is
        // first looked up on a click. It follows the valid action from Panel in the list.
        button.ClickActions.Add(new UiAction { Target = engine.FindFirst<MenuActions>(), Method = "BtnNowhere" });

        button.Click();

        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("BtnNowhere"));
        // The valid action still ran exactly once, and Click returned normally despite the missing
        // name.
        Assert.Equal(1, engine.FindFirst<MenuActions>()!.Continues);
    }
}
