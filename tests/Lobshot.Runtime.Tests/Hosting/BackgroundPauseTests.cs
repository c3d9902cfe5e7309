/*
 * Checks what happens to time, sound, input and saved preferences when the app is paused, whether
 * by a direct call or by a script played through the headless host. BackgroundPause handles the
 * window's state, while GamePause holds the separate reasons for a pause, and time runs again only
 * when none is left. While paused, the time scale reads 0 but the requested value is remembered
 * for the resume.
 */
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Tests.Rendering;

namespace Lobshot.Runtime.Tests.Hosting;

public class BackgroundPauseTests
{
    [Fact]
    public void Going_to_the_background_stops_time_and_sound_lets_input_go_and_tells_subscribers_once()
    {
        using var engine = RenderTestKit.NewEngine();
        var changes = new List<bool>();
        engine.GetSystem<AppLifecycle>().PauseChanged += changes.Add;
        engine.Time.TimeScale = 0.5f; // the game's own slow motion survives the trip
        engine.Input.KeyDown(Key.Q);
        engine.Input.PointerDown(new System.Numerics.Vector2(10, 10));
        var pause = engine.GetSystem<BackgroundPause>();

        pause.Set(true);
        // The repeated call must change nothing: subscribers hear a single true, and the
        // remembered scale stays 0.5 instead of being overwritten by the paused 0.
        pause.Set(true);
        Assert.Equal(0f, engine.Time.TimeScale);
        // No KeyUp or PointerUp was sent, so the pause itself has to release what was held.
        Assert.False(engine.Input.GetKey(Key.Q));
        Assert.False(engine.Input.PointerHeld);
        Assert.True(engine.GetSystem<AudioSystem>().Paused);
        var before = engine.Time.Time;
        engine.Advance(1f);
        Assert.Equal(before, engine.Time.Time);

        pause.Set(false);
        Assert.Equal(0.5f, engine.Time.TimeScale);
        Assert.False(engine.GetSystem<AudioSystem>().Paused);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Going_to_the_background_and_closing_put_the_latest_preferences_on_disk()
    {
        using var dir = new Lobshot.Testing.TempFolder();
        var file = Path.Combine(dir.Path, Lobshot.Runtime.Prefs.PrefStore.FileName);
        // Parses the file again on each call, so the asserts see what is on disk and not the value
        // in the engine's memory.
        int Saved() => System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("COIN").GetInt32();
        var engine = new Lobshot.Runtime.Loop.Engine(new Lobshot.Runtime.Loop.EngineOptions { DataFolder = dir.Path });
        engine.Prefs.SetInt("COIN", 7);
        engine.GetSystem<BackgroundPause>().Set(true);
        Assert.Equal(7, Saved());
        engine.Prefs.SetInt("COIN", 8);
        // Disposing is the step under test, so the engine has no using declaration. The app is
        // still paused here, and the 8 set after the pause must be written as well.
        engine.Dispose();
        Assert.Equal(8, Saved());
    }

    [Fact]
    public void A_scripted_pause_acts_like_the_window_going_to_the_background()
    {
        using var engine = RenderTestKit.NewEngine();
        var host = new HeadlessHost(engine);
        new InputScriptPlayer(InputScript.Parse("at 0.1 pause\nat 1.1 resume\n", "test")).Attach(host);
        host.Advance(0.5f);
        Assert.True(engine.GetSystem<BackgroundPause>().IsPaused);
        var frozen = engine.Time.Time;
        // Host time is now about 1.0 s, just short of the resume at 1.1 s. The script has to
        // follow a clock that keeps running during the pause, or the resume would never come due.
        host.Advance(0.5f);
        Assert.Equal(frozen, engine.Time.Time);
        host.Advance(0.3f);
        Assert.False(engine.GetSystem<BackgroundPause>().IsPaused);
        Assert.True(engine.Time.Time > frozen);
    }

    [Fact]
    public void The_pause_wins_over_every_writer_of_the_time_scale_and_lasts_while_any_reason_holds()
    {
        using var engine = RenderTestKit.NewEngine();
        var pause = engine.GetSystem<GamePause>();
        engine.GetSystem<BackgroundPause>().Set(true);
        // The write is accepted but held back: the scale goes on reading 0 and the 5 is kept until
        // the last reason is cleared.
        engine.Time.TimeScale = 5f; // a speed key released while in the background
        var frozen = engine.Time.Time;
        engine.Advance(0.5f);
        Assert.Equal(frozen, engine.Time.Time);
        Assert.Equal(0f, engine.Time.TimeScale);

        pause.Set(PauseReasons.Menu, true); // the pause menu opened meanwhile
        // Only the background reason ends here. The menu reason still holds, so both clock and
        // sound stay stopped.
        engine.GetSystem<BackgroundPause>().Set(false);
        engine.Advance(0.5f);
        Assert.Equal(frozen, engine.Time.Time);
        Assert.True(engine.GetSystem<AudioSystem>().Paused);

        pause.Set(PauseReasons.Menu, false);
        Assert.Equal(5f, engine.Time.TimeScale); // the last asked-for scale applies on resume
        Assert.False(engine.GetSystem<AudioSystem>().Paused);
        engine.Advance(0.5f);
        Assert.True(engine.Time.Time > frozen);
    }
}
