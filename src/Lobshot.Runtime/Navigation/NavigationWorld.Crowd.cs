using System.Numerics;

namespace Lobshot.Runtime.Navigation;

public sealed partial class NavigationWorld
{
    // Keeping agents apart: dodging foreseen collisions, pushing overlapping bodies apart, and packing crowds. On its
    // last leg, an agent that has not come any closer to its goal for a while, while it touches one standing nearer
    // to that goal (with no path, or itself held there), waits where it is instead of pushing or circling for
    // ever: it has come as close as the crowd lets it. It walks on when those in front leave. A waiting agent keeps
    // its path (and its remaining distance). A standing agent steps aside for a more important one (a lower
    // avoidance priority) pressing on it, and never holds such an agent back; nor one that has made no headway for
    // longer and is not held by the crowd at its goal: away from that crowd, those standing are merely in the way.
    private const float AvoidHorizon = 1.5f;         // seconds ahead that collisions are foreseen
    private const float Clearance = 0.08f;           // gap kept between bodies while passing
    private const float SeparationGain = 2f;
    private const float AvoidSmoothing = 0.12f;      // seconds over which a dodge eases in and out
    private const float CrowdPatience = 1.0f;        // seconds without headway beside the crowd before stopping
    private const float CrowdReach = 4f;             // those standing this near an agent's goal are the crowd there
    private const float ShareGoalDistance = 1f;      // two goals this close count as the same crowd spot
    private const float ShovePatience = 2.5f;        // seconds without headway before those standing in the way make room
    private const float HeadwayShare = 0.3f;         // headway is coming closer than ever before by this share of top speed, kept up
    private const float GoalFadeDistance = 1.5f;     // over this last stretch before the goal, dodging fades out
    private const float PocketGap = 0.16f;           // one standing without a path this near is in the way (a gap too narrow to enter)
    private const float ResumeGap = 0.35f;           // room that must open in front before a waiting agent walks on
    private const float SettleSpeed = 1f;            // standing agents drift apart at most this fast
    private const int SeparationPasses = 3;

    /// <summary>True once an agent has hardly come closer to its goal (along its path) than ever before for a while:
    /// pressing on a crowd, creeping into it, circling round it, or held in a gap, alike.</summary>
    private static bool NoHeadway(NavAgent a, float remaining, float dt)
    {
        if (remaining < a.BestRemaining - a.Speed * CrowdPatience * HeadwayShare)
        {
            a.BestRemaining = remaining;
            a.CrowdTime = 0f;
            return false;
        }
        a.CrowdTime += dt;
        return a.CrowdTime >= CrowdPatience;
    }

    /// <summary>True when the agent touches (within <paramref name="extraGap"/>, or a little more for one standing
    /// without a path, so that a gap too narrow to enter holds it as well) one standing nearer to its goal, or
    /// one standing without a path so close to this goal that no room is left there, that does not step aside for
    /// it, and that is part of the crowd at this goal. (Only those nearer count among the waiting, so that two
    /// waiting agents never hold each other.)</summary>
    private bool BlockedByCrowd(int i, float extraGap)
    {
        var a = _agents[i];
        var goal = new Vector2(a.Goal.X, a.Goal.Z);
        var pos = _now[i];
        var mine = Vector2.DistanceSquared(pos, goal);
        for (var j = 0; j < _agents.Count; j++)
        {
            var b = _agents[j];
            if (j == i || (b.Following && !b.Waiting) || StepsAside(b, a)) continue;
            var touch = a.Radius + b.Radius + Clearance * 2f + (b.Waiting ? extraGap : MathF.Max(extraGap, PocketGap));
            if (Vector2.DistanceSquared(_now[j], pos) > touch * touch) continue;
            var theirs = Vector2.DistanceSquared(_now[j], goal);
            // Only the crowd at this goal holds an agent: those standing near it, or waiting for (nearly) the same
            // spot however far the queue reaches. Anyone else standing is merely in the way.
            var sameSpot = b.Waiting && Vector2.DistanceSquared(new Vector2(b.Goal.X, b.Goal.Z), goal) <= ShareGoalDistance * ShareGoalDistance;
            if (theirs > CrowdReach * CrowdReach && !sameSpot) continue;
            var room = a.Radius + b.Radius + Clearance;
            if (theirs < mine || (!b.Waiting && theirs < room * room)) return true;
        }
        return false;
    }

    /// <summary>True when another agent that the agent touches, one on its way but stuck as well, has its body on the
    /// agent's goal: two that each want the other's spot would otherwise push on each other for ever. (Those
    /// standing are the crowd's part; a waiting agent does not count this again, so it walks on and tries afresh.)</summary>
    private bool GoalTaken(int i)
    {
        var a = _agents[i];
        var goal = new Vector2(a.Goal.X, a.Goal.Z);
        var pos = _now[i];
        for (var j = 0; j < _agents.Count; j++)
        {
            if (j == i) continue;
            var b = _agents[j];
            if (!b.Following || b.Waiting || b.CrowdTime < CrowdPatience) continue;
            var touch = a.Radius + b.Radius + Clearance * 2f;
            if (Vector2.DistanceSquared(_now[j], pos) > touch * touch) continue;
            var room = a.Radius + b.Radius + Clearance;
            if (Vector2.DistanceSquared(_now[j], goal) < room * room) return true;
        }
        return false;
    }

    /// <summary>A standing agent makes way for a more important one, and for one stuck on its way for a while.</summary>
    private static bool StepsAside(NavAgent standing, NavAgent other) =>
        standing.AvoidancePriority > other.AvoidancePriority || other.Shoving;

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
                var push = ((rSum - dist) / rSum) * a.Speed * SeparationGain * share;
                force += away * push;
                // Pressed against a mover that is in the way: keep right as well, so two that met head-on slide past
                // each other instead of pushing apart and meeting again for good.
                if (!Standing(b) && Vector2.Dot(p, pref) > 0f) force += Side(pref) * push;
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

    /// <summary>How much of a dodge or push between two agents falls on <paramref name="a"/> (0..1): all of it
    /// beside one standing, unless that one steps aside for <paramref name="a"/>; shared by importance otherwise.</summary>
    private static float Share(NavAgent a, NavAgent b)
    {
        if (Standing(b) && !StepsAside(b, a)) return 1f;
        var wa = 1f + Math.Clamp(a.AvoidancePriority, 0, 99) / 33f;
        var wb = 1f + Math.Clamp(b.AvoidancePriority, 0, 99) / 33f;
        return wa / (wa + wb);
    }

    /// <summary>Pushes overlapping bodies apart: movers yield to standing agents, except that a standing agent is
    /// pushed aside by a more important mover (so a crowd stopped in its way cannot wall it in); standing agents
    /// drift apart slowly.</summary>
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
                else if (aStand && !StepsAside(a, b)) { sa = 0f; sb = 1f; }
                else if (bStand && !StepsAside(b, a)) { sa = 1f; sb = 0f; }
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
}
