using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Kit;

namespace Lobshot.Game.Enemies;

/// <summary>A box, given by this object's renderer, that enemies carrying an item run to.</summary>
public sealed class EnemyRunArea : Component
{
    public Vector3 GetRandomPosition()
    {
        var p = Utils.RandomPointInBounds(GetComponent<MeshRenderer>()!.Bounds);
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
