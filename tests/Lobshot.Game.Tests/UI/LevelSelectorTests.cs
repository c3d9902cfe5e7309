/*
 * Checks how the level selector fills its list of buttons, what a press on one of them stores and
 * loads, and which button carries the mark of the current level. The selector tests with generated
 * data go through Build, which writes a small project as in-memory files, and Boot, which starts
 * it and finds the selector. The tests about progress and the mark run on GameRun's default level
 * data. Saved levels count from zero, and where a test seeds them it does so before the scene that
 * reads them is loaded or reloaded. A last test covers the delayed change of a sibling index.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.UI;

public class LevelSelectorTests
{
    private const string ButtonTemplate = """
        { "name": "LevelButton", "layer": "UI",
          "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ],
          "children": [ { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
                        { "name": "Lock", "active": false, "components": [ { "type": "RectTransform" } ] } ] }
        """;

    /// <summary>The number of levels the test data lists (not the shipped ten, so nothing can lean on that).</summary>
    private const int Levels = 8;

    /// <summary>A level list of <see cref="Levels"/> empty layouts, in a template that is never placed.</summary>
    private static string LayoutsTemplate()
    {
        var names = Enumerable.Range(1, Levels).Select(i => $"L{i}").ToList();
        // In this raw string single braces are JSON and double ones are holes. The inner strings
        // have one dollar sign, so there a doubled brace comes out as one literal brace.
        return $$"""
            { "name": "Layouts", "components": [ { "type": "LevelManager", "levels": [ {{string.Join(", ", names.Select(n => $"\"@Layouts/{n}\""))}} ] } ],
              "children": [ {{string.Join(", ", names.Select(n => $"{{ \"name\": \"{n}\" }}"))}} ] }
            """;
    }

    /// <summary>A build of <paramref name="sceneCount"/> scenes: a boot scene with the loader, then the selector's scene,
    /// then empty ones.</summary>
    private static LevelData Build(int sceneCount, bool byScenes, bool debugger = true)
    {
        // With ignoreScenes at 2, the boot scene and the selector's own scene are passed over in
        // scene mode, so a build of 7 scenes has 5 left to list.
        var selector = $$"""
            [ { "name": "Canvas", "layer": "UI", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Levels", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] },
              { "name": "Selector", "components": [ { "type": "LevelSelectorUI", "generateLevelsByScenes": {{(byScenes ? "true" : "false")}},
                  "button": "LevelButton", "c_levels": "@Canvas/Levels", "ignoreScenes": 2, "debugger": {{(debugger ? "true" : "false")}} } ] } ]
            """;
        var files = new List<(string, string)>
        {
            ("templates/LevelButton.json", ButtonTemplate),
            ("templates/Layouts.json", LayoutsTemplate()),
            ("s0.json", """{ "objects": [ { "name": "Loader", "components": [ { "type": "LevelLoader" } ] } ] }"""),
            ("s1.json", $$"""{ "objects": {{selector}} }"""),
        };
        // Starts at 2 because s0 and s1 are written above. A count of 2 adds nothing, and a
        // smaller one would leave the selector's scene out of the project list.
        for (var i = 2; i < sceneCount; i++) files.Add(($"s{i}.json", """{ "objects": [] }"""));
        var scenes = string.Join(",", Enumerable.Range(0, sceneCount).Select(i => $"\"s{i}.json\""));
        files.Add(("project.json", $$"""{ "scenes": [ {{scenes}} ] }"""));
        return LevelFolder.Load(files, typeof(LevelSelectorUI).Assembly);
    }

    /// <summary>
    /// The first scene holds just the loader, so the selector can be found only after the boot has
    /// moved on to the second. Preferences a test depends on must be set before this call.
    /// </summary>
    private static LevelSelectorUI Boot(GameRun run)
    {
        run.Boot();
        return run.Engine.FindFirst<LevelSelectorUI>()!;
    }

    /// <summary>
    /// Button i stands for scene i + 2, while its label counts from 1. The second button, "Level
    /// 2", therefore loads scene 3.
    /// </summary>
    [Fact]
    public void Scene_mode_makes_one_button_per_scene_after_the_ignored_ones()
    {
        using var run = new GameRun(levelData: Build(7, byScenes: true));
        var selector = Boot(run);
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Level 4", "Level 5" }, selector.Buttons.Select(b => b.Name));
        Assert.Equal("Level 3", selector.Buttons[2].GetComponentInChildren<Runtime.UI.Text>()!.Value);
        Assert.All(selector.Buttons, b => Assert.Same(selector.c_levels, b.Transform.Parent));

        selector.Buttons[1].Click();
        run.Step(2);
        Assert.Equal(3, run.Engine.Scenes.ActiveIndex); // scene index 3, stored as the saved level as a manual load does
        Assert.Equal(3, run.SavedLevel);
    }

    /// <summary>
    /// Two scenes less two ignored leave nothing to list. The message count shows that the debugger
    /// flag decides whether this is reported.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Scene_mode_without_level_scenes_makes_no_button_and_logs_when_asked(bool debugger, int lines)
    {
        using var run = new GameRun(levelData: Build(2, byScenes: true, debugger));
        var selector = Boot(run);
        Assert.Empty(selector.Buttons);
        Assert.Equal(lines, run.Log.Messages.Count(l => l == LevelSelectorUI.NoSceneMessage));
    }

    [Fact]
    public void Fixed_mode_makes_a_button_per_level_and_a_press_stores_its_level_and_plays_the_game_scene()
    {
        using var run = new GameRun(levelData: Build(3, byScenes: false));
        // Only the current level is stored, not the highest reached, so the unlocking below has to
        // be worked out from this value: buttons 0 to 4 open, 5 to 7 locked.
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 4);
        var selector = Boot(run);
        Assert.Equal(Levels, selector.Buttons.Count);
        Assert.Equal(2, selector.Buttons[2].GetComponent<LevelSelectorButton>()!.id);

        // A save from before the highest-reached key unlocks up to its level.
        Assert.Equal(Enumerable.Range(0, Levels).Select(i => i <= 4), selector.Buttons.Select(b => b.Interactable));
        Assert.True(selector.Buttons[7].Transform.Find(LevelSelectorUI.LockName)!.SceneObject.ActiveSelf);
        // A press on a locked button must leave the saved level at 4.
        selector.Buttons[7].Click();
        run.Step(2);
        Assert.Equal(4, run.SavedLevel);

        selector.Buttons[2].Click();
        run.Step(2);
        Assert.Equal(2, run.SavedLevel);
        Assert.Equal(GameScenes.Game, run.Engine.Scenes.ActiveIndex);
        Assert.Equal(4, SaveData.Instance.GetLevelReached()); // choosing an earlier level locks nothing again
    }

    [Fact]
    public void The_highest_level_reached_outlasts_the_cycle_back_to_the_first_level()
    {
        using var run = new GameRun().GameSceneOnly();
        var last = run.LevelCount - 1;
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, last);
        // The level count comes from the running game, so the preference is set after the scene
        // has loaded. The reload makes the round start on that level.
        run.Engine.Scenes.Reload();
        run.Step(2).Tap();
        Lobshot.Game.Players.Player.Instance.PlayerWin();
        Assert.Equal(0, run.SavedLevel);
        Assert.Equal(last, SaveData.Instance.GetLevelReached());
        Assert.Equal(last, run.Engine.Prefs.GetInt(PrefKeys.LEVEL_REACHED));
    }

    /// <summary>
    /// The highest level reached is set to 6, apart from the current 4, so a mark that followed the
    /// wrong value would show.
    /// </summary>
    [Fact]
    public void The_level_on_screen_is_marked_and_the_mark_moves_with_the_next_round()
    {
        using var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 4);
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL_REACHED, 6);
        run.Boot();
        // Fetches the menu and the selector anew on each call, because the reload further down
        // replaces the scene they belong to.
        int[] Marked()
        {
            var menu = PauseMenu.Current!;
            menu.BtnLevels();
            run.Step();
            // ToArray reads the marks while the selector is still open; a lazy query would run
            // after it closes. Returning all marked ids also makes a missing or second mark fail.
            var marked = run.Engine.FindFirst<LevelSelectorUI>()!.Buttons
                .Where(b => b.Transform.Find(LevelSelectorUI.CurrentName)!.SceneObject.ActiveSelf)
                .Select(b => b.GetComponent<LevelSelectorButton>()!.id).ToArray();
            menu.BtnCloseLevels();
            run.Step();
            return marked;
        }

        Assert.Equal(new[] { 4 }, Marked());
        run.Tap();
        Lobshot.Game.Players.Player.Instance.PlayerWin();
        Assert.Equal(new[] { 4 }, Marked()); // the win panel still shows level 5 (index 4); the save has moved on
        run.Engine.Scenes.Reload();
        run.Step(2);
        Assert.Equal(new[] { 5 }, Marked());
    }

    /// <summary>
    /// C starts third, at index 2, and asks for index 0. The checks at 2.9 and 3.1 seconds close in
    /// on the delay from both sides.
    /// </summary>
    [Fact]
    public void A_sibling_index_is_taken_three_seconds_after_the_start()
    {
        var data = LevelFolder.LoadScene("""
            [ { "name": "Parent", "children": [ { "name": "A" }, { "name": "B" },
                { "name": "C", "components": [ { "type": "UpdateSiblingIndex", "id": 0 } ] } ] } ]
            """, [typeof(UpdateSiblingIndex).Assembly]);
        using var run = new GameRun(levelData: data);
        run.Engine.Scenes.LoadNow(0);
        var c = run.Engine.FindFirst<UpdateSiblingIndex>()!.Transform;
        run.Advance(2.9f);
        Assert.Equal(2, c.SiblingIndex);
        run.Advance(0.2f);
        Assert.Equal(0, c.SiblingIndex);
    }
}
