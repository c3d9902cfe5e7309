using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Pickups;

/// <summary>
/// A booster pickup lying in the level, carried inactive by every enemy and released by chance at its death. Only the
/// kind exists so far: its flight, collection and effects come with the boosters themselves.
/// </summary>
public sealed class Booster : Component
{
}
