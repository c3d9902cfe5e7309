using System.Text.Json;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Logging;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Which of the 32 layers collide with which: one bit mask per layer, symmetric, everything on by default.
/// Read from the level data's <c>physics</c> section: <c>{"ignore": [["Dead_Enemy", "Dead_Enemy"], ...]}</c>.
/// </summary>
public sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[LayerTable.Count];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    public bool Collide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int MaskFor(int layer) => unchecked((int)_masks[layer]);

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    /// <summary>Applies the <c>ignore</c> list of a physics section; unknown layer names are logged and skipped.</summary>
    public void Load(JsonElement section, LayerTable layers, Logger log)
    {
        if (section.ValueKind != JsonValueKind.Object) return;
        if (!section.TryGetProperty("ignore", out var ignore)) return;
        if (ignore.ValueKind != JsonValueKind.Array)
        {
            log.Warning("physics.ignore: expected a list of [layer, layer] pairs; ignored.");
            return;
        }
        var i = 0;
        foreach (var pair in ignore.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
            {
                log.Warning($"physics.ignore[{i}]: expected two layer names; skipped.");
                i++;
                continue;
            }
            var a = layers.IndexOf(pair[0].GetString()!);
            var b = layers.IndexOf(pair[1].GetString()!);
            if (a < 0 || b < 0)
                log.Warning($"physics.ignore[{i}]: unknown layer '{(a < 0 ? pair[0].GetString() : pair[1].GetString())}'; skipped.");
            else
                Set(a, b, false);
            i++;
        }
    }
}
