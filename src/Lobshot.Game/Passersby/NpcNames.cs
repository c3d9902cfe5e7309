using Lobshot.Game.Core;

namespace Lobshot.Game.Passersby;

/// <summary>Names the level data must match: the passer-by's tag and its animation states.</summary>
public static class NpcNames
{
    public const string NpcTag = GameTags.Npc;

    public const string IdleState = "idle";
    public const string WalkState = "walk";
    public const string WheelbarrowWalkState = "wheelbarrow_walk";
}
