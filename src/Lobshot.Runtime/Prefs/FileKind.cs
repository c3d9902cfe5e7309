namespace Lobshot.Runtime.Prefs;

/// <summary>What is at a path, links followed: the game only ever reads or appends to regular files.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A FIFO, device or socket: opening one can block for good or read without end.</summary>
    Special,
}
