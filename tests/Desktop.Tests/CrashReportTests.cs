/*
 * Checks that a crash report which cannot be written returns null, leaves no partial file and is
 * not announced as saved. The attribute skips the test where its small RAM disk cannot be mounted.
 */
using Tillmora.Desktop.Services;
using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests;

public class CrashReportTests
{
    [RamDiskFact]
    public void On_a_full_disk_no_report_is_left_behind_and_the_message_promises_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-crash-" + Guid.NewGuid().ToString("N"));
        var disk = RamDisk.Mount(folder, 64);
        try
        {
            disk.Fill();

            var report = CrashReport.Write(disk.Path, new InvalidOperationException("the barn fell over"), new DateTime(2026, 5, 1, 12, 0, 1, DateTimeKind.Utc), "1.2.3");

            Assert.Null(report);
            // The filler is the file that used up the space; any second entry would be a leftover
            // of the report.
            Assert.Equal(["filler"], Directory.EnumerateFileSystemEntries(disk.Path).Select(Path.GetFileName));
            Assert.DoesNotContain("saved", CrashReport.Message(report));
        }
        finally
        {
            // Unmount first: a folder that is still a mount point cannot be deleted.
            disk.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A test on a RAM disk of its own: skipped where mounting a tmpfs is not allowed (it needs root).</summary>
public sealed class RamDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the mount probe at most once, and the Linux check before it keeps it from running
    /// elsewhere.
    /// </summary>
    private static readonly Lazy<bool> Mountable = new(RamDisk.CanMount);

    public RamDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Mountable.Value)
        {
            Skip = "this machine does not allow mounting a tmpfs (it needs root)";
        }
    }
}
