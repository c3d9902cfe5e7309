namespace Lobshot.Runtime.Prefs;

/// <summary>
/// One game at a time per data folder. Each running game keeps the saved values in memory and writes them whole, so a
/// second game on the same folder would wipe what the first saved (its level and coins) at its next write. The lock
/// is the operating system's own on a file in the folder: it goes with the process, even one that was killed, so a
/// crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lobshot.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>The lock, or null with the reason when another game holds it. Where no lock can be taken at all (a
    /// read-only folder), the game may still run: a lock that holds nothing is returned.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A planted link or a special file in its place is not ours to open.
            if (!DataFiles.StaysInside(folder, path) || FileKinds.Of(path) == FileKind.Special) File.Delete(path);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException) when (FileKinds.Of(path) == FileKind.Folder)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            problem = $"another Lobshot is already running with the data folder {folder}; close it first (or give this one its own --data-dir).";
            return null;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
