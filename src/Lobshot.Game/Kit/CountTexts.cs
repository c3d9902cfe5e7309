using System.Globalization;

namespace Lobshot.Game.Kit;

/// <summary>
/// The texts of a count ("12 left", "340"), made ahead for the range a round can reach, so a counter on the HUD
/// changes without building a string each time. A count outside the range is formatted as it comes.
/// </summary>
public sealed class CountTexts(string format)
{
    private string[] _texts = Array.Empty<string>();
    private int _from;

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/> (both included) unless that range
    /// is made already.</summary>
    public void Prepare(int from, int to)
    {
        if (to < from) return;
        if (from >= _from && to - _from < _texts.Length) return;
        var texts = new string[to - from + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = Format(from + i);
        _texts = texts;
        _from = from;
    }

    public string Get(int count)
    {
        var i = count - _from;
        return i >= 0 && i < _texts.Length ? _texts[i] : Format(count);
    }

    private string Format(int count) => string.Format(CultureInfo.InvariantCulture, format, count);
}
