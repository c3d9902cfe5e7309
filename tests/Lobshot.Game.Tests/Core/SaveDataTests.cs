/*
 * Checks that coins, level and settings written through SaveData come back after a restart, a
 * scene reload or a damaged save. SaveData.Instance is reached only once an engine exists, so each
 * test builds an engine or a GameRun first. Restart tests dispose one engine before opening
 * another on the same temporary folder, which leaves the folder as the link between the two.
 */
using Lobshot.Game.Core;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Core;

public class SaveDataTests
{
    [Fact]
    public void Fresh_install_reads_zero_everywhere()
    {
        using var engine = new Engine();
        var save = SaveData.Instance;
        Assert.Equal(0, save.GetLevel());
        Assert.Equal(0, save.GetCoin());
        Assert.Equal(0, save.GetSettingState(PrefKeys.Setting.Sound));
    }

    [Fact]
    public void Coins_and_level_survive_a_restart()
    {
        using var folder = new TempFolder();
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            var save = SaveData.Instance;
            // Three separate additions must add up to 3, so a call that overwrote the total would
            // show as 1.
            save.AddCoin(1);
            save.AddCoin(1);
            save.AddCoin(1);
            save.SetLevel(5);
        }
        using (new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            Assert.Equal(3, SaveData.Instance.GetCoin());
            Assert.Equal(5, SaveData.Instance.GetLevel());
        }
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_negative_coin_total_in_a_hand_edited_save_reads_as_none_and_the_rest_stays(int stored)
    {
        using var folder = new TempFolder();
        var file = System.IO.Path.Combine(folder.Path, Runtime.Prefs.PrefStore.FileName);
        // The file is written before the run is built, so the engine meets the bad total when it
        // first loads its preferences.
        File.WriteAllText(file, $"{{\"COIN\": {stored}, \"LEVEL\": 2, \"{PrefKeys.SOUND_STATE}\": 1}}");
        using (var run = new GameRun(folder.Path).GameSceneOnly())
        {
            Assert.Equal("0", Lobshot.Game.UI.UiManager.Instance.txtStartCoin.Value);
            // The stored level counts from zero and the played one from one, so a stored 2 plays
            // as level 3.
            Assert.Equal(3, run.Gameplay.level);
            Assert.Contains(run.Log.Entries, e => e.Level == Runtime.Logging.LogLevel.Warning && e.Message.Contains("coin total"));
            SaveData.Instance.AddCoin(1);
            // Counting resumes from zero: a kept -5 would give -4 here.
            Assert.Equal(1, SaveData.Instance.GetCoin());
        }
        // The file was read as it stood (not moved aside) and now holds the mended total beside what else it had.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json*"));
        using (new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            Assert.Equal((1, 2, 1), (SaveData.Instance.GetCoin(), SaveData.Instance.GetLevel(), SaveData.Instance.GetSettingState(PrefKeys.Setting.Sound)));
        }
    }

    [Fact]
    public void Saved_level_survives_a_scene_reload()
    {
        using var run = new GameRun().GameSceneOnly();
        SaveData.Instance.SetLevel(5);
        run.Engine.Scenes.Reload();
        // The gameplay object is read again after these steps, so the 6 comes from the reloaded
        // scene and the stored 5.
        run.Step(2);
        Assert.Equal(5, SaveData.Instance.GetLevel());
        Assert.Equal(6, run.Gameplay.level);
    }

    [Fact]
    public void Settings_keep_to_their_own_keys()
    {
        using var engine = new Engine();
        var save = SaveData.Instance;
        save.SaveSettingState(PrefKeys.Setting.Vibration, 1);
        Assert.Equal(0, save.GetSettingState(PrefKeys.Setting.Sound));
        Assert.Equal(1, save.GetSettingState(PrefKeys.Setting.Vibration));
        // Two settings sharing a key would collapse in Distinct and bring the count below 4.
        Assert.Equal(4, new[] { PrefKeys.LEVEL, PrefKeys.COIN, PrefKeys.VIBRATION_STATE, PrefKeys.SOUND_STATE }.Distinct().Count());
        // A setting with no stored key throws instead of reading as 0.
        Assert.Throws<KeyNotFoundException>(() => save.GetSettingState(PrefKeys.Setting.Joystick));
    }
}
