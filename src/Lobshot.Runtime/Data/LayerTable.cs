namespace Lobshot.Runtime.Data;

/// <summary>The 32 named layers the level data declares (index = position in the list).</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public static readonly string[] Required = { "Default", "Ground", "Booster", "Dead_Enemy" };

    private readonly string?[] _names = new string?[Count];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public LayerTable(IReadOnlyList<string> names)
    {
        if (names.Count > Count) throw new ArgumentException($"At most {Count} layers.");
        for (var i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            _names[i] = names[i];
            _byName[names[i]] = i;
        }
    }

    public static LayerTable Default { get; } = new(new[] { "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Booster", "Dead_Enemy" });

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public string? NameOf(int index) => index is >= 0 and < Count ? _names[index] : null;

    /// <summary>A bit mask with the named layers set; unknown names are ignored.</summary>
    public int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public IEnumerable<(int Index, string Name)> All()
    {
        for (var i = 0; i < Count; i++)
            if (_names[i] != null) yield return (i, _names[i]!);
    }
}
