using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Core;

/// <summary>
/// Changes the player's settings and tells whoever applies them: the switches of <see cref="SettingSwitches"/> and
/// the master volume. Every change is written to the preferences at once (they survive a crash) and then
/// <see cref="Changed"/> is raised on the main thread; subscribers read the values they care about again.
/// </summary>
public sealed class GameSettings : EngineSystem
{
    public const int MaxVolume = 100;
    public const int VolumeStep = 10;

    /// <summary>Raised after any setting changed.</summary>
    public event Action? Changed;

    public static GameSettings Of(Engine engine) => engine.GetSystem<GameSettings>();

    public void Set(SettingSwitch setting, bool on)
    {
        setting.Write(Engine, on);
        Changed?.Invoke();
    }

    public void Toggle(SettingSwitch setting) => Set(setting, !setting.IsOn(Engine));

    /// <summary>Master volume in percent, 0..100; full when never stored, clamped when the stored value is out of range.</summary>
    public int MasterVolume => Math.Clamp(Engine.Prefs.GetInt(PrefKeys.MASTER_VOLUME, MaxVolume), 0, MaxVolume);

    public void SetMasterVolume(int percent)
    {
        Engine.Prefs.SetInt(PrefKeys.MASTER_VOLUME, Math.Clamp(percent, 0, MaxVolume));
        Changed?.Invoke();
    }

    /// <summary>Moves the master volume by whole steps (negative turns it down).</summary>
    public void StepMasterVolume(int steps) => SetMasterVolume((MasterVolume + steps * VolumeStep) / VolumeStep * VolumeStep);
}
