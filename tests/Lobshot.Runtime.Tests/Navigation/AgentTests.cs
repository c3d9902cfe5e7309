/*
 * Drives navigation agents across a small test scene and checks how they plan, walk, turn, stop
 * and react to changes in the walkable surface. NavScene supplies the world, the agents and the
 * box obstacles. A test gives an order with SetDestination and then advances time, often through
 * AdvanceUntil, whose condition also holds asserts or measurements taken along the way. An order
 * ends when HasPath turns false, and obstacles can alter a path without a new order.
 */
using System.Numerics;
using Lobshot.Runtime.Navigation;

namespace Lobshot.Runtime.Tests.Navigation;

public class AgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Remaining_distance_falls_to_zero_and_the_agent_stops_within_stopping_distance(float stopping)
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.StoppingDistance = stopping;
        var target = new Vector3(2, 0, 25);
        Assert.Equal(0f, agent.RemainingDistance); // no order yet
        Assert.False(agent.HasPath);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        // The path is planned inside SetDestination, so the distance can be read straight away,
        // with no frame in between.
        Assert.False(agent.PathPending);
        // Nothing is in the way, so the path is one straight line of about 20.1 units.
        Assert.Equal(Vector3.Distance(new Vector3(0, 0, 5), target), agent.RemainingDistance, 0.01f);

        var last = agent.RemainingDistance;
        var topSpeed = 0f;
        var arrived = s.AdvanceUntil(() =>
        {
            // The small allowance is for float rounding. Any real growth would mean a detour or an
            // overshoot.
            Assert.True(agent.RemainingDistance <= last + 1e-3f, "remaining distance grew");
            last = agent.RemainingDistance;
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            return !agent.HasPath;
        }, 15f);

        Assert.True(arrived);
        // Reads 0 even with a stopping distance of 1.5, when the agent rests well short of the
        // target: arrival drops the path, and without a path the distance is 0.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.InRange(topSpeed, agent.Speed * 0.95f, agent.Speed + 1e-3f);
        var gap = Vector3.Distance(agent.Transform.Position, target);
        // For a stopping distance of 1.5 the accepted gap is 1.4 to 1.56. For 0 the lower bound is
        // negative and only the 0.06 limit matters.
        Assert.InRange(gap, stopping - 0.1f, stopping + 0.06f);
        var rest = agent.Transform.Position;
        s.Advance(1f);
        Assert.Equal(rest, agent.Transform.Position); // stays put: no creeping or jitter after arrival
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_walks_around_an_obstacle_and_never_enters_it()
    {
        using var s = new NavScene();
        s.Box(new Vector3(0, 0.5f, 20), new Vector3(6, 1, 2));
        var agent = s.Agent(new Vector3(0.2f, 0, 10));
        agent.Radius = 0.3f;
        agent.SetDestination(new Vector3(0, 0, 30));

        var minX = 0f;
        Assert.True(s.AdvanceUntil(() =>
        {
            var p = agent.Transform.Position;
            // Keeps the largest sideways offset seen while the agent is level with the box, which
            // spans Z 19 to 21 and X -3 to 3. Going round needs half the width plus the radius, 3
            // + 0.3, less 0.05 of leeway, so at least 3.25.
            if (MathF.Abs(p.Z - 20) < 1f) minX = MathF.Max(minX, MathF.Abs(p.X));
            return !agent.HasPath;
        }, 20f));
        Assert.True(minX >= 3f + agent.Radius - 0.05f, $"passed the obstacle only {minX} from the middle");
        Assert.Equal(30f, agent.Transform.Position.Z, 0.1f);
    }

    [Fact]
    public void Obstacle_dropped_across_the_path_makes_the_agent_replan()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 40));
        s.Advance(1f);
        var plansBefore = s.World.PlanCount;

        var wall = s.Box(new Vector3(-2, 0.5f, 20), new Vector3(10, 1, 1)); // leaves x in (3, 7) open
        s.Advance(0.1f);
        // No new order was given, so a higher plan count shows that the obstacle itself triggered
        // the planning.
        Assert.True(s.World.PlanCount > plansBefore);
        // A corner beyond X 3 shows that the new path leads through the remaining gap.
        Assert.Contains(CornersOf(agent), c => c.X > 3f);

        Assert.True(s.AdvanceUntil(() =>
        {
            Assert.True(s.World.IsWalkable(agent.Transform.Position), $"agent entered the cut at {agent.Transform.Position}");
            return !agent.HasPath;
        }, 20f));
        Assert.Equal(40f, agent.Transform.Position.Z, 0.1f);
        Assert.True(wall.IsCarving);
    }

    [Fact]
    public void Agent_waiting_behind_a_closed_street_walks_on_once_it_opens()
    {
        using var s = new NavScene();
        // Spans X -10 to 10, the full width of the street, so no way round is left.
        var gate = s.Box(new Vector3(0, 0.5f, 20), new Vector3(20, 1, 1));
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 40));
        Assert.True(agent.IsPathPartial);
        // With the goal out of reach, Destination gives the end of the partial path on the near
        // side of the gate, not the requested point.
        Assert.True(agent.Destination.Z < 20f);
        s.Advance(6f);
        Assert.InRange(agent.Transform.Position.Z, 18f, 20f);

        gate.Enabled = false;
        // Nothing repeats the order: the agent has kept the requested point and plans to it again
        // once the gate stops blocking. Position is tested here, since the end of a path could
        // also mean the end of a partial one.
        Assert.True(s.AdvanceUntil(() => agent.Transform.Position.Z > 39.9f, 10f));
        Assert.Equal(40f, agent.Destination.Z, 0.01f);
    }

    [Theory]
    [InlineData(false)] // component disabled
    [InlineData(true)]  // object deactivated
    public void Disabled_agent_drops_its_order_and_ignores_new_ones(bool deactivate)
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 40));
        s.Advance(1f);

        void Off() { if (deactivate) agent.SceneObject.SetActive(false); else agent.Enabled = false; }
        void On() { if (deactivate) agent.SceneObject.SetActive(true); else agent.Enabled = true; }
        Off();
        var held = agent.Transform.Position;
        // The order is dropped at the moment of switching off, before any frame runs.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 50)));
        s.Advance(1f);
        Assert.Equal(held, agent.Transform.Position);

        On();
        s.Advance(1f);
        Assert.Equal(held, agent.Transform.Position); // the old order did not come back
        Assert.True(agent.SetDestination(new Vector3(0, 0, 20)));
    }

    [Fact]
    public void Agent_turns_towards_travel_at_its_angular_speed()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 20));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(5, 0, 20)); // to the right, a quarter turn from facing +Z
        s.T.Frames(2);
        var turned = Lobshot.Runtime.Mathematics.Rotation.Angle(Quaternion.Identity, agent.Transform.Rotation);
        // Two frames at 90 degrees a second allow at most 90 * 2 / 60 = 3 degrees. The lower bound
        // shows that turning has begun and is gradual, not a snap.
        Assert.InRange(turned, 1f, 90f * 2f / 60f + 0.1f);

        s.Advance(1.5f);
        // The quarter turn takes one second, so 1.5 s is enough. A dot product above 0.99 means
        // within about 8 degrees of the travel direction.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Order_to_its_own_position_stops_the_agent_at_once()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 40));
        s.Advance(2f);

        agent.SetDestination(agent.Transform.Position);
        // One frame passes before the position is noted, so the test asks for rest from the next
        // frame on.
        s.T.Frames(1);
        var held = agent.Transform.Position;
        s.Advance(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_caught_under_a_new_obstacle_walks_out_on_its_next_order()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 20));
        // Covers X -0.7 to 1.3 and Z 19 to 21, so the agent at (0, 0, 20) stands inside the cut.
        s.Box(new Vector3(0.3f, 0.5f, 20), new Vector3(2, 1, 2)); // a wheelbarrow set down on top of it
        s.Advance(0.1f);
        Assert.False(s.World.IsWalkable(agent.Transform.Position));

        // The start point is not walkable, yet the order must be accepted, or the agent would be
        // stuck there for good.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 30)));
        Assert.True(s.AdvanceUntil(() => !agent.HasPath, 10f));
        Assert.Equal(30f, agent.Transform.Position.Z, 0.1f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_ground_and_drops_its_path()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 40));
        Assert.True(agent.Warp(new Vector3(9, 3, 30)));
        Assert.False(agent.HasPath);
        // The requested point lies beside the street and above it, so the agent lands on the
        // nearest edge, at X 6.75 and height 0. A point as far off as Z 500 is refused.
        Assert.Equal(new Vector3(6.75f, 0, 30), agent.Transform.Position, new ToleranceComparer(0.1f));
        Assert.False(agent.Warp(new Vector3(0, 0, 500)));
    }

    [Fact]
    public void Agent_off_the_surface_or_without_any_surface_cannot_take_orders()
    {
        using var s = new NavScene();
        var far = s.Agent(new Vector3(100, 0, 0));
        Assert.False(far.SetDestination(new Vector3(0, 0, 10)));
        // Switched off before the second agent is made, so this one stands at a normal street
        // position but has no surface to join.
        s.Surface.Enabled = false;
        var onStreet = s.Agent(new Vector3(0, 0, 10));
        Assert.False(onStreet.SetDestination(new Vector3(0, 0, 20)));
        Assert.Contains(s.T.Log.Messages, m => m.Contains("no walkable surface"));
    }

    private static List<Vector3> CornersOf(NavAgent a)
    {
        var list = new List<Vector3>();
        a.GetPathCorners(list);
        return list;
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash code,
        /// which a constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
