using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Prefs;

/// <summary>Finds the <see cref="FileKind"/> of a path. The base library cannot tell a FIFO from an empty file, so on
/// Linux and macOS this asks the C library directly.</summary>
public static unsafe partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeFolder = 0x4000;

    public static FileKind Of(string path)
    {
        if (!File.Exists(path)) return Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        var mode = AskTheCLibrary.Value ? UnixMode(path) : -1;
        if (mode < 0) return new FileInfo(path).Length > 0 ? FileKind.Regular : FileKind.Special;
        return (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    // Asked only once it answered right for a folder and a file the game knows: a layout read wrong must never make the
    // player's own file look like a device.
    private static readonly Lazy<bool> AskTheCLibrary = new(() =>
    {
        var folder = AppContext.BaseDirectory;
        // The running program: a regular file in every build (an assembly's own path is empty in a single-file one).
        var file = Environment.ProcessPath ?? "";
        return file.Length > 0 && (UnixMode(folder) & TypeMask) == TypeFolder && (UnixMode(file) & TypeMask) == TypeRegular;
    });

    /// <summary>The st_mode of the path (links followed), or -1 when it cannot be asked.</summary>
    private static int UnixMode(string path)
    {
        try
        {
            var buffer = stackalloc byte[512];
            if (OperatingSystem.IsLinux())
            {
                // statx has the same layout on every Linux architecture: the 16-bit mode sits at byte 28.
                return LinuxStatx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? *(ushort*)(buffer + 28) : -1;
            }
            if (OperatingSystem.IsMacOS())
            {
                // struct stat with 64-bit inodes: a 32-bit device number, then the 16-bit mode.
                var result = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? MacStat(path, buffer) : MacStatInode64(path, buffer);
                return result == 0 ? *(ushort*)(buffer + 4) : -1;
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
        }
        return -1;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinuxStatx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatInode64(string path, byte* buffer);
}
