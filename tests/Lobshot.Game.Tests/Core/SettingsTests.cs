/*
 * Checks the player's settings: defaults, storage under separate keys, the volume range and the
 * effect on the mixer. GameSettings.Of gives the settings of an engine, which write to its
 * preferences and raise Changed; fullscreen is the exception, as it lives in the window.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Audio;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Core;

public class SettingsTests
{
    [Fact]
    public void Switches_start_at_their_defaults_and_survive_a_restart_under_their_own_keys()
    {
        using var folder = new TempFolder();
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            Assert.True(SettingSwitches.Sound.IsOn(engine));
            Assert.True(SettingSwitches.CameraShake.IsOn(engine));
            Assert.False(SettingSwitches.Fullscreen.IsOn(engine));
            Assert.Equal(100, GameSettings.Of(engine).MasterVolume);

            var settings = GameSettings.Of(engine);
            var heard = 0;
            settings.Changed += () => heard++;
            settings.Toggle(SettingSwitches.CameraShake);
            settings.SetMasterVolume(40);
            // Two changes, two notifications: one for the toggle and one for the volume.
            Assert.Equal(2, heard);
            Assert.True(SettingSwitches.Sound.IsOn(engine)); // untouched by the others
        }
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            Assert.False(SettingSwitches.CameraShake.IsOn(engine));
            Assert.Equal(40, GameSettings.Of(engine).MasterVolume);
            // The fallback of -1 tells a stored 0, meaning switched off, from a key that was never
            // written.
            Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.CAMERA_SHAKE_STATE, -1));
        }
    }

    [Fact]
    public void Fullscreen_is_the_window_own_state_not_a_stored_switch()
    {
        using var engine = new Engine();
        GameSettings.Of(engine).Toggle(SettingSwitches.Fullscreen);
        Assert.True(engine.GetSystem<WindowControl>().Fullscreen);
        Assert.False(engine.Prefs.HasKey(PrefKeys.FULLSCREEN)); // the launcher stores what the window reports
    }

    [Theory]
    [InlineData(100, 3, 100)]
    [InlineData(100, -1, 90)]
    [InlineData(5, -1, 0)]
    [InlineData(55, 1, 60)]
    [InlineData(250, 0, 100)] // a hand-edited value out of range reads clamped
    [InlineData(-7, 1, 10)]
    public void The_master_volume_moves_in_steps_and_stays_in_range(int stored, int steps, int expected)
    {
        // The stored value is clamped to 0 to 100 before the step, so -7 counts as 0 and one step
        // up gives 10. Steps end on multiples of ten: 55 goes up to 60, not 65.
        using var engine = new Engine();
        engine.Prefs.SetInt(PrefKeys.MASTER_VOLUME, stored);
        GameSettings.Of(engine).StepMasterVolume(steps);
        Assert.Equal(expected, GameSettings.Of(engine).MasterVolume);
    }

    [Fact]
    public void The_mixer_follows_the_volume_and_the_sound_switch_at_once()
    {
        using var w = new SfxWorld();
        w.Step();
        var settings = GameSettings.Of(w.Engine);
        settings.SetMasterVolume(50);
        // Half volume is 20 * log10(0.5), about -6.02 dB. No frame is stepped after the change, so
        // the mixer must follow within the call.
        Assert.Equal(-6.02f, w.MasterDb, 0.01f);
        settings.Set(SettingSwitches.Sound, false);
        Assert.Equal(-80f, w.MasterDb);
        settings.Set(SettingSwitches.Sound, true);
        // The sound is switched on again first, so the -80 dB below comes from the zero volume
        // alone. Zero has no finite decibel value and needs this floor.
        settings.SetMasterVolume(0);
        Assert.Equal(-80f, w.MasterDb);
    }
}
