using System.Numerics;

namespace Lobshot.Game.Core;

/// <summary>
/// What gameplay shows on the HUD: the booster icons and the coin icon that coins fly to. The HUD registers itself
/// on creation, so pickups and the player never depend on the interface's code.
/// </summary>
public interface IHud
{
    void ActiveMultiBoosterIcon();

    void ActiveHeavyBoosterIcon();

    void DisableBoosterIcon();

    /// <summary>The world point in front of the camera where the coin icon is seen.</summary>
    Vector3 GetCollectibleIconPosition();
}

/// <summary>Where the round's HUD is found.</summary>
public static class Hud
{
    /// <summary>The registered HUD of the stepping engine, or null when the scene holds none.</summary>
    public static IHud? Current => InstanceSlot<IHud>.Get();

    internal static void Register(IHud hud) => InstanceSlot<IHud>.Set(hud);
}
