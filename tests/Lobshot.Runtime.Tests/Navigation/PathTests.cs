/*
 * Checks the walkable surface and the paths found on it, mostly by asking NavigationWorld directly
 * without running any frames. Each test builds its own NavScene, places or switches obstacles and
 * surfaces, and then compares paths, sampled points or walkability with positions worked out from
 * the geometry. Only the moving-obstacle test advances time, because there the cut depends on how
 * long the box has been at rest.
 */
using System.Numerics;
using Lobshot.Runtime.Navigation;

namespace Lobshot.Runtime.Tests.Navigation;

public class PathTests
{
    /// <summary>
    /// Casts along each leg between neighbouring corners; a hit means the leg leaves the surface.
    /// Lists of fewer than two corners pass without any check, so callers test the path's shape as
    /// well.
    /// </summary>
    private static void AssertWalkable(NavScene s, List<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
            Assert.False(s.World.Raycast(corners[i - 1], corners[i], out var hit), $"leg {i} leaves the surface at {hit}");
    }

    [Fact]
    public void Path_goes_around_a_wall_through_the_opening_in_few_straight_legs()
    {
        using var s = new NavScene();
        // A wall across the street from the left edge to x = 4, open on the right.
        s.Box(new Vector3(-1.5f, 0.5f, 20f), new Vector3(11f, 1f, 1f));
        var corners = new List<Vector3>();

        Assert.True(s.World.CalculatePath(new Vector3(0, 0, 10), new Vector3(0, 0, 30), corners, out var partial));

        Assert.False(partial);
        AssertWalkable(s, corners);
        // The wall ends at x = 4, so a corner beyond that and close to z = 20 shows the path
        // turning round its open end.
        Assert.Contains(corners, c => c.X > 4f && MathF.Abs(c.Z - 20f) < 1.5f);
        Assert.InRange(corners.Count, 3, 5); // pulled taut: no stair-steps along grid cells
        // Two slanted legs of about 10.16 and a 1.6 stretch past the wall make about 21.9. The
        // lower bound of 20 is the direct distance from start to goal, which no path can beat.
        var straightAround = Vector2.Distance(new(0, 10), new(4.3f, 19.2f)) + Vector2.Distance(new(4.3f, 20.8f), new(0, 30)) + 1.6f;
        Assert.InRange(NavScene.PathLength(corners), 20f, straightAround + 0.5f);
    }

    [Theory]
    [InlineData(1.4f, true)]   // wider than an agent with its clearance: walk through
    [InlineData(0.4f, false)]  // too narrow: take the long way round
    public void A_gap_is_used_only_when_an_agent_fits(float gap, bool throughGap)
    {
        using var s = new NavScene();
        // Two wall halves meeting at x = 0 with a gap between them; the far right end is open as a detour.
        var half = 5.5f;
        // For a gap of 0.4 this half covers x -8.7 to -0.2, beyond the street's edge at -7, and
        // the other covers 0.2 to 5.7. The only detour is therefore the strip from 5.7 to 7.
        s.Box(new Vector3(-gap / 2 - half / 2 - 1.5f, 0.5f, 20f), new Vector3(half + 3f, 1f, 1f));
        s.Box(new Vector3(gap / 2 + half / 2, 0.5f, 20f), new Vector3(half, 1f, 1f));
        var corners = new List<Vector3>();

        Assert.True(s.World.CalculatePath(new Vector3(0, 0, 15), new Vector3(0, 0, 25), corners));

        AssertWalkable(s, corners);
        var crossing = CrossingX(corners, 20f);
        if (throughGap) Assert.InRange(crossing, -gap / 2, gap / 2);
        else Assert.True(crossing > gap / 2 + half, $"crossed at x = {crossing}");
    }

