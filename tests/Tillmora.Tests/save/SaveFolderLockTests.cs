/*
 * Checks that a data folder can be held by one SaveFolderLock at a time and that cleaning up after
 * crashed starts is left to the holder. Both tests take the lock twice on one folder, so the
 * second attempt plays another start. The cleanup test plants half-written files beside a real
 * save and a backup, then calls RemoveLeftovers first without and then with the lock.
 */
using Tillmora.Engine.Platform;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>One holder of a data folder at a time; what crashed starts left behind goes with the next holder.</summary>
public sealed class SaveFolderLockTests
{
    [Fact]
    public void A_folder_has_one_holder_until_it_lets_go()
    {
        using var folder = new SaveTestFolder();
        using (var first = SaveFolderLock.TryTake(folder.Path))
        {
            Assert.True(first.Held);
            using var second = SaveFolderLock.TryTake(folder.Path);
            Assert.True(second.HeldElsewhere);
            Assert.False(second.Held);
            // Losing to another holder is an expected outcome, reported through HeldElsewhere and
            // not as a Problem.
            Assert.Null(second.Problem);
        }

        using var again = SaveFolderLock.TryTake(folder.Path);
        Assert.True(again.Held);
    }

    [Fact]
    public void The_holder_removes_what_crashed_starts_left_and_nothing_else()
    {
        using var folder = new SaveTestFolder();
        using (folder.Open())
        {
        }

        var save = folder.SavePath;
        var left = new[]
        {
            save + ".4242" + NewGameDatabase.TempSuffix,
            Path.Combine(folder.Path, FilePreferences.FileName + ".4242" + FilePreferences.TempSuffix),
            Path.Combine(folder.Path, ".tillmora.db.4242-abc.writing"),
            Path.Combine(SaveBackups.Folder(folder.Path), ".tillmora-0003-20260101-000000.db.1-x.writing"),
        };
        Directory.CreateDirectory(SaveBackups.Folder(folder.Path));
        foreach (var file in left)
        {
            File.WriteAllText(file, "half");
        }

        // Shaped like the last leftover but without its leading dot and .writing ending, so a
        // cleanup matching too broadly would delete it.
        var kept = Path.Combine(SaveBackups.Folder(folder.Path), "tillmora-0001-20260101-000000.db");
        File.WriteAllText(kept, "a backup");

        using (var holder = SaveFolderLock.TryTake(folder.Path))
        using (var other = SaveFolderLock.TryTake(folder.Path))
        {
            // another start on the folder may be writing them: only the holder removes them
            other.RemoveLeftovers(folder.Path);
            Assert.All(left, f => Assert.True(File.Exists(f)));
            // Has to run inside the using block, while the lock is still held.
            holder.RemoveLeftovers(folder.Path);
        }

        Assert.All(left, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(save));
    }
}
