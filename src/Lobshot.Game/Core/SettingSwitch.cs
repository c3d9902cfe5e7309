using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Core;

/// <summary>
/// One on/off setting the player changes on the pause panel. Most are stored as 1 or 0 under their key in the
/// preferences (a missing key reads as <see cref="DefaultOn"/>); a few live elsewhere and bring their own read and
/// write (fullscreen belongs to the window). Changing one goes through <see cref="GameSettings.Set"/>, so whoever
/// applies settings hears of it.
/// </summary>
public sealed class SettingSwitch
{
    private readonly Func<Engine, bool>? _read;
    private readonly Action<Engine, bool>? _write;

    private SettingSwitch(string label, string? prefKey, bool defaultOn, Func<Engine, bool>? read, Action<Engine, bool>? write)
    {
        Label = label;
        PrefKey = prefKey;
        DefaultOn = defaultOn;
        _read = read;
        _write = write;
    }

    /// <summary>A switch stored under <paramref name="prefKey"/>.</summary>
    public static SettingSwitch Stored(string label, string prefKey, bool defaultOn) => new(label, prefKey, defaultOn, null, null);

    /// <summary>A switch whose state lives outside the preferences.</summary>
    public static SettingSwitch Custom(string label, Func<Engine, bool> read, Action<Engine, bool> write) => new(label, null, false, read, write);

    /// <summary>The name on the pause panel ("Sound").</summary>
    public string Label { get; }

    /// <summary>The preference key, or null for a switch that lives elsewhere.</summary>
    public string? PrefKey { get; }

    public bool DefaultOn { get; }

    public bool IsOn(Engine engine)
    {
        if (_read != null) return _read(engine);
        return engine.Prefs.HasKey(PrefKey!) ? engine.Prefs.GetInt(PrefKey!) == 1 : DefaultOn;
    }

    internal void Write(Engine engine, bool on)
    {
        if (_write != null) _write(engine, on);
        else engine.Prefs.SetInt(PrefKey!, on ? 1 : 0);
    }

    public override string ToString() => Label;
}
