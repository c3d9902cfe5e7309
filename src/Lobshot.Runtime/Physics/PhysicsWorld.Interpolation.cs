using System.Numerics;

namespace Lobshot.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Places interpolating dynamic bodies between their last two step poses, by the share of a step the clock has
    /// run since the last one. A body whose transform code moved since the last write is left alone (that move is a
    /// teleport, applied at the next step).
    /// </summary>
    private void Interpolate()
    {
        var fixedDt = Engine.Time.FixedDeltaTime;
        if (fixedDt <= 0) return;
        // The frame ends this far into the next step; the drawn pose trails the simulation by one step.
        var alpha = Math.Clamp(Engine.Time.Accumulator / fixedDt, 0f, 1f);
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            if (!host.Interpolating || !host.Native.IsValid) continue;
            var t = host.Body!.Transform;
            if (t.Position != host.LastPosition || t.Rotation != host.LastRotation)
            {
                host.Interpolating = false;
                continue;
            }
            var p = Vector3.Lerp(host.StepFromPosition, host.StepToPosition, alpha);
            var r = Quaternion.Slerp(host.StepFromRotation, host.StepToRotation, alpha);
            t.SetPositionAndRotation(p, r);
            host.LastPosition = t.Position;
            host.LastRotation = t.Rotation;
        }
    }
}
