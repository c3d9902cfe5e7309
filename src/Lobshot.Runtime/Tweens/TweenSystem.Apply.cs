/*
 * Reads a tween's start value and writes its eased value, choosing the source and destination by
 * TweenKind. Advance and a completing Kill call Start before the first Apply, because Apply blends
 * from what Start stored in From or FromRotation. Vectors and colours share the Vector4 fields
 * From and To, and single numbers use only their X. A kind without a case in either switch would
 * be skipped without an error, so a new kind needs one in both.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Tweens;

// Reading start values and writing eased values, per kind of tween.
public sealed partial class TweenSystem
{
    /// <summary>Reads the start value, once the delay has passed.</summary>
    private static void Start(TweenState s)
    {
        // Set before any getter runs, so a getter that kills this tween with completion does not
        // enter Start again.
        s.Started = true;
        var t = s.Transform;
        switch (s.Kind)
        {
            case TweenKind.Position: s.From = new Vector4(t!.Position, 0); break;
            case TweenKind.LocalPosition: s.From = new Vector4(t!.LocalPosition, 0); break;
            case TweenKind.PositionY: s.From.X = t!.Position.Y; break;
            case TweenKind.LocalPositionY: s.From.X = t!.LocalPosition.Y; break;
            case TweenKind.Rotation: s.FromRotation = t!.Rotation; break;
            case TweenKind.LocalRotation: s.FromRotation = t!.LocalRotation; break;
            case TweenKind.LookAt:
                s.FromRotation = t!.Rotation;
                var dir = s.Point - t.Position;
                // Below a distance of 1e-6 there is no usable direction, so the tween keeps its
                // current rotation but still runs its full duration and completes.
                s.ToRotation = dir.LengthSquared() < 1e-12f ? s.FromRotation : Rotation.LookRotation(dir, s.Up);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale: s.From = new Vector4(t!.LocalScale, 0); break;
            case TweenKind.Color: s.From = s.ColorTarget!.Color.ToVector4(); break;
            // The cast needs the exact delegate type for the kind, which the matching Tween.To
            // overload supplies.
            case TweenKind.Float: s.From.X = ((Func<float>)s.Getter!)(); break;
            case TweenKind.Vector2: s.From = new Vector4(((Func<Vector2>)s.Getter!)(), 0, 0); break;
            case TweenKind.Vector3: s.From = new Vector4(((Func<Vector3>)s.Getter!)(), 0); break;
            case TweenKind.CustomColor: s.From = ((Func<Color>)s.Getter!)().ToVector4(); break;
        }
    }

    /// <summary>Writes the value at <paramref name="progress"/> (0..1 of the current cycle) through the ease.</summary>
    private static void Apply(TweenState s, float progress)
    {
        var k = EaseCurves.Evaluate(s.Ease, progress);
        var t = s.Transform;
        switch (s.Kind)
        {
            case TweenKind.Position: t!.Position = Lerp3(s, k); break;
            case TweenKind.LocalPosition: t!.LocalPosition = Lerp3(s, k); break;
            case TweenKind.PositionY:
            {
                // Position is read again on each write, so X and Z changes made elsewhere during
                // the tween survive.
                var p = t!.Position;
                p.Y = Lerp1(s, k);
                t.Position = p;
                break;
            }
            case TweenKind.LocalPositionY:
            {
                var p = t!.LocalPosition;
                p.Y = Lerp1(s, k);
                t.LocalPosition = p;
                break;
            }
            case TweenKind.Rotation:
            // Slerp takes the shorter arc, so a 270 degree turn plays as 90 degrees the other way.
            case TweenKind.LookAt: t!.Rotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, k); break;
            case TweenKind.LocalRotation: t!.LocalRotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, k); break;
            case TweenKind.LocalScale: t!.LocalScale = Lerp3(s, k); break;
            // To is an offset added to the starting scale, not a scale to arrive at.
            case TweenKind.PunchScale:
                // The ease shapes time here; the punch curve itself brings the scale back to where it started.
                t!.LocalScale = new Vector3(s.From.X, s.From.Y, s.From.Z)
                    + new Vector3(s.To.X, s.To.Y, s.To.Z) * EaseCurves.Punch(k, s.HalfWaves, s.Elasticity);
                break;
            case TweenKind.Color: s.ColorTarget!.Color = Color.FromVector4(Vector4.Lerp(s.From, s.To, k)); break;
            case TweenKind.Float: ((Action<float>)s.Setter!)(Lerp1(s, k)); break;
            case TweenKind.Vector2:
            {
                var v = Vector4.Lerp(s.From, s.To, k);
                ((Action<Vector2>)s.Setter!)(new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3: ((Action<Vector3>)s.Setter!)(Lerp3(s, k)); break;
            case TweenKind.CustomColor: ((Action<Color>)s.Setter!)(Color.FromVector4(Vector4.Lerp(s.From, s.To, k))); break;
        }
    }

    /// <summary>
    /// k is not clamped, so an ease that overshoots carries through: from 2 to 6 with k = 1.1 gives
    /// 6.4.
    /// </summary>
    private static float Lerp1(TweenState s, float k) => s.From.X + (s.To.X - s.From.X) * k;

    private static Vector3 Lerp3(TweenState s, float k)
    {
        // W is zero at both ends for three-component kinds and is dropped.
        var v = Vector4.Lerp(s.From, s.To, k);
        return new Vector3(v.X, v.Y, v.Z);
    }
}
