using System.Numerics;
using Lobshot.Runtime.Navigation;

namespace Lobshot.Runtime.Tests.Navigation;

public class CrowdTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(0f)]    // exactly head-on
    [InlineData(0.3f)]  // slightly offset
    public void Two_agents_crossing_pass_without_overlapping(float offset)
    {
        using var s = new NavScene();
        var a = s.Agent(new Vector3(0, 0, 10), "a");
        var b = s.Agent(new Vector3(offset, 0, 30), "b");
        a.SetDestination(new Vector3(0, 0, 30));
        b.SetDestination(new Vector3(offset, 0, 10));

        var closest = float.MaxValue;
        var turning = 0f; // total swing of a's direction of travel, in degrees: a zig-zag piles this up
        var lastHeading = Vector3.UnitZ;
        Assert.True(s.AdvanceUntil(() =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            var v = a.Velocity;
            if (v.Length() > 0.5f)
            {
                var h = Vector3.Normalize(v);
                turning += MathF.Acos(Math.Clamp(Vector3.Dot(h, lastHeading), -1f, 1f)) * 180f / MathF.PI;
                lastHeading = h;
            }
            return !a.HasPath && !b.HasPath;
        }, 20f));
        Assert.True(closest >= a.Radius + b.Radius - 0.01f, $"bodies came {closest} apart");
        Assert.True(turning < 180f, $"a swung {turning} degrees in all");
        Assert.Equal(30f, a.Transform.Position.Z, 0.1f);
        Assert.Equal(10f, b.Transform.Position.Z, 0.1f);
    }

    [Theory]
    [InlineData(0f, 1.5f)]    // met head-on, the one going the short way already there but for its last stretch
    [InlineData(0.1f, 5f)]
    public void Two_that_meet_touching_head_on_slide_past_each_other(float offset, float bGoes)
    {
        // Already pressed together, the foreseen-collision dodge has nothing left to foresee: both only pushed apart
        // and met again, standing on the spot for good.
        using var s = new NavScene();
        var a = s.Agent(new Vector3(0, 0, 20), "a");
        var b = s.Agent(new Vector3(offset, 0, 20.75f), "b");
        a.Speed = b.Speed = 1.3f;
        a.SetDestination(new Vector3(0, 0, 26));
        b.SetDestination(new Vector3(offset, 0, 20.75f - bGoes));
        Assert.True(s.AdvanceUntil(() => !a.HasPath && !b.HasPath, 15f), $"a at {a.Transform.Position}, b at {b.Transform.Position}");
        Assert.Equal(26f, a.Transform.Position.Z, 0.2f);
        Assert.Equal(20.75f - bGoes, b.Transform.Position.Z, 0.2f);
    }

    [Fact]
    public void Seventy_five_agents_sent_to_one_point_pack_around_it_and_settle()
    {
        using var s = new NavScene(seed: 3);
        var agents = new List<NavAgent>();
        var goal = new Vector3(0, 0, 40);
        for (var i = 0; i < 75; i++)
        {
            var p = new Vector3(-6f + (i % 15) * 0.85f, 0, 3f + (i / 15) * 1.2f);
            var a = s.Agent(p, "enemy" + i, speed: 2.5f + (i % 4) * 0.3f);
            a.Radius = 0.4f;
            agents.Add(a);
        }
        foreach (var a in agents) Assert.True(a.SetDestination(goal));
        s.Advance(1f);

        var worstOverlap = 0f;
        var settled = s.AdvanceUntil(() =>
        {
            for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                worstOverlap = MathF.Max(worstOverlap, 0.8f - Flat(agents[i].Transform.Position, agents[j].Transform.Position));
            // Everyone stands: at the goal, or waiting behind those who got there first.
            return agents.TrueForAll(a => a.Velocity == Vector3.Zero);
        }, 40f);

        Assert.True(settled, $"{agents.Count(a => a.Velocity != Vector3.Zero)} agents never came to rest");
        // Brief squeezes of a few centimetres happen where the stream presses on a wall; a blob would be ~0.8.
        Assert.True(worstOverlap < 0.15f, $"bodies overlapped by {worstOverlap}");
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, goal) < 8f, $"{a.Name} stopped {Flat(a.Transform.Position, goal)} from the goal"));

        var rest = agents.ConvertAll(a => a.Transform.Position);
        s.Advance(2f);
        var drift = 0f;
        for (var i = 0; i < agents.Count; i++) drift = MathF.Max(drift, Vector3.Distance(rest[i], agents[i].Transform.Position));
        Assert.True(drift < 0.05f, $"a settled agent drifted {drift}");
    }

    [Fact]
    public void Agents_waiting_behind_a_crowd_move_up_when_the_front_leaves()
    {
        using var s = new NavScene();
        var goal = new Vector3(0, 0, 30);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++) agents.Add(s.Agent(new Vector3(-3f + (i % 6) * 1.2f, 0, 10f + (i / 6) * 1.5f), "e" + i));
        foreach (var a in agents) a.SetDestination(goal);
        s.Advance(10f);
        var front = agents.Find(a => !a.HasPath)!;
        var waiting = agents.FindAll(a => a.HasPath);
        Assert.NotEmpty(waiting);
        Assert.All(waiting, a => Assert.Equal(Vector3.Zero, a.Velocity));
        // Those held behind are as close as they will get: they count as there, short of the spot as they are.
        Assert.All(agents, a => Assert.True(a.ReachedDestination, $"{a.Name} has not reached its destination"));
        Assert.Contains(waiting, a => a.RemainingDistance > 0.4f);
        front.SetDestination(new Vector3(-5f, 0, 55));
        s.Advance(0.2f);
        Assert.False(front.ReachedDestination);

        // Like a pickup: whoever reaches the spot is sent away, and the next one steps up.
        var reached = 1;
        Assert.True(s.AdvanceUntil(() =>
        {
            foreach (var a in agents)
                if (a.HasPath == false && Flat(a.Transform.Position, goal) < a.Radius + 0.1f && a.Destination == goal)
                {
                    reached++;
                    a.SetDestination(new Vector3(-6f + reached, 0, 55));
                }
            return reached == agents.Count;
        }, 60f), $"only {reached} of {agents.Count} reached the spot");
    }

    [Theory]
    [InlineData(20, 21.5f, true)]   // more important than the crowd at its goal: it shoulders its way in
    [InlineData(50, 21.5f, false)]  // as important: it waits in front of them, as close as they let it
    [InlineData(50, 30f, true)]     // far from its goal they are merely in its way: after a while they make room
    public void A_standing_wall_holds_back_only_an_agent_as_important_whose_goal_lies_behind_it(int priority, float goalZ, bool passes)
    {
        using var s = new NavScene(width: 4f);
        var wall = new List<NavAgent>();
        for (var i = 0; i < 5; i++)
        {
            var w = s.Agent(new Vector3(-1.6f + i * 0.8f, 0, 20), "wall" + i);
            w.Radius = 0.4f;
            wall.Add(w);
        }
        var mover = s.Agent(new Vector3(0, 0, 12), "mover", speed: 1.5f);
        mover.Radius = 0.45f;
        mover.AvoidancePriority = priority;
        mover.SetDestination(new Vector3(0, 0, goalZ));

        var through = s.AdvanceUntil(() => mover.Transform.Position.Z > 20.9f, 20f);
        Assert.Equal(passes, through);
        if (passes)
        {
            Assert.True(s.AdvanceUntil(() => !mover.HasPath, 10f));
            Assert.All(wall, w => Assert.True(w.Velocity == Vector3.Zero && MathF.Abs(w.Transform.Position.Z - 20f) < 2f, $"{w.Name} ended at {w.Transform.Position}"));
        }
        else
        {
            Assert.True(mover.ReachedDestination);
            Assert.InRange(mover.Transform.Position.Z, 18f, 19.5f);
        }
    }
}
