using Lobshot.Runtime.Hosting;

namespace Lobshot.Game.Core;

/// <summary>
/// The on/off settings of the game, and the order in which the pause panel shows them. A new switch is one line
/// here (plus its key in <see cref="PrefKeys"/>); the panel builds a row for every entry of <see cref="PausePanel"/>,
/// and game code asks <c>SettingSwitches.X.IsOn(Engine)</c>.
/// </summary>
public static class SettingSwitches
{
    /// <summary>Sound on or off (the same stored state as the start panel's sound switch; on when never stored).</summary>
    public static readonly SettingSwitch Sound = SettingSwitch.Stored("Sound", PrefKeys.SOUND_STATE, defaultOn: true);

    /// <summary>Explosions jolt the camera.</summary>
    public static readonly SettingSwitch CameraShake = SettingSwitch.Stored("Camera shake", PrefKeys.CAMERA_SHAKE_STATE, defaultOn: true);

    /// <summary>A dotted arc shows where a throw will land while the player drags.</summary>
    public static readonly SettingSwitch AimGuide = SettingSwitch.Stored("Aim guide", PrefKeys.AIM_GUIDE_STATE, defaultOn: true);

    /// <summary>The window fills the screen; the window itself stores it (see <see cref="WindowControl"/>).</summary>
    public static readonly SettingSwitch Fullscreen = SettingSwitch.Custom("Fullscreen",
        e => e.GetSystem<WindowControl>().Fullscreen,
        (e, on) => e.GetSystem<WindowControl>().Fullscreen = on);

    /// <summary>The pause panel's switches, top to bottom.</summary>
    public static readonly IReadOnlyList<SettingSwitch> PausePanel = new[] { Sound, CameraShake, AimGuide, Fullscreen };
}
