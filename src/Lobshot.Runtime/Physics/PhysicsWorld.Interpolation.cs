using System.Numerics;

namespace Lobshot.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Places interpolating dynamic bodies between their last two step poses, by the share of a step the clock has
    /// run since the last one. Only transforms change: the library's bodies keep their step poses, so drawing never
    /// feeds back into the simulation. A body whose transform code moved since the last write is left alone (that
    /// move is a teleport, applied at the next step).
    /// </summary>
    private void Interpolate()
    {
        var fixedDt = Engine.Time.FixedDeltaTime;
        if (fixedDt <= 0) return;
        // Code moves are found before anything is written: writing a parent part moves its children's world poses,
        // which must not read as moves of theirs.
        var any = false;
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            host.MovedByCode = false;
            if (!host.Native.IsValid) continue;
            var t = host.Body!.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != host.LastPosition || r != host.LastRotation)
            {
                host.MovedByCode = true;
                host.Interpolating = false;
                host.CodePosition = p;
                host.CodeRotation = r;
                any = true;
            }
            else if (host.Interpolating) any = true;
        }
        if (!any) return;

        // The frame ends this far into the next step; the drawn pose trails the simulation by one step.
        var alpha = Math.Clamp(Engine.Time.Accumulator / fixedDt, 0f, 1f);
        // Parents first. A body that does not interpolate keeps its own pose (the step's, or the one code gave it)
        // when a parent part is drawn elsewhere.
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            if (!host.Native.IsValid) continue;
            var t = host.Body!.Transform;
            if (host.Interpolating)
            {
                var p = Vector3.Lerp(host.StepFromPosition, host.StepToPosition, alpha);
                var r = Quaternion.Slerp(host.StepFromRotation, host.StepToRotation, alpha);
                t.SetPositionAndRotation(p, r);
            }
            else if (host.MovedByCode)
            {
                if (t.Position != host.CodePosition || t.Rotation != host.CodeRotation)
                    t.SetPositionAndRotation(host.CodePosition, host.CodeRotation);
            }
            else if (t.Position != host.LastPosition || t.Rotation != host.LastRotation)
                t.SetPositionAndRotation(host.LastPosition, host.LastRotation);
        }
        // Read back once every write is done, since a later write may still have moved an earlier body's children.
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var host = _writeOrder[i];
            if (host.MovedByCode || !host.Native.IsValid) continue;
            var t = host.Body!.Transform;
            host.LastPosition = t.Position;
            host.LastRotation = t.Rotation;
        }
    }
}
