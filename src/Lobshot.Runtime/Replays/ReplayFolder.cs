using System.Globalization;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// Where recordings live in the data folder: <c>replays/</c> keeps the last <see cref="KeptRounds"/> rounds (the oldest
/// removed first); <c>replays/kept/</c> holds rounds that ended with an error or a broken promise, and
/// <c>replays/saved/</c> the ones the player saved on purpose: neither is ever rotated away.
/// </summary>
public sealed class ReplayFolder(string dataFolder)
{
    public const int KeptRounds = 10;
    public const string Extension = ".replay";

    public string Folder { get; } = Path.Combine(dataFolder, "replays");
    public string KeptFolder => Path.Combine(Folder, "kept");
    public string SavedFolder => Path.Combine(Folder, "saved");

    /// <summary>Writes a finished round; the rotation then removes the oldest beyond the last ten.</summary>
    public string SaveRound(byte[] file, DateTime now, bool keepApart)
    {
        var path = Write(keepApart ? KeptFolder : Folder, "round", file, now);
        if (!keepApart) Rotate();
        return path;
    }

    /// <summary>Writes a recording the player asked for (F8, the pause menu).</summary>
    public string SaveOnRequest(byte[] file, DateTime now) => Write(SavedFolder, SavedPrefix, file, now);

    public const string SavedPrefix = "lobshot";

    /// <summary>The rotated rounds, oldest first.</summary>
    public IReadOnlyList<string> Rounds() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "round-*" + Extension).Order(StringComparer.Ordinal).ToArray()
            : [];

    private void Rotate()
    {
        var rounds = Rounds();
        for (var i = 0; i < rounds.Count - KeptRounds; i++)
        {
            try { File.Delete(rounds[i]); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The name a recording saved at <paramref name="now"/> gets (a counter is added if it is taken).</summary>
    public static string FileName(string prefix, DateTime now) => $"{prefix}-{Stamp(now)}{Extension}";

    // The name sorts by time, so the rotation removes the oldest.
    private static string Stamp(DateTime now) => now.ToString("yyyy-MM-dd-HHmmss-fff", CultureInfo.InvariantCulture);

    private static string Write(string folder, string prefix, byte[] file, DateTime now)
    {
        Directory.CreateDirectory(folder);
        for (var n = 0; ; n++)
        {
            var name = n == 0 ? FileName(prefix, now) : $"{prefix}-{Stamp(now)}-{n:D2}{Extension}";
            var path = Path.Combine(folder, name);
            var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}.tmp");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                    stream.Write(file);
                File.Move(temp, path, overwrite: false);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 99)
            {
                TryDelete(temp);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
