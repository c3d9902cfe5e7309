/*
 * Loads the shipped levels one at a time and checks how each one's LevelLook changes the shared
 * street, its light and its crowd, and what winning the last level shows. Level starts a run on a
 * chosen level, and Look copies the visible result into a Seen record that can be compared after
 * the run is gone. LevelLook.Current, Player.Instance and UiManager.Instance are reached
 * statically, so each test keeps one run alive at a time and disposes it before starting the next.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.UI;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Tests.Core;

/// <summary>The ten levels' looks as the shipped level data puts them on the street.</summary>
public class LevelLookTests
{
    private sealed record Seen(Color SkyTop, Color Horizon, Color Fog, Color Sun, Color Ambient, bool Night, string Extras);

    /// <summary>
    /// Takes a level number from one and stores the index from zero. This must happen before the
    /// scene loads, and the caller disposes the run.
    /// </summary>
    private static GameRun Level(int level)
    {
        var run = new GameRun();
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        return run.GameSceneOnly();
    }

    private static Seen Look(GameRun run)
    {
        var world = run.Engine.GetSystem<RenderWorld>();
        var s = world.CurrentSettings;
        var look = LevelLook.Current!;
        // Joins the dressing names, a bar, and whichever of the three named effects are direct
        // children, for example "a,b|Rain". Other children are ignored, and a different order
        // gives a different text.
        var extras = string.Join(",", look.dressing) + "|" + string.Join(",", Enumerable.Range(0, look.Transform.ChildCount).Select(i => look.Transform.GetChild(i).SceneObject.Name).Where(n => n is "Rain" or "Snow" or "Fireworks"));
        return new Seen(s.SkyTopColor, s.SkyHorizonColor, s.FogColor, world.Sun!.Color, s.AmbientColor, look.night, extras);
    }

    /// <summary>
    /// Adds up the red, green and blue differences and ignores alpha: differences of 0.1, 0.2 and 0
    /// give 0.3.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void Every_level_puts_its_own_sky_light_and_street_on_the_shared_street()
    {
        var seen = new List<Seen>();
        for (var level = 1; level <= GameRun.ShippedLevelCount; level++)
        {
            using var run = Level(level);
            Assert.NotNull(LevelLook.Current);
            Assert.Equal("Level" + level, LevelLook.Current!.SceneObject.Name);
            seen.Add(Look(run));
            Assert.DoesNotContain(run.Log.Messages, m => m.Contains("dressing"));
        }
        // Compares each pair once; ten levels make 45 pairs.
        for (var i = 0; i < seen.Count; i++)
            for (var j = i + 1; j < seen.Count; j++)
            {
                var a = seen[i];
                var b = seen[j];
                var sky = Distance(a.SkyTop, b.SkyTop) + Distance(a.Horizon, b.Horizon) + Distance(a.Fog, b.Fog);
                // The sky figure sums nine channel differences, so 0.35 is about 0.04 per channel.
                // Levels with closer skies still pass if night or extras differ.
                var apart = sky > 0.35f || a.Night != b.Night || a.Extras != b.Extras;
                Assert.True(apart, $"levels {i + 1} and {j + 1} look too much alike (sky differs by {sky:F2})");
            }
        Assert.Equal(4, seen.Count(s => s.Night)); // the two boss levels, level 6 and the finale
        Assert.Contains(seen, s => s.Extras.Contains("Rain"));
        Assert.Contains(seen, s => s.Extras.Contains("Snow"));
        Assert.Contains("Fireworks", seen[^1].Extras);
    }

    [Fact]
    public void At_night_the_windows_and_lamps_glow_and_by_day_they_do_not()
    {
        // The block disposes the night run before the day run is created.
        using (var night = Level(6))
        {
            night.Step(2);
            var windows = night.Engine.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name == "LitWindows").ToList();
            Assert.Equal(2, windows.Count);
            Assert.All(windows, w => Assert.True(w.Material.Unlit));
            Assert.Contains(night.Engine.FindAll<MeshRenderer>(), r => r.SceneObject.Name == "LampPool");
        }
        using var day = Level(1);
        day.Step(2);
        Assert.DoesNotContain(day.Engine.FindAll<MeshRenderer>(), r => r.SceneObject.Name is "LitWindows" or "LampPool");
    }

    [Fact]
    public void Showing_a_level_again_paints_the_street_the_same_way()
    {
        using var run = Level(3);
        // Looks the road up anew on each call, because the reload further down replaces the
        // scene's objects and an old reference would show the old colour.
        Color Road() => run.Engine.Objects.FindByName("Street")!.Transform.Find("Road")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;
        var first = Road();
        // White would suggest the road was never painted, and the comparisons below would then
        // prove nothing.
        Assert.NotEqual(Color.White, first);
        // Applying the look twice must give the same colour, so the paint may not build on the
        // colour already there.
        LevelLook.Current!.Apply();
        Assert.Equal(first, Road());
        run.Engine.Scenes.Reload();
        run.Step(2);
        Assert.Equal(first, Road());
    }

    [Fact]
    public void The_crowd_is_dressed_from_the_levels_wardrobe_not_as_one_clone()
    {
        using var run = Level(9);
        run.Step(5);
        var outfits = run.Engine.FindAll<EnemyOutfit>();
        Assert.True(outfits.Count >= 20, $"{outfits.Count} enemies dressed");
        var look = LevelLook.Current!;
        var shirts = outfits.Select(o => o.chest!.Material.Color).Distinct().ToList();
        Assert.True(shirts.Count >= 3, $"{shirts.Count} shirt colours");
        // Variety alone is not enough: each colour worn has to come from this level's own list.
        Assert.All(shirts, c => Assert.Contains(c, look.shirts));
        Assert.Contains(outfits, o => o.Hat == "hardhat");
        Assert.True(outfits.Select(o => o.chest!.Mesh!.Name).Distinct().Count() >= 2, "builds vary");
    }

    [Fact]
    public void A_misnamed_dressing_is_reported_and_the_level_still_plays()
    {
        using var run = Level(1);
        var look = LevelLook.Current!;
        // The level was dressed when it loaded, so the added name has no effect until Build is
        // called again.
        look.dressing.Add("fountain");
        StreetDressing.Build(look, look.Transform);
        Assert.Contains(run.Log.Messages, m => m.Contains("'fountain'"));
        run.Step(10);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }

    /// <summary>
    /// Counts back from the last level. With ten levels, 0 plays level 10, shows the banner and
    /// saves index 0; 1 plays level 9 and saves 9, which is level 10.
    /// </summary>
    [Theory]
    [InlineData(0, true)] // the last level
    [InlineData(1, false)] // the one before it
    public void Winning_the_last_level_says_all_levels_cleared_and_the_cycle_starts_over(int fromLast, bool cleared)
    {
        var level = GameRun.ShippedLevelCount - fromLast;
        using var run = Level(level);
        run.Advance(1f).Tap();
        Player.Instance.PlayerWin();
        run.Advance(1.5f);
        // Inactive objects are included because the banner has to be found in the case where it is
        // not showing too.
        var banner = run.Engine.FindFirst<AllClearedBanner>(includeInactive: true)!;
        Assert.True(UiManager.Instance.winPanel!.ActiveSelf);
        Assert.Equal(cleared, banner.Showing);
        Assert.Equal(cleared ? 0 : level, run.SavedLevel);
    }
}
