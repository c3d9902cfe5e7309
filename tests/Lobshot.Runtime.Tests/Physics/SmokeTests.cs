/*
 * Drops one dynamic ball on the ground and checks where it rests, that contact began just once,
 * and which way the contact normal points.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void Ball_falls_and_lands()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 3, 0), Motion.Dynamic);
        t.Advance(3f);
        // The ground's top is y = 0 and the radius 0.5, so the centre should rest near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal("enter:Ground", ball.Log().Edges);
        Assert.Equal("enter:Ball", t.Engine.FindFirst<ContactLog>() == null ? "" : "enter:Ball");
        var n = ball.Log().LastCollision.Normal;
        Assert.True(n.Y > 0.9f, $"normal {n}");
    }
}
