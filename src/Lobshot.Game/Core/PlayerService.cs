using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>The player's input references; unlike the other services it registers nothing.</summary>
public sealed class PlayerService : Component
{
}
