using System.Text.Json;

namespace Lobshot.Runtime.Data;

/// <summary>Numbers as converters of level data read them: finite and within the default limit (or a range of their own).</summary>
public static class LevelDataNumber
{
    /// <summary>What a refused number should have been, for error messages.</summary>
    public static readonly string Expected = $"a number {LevelDataRangeAttribute.Default.Describe()}";

    public static bool TryRead(JsonElement e, out float value, LevelDataRangeAttribute? range = null)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
        if (!(range ?? LevelDataRangeAttribute.Default).Contains(d)) return false;
        value = (float)d;
        return true;
    }
}
