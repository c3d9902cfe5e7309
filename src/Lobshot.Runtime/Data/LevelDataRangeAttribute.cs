namespace Lobshot.Runtime.Data;

/// <summary>
/// The numbers level data may give this field (every number of it, for vectors and lists), checked at load. Without
/// it a number must be finite and within <see cref="DefaultLimit"/> either way; whole masks that use every bit say so
/// with the full integer range.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The largest size of any number in level data without a range of its own: far beyond a street, a
    /// screen or a second count, far below what breaks the arithmetic.</summary>
    public const double DefaultLimit = 1e6;

    public static readonly LevelDataRangeAttribute Default = new(-DefaultLimit, DefaultLimit);

    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Contains(double value) => value >= Min && value <= Max;

    public string Describe() => $"from {Min:G6} to {Max:G6}";
}
