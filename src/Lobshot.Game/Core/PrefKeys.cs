namespace Lobshot.Game.Core;

/// <summary>The keys of the saved progress in the preference store. Stored data depends on these texts: never rename them.</summary>
public static class PrefKeys
{
    public enum Setting
    {
        Joystick = 0,
        Vibration = 1,
        Sound = 2,
    }

    public static readonly string LEVEL = "LEVEL";
    public static readonly string COIN = "COIN";
    public static readonly string VIBRATION_STATE = "VIBRATION_STATE";
    public static readonly string SOUND_STATE = "SOUND_STATE";

    /// <summary>The highest level index the player has reached (0..9); the level selector unlocks up to it.</summary>
    public static readonly string LEVEL_REACHED = "LEVEL_REACHED";

    // Settings of the pause panel and the window (see SettingSwitches and GameSettings).
    public static readonly string MASTER_VOLUME = "MASTER_VOLUME";
    public static readonly string CAMERA_SHAKE_STATE = "CAMERA_SHAKE_STATE";
    public static readonly string AIM_GUIDE_STATE = "AIM_GUIDE_STATE";
    public static readonly string FULLSCREEN = "FULLSCREEN";
    public static readonly string WINDOW_WIDTH = "WINDOW_WIDTH";
    public static readonly string WINDOW_HEIGHT = "WINDOW_HEIGHT";
    public static readonly string WINDOW_X = "WINDOW_X";
    public static readonly string WINDOW_Y = "WINDOW_Y";

    public static readonly IReadOnlyDictionary<Setting, string> SettingPrefDictionary = new Dictionary<Setting, string>
    {
        [Setting.Vibration] = VIBRATION_STATE,
        [Setting.Sound] = SOUND_STATE,
    };

    /// <summary>The key of a setting; a setting without a stored state (Joystick) throws.</summary>
    public static string GetSettingPrefKey(Setting setting) =>
        SettingPrefDictionary.TryGetValue(setting, out var key)
            ? key
            : throw new KeyNotFoundException($"The setting {setting} has no stored state.");
}