    /// <summary>
    /// Finds the x at which the path first meets the line at z, by interpolating along the leg that
    /// reaches it. A leg from (4, 15) to (6, 25) with z = 20 gives t = 0.5 and x = 5.
    /// </summary>
    private static float CrossingX(List<Vector3> corners, float z)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // A positive product means both ends lie on the same side; an end exactly on the line
            // gives 0 and counts as a crossing.
            if ((a.Z - z) * (b.Z - z) > 0) continue;
            // A leg running along the line has no depth to divide by, so its start is taken.
            var t = MathF.Abs(b.Z - a.Z) < 1e-5f ? 0f : (z - a.Z) / (b.Z - a.Z);
            return a.X + (b.X - a.X) * t;
        }
        // NaN fails both the range check and the greater-than check in the caller, so a path that
        // never crosses cannot pass.
        return float.NaN;
    }

    [Theory]
    [InlineData(20f, 0f, 30f, 6.7f, 30f)]    // beside the street: the nearest edge point
    [InlineData(0f, 3f, 70f, 0f, 59.7f)]     // past the far end and above it
    [InlineData(-3f, 0f, 12f, -3f, 12f)]     // on the street: itself
    public void Off_surface_end_moves_to_the_nearest_reachable_point(float x, float y, float z, float ex, float ez)
    {
        using var s = new NavScene();
        var corners = new List<Vector3>();

        Assert.True(s.World.CalculatePath(new Vector3(0, 0, 5), new Vector3(x, y, z), corners, out var partial));

        var end = corners[^1];
        Assert.Equal(ex, end.X, 0.3f);
        Assert.Equal(ez, end.Z, 0.3f);
        Assert.Equal(0f, end.Y, 3);
        // Moving an end onto the surface does not make the path partial; that flag is for a goal
        // that is cut off.
        Assert.False(partial);
    }

    [Fact]
    public void A_cut_off_end_gives_a_partial_path_to_the_closest_reachable_point()
    {
        using var s = new NavScene();
        s.Box(new Vector3(0, 0.5f, 30f), new Vector3(20f, 1f, 1f)); // closes the street
        var corners = new List<Vector3>();

        Assert.True(s.World.CalculatePath(new Vector3(0, 0, 10), new Vector3(2, 0, 50), corners, out var partial));

        Assert.True(partial);
        Assert.Equal(2f, corners[^1].X, 0.3f);
        // The wall's near face is at z = 29.5, and the path has to stop on the start's side of it,
        // less the agent's clearance.
        Assert.InRange(corners[^1].Z, 28.8f, 29.5f);
    }

    [Fact]
    public void Carving_blocks_the_footprint_and_switching_off_opens_it_again()
    {
        using var s = new NavScene();
        var centre = new Vector3(0, 0, 20);
        var box = s.Box(centre + new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 2f));
        Assert.False(s.World.IsWalkable(centre));
        Assert.True(s.World.SamplePosition(centre, 5f, out var hit));
        // The cut is a square reaching 1 plus the agent radius from the centre. Taking the larger
        // of the two offsets gives that same distance whichever side the sample lands on.
        Assert.Equal(1f + s.World.AgentRadius, MathF.Max(MathF.Abs(hit.X), MathF.Abs(hit.Z - 20f)), 0.3f);

        // No frame runs between these switches and the queries, so each change has to show in the
        // very next query. Disabling the component and deactivating its object must both open the
        // ground.
        box.Enabled = false;
        Assert.True(s.World.IsWalkable(centre));
        box.SceneObject.SetActive(true);
        box.Enabled = true;
        Assert.False(s.World.IsWalkable(centre));
        box.SceneObject.SetActive(false);
        Assert.True(s.World.IsWalkable(centre));
    }

    [Fact]
    public void Cylinder_and_rotated_box_cut_their_own_footprints()
    {
        using var s = new NavScene();
        var cyl = s.Box(new Vector3(-4, 1, 20), Vector3.One, "cylinder");
        // Shape and radius are changed while the obstacle is off, so switching it on cuts the
        // finished shape.
        cyl.Enabled = false;
        cyl.Shape = NavObstacleShape.Cylinder;
        cyl.Radius = 1f;
        cyl.Enabled = true;
        var bar = s.Box(new Vector3(3, 0.5f, 40), new Vector3(6f, 1f, 0.4f), "bar");
        bar.Enabled = false;
        bar.Transform.Rotation = Lobshot.Runtime.Mathematics.Rotation.Euler(0, 90, 0); // now runs along Z
        bar.Enabled = true;

        Assert.False(s.World.IsWalkable(new Vector3(-4.9f, 0, 20)));
        // The point is 1.3 away on each axis but about 1.84 from the centre.
        Assert.True(s.World.IsWalkable(new Vector3(-4 - 1.3f, 0, 20 + 1.3f))); // outside the round edge, inside its box
        // Turned, the bar covers z 37 to 43 and is thin in x. The next point, x = 5, would be
        // blocked if the rotation were ignored, since the unturned bar reaches x = 6.
        Assert.False(s.World.IsWalkable(new Vector3(3, 0, 42.5f)));
        Assert.True(s.World.IsWalkable(new Vector3(5f, 0, 40)));
    }

    [Fact]
    public void Obstacle_high_above_the_ground_does_not_block_it()
    {
        using var s = new NavScene();
        s.Box(new Vector3(0, 5f, 20), new Vector3(2, 1, 2));
        Assert.True(s.World.IsWalkable(new Vector3(0, 0, 20)));
    }

    [Fact]
    public void Moving_obstacle_uncuts_while_it_moves_and_cuts_again_once_at_rest()
    {
        using var s = new NavScene();
        var box = s.Box(new Vector3(0, 0.5f, 20), Vector3.One);
        s.Advance(0.1f);
        Assert.True(box.IsCarving);

        box.Transform.Position = new Vector3(3, 0.5f, 25);
        // A short wait is enough for the move to be noticed and the old place opened; the longer
        // one below lets the box count as resting.
        s.Advance(0.05f);
        Assert.False(box.IsCarving);
        Assert.True(s.World.IsWalkable(new Vector3(0, 0, 20)));
        s.Advance(0.6f);
        Assert.True(box.IsCarving);
        Assert.False(s.World.IsWalkable(new Vector3(3, 0, 25)));
    }

    [Fact]
    public void Switching_layouts_rebuilds_the_surface()
    {
        using var s = new NavScene();
        var other = s.T.Engine.CreateObject("layout2");
        // The parent is inactive before its surface is added, so that surface must not count until
        // the parent is switched on.
        other.SetActive(false);
        var ground = s.T.Engine.CreateObject("ground2", other.Transform);
        ground.Transform.Position = new Vector3(100, 2, 0);
        ground.AddComponent<NavSurface>().Size = new Vector3(10, 0, 10);

        Assert.False(s.World.IsWalkable(new Vector3(100, 2, 0)));
        s.Surface.SceneObject.SetActive(false);
        other.SetActive(true);

        Assert.True(s.World.IsWalkable(new Vector3(100, 2, 0)));
        Assert.False(s.World.IsWalkable(new Vector3(0, 0, 30)));
        // The sample starts 2 below the new ground, within the search distance of 3, and must come
        // back at the ground's height.
        Assert.True(s.World.SamplePosition(new Vector3(100, 0, 0), 3f, out var hit));
        Assert.Equal(2f, hit.Y, 3);
        Assert.True(s.World.LastBuildMilliseconds < 50);
    }
}
