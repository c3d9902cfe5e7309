using Lobshot.Game.Core;

namespace Lobshot.Game.Enemies;

/// <summary>Names the level data must match: tags, layers and the enemy's animation states and parameter.</summary>
public static class EnemyNames
{
    public const string EnemyTag = GameTags.Enemy;
    public const string PlayerTag = GameTags.Player;
    /// <summary>Contacts with this tag only write a log line (note the upper case, unlike the passer-by's own tag).</summary>
    public const string NpcContactTag = GameTags.NpcContact;
    public const string DeadEnemyLayer = GameLayers.DeadEnemy;

    public const string SpeedParameter = "Speed";
    public const string IdleState = "idle";
    public const string RunState = "run";
    public const string CrouchState = "crouch";
    public const string PickupState = "pickup";
    public const string ThrowState = "throw";

    /// <summary>The three walking states, "walk" followed by the digit.</summary>
    public static readonly string[] WalkStates = { "walk1", "walk2", "walk3" };
}
