using System.Globalization;

namespace Lobshot.Runtime.Prefs;

/// <summary>
/// Careful file handling for everything the game writes into the player's data folder (preferences, logs,
/// analytics). Writers never follow a link that leads out of the data folder, temporary files get unique names and
/// are created exclusively (a planted link or file at that name makes the write fail instead of being followed),
/// and a file that is not what it should be is kept aside under a unique name rather than read blindly or
/// overwritten. A FIFO, a device or a link to one is never opened: opening a FIFO blocks and a device can be endless.
/// </summary>
public static class DataFiles
{
    private const int MaxLinkDepth = 32;

    /// <summary>True when <paramref name="path"/>, with every link on the way resolved, lies inside <paramref name="root"/>
    /// (also resolved: the data folder itself may be a link).</summary>
    public static bool StaysInside(string root, string path)
    {
        try
        {
            var realRoot = TrimEnd(RealPath(root, 0));
            var real = RealPath(path, 0);
            return real == realRoot || real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The path with every link resolved; parts that do not exist yet are kept as they are.</summary>
    public static string RealPath(string path) => RealPath(path, 0);

    private static string RealPath(string path, int depth)
    {
        if (depth > MaxLinkDepth) throw new IOException("too many levels of links");
        var full = Path.GetFullPath(path);
        var rootPart = Path.GetPathRoot(full) ?? "/";
        var current = rootPart;
        foreach (var part in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var info = new FileInfo(current);
            if (info.LinkTarget == null) continue;
            var target = info.LinkTarget;
            if (!Path.IsPathRooted(target)) target = Path.Combine(Path.GetDirectoryName(current)!, target);
            current = RealPath(target, depth + 1);
        }
        return current;
    }

    private static string TrimEnd(string path) =>
        path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar) : path;

    /// <summary>
    /// Creates a new temporary file next to <paramref name="finalPath"/>, named <c>.NAME.PID.RANDOM.tmp</c>, exclusively
    /// (never opening something already there).
    /// </summary>
    public static FileStream CreateTemp(string finalPath, out string tempPath)
    {
        var dir = Path.GetDirectoryName(finalPath)!;
        var name = Path.GetFileName(finalPath);
        for (var attempt = 0; ; attempt++)
        {
            tempPath = Path.Combine(dir, $".{name}.{Environment.ProcessId}.{Random.Shared.Next():x8}.tmp");
            try
            {
                return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 8 && (File.Exists(tempPath) || new FileInfo(tempPath).LinkTarget != null))
            {
                // Taken (or planted): try another name.
            }
        }
    }

    /// <summary>Removes temporary files of <paramref name="finalPath"/> left behind by runs that were killed while
    /// writing; files of a run that is still alive are left alone. Returns how many were removed.</summary>
    public static int RemoveStaleTemps(string finalPath)
    {
        var dir = Path.GetDirectoryName(finalPath)!;
        var prefix = "." + Path.GetFileName(finalPath) + ".";
        var removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            foreach (var file in Directory.EnumerateFileSystemEntries(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                var pidText = middle.Split('.')[0];
                if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && (pid == Environment.ProcessId || IsRunning(pid))) continue;
                if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null) continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves the file, folder or link at <paramref name="path"/> to <c>NAME.corrupt-TIME</c> (with <c>-2</c>, <c>-3</c>,
    /// ... when that name is taken) and returns the new name; throws the IO error when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (Exists(aside)) continue;
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    /// <summary>True when anything (file, folder, link, even a dangling one) is at the path.</summary>
    public static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Returns null with the reason when the
    /// path is a folder, not a regular file (a FIFO or device is never opened), empty, or too big.
    /// </summary>
    public static byte[]? ReadBounded(string path, int maxBytes, out string? problem)
    {
        problem = FileKinds.Of(path) switch
        {
            FileKind.Missing => "it does not exist or is a broken link",
            FileKind.Folder => "it is a folder, not a file",
            FileKind.Special => "it is not a regular file",
            _ => null,
        };
        if (problem != null) return null;
        var tooBig = $"it is larger than {maxBytes / 1024} KB";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        if (fs.Length > maxBytes)
        {
            problem = tooBig;
            return null;
        }
        var content = new MemoryStream((int)fs.Length);
        var chunk = new byte[16 * 1024];
        int read;
        while (content.Length <= maxBytes && (read = fs.Read(chunk, 0, chunk.Length)) > 0) content.Write(chunk, 0, read);
        var total = content.Length;
        if (total > maxBytes)
        {
            problem = tooBig;
            return null;
        }
        if (total == 0)
        {
            problem = "it is empty";
            return null;
        }
        return content.ToArray();
    }

    /// <summary>
    /// Opens a file of the data folder for appending, creating it (and its folder) when missing. Returns null with
    /// the reason when the file or a folder on the way is a link out of <paramref name="root"/>, or the file is a
    /// folder. Something that is not a regular file (a FIFO would block the game) is moved aside first.
    /// </summary>
    public static FileStream? OpenAppend(string root, string path, out string? problem)
    {
        problem = null;
        if (!StaysInside(root, path))
        {
            problem = "it is a link that leads out of the data folder";
            return null;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (FileKinds.Of(path))
        {
            case FileKind.Folder:
                problem = "it is a folder, not a file";
                return null;
            case FileKind.Special:
                MoveAside(path);
                break;
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }
}
