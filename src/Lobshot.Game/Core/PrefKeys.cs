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
