using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Core;

/// <summary>
/// The player's switches for how the game feels, kept in the preference store (1 on, 0 off; on when never set).
/// Read where they act, so a change in the settings takes effect on the next frame.
/// </summary>
public static class FeelSettings
{
    /// <summary>Stored data depends on these texts: never rename them.</summary>
    public const string AimGuideKey = "AIM_GUIDE";
    public const string CameraShakeKey = "CAMERA_SHAKE";

    public static bool AimGuide(Engine engine) => engine.Prefs.GetInt(AimGuideKey, 1) != 0;

    public static bool CameraShake(Engine engine) => engine.Prefs.GetInt(CameraShakeKey, 1) != 0;
}
