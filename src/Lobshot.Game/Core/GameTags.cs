namespace Lobshot.Game.Core;

/// <summary>The tags level data gives the game's objects; code compares against these, never against a literal.</summary>
public static class GameTags
{
    /// <summary>The player character.</summary>
    public const string Player = "Player";

    /// <summary>The player's thrown item.</summary>
    public const string Throwable = "Throwable";

    public const string Enemy = "Enemy";

    /// <summary>Passers-by.</summary>
    public const string Npc = "Npc";

    /// <summary>What an enemy's contacts test for (upper case, unlike the passers-by's own tag).</summary>
    public const string NpcContact = "NPC";
}
