using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The player character as the shared pieces and the pickups see it: health, coins and boosters tell it what
/// happened without depending on the player's own code. The player registers itself on creation.
/// </summary>
public interface IRoundPlayer
{
    Transform Transform { get; }

    bool IsDead { get; }

    /// <summary>Ends the round as won, unless the player has already died.</summary>
    void PlayerWin();

    /// <summary>Marks the player dead and ends the round as lost.</summary>
    void PlayerLose();

    /// <summary>Counts one coin for this round.</summary>
    void AddCollectible();

    /// <summary>Gives the throw control this many booster throws.</summary>
    void SetBoosterThrows(int count);
}

/// <summary>Where the round's player is found.</summary>
public static class RoundPlayer
{
    /// <summary>The registered player of the stepping engine, or null when the scene holds none.</summary>
    public static IRoundPlayer? Current => InstanceSlot<IRoundPlayer>.Get();

    internal static void Register(IRoundPlayer player) => InstanceSlot<IRoundPlayer>.Set(player);
}
