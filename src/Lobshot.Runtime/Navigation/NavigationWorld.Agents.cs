using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Navigation;

public sealed partial class NavigationWorld
{
    private const float ArriveDistance = 0.05f;     // closer than this to the end counts as there
    private const float CornerReach = 0.1f;          // a corner this close is passed
    private const float LookAheadRange = 2.5f;       // within this of a corner, a clear view of the next one passes it
    private const float MinApproachSpeed = 0.25f;    // braking never crawls slower than this
    private const float HeadingTurnRate = 8f;        // radians per second the direction of travel may swing
    private const int SightCheckInterval = 10;       // frames between checks that the next corner is still in sight

    private Vector2[] _next = Array.Empty<Vector2>();
    private Vector2[] _now = Array.Empty<Vector2>();
    private int _frameTick;

    protected internal override void FrameUpdate(float dt)
    {
        EnsureBuilt();
        if (_agents.Count == 0 && _obstacles.Count == 0) return;
        PollObstacles();
        CheckPathsAfterChanges();
        RunReplans();
        if (dt <= 0f || _agents.Count == 0 || _grid.Count == 0) return;
        _frameTick++;
        MoveAgents(dt);
    }

    // ---- movement ----

    private void MoveAgents(float dt)
    {
        var n = _agents.Count;
        if (_next.Length < n)
        {
            _next = new Vector2[Math.Max(n, _next.Length * 2)];
            _now = new Vector2[_next.Length];
        }
        for (var i = 0; i < n; i++)
        {
            var p = _agents[i].Transform.Position;
            _now[i] = new Vector2(p.X, p.Z);
        }
        for (var i = 0; i < n; i++) PreferVelocity(i, dt);
        for (var i = 0; i < n; i++) Avoid(i, dt);
        for (var i = 0; i < n; i++) Integrate(i, dt);
        for (var pass = 0; pass < SeparationPasses; pass++) Separate(dt);
        for (var i = 0; i < n; i++) Apply(i, dt);
    }

    private void PreferVelocity(int i, float dt)
    {
        var a = _agents[i];
        var pos = _now[i];
        a.DesiredVelocity = Vector3.Zero;
        if (!a.Following) { a.Shoving = false; return; }

        // A corner passed, or one the agent was pushed out of sight of, moves the plan on.
        var reach = MathF.Max(CornerReach, a.CurrentSpeed * dt * 1.5f);
        while (a.CornerIndex < a.Corners.Count - 1)
        {
            var k = a.Corners[a.CornerIndex];
            var d2 = Vector2.DistanceSquared(new Vector2(k.X, k.Z), pos);
            if (d2 > reach * reach)
            {
                // Pushed aside near a corner (a crowd rounding it): move on as soon as the next corner is in sight.
                if (d2 > LookAheadRange * LookAheadRange) break;
                var k1 = a.Corners[a.CornerIndex + 1];
                if (!_grid.SegmentClear(pos, new Vector2(k1.X, k1.Z), true, out _)) break;
            }
            a.CornerIndex++;
        }
        if ((_frameTick + i) % SightCheckInterval == 0 && a.HasOrder && !a.ReplanQueued)
        {
            var c0 = a.Corners[a.CornerIndex];
            if (!_grid.SegmentClear(pos, new Vector2(c0.X, c0.Z), true, out _)) QueueReplan(a);
        }

        var c = a.Corners[a.CornerIndex];
        var to = new Vector2(c.X - pos.X, c.Z - pos.Y);
        var d = to.Length();
        var remaining = d + a.LengthAfter[a.CornerIndex];
        a.Remaining = remaining;
        var stop = MathF.Max(a.StoppingDistance, ArriveDistance);
        if (remaining <= stop)
        {
            Arrive(a);
            return;
        }
        if (a.Waiting)
        {
            // Waiting behind the crowd: walk on once the ones in front have made room.
            if (BlockedByCrowd(i, ResumeGap)) return;
            a.Waiting = false;
            a.CrowdTime = 0f;
            a.BestRemaining = float.PositiveInfinity;
        }
        else if (NoHeadway(a, remaining, dt) && a.CornerIndex == a.Corners.Count - 1)
        {
            // Jostled at the goal itself: close enough. Held off it by those standing there: wait.
            if (remaining < a.Radius + Clearance) { Arrive(a); return; }
            if (BlockedByCrowd(i, 0f) || GoalTaken(i)) { a.Waiting = true; a.Shoving = false; a.CurrentSpeed = 0f; return; }
        }
        // Stuck on the way for longer (a standing one in a gap it must pass, a crowd far from its goal): those
        // standing in its way make room.
        a.Shoving = !a.Waiting && a.CrowdTime >= ShovePatience;
        if (a.IsStopped || d < 1e-5f) return;
        var speed = MathF.Min(a.Speed, MathF.Max(MathF.Sqrt(2f * a.Acceleration * (remaining - stop)), MinApproachSpeed));
        var dir = to / d;
        a.DesiredVelocity = new Vector3(dir.X * speed, 0f, dir.Y * speed);
    }

