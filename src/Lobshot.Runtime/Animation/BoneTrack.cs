using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// The keys of one bone in a clip: key times in seconds and, for each time, a rotation (Euler degrees, applied on
/// top of the bone's rest rotation) and/or a position offset (added to the bone's rest position: root offsets).
/// Values between keys follow a Catmull-Rom curve through the keys (or straight lines, when the clip asks).
/// </summary>
public sealed class BoneTrack
{
    public BoneTrack(string bone, float[] times, Vector3[]? rotations, Vector3[]? positions)
    {
        if (string.IsNullOrWhiteSpace(bone)) throw new ArgumentException("A track needs a bone name.");
        if (times.Length == 0) throw new ArgumentException($"Track of '{bone}' has no keys.");
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"Track of '{bone}': key times must not decrease.");
        if (rotations == null && positions == null) throw new ArgumentException($"Track of '{bone}' has neither rotations nor positions.");
        if (rotations != null && rotations.Length != times.Length)
            throw new ArgumentException($"Track of '{bone}': {times.Length} times but {rotations.Length} rotations.");
        if (positions != null && positions.Length != times.Length)
            throw new ArgumentException($"Track of '{bone}': {times.Length} times but {positions.Length} positions.");
        Bone = bone;
        Times = times;
        Rotations = rotations;
        Positions = positions;
    }

    public string Bone { get; }
    public float[] Times { get; }
    public Vector3[]? Rotations { get; }
    public Vector3[]? Positions { get; }

    internal Quaternion SampleRotation(float time, bool loop, bool smooth) =>
        Rotation.Euler(Sample(Rotations!, time, loop, smooth));

    internal Vector3 SamplePosition(float time, bool loop, bool smooth) => Sample(Positions!, time, loop, smooth);

    private Vector3 Sample(Vector3[] values, float time, bool loop, bool smooth)
    {
        var n = Times.Length;
        if (n == 1 || time <= Times[0]) return values[0];
        if (time >= Times[n - 1]) return values[n - 1];
        var i = 0;
        while (i < n - 2 && time >= Times[i + 1]) i++;
        var span = Times[i + 1] - Times[i];
        var u = span > 1e-6f ? (time - Times[i]) / span : 1f;
        var p1 = values[i];
        var p2 = values[i + 1];
        if (!smooth) return Vector3.Lerp(p1, p2, u);
        // A looping clip's last key repeats its first, so the neighbours wrap past it.
        var p0 = i > 0 ? values[i - 1] : loop && n > 2 ? values[n - 2] : p1;
        var p3 = i + 2 < n ? values[i + 2] : loop && n > 2 ? values[1] : p2;
        return CatmullRom(p0, p1, p2, p3, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
