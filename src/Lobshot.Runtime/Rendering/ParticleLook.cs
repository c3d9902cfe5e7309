namespace Lobshot.Runtime.Rendering;

public enum ParticleLook
{
    /// <summary>Small tumbling cubes: chunky debris that reads well in the low-poly street.</summary>
    Cube,
    /// <summary>Flat squares that always face the camera (sparks, puffs).</summary>
    Billboard,
    /// <summary>Low-poly balls: fireballs and puffs of smoke that swell as they fade.</summary>
    Ball,
    /// <summary>Flat tumbling discs: coins.</summary>
    Disc,
    /// <summary>Thin upright strokes that never turn: falling rain.</summary>
    Streak,
}
