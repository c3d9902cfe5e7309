using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Kit;

/// <summary>
/// A curve through keys (time, value), smooth between them (cubic Hermite with tangents taken from the neighbouring
/// keys), held flat before the first key and after the last. Level data writes it as <c>[[t, v], [t, v], ...]</c>.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;

    public AnimationCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
        _tangents = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var a = Math.Max(i - 1, 0);
            var b = Math.Min(i + 1, sorted.Length - 1);
            var dt = _times[b] - _times[a];
            _tangents[i] = dt > 0 ? (_values[b] - _values[a]) / dt : 0f;
        }
    }

    public int KeyCount => _times.Length;

    /// <summary>The arc the enemies' items fly: 0 at both ends, 1 halfway.</summary>
    public static AnimationCurve Arc() => new((0f, 0f), (0.5f, 1f), (1f, 0f));

    public float Evaluate(float t)
    {
        var last = _times.Length - 1;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[last]) return _values[last];
        var i = 0;
        while (t > _times[i + 1]) i++;
        var t0 = _times[i];
        var h = _times[i + 1] - t0;
        var s = (t - t0) / h;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * _values[i] + (s3 - 2 * s2 + s) * h * _tangents[i]
             + (-2 * s3 + 3 * s2) * _values[i + 1] + (s3 - s2) * h * _tangents[i + 1];
    }
}

/// <summary>Reads an <see cref="AnimationCurve"/> from <c>[[t, v], ...]</c>.</summary>
public sealed class AnimationCurveConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(AnimationCurve);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
            throw context.Fail("a curve is a non-empty list of [time, value] pairs");
        var keys = new List<(float, float)>();
        foreach (var key in value.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2
                || !LevelDataNumber.TryRead(key[0], out var time) || !LevelDataNumber.TryRead(key[1], out var v))
                throw context.Fail($"each curve key is [time, value] with two numbers, each {LevelDataNumber.Expected}");
            keys.Add((time, v));
        }
        return new AnimationCurve(keys.ToArray());
    }
}