    private static void Arrive(NavAgent a)
    {
        a.Following = false;
        a.Waiting = false;
        a.HasOrder = a.Partial; // a point that could not be reached is tried again when the surface opens
        a.Arrived = true;
        a.CurrentSpeed = 0f;
        a.Corners.Clear();
        a.LengthAfter.Clear();
    }

    private void Integrate(int i, float dt)
    {
        var a = _agents[i];
        var want = new Vector2(a.DesiredVelocity.X, a.DesiredVelocity.Z);
        var wantSpeed = want.Length();
        var heading = new Vector2(a.Heading.X, a.Heading.Z);
        var target = 0f;
        if (wantSpeed > 1e-4f)
        {
            var wantDir = want / wantSpeed;
            if (a.CurrentSpeed < 0.05f) heading = wantDir; // from a stand, set off straight where it wants to go
            else heading = RotateTowards(heading, wantDir, HeadingTurnRate * dt);
            target = wantSpeed * MathF.Max(0f, Vector2.Dot(heading, wantDir));
        }
        var step = a.Acceleration * dt;
        a.CurrentSpeed = a.CurrentSpeed < target ? MathF.Min(target, a.CurrentSpeed + step) : MathF.Max(target, a.CurrentSpeed - step);
        a.Heading = new Vector3(heading.X, 0f, heading.Y);
        _next[i] = Constrain(_now[i], _now[i] + heading * (a.CurrentSpeed * dt));
    }

    private static Vector2 RotateTowards(Vector2 from, Vector2 to, float maxRadians)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        var angle = MathF.Atan2(cross, dot);
        if (MathF.Abs(angle) <= maxRadians) return to;
        var r = MathF.Sign(angle) * maxRadians;
        var cs = MathF.Cos(r);
        var sn = MathF.Sin(r);
        return new Vector2(from.X * cs - from.Y * sn, from.X * sn + from.Y * cs);
    }

    /// <summary>A move that would leave walkable ground slides along the edge, or is cancelled. An agent standing
    /// on cut ground (an obstacle appeared under it) may move freely so it can walk out.</summary>
    private Vector2 Constrain(Vector2 from, Vector2 to)
    {
        var g = _grid;
        if (g.WalkableCellAt(from.X, from.Y) < 0) return to;
        if (g.SegmentClear(from, to, true, out _)) return to;
        var slideX = new Vector2(to.X, from.Y);
        if (g.SegmentClear(from, slideX, true, out _)) return slideX;
        var slideZ = new Vector2(from.X, to.Y);
        if (g.SegmentClear(from, slideZ, true, out _)) return slideZ;
        return from;
    }

    private void Apply(int i, float dt)
    {
        var a = _agents[i];
        var t = a.Transform;
        var next = _next[i];
        var now = _now[i];
        var moved = Vector2.DistanceSquared(next, now) > 1e-12f;
        var p = t.Position;
        var y = p.Y;
        var cx = _grid.CellX(next.X);
        var cz = _grid.CellZ(next.Y);
        if (_grid.InGrid(cx, cz) && _grid.Surface[_grid.Index(cx, cz)]) y = _grid.Height[_grid.Index(cx, cz)] + a.BaseOffset;
        if (moved || (a.Following && MathF.Abs(y - p.Y) > 1e-4f)) t.Position = new Vector3(next.X, y, next.Y);

        if (!a.UpdateRotation || a.CurrentSpeed < 0.1f) return;
        var look = Rotation.LookRotation(a.Heading);
        var rot = t.Rotation;
        if (MathF.Abs(Quaternion.Dot(rot, look)) > 0.99999f) return;
        t.Rotation = Rotation.RotateTowards(rot, look, a.AngularSpeed * dt);
    }
}
