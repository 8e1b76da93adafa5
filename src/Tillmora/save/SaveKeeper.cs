using System.Globalization;
using Tillmora.Engine.Core;

namespace Tillmora.Save;

/// <summary>
/// Looks after the save while the game runs, beside the game state service (which writes it out every
/// flush): a backup at start and every 30 minutes of play, word of every change in whether the save is
/// being written (the game publishes it, and the screen shows it while writing fails), and, when the
/// game quits while it still cannot write, a rescue copy and the message that says where the last good
/// copy is.
/// </summary>
public sealed class SaveKeeper : Node
{
    private readonly DataService save;
    private readonly Action<SaveStatus, string?> statusChanged;
    private SaveStatus shown = SaveStatus.Fine;
    private double playSeconds;

    /// <summary>Looks after <paramref name="save"/>; <paramref name="statusChanged"/> hears each new status with what to tell the player about it (null: nothing).</summary>
    public SaveKeeper(DataService save, Action<SaveStatus, string?> statusChanged)
        : base("SaveKeeper")
    {
        this.save = save;
        this.statusChanged = statusChanged;
    }

    /// <summary>The newest backup this run made, or null.</summary>
    public SaveBackup? LastBackup { get; private set; }

    private string DataFolder => Path.GetDirectoryName(Path.GetFullPath(save.DatabasePath))!;

    protected override void Awake()
    {
        Host!.Quitting += OnQuitting;
        Backup();
    }

    protected override void OnDestroy()
    {
        if (Host is { } host)
        {
            host.Quitting -= OnQuitting;
        }
    }

    protected override void Update(float deltaTime)
    {
        playSeconds += deltaTime;
        if (playSeconds >= SaveBackups.PlaySecondsBetween)
        {
            playSeconds = 0;
            Backup();
        }

        var status = save.WriteStatus;
        if (!ReferenceEquals(status, shown))
        {
            shown = status;
            statusChanged(status, SaveMessages.WhilePlaying(status));
        }
    }

    /// <summary>A rolling backup of the farm as the game holds it now; a failure is logged, the game goes on.</summary>
    public void Backup()
    {
        try
        {
            LastBackup = save.MakeBackup(DataFolder, Host!.Services.Clock.UtcNow);
        }
        catch (Exception ex) when (SaveErrors.IsWriteError(ex))
        {
            Host!.Services.Log($"save: the backup in {SaveBackups.Folder(DataFolder)} could not be written: {ex.Message}");
        }
    }

    /// <summary>
    /// After the game's last write-out: when the file is still behind, one more try, then a rescue copy
    /// of everything the game holds and a message for the player.
    /// </summary>
    private void OnQuitting()
    {
        if (!save.HasUnwrittenChanges || save.WriteOut())
        {
            return;
        }

        var host = Host!;
        var status = save.WriteStatus;
        var rescue = WriteRescueCopy(host.Services.Clock.UtcNow);
        (string, DateTime?)? lastGood = File.Exists(save.DatabasePath)
            ? (save.DatabasePath, status.LastWrittenUtc)
            : SaveBackups.List(DataFolder).FirstOrDefault() is { } newest ? (newest.Path, newest.TakenUtc) : null;
        host.Fail(SaveMessages.QuitUnsaved(status, save.DatabasePath, lastGood, rescue));
    }

    private string? WriteRescueCopy(DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var places = new[]
        {
            Path.Combine(SaveBackups.Folder(DataFolder), $"rescue-{stamp}.db"),
            Path.Combine(Path.GetTempPath(), $"tillmora-rescue-{stamp}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.db"),
        };
        foreach (var place in places)
        {
            try
            {
                save.WriteCopyTo(place);
                return place;
            }
            catch (Exception ex) when (SaveErrors.IsWriteError(ex))
            {
                Host!.Services.Log($"save: no rescue copy at {place}: {ex.Message}");
            }
        }

        return null;
    }
}
