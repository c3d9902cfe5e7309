using System.Diagnostics;
using Lobshot.Runtime.Data;

namespace Lobshot.Testing;

/// <summary>
/// Runs mutated copies of a level data folder through a loader, one seeded mutation per case, and judges the result:
/// a <see cref="LevelDataException"/> is the right answer to broken data; any other exception, or a case that takes
/// longer than the time limit, is a fault. The folder is copied once; each case rewrites the one file it mutates and
/// puts it back afterwards.
/// </summary>
public sealed class LevelDataFuzz : IDisposable
{
    private readonly TempFolder _copy = new();
    private readonly List<(string Path, string Text)> _files = new();

    public LevelDataFuzz(string assetsFolder)
    {
        foreach (var file in Directory.GetFiles(assetsFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(assetsFolder, file);
            var target = Path.Combine(_copy.Path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            if (file.EndsWith(".json", StringComparison.Ordinal)) _files.Add((relative, File.ReadAllText(file)));
        }
    }

    public string Folder => _copy.Path;

    public IReadOnlyList<(string Path, string Text)> Files => _files;

    /// <summary>How one case ended: refused (a level-data error), accepted, or a fault with its description.</summary>
    public readonly record struct Outcome(int Seed, LevelDataMutator.Mutation Mutation, bool Refused, string? Fault, double Milliseconds)
    {
        public override string ToString() =>
            $"seed {Seed}: {Mutation.File} {Mutation.Kind} ({Mutation.What}): {Fault ?? (Refused ? "refused" : "accepted")} in {Milliseconds:0} ms";
    }

    /// <summary>Mutates by <paramref name="seed"/>, hands the folder to <paramref name="load"/> on a thread of its own
    /// and waits at most <paramref name="timeLimit"/>.</summary>
    public Outcome Run(int seed, Action<string, LevelDataMutator.Mutation> load, TimeSpan timeLimit)
    {
        var mutation = LevelDataMutator.Mutate(_files, seed);
        var path = Path.Combine(_copy.Path, mutation.File);
        var original = File.ReadAllText(path);
        File.WriteAllText(path, mutation.Text);
        Exception? error = null;
        var clock = Stopwatch.StartNew();
        // A big stack, as the game's main thread has, so that depth limits and not the stack decide deep data.
        var worker = new Thread(() =>
        {
            try { load(_copy.Path, mutation); }
            catch (Exception ex) { error = ex; }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = $"fuzz case {seed}" };
        worker.Start();
        var finished = worker.Join(timeLimit);
        var ms = clock.Elapsed.TotalMilliseconds;
        File.WriteAllText(path, original);
        if (!finished) return new Outcome(seed, mutation, false, $"still running after {timeLimit.TotalSeconds:0} s", ms);
        return error switch
        {
            null => new Outcome(seed, mutation, false, null, ms),
            LevelDataException => new Outcome(seed, mutation, true, null, ms),
            _ => new Outcome(seed, mutation, false, $"{error.GetType().Name}: {error.Message}", ms),
        };
    }

    public void Dispose() => _copy.Dispose();
}
