using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Kit;
using Lobshot.Game.Players;

namespace Lobshot.Game.Enemies;

/// <summary>The box, given by this object's renderer, where held-back enemies appear on the player's ground level.</summary>
public sealed class EnemyInitArea : Component
{
    public Vector3 GetRandomPosition()
    {
        var p = Utils.RandomPointInBounds(GetComponent<MeshRenderer>()!.Bounds);
        return new Vector3(p.X, Player.Instance.Transform.Position.Y, p.Z);
    }
}
