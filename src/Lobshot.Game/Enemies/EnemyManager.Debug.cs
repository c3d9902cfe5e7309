using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Game.Enemies;

public sealed partial class EnemyManager : IDebugDrawable
{
    private static readonly Color FreeFill = new(0, 1, 0, 0.5f);
    private static readonly Color FreeOutline = new(0, 1, 0, 0.6f);
    private static readonly Color TakenFill = new(1, 0, 0, 0.5f);
    private static readonly Color TakenOutline = new(1, 0, 0, 0.6f);

    /// <summary>The grid as a development aid in the debug view: a unit cube per block, green while free, red once an
    /// enemy stands on it; nothing before the round has built its grid.</summary>
    public void OnDebugDraw()
    {
        if (!debug || blockList.Count == 0) return;
        foreach (var block in blockList)
        {
            DebugDraw.SolidBox(block.position, Vector3.One, block.isEmpty ? FreeFill : TakenFill);
            DebugDraw.WireBox(block.position, Vector3.One, block.isEmpty ? FreeOutline : TakenOutline);
        }
    }
}
