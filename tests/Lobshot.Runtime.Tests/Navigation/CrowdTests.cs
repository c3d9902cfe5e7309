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
        Assert.True(s.AdvanceUntil(() =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            return !a.HasPath && !b.HasPath;
        }, 20f));
        Assert.True(closest >= a.Radius + b.Radius - 0.01f, $"bodies came {closest} apart");
        Assert.Equal(30f, a.Transform.Position.Z, 0.1f);
        Assert.Equal(10f, b.Transform.Position.Z, 0.1f);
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

        var worstOverlap = 0f;
        var settled = s.AdvanceUntil(() =>
        {
            for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                worstOverlap = MathF.Max(worstOverlap, 0.8f - Flat(agents[i].Transform.Position, agents[j].Transform.Position));
            return agents.TrueForAll(a => !a.HasPath);
        }, 40f);

        Assert.True(settled, $"{agents.Count(a => a.HasPath)} agents never arrived");
        Assert.True(worstOverlap < 0.1f, $"bodies overlapped by {worstOverlap}");
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, goal) < 6f, $"{a.Name} stopped {Flat(a.Transform.Position, goal)} from the goal"));

        var rest = agents.ConvertAll(a => a.Transform.Position);
        s.Advance(2f);
        var drift = 0f;
        for (var i = 0; i < agents.Count; i++) drift = MathF.Max(drift, Vector3.Distance(rest[i], agents[i].Transform.Position));
        Assert.True(drift < 0.05f, $"a settled agent drifted {drift}");
    }
}
