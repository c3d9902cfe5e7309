using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>Paths planned again per frame at most after the surface changed; the rest wait a frame or two.</summary>
    public const int MaxReplansPerFrame = 6;

    private const float ArriveDistance = 0.05f;     // closer than this to the end counts as there
    private const float CornerReach = 0.1f;          // a corner this close is passed
    private const float LookAheadRange = 2.5f;       // within this of a corner, a clear view of the next one passes it
    private const float MinApproachSpeed = 0.25f;    // braking never crawls slower than this
    private const float HeadingTurnRate = 8f;        // radians per second the direction of travel may swing
    private const float AvoidHorizon = 1.5f;         // seconds ahead that collisions are foreseen
    private const float Clearance = 0.08f;           // gap kept between bodies while passing
    private const float SeparationGain = 2f;
    private const float AvoidSmoothing = 0.12f;      // seconds over which a dodge eases in and out
    private const float ShareGoalDistance = 1f;      // two goals this close count as the same crowd spot
    private const float CrowdPatience = 1.0f;      // seconds of no headway beside the crowd before stopping
    private const float GoalFadeDistance = 1.5f;    // over this last stretch before the goal, dodging fades out
    private const float ResumeGap = 0.35f;         // room that must open in front before a waiting agent walks on
    private const float SettleSpeed = 1f;            // standing agents drift apart at most this fast
    private const int SeparationPasses = 3;
    private const int SightCheckInterval = 10;       // frames between checks that the next corner is still in sight

    private readonly List<NavAgent> _replans = new();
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

    // ---- replanning ----

    private void CheckPathsAfterChanges()
    {
        var cut = _cutMaxX >= _cutMinX;
        if (!cut && !_openedSinceCheck && !_rebuiltSinceCheck) return;
        foreach (var a in _agents)
        {
            if (a.ReplanQueued || !a.HasOrder) continue;
            // A new surface invalidates every path; an opening may serve orders that fell short or failed.
            var failed = !a.Following;
            if (_rebuiltSinceCheck || (_openedSinceCheck && (a.Partial || failed)) || (cut && a.Following && PathCut(a)))
                QueueReplan(a);
        }
        _cutMinX = _cutMinZ = 0;
        _cutMaxX = _cutMaxZ = -1;
        _openedSinceCheck = false;
        _rebuiltSinceCheck = false;
    }

    private bool PathCut(NavAgent a)
    {
        var g = _grid;
        var p = a.Transform.Position;
        var from = new Vector2(p.X, p.Z);
        var here = g.WalkableCellAt(p.X, p.Z);
        if (here < 0) return true;
        for (var i = a.CornerIndex; i < a.Corners.Count; i++)
        {
            var c = a.Corners[i];
            var to = new Vector2(c.X, c.Z);
            if (SegmentTouchesCut(from, to) && !g.SegmentClear(from, to, false, out _)) return true;
            from = to;
        }
        return false;
    }

    private bool SegmentTouchesCut(Vector2 a, Vector2 b)
    {
        var g = _grid;
        var x0 = g.CellX(MathF.Min(a.X, b.X));
        var x1 = g.CellX(MathF.Max(a.X, b.X));
        var z0 = g.CellZ(MathF.Min(a.Y, b.Y));
        var z1 = g.CellZ(MathF.Max(a.Y, b.Y));
        return x1 >= _cutMinX && x0 <= _cutMaxX && z1 >= _cutMinZ && z0 <= _cutMaxZ;
    }

    private void QueueReplan(NavAgent a)
    {
        if (a.ReplanQueued) return;
        a.ReplanQueued = true;
        _replans.Add(a);
    }

    private void RunReplans()
    {
        var done = 0;
        var i = 0;
        for (; i < _replans.Count && done < MaxReplansPerFrame; i++)
        {
            var a = _replans[i];
            if (!a.ReplanQueued || a.WorldSlot < 0 || !a.HasOrder) { a.ReplanQueued = false; continue; }
            a.ReplanQueued = false;
            var wasFollowing = a.Following;
            if (!PlanFor(a, a.Requested))
            {
                a.Following = false;
            }
            else if (!wasFollowing && a.RemainingDistance <= MathF.Max(a.StoppingDistance, ArriveDistance))
            {
                a.Following = false; // still where it stood: nothing new to walk
            }
            done++;
        }
        _replans.RemoveRange(0, i);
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
        if (!a.Following) return;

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
            a.LastRemaining = float.PositiveInfinity;
        }
        else if (NoHeadway(a, remaining, dt))
        {
            // Jostled at the goal itself: close enough. Held off it by those standing there: wait.
            if (remaining < a.Radius + Clearance) { Arrive(a); return; }
            if (BlockedByCrowd(i, 0f)) { a.Waiting = true; a.CurrentSpeed = 0f; return; }
        }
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

    /// <summary>
    /// On its last leg, an agent that makes no headway while it touches one standing at (nearly) the same goal, and
    /// nearer to it, waits there: a crowd sent to one point packs around it instead of pushing forever, and moves up
    /// when those in front leave. A waiting agent keeps its path (and its remaining distance).
    /// </summary>
    private static bool NoHeadway(NavAgent a, float remaining, float dt)
    {
        var progress = a.LastRemaining - remaining;
        a.LastRemaining = remaining;
        if (progress > a.Speed * dt * 0.3f || a.CornerIndex != a.Corners.Count - 1) { a.CrowdTime = 0f; return false; }
        a.CrowdTime += dt;
        return a.CrowdTime >= CrowdPatience;
    }

    private bool BlockedByCrowd(int i, float extraGap)
    {
        var a = _agents[i];
        var goal = new Vector2(a.Goal.X, a.Goal.Z);
        var pos = _now[i];
        var mine = Vector2.DistanceSquared(pos, goal);
        for (var j = 0; j < _agents.Count; j++)
        {
            var b = _agents[j];
            if (j == i || !(b.Waiting || (b.Arrived && !b.Following))) continue;
            var touch = a.Radius + b.Radius + Clearance * 2f + extraGap;
            if (Vector2.DistanceSquared(_now[j], pos) > touch * touch) continue;
            if (Vector2.DistanceSquared(new Vector2(b.Goal.X, b.Goal.Z), goal) > ShareGoalDistance * ShareGoalDistance) continue;
            if (Vector2.DistanceSquared(_now[j], goal) < mine) return true;
        }
        return false;
    }

    /// <summary>
    /// Bends the wished-for velocity away from foreseen collisions (time-to-collision avoidance) and away from
    /// bodies already too close. Standing agents are treated as fixed; each moving pair shares the dodge.
    /// </summary>
    private void Avoid(int i, float dt)
    {
        var a = _agents[i];
        var pref = new Vector2(a.DesiredVelocity.X, a.DesiredVelocity.Z);
        var prefSpeed = pref.Length();
        if (prefSpeed < 1e-4f) { a.AvoidForce = Vector2.Zero; return; }
        // Foresee with what the agent is doing now (dodge included), so a dodge is held until the danger has passed.
        // Dodging fades out over the last stretch, so agents converging on one spot press in rather than circle it.
        var nearGoal = a.Following ? Math.Clamp((a.Remaining - a.Radius) / GoalFadeDistance, 0f, 1f) : 1f;
        var own = a.CurrentSpeed > 0.1f ? new Vector2(a.Heading.X, a.Heading.Z) * a.CurrentSpeed : pref;
        var pos = _now[i];
        var sense = a.Radius + MathF.Max(a.Speed, 0.5f) * AvoidHorizon;
        var force = Vector2.Zero;
        for (var j = 0; j < _agents.Count; j++)
        {
            if (j == i) continue;
            var b = _agents[j];
            var p = _now[j] - pos;
            var dist2 = p.LengthSquared();
            var rSum = a.Radius + b.Radius + Clearance;
            var range = sense + b.Radius;
            if (dist2 > range * range) continue;
            var dist = MathF.Sqrt(dist2);
            var share = Share(a, b);
            if (dist < rSum)
            {
                var away = dist > 1e-4f ? -p / dist : Side(pref);
                force += away * ((rSum - dist) / rSum) * a.Speed * SeparationGain * share;
                continue;
            }
            var bv = b.Heading * b.CurrentSpeed;
            var rel = own - new Vector2(bv.X, bv.Z);
            var aa = rel.LengthSquared();
            if (aa < 1e-6f) continue;
            var bb = Vector2.Dot(p, rel);
            if (bb <= 0f) continue; // moving apart
            var cc = dist2 - rSum * rSum;
            var disc = bb * bb - aa * cc;
            if (disc <= 0f) continue; // passing clear
            var t = (bb - MathF.Sqrt(disc)) / aa;
            if (t > AvoidHorizon) continue;
            // Dodge sideways, away from the side the other passes on; dead ahead, everyone keeps right.
            var side = Side(rel);
            var lateral = Vector2.Dot(p, side);
            var dir = lateral > 0.02f ? -side : side;
            force += dir * (prefSpeed * (AvoidHorizon - t) / AvoidHorizon) * share * 2f * nearGoal;
        }
        // Eased in and out over a fraction of a second, so dodges are smooth arcs rather than twitches.
        a.AvoidForce += (force - a.AvoidForce) * (1f - MathF.Exp(-dt / AvoidSmoothing));
        var v = pref + a.AvoidForce;
        var speed = v.Length();
        if (speed > a.Speed) v *= a.Speed / speed;
        a.DesiredVelocity = new Vector3(v.X, 0f, v.Y);
    }

    // Head-on: every agent steps to its own right, so two dodge to opposite sides.
    private static Vector2 Side(Vector2 v)
    {
        var len = v.Length();
        return len > 1e-5f ? new Vector2(v.Y, -v.X) / len : Vector2.UnitX;
    }

    private static bool Standing(NavAgent a) => (!a.Following || a.Waiting) && a.CurrentSpeed < 0.05f;

    /// <summary>How much of a dodge or push between two agents falls on <paramref name="a"/> (0..1).</summary>
    private static float Share(NavAgent a, NavAgent b)
    {
        if (Standing(b)) return 1f;
        var wa = 1f + Math.Clamp(a.AvoidancePriority, 0, 99) / 33f;
        var wb = 1f + Math.Clamp(b.AvoidancePriority, 0, 99) / 33f;
        return wa / (wa + wb);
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

    /// <summary>Pushes overlapping bodies apart: movers yield to standing agents; standing agents drift apart slowly.</summary>
    private void Separate(float dt)
    {
        var n = _agents.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                var p = _next[j] - _next[i];
                var rSum = a.Radius + b.Radius;
                var dist2 = p.LengthSquared();
                if (dist2 >= rSum * rSum) continue;
                var dist = MathF.Sqrt(dist2);
                var dir = dist > 1e-4f ? p / dist : (i % 2 == 0 ? Vector2.UnitX : -Vector2.UnitX);
                var overlap = rSum - dist;
                var aStand = Standing(a);
                var bStand = Standing(b);
                float sa, sb;
                if (aStand && bStand)
                {
                    overlap = MathF.Min(overlap, SettleSpeed * dt * 2f);
                    sa = sb = 0.5f;
                }
                else if (aStand) { sa = 0f; sb = 1f; }
                else if (bStand) { sa = 1f; sb = 0f; }
                else
                {
                    sa = Share(a, b);
                    sb = 1f - sa;
                }
                if (sa > 0f) _next[i] = Constrain(_next[i], _next[i] - dir * (overlap * sa));
                if (sb > 0f) _next[j] = Constrain(_next[j], _next[j] + dir * (overlap * sb));
            }
        }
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
        a.SimPosition = t.Position;

        if (!a.UpdateRotation || a.CurrentSpeed < 0.1f) return;
        var look = Rotation.LookRotation(a.Heading);
        var rot = t.Rotation;
        if (MathF.Abs(Quaternion.Dot(rot, look)) > 0.99999f) return;
        t.Rotation = Rotation.RotateTowards(rot, look, a.AngularSpeed * dt);
    }
}
