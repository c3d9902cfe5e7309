using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>One look of the player's item; its colour tints the explosion when this look is chosen.</summary>
public sealed class ThrowableProperties : Component
{
    public Color baseColor = new(1f, 1f, 1f, 1f);
}
