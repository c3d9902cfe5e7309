/*
 * Checks that one holder at a time can have the lock on a data folder, and that a link put in the
 * lock file's place is replaced without its target being touched. A refused attempt returns null
 * and gives a reason, and disposing the holder frees the folder.
 */
using Lobshot.Runtime.Prefs;
using Lobshot.Testing;

namespace Lobshot.Runtime.Tests.Prefs;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_has_gone()
    {
        using var dir = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(dir.Path, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out problem));
            Assert.Contains("already running", problem);
            // The lock is per folder, so another one can be taken meanwhile, even where the folder
            // does not exist yet.
            using var elsewhere = DataFolderLock.TryAcquire(Path.Combine(dir.Path, "other"), out _);
            Assert.NotNull(elsewhere);
        }
        // The block above has disposed the first holder, so the folder is free again.
        using var again = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_planted_link_in_the_locks_place_is_removed_and_its_target_left_alone()
    {
        using var dir = new TempFolder();
        var outside = dir.Write("outside.txt", "keep me");
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), outside);
        using var held = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(held);
        Assert.Equal("keep me", File.ReadAllText(outside));
        // LinkTarget is null for an ordinary file, so the link itself is gone.
        Assert.Null(new FileInfo(Path.Combine(data, DataFolderLock.FileName)).LinkTarget);
    }
}
