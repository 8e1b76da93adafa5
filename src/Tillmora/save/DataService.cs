using SQLite;
using Tillmora.Engine.Hosting;

namespace Tillmora.Save;

/// <summary>
/// Owns the one connection to the save database and makes every query, insert, update and delete the
/// game does on it. No cache: every query reads the database again and returns new records, which
/// belong to the caller. Values always travel as bound parameters.
///
/// Until the game starts the connection is the file's, and every write is its own transaction, durable
/// when the call returns (tools and tests work this way). A start first moves the service onto a copy
/// of the save in memory (<see cref="Migrate"/>), where a save of an earlier release is brought up to
/// date and the game's start writes go; <see cref="StartPlay"/> checks that copy and plays on it, and
/// <see cref="WriteOut"/> (every flush) puts all that changed into the file in one transaction; a write
/// that fails there is reported in <see cref="WriteStatus"/> and tried again, never thrown at the game.
/// The file itself is left exactly as it was until the copy has passed the check.
/// </summary>
public sealed class DataService : IDisposable
{
    /// <summary>The save's file name in the private data folder.</summary>
    public const string DefaultDatabaseName = "tillmora.db";

    private readonly Action<string> log;
    private readonly NewGameContent content;
    private SQLiteConnection connection;
    private SaveWorkingCopy? working;
    private Func<DateTime> clock = static () => default;
    private SaveMigrationResult? migration;
    private bool started;

    /// <summary>
    /// Opens the save <paramref name="DatabaseName"/> in the running host's data folder, building a
    /// new-game save from <paramref name="newGame"/> when there is none yet.
    /// </summary>
    public DataService(string DatabaseName, NewGameContent newGame)
        : this(DatabaseName, EngineHost.Current.Services.App.DataFolder, newGame, EngineHost.Current.Services.Log)
    {
    }

    /// <summary>
    /// Opens the save "{dataFolder}/{databaseName}". When no file is there, a new-game save is built
    /// from <paramref name="newGame"/> and moved into place; an existing file is never rebuilt,
    /// replaced or changed by opening it. Throws <see cref="SaveFileException"/> when the file cannot be
    /// used (damaged, not a save, read-only, disk full).
    /// </summary>
    public DataService(string databaseName, string dataFolder, NewGameContent newGame, Action<string>? log = null)
    {
        this.log = log ?? (static _ => { });
        content = newGame;
        DatabasePath = string.Format("{0}/{1}", dataFolder, databaseName);
        connection = SaveFile.OpenOrCreate(DatabasePath, newGame);
    }

    /// <summary>Full path of the save file.</summary>
    public string DatabasePath { get; }

    /// <summary>The open connection (the copy in memory once play started), for tools and tests.</summary>
    internal SQLiteConnection Connection => connection;

    // ---- playing on a copy ----

    /// <summary>
    /// Brings a save of an earlier release up to this one (<see cref="SaveMigrations"/>), on the copy in
    /// memory the game is going to play on; the file is not touched. <paramref name="rememberedRelease"/>
    /// is the release the preferences say ran last. Throws <see cref="SaveFileException"/> when a step
    /// fails: the game cannot start on the save, which stays as it was.
    /// </summary>
    public SaveMigrationResult Migrate(string? rememberedRelease, IReadOnlyList<SaveMigration>? steps = null)
    {
        PlayOnCopy();
        try
        {
            migration = SaveMigrations.Run(connection, rememberedRelease, steps);
            return migration;
        }
        catch (SaveMigrationException ex)
        {
            throw new SaveFileException(DatabasePath, SaveFileProblem.NotUpdated, ex.Problem, ex);
        }
    }

    /// <summary>What <see cref="Migrate"/> did, or null before it ran.</summary>
    public SaveMigrationResult? Migration => migration;

    /// <summary>Where the save of the earlier release was copied before its update reached the file, or null.</summary>
    public string? KeptOldRelease { get; private set; }

    /// <summary>
    /// Checks the save (every table, column and required row, and values no play makes; see
    /// <see cref="SaveCheck"/>) and from then on plays on the copy of it in memory. Throws
    /// <see cref="SaveFileException"/> when the save has problems; the file was only read. Runs after
    /// the save migrations. A save that was brought up to date is first copied aside as it was (beside
    /// it, named by its release), then written whole with the next write-out.
    /// </summary>
    public void StartPlay(Func<DateTime> utcNow)
    {
        if (started)
        {
            return;
        }

        clock = utcNow;
        PlayOnCopy();
        var copy = working!;
        var upgraded = SaveCheck.UpgradeSchema(copy.Connection);
        var problems = SaveCheck.Find(copy.Connection, content);
        if (problems.Count > 0)
        {
            throw new SaveFileException(DatabasePath, SaveFileProblem.Damaged, "is damaged: " + SaveCheck.Describe(problems));
        }

        if (migration is { Ran.Count: > 0 } updated)
        {
            KeptOldRelease = KeepOldRelease(updated.FromRelease);
        }

        if (upgraded || migration?.Changed == true || copy.SchemaChanged)
        {
            // tables, columns or the save's note of its steps changed: rows alone would not carry that
            copy.WriteWholeFileNext();
        }

        started = true;
    }

    /// <summary>Moves the service onto a copy of the save in memory (once); the file is only read by it.</summary>
    private void PlayOnCopy()
    {
        if (working is not null)
        {
            return;
        }

        var copy = SaveWorkingCopy.From(connection, DatabasePath, () => clock());
        connection.Dispose();
        connection = copy.Connection;
        working = copy;
    }

    /// <summary>
    /// Copies the save file, byte for byte as the earlier release left it, beside it as
    /// "tillmora-RELEASE.db" (with a number when that name holds another file), so the player can go
    /// back to that release. Returns the copy's path; a copy already there with the same bytes is kept.
    /// </summary>
    private string KeepOldRelease(string release)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!;
        var stem = Path.GetFileNameWithoutExtension(DatabasePath) + "-" + FileNamePart(release);
        try
        {
            var original = File.ReadAllBytes(DatabasePath);
            for (var n = 1; ; n++)
            {
                var target = Path.Combine(folder, stem + (n == 1 ? "" : "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".db");
                if (File.Exists(target))
                {
                    if (File.ReadAllBytes(target).AsSpan().SequenceEqual(original))
                    {
                        return target;
                    }

                    continue;
                }

                var temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + SaveWorkingCopy.TempSuffix);
                try
                {
                    File.WriteAllBytes(temp, original);
                    File.Move(temp, target, overwrite: false);
                }
                finally
                {
                    if (File.Exists(temp))
                    {
                        File.Delete(temp);
                    }
                }

                return target;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var kind = SaveErrors.KindOf(ex, DatabasePath);
            throw new SaveFileException(DatabasePath, kind == SaveFileProblem.Damaged ? SaveFileProblem.ReadOnly : kind, "could not be copied aside before it is brought up to this release: " + ex.Message, ex);
        }
    }

    /// <summary>A release's text as it may stand in a file name.</summary>
    private static string FileNamePart(string release)
    {
        var chars = release.Trim().Select(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray();
        var text = new string(chars, 0, Math.Min(chars.Length, 40)).Trim('.');
        return text.Length == 0 ? "earlier" : text;
    }

    /// <summary>Whether the game plays on the checked copy in memory (after <see cref="StartPlay"/>).</summary>
    public bool Playing => started;

    /// <summary>
    /// Puts everything changed since the last write-out into the file, in one transaction. True when the
    /// file holds all the game holds; a failure is kept in <see cref="WriteStatus"/>, not thrown.
    /// Nothing is written before the copy has passed the check.
    /// </summary>
    public bool WriteOut() => !started || working!.WriteOut();

    /// <summary>How writing the file goes.</summary>
    public SaveStatus WriteStatus => started ? working!.Status : SaveStatus.Fine;

    /// <summary>Whether the file is behind what the game holds.</summary>
    public bool HasUnwrittenChanges => started && working!.HasUnwritten;

    /// <summary>Writes the whole save as the game holds it now to a new file (which must not exist).</summary>
    public void WriteCopyTo(string target) => SaveWorkingCopy.WriteNewDatabase(connection, target);

    /// <summary>A new rolling backup of the save as the game holds it now (see <see cref="SaveBackups"/>).</summary>
    public SaveBackup MakeBackup(string dataFolder, DateTime utcNow) => SaveBackups.Make(connection, dataFolder, utcNow);

    /// <summary>What the save needs from the catalogue, as this service was opened with.</summary>
    public NewGameContent Content => content;

    // ---- settings and game data ----

    public DBGameSetting GetGameSetting() => FirstOrThrow(connection.Table<DBGameSetting>().OrderBy(r => r.ID), "no DBGameSetting row");

    public List<DBGameData> GetGameDataList() => connection.Table<DBGameData>().OrderBy(r => r.ID).ToList();

    /// <summary>The player row: the first game-data row.</summary>
    public DBGameData GetGameData() => FirstOrThrow(connection.Table<DBGameData>().OrderBy(r => r.ID), "no DBGameData row");

    public DBGameData? GetGameData(string country) =>
        connection.Table<DBGameData>().Where(r => r.Country == country).OrderBy(r => r.ID).FirstOrDefault();

    public void InsertGameData(DBGameData gameData) => Insert(gameData);

    // ---- plots ----

    public List<DBPlotsState> GetPlotStateList(string country) =>
        connection.Table<DBPlotsState>().Where(r => r.Country == country).OrderBy(r => r.ID).ToList();

    public DBPlotsState? GetPlotState(string plotID, string country) =>
        connection.Table<DBPlotsState>().Where(r => r.PlotID == plotID && r.Country == country).OrderBy(r => r.ID).FirstOrDefault();

    public DBPlotsState? GetFirstPlotState(string plotID) =>
        connection.Table<DBPlotsState>().Where(r => r.PlotID == plotID).OrderBy(r => r.ID).FirstOrDefault();

    public void InsertPlotState(DBPlotsState dbPlotState) => Insert(dbPlotState);

    // ---- daily goals ----

    /// <summary>The goal slot at 0-based position <paramref name="goalIndex"/>; the slot must exist.</summary>
    public DBDailyGoal GetDailyGoal(int goalIndex) =>
        AtPosition(connection.Table<DBDailyGoal>().OrderBy(r => r.ID), goalIndex, $"no DBDailyGoal row at position {goalIndex}");

    public List<DBDailyGoal> GetDailyGoals() => connection.Table<DBDailyGoal>().OrderBy(r => r.ID).ToList();

    // ---- country events ----

    public void InsertEventData(DBEventData dBEventData) => Insert(dBEventData);

    /// <summary>The event row of that country and event group; the row must exist.</summary>
    public DBEventData GetEventData(int eventIndex, string country) =>
        FirstOrThrow(
            connection.Table<DBEventData>().Where(r => r.Country == country && r.EventIndex == eventIndex).OrderBy(r => r.ID),
            $"no DBEventData row for event {eventIndex} of \"{country}\"");

    public List<DBEventData> GetEventCountryData(string country) =>
        connection.Table<DBEventData>().Where(r => r.Country == country).OrderBy(r => r.ID).ToList();

    public void ClearEventData(string country) =>
        DeleteAll(connection.Table<DBEventData>().Where(r => r.Country == country).OrderBy(r => r.ID));

    // ---- achievements ----

    /// <summary>Among the achievements of group <paramref name="achievType"/>, the one at position <paramref name="achievIndex"/>; it must exist.</summary>
    public DBAchievement GetAchievement(int achievType, int achievIndex) =>
        AtPosition(
            connection.Table<DBAchievement>().Where(r => r.AchievementType == achievType).OrderBy(r => r.ID),
            achievIndex,
            $"no DBAchievement row at position {achievIndex} of group {achievType}");

    public List<DBAchievement> GetAchievements() => connection.Table<DBAchievement>().OrderBy(r => r.ID).ToList();

    // ---- plot upgrades ----

    public DBPlotUpgrade? GetPlotUpgrade(string plotID, int type, int groupIndex, string country) =>
        connection.Table<DBPlotUpgrade>()
            .Where(r => r.PlotID == plotID && r.Type == type && r.GroupUpgradeIndex == groupIndex && r.Country == country)
            .OrderBy(r => r.ID)
            .FirstOrDefault();

    public List<DBPlotUpgrade> GetPlotUpgrades() => connection.Table<DBPlotUpgrade>().OrderBy(r => r.ID).ToList();

    /// <summary>Records the bought level of an upgrade group: updates its row, or inserts one when there is none.</summary>
    public void InsertPlotUpgrade(string plotID, int type, int groupIndex, int upgradeIndex, string country) =>
        SaveTransaction.Run(connection, () =>
        {
            var row = GetPlotUpgrade(plotID, type, groupIndex, country);
            if (row is null)
            {
                connection.Insert(new DBPlotUpgrade
                {
                    PlotID = plotID,
                    Type = type,
                    GroupUpgradeIndex = groupIndex,
                    UpgradeIndex = upgradeIndex,
                    Country = country,
                });
            }
            else
            {
                row.UpgradeIndex = upgradeIndex;
                UpdateRow(row);
            }
        });

    public void ClearPlotUpgrade(string plotID, string country) =>
        DeleteAll(connection.Table<DBPlotUpgrade>().Where(r => r.PlotID == plotID && r.Country == country).OrderBy(r => r.ID));

    public void RemoveCountryPlotUpgrade(string country) =>
        DeleteAll(connection.Table<DBPlotUpgrade>().Where(r => r.Country == country).OrderBy(r => r.ID));

    // ---- crops and pets ----

    /// <summary>The crop row of <paramref name="plantID"/>; a locked level-1 row is made when there is none.</summary>
    public DBCropInfo GetCropInfo(string plantID)
    {
        DBCropInfo? row = null;
        SaveTransaction.Run(connection, () =>
        {
            row = connection.Table<DBCropInfo>().Where(r => r.PlantID == plantID).OrderBy(r => r.ID).FirstOrDefault();
            if (row is null)
            {
                row = new DBCropInfo { PlantID = plantID, Level = 1 };
                connection.Insert(row);
            }
        });
        return row!;
    }

    /// <summary>The crops the shop offered on UTC day <paramref name="day"/>, or null when there are none.</summary>
    public List<DBCropInfo>? GetCropForDay(int day)
    {
        var rows = connection.Table<DBCropInfo>().Where(r => r.DayCard == day).OrderBy(r => r.ID).ToList();
        return rows.Count == 0 ? null : rows;
    }

    public void RemoveCropForDay(int day) =>
        SaveTransaction.Run(connection, () =>
        {
            foreach (var row in connection.Table<DBCropInfo>().Where(r => r.DayCard == day).OrderBy(r => r.ID).ToList())
            {
                row.DayCard = 0;
                row.Bought = false;
                UpdateRow(row);
            }
        });

    /// <summary>The pet row of <paramref name="petID"/>; a locked row is made when there is none.</summary>
    public DBPetInfo GetPetInfo(string petID)
    {
        DBPetInfo? row = null;
        SaveTransaction.Run(connection, () =>
        {
            row = connection.Table<DBPetInfo>().Where(r => r.PetID == petID).OrderBy(r => r.ID).FirstOrDefault();
            if (row is null)
            {
                row = new DBPetInfo { PetID = petID };
                connection.Insert(row);
            }
        });
        return row!;
    }

    // ---- writing any record ----

    /// <summary>
    /// Writes every column of <paramref name="record"/> to its row, found by <c>ID</c> (by <c>PlantID</c>
    /// for <see cref="DBCropInfo"/>). Throws when no row has that key, so a write is never lost silently.
    /// </summary>
    public void UpdateDB(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!NewGameDatabase.RecordTypes.Contains(record.GetType()))
        {
            throw new ArgumentException($"{record.GetType().Name} is not a save record.", nameof(record));
        }

        SaveTransaction.Run(connection, () => UpdateRow(record));
    }

    // ---- schema ----

    /// <summary>Creates the table of <typeparamref name="T"/> if it is missing, or adds the columns it lacks.</summary>
    public void AlterTable<T>() where T : new() => SaveTransaction.Run(connection, () => SaveSchema.CreateOrAlter(connection, typeof(T)));

    /// <summary>True when the save already has the table DBEventData.</summary>
    public bool CheckQuery() =>
        connection.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = ?", nameof(DBEventData)) > 0;

    /// <summary>Adds the column RefreshCardTime to DBGameData; when that fails (it already exists) the error is logged.</summary>
    public void AddRefreshCardTimeColumn()
    {
        try
        {
            connection.Execute("ALTER TABLE '" + nameof(DBGameData) + "' ADD COLUMN RefreshCardTime NUMERIC DEFAULT 0");
        }
        catch (SQLiteException ex)
        {
            log("Altering " + nameof(DBGameData) + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Closes the connection without writing anything more (the game writes out first). The game keeps
    /// its service for the whole run; tests and tools close it.
    /// </summary>
    public void Dispose()
    {
        if (working is not null)
        {
            working.Dispose();
        }
        else
        {
            connection.Dispose();
        }
    }

    // ---- helpers ----

    private void Insert(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        SaveTransaction.Run(connection, () => connection.Insert(record));
    }

    private void UpdateRow(object record)
    {
        var changed = record is DBCropInfo crop ? UpdateCropByPlantID(crop) : connection.Update(record);
        if (changed == 0)
        {
            throw new InvalidOperationException($"{record.GetType().Name}: no row has the key of the record being written.");
        }
    }

    /// <summary>Crop rows are keyed by PlantID; ID stays as the database numbered it.</summary>
    private int UpdateCropByPlantID(DBCropInfo crop)
    {
        var map = connection.GetMapping<DBCropInfo>();
        var columns = map.Columns.Where(c => c.Name != nameof(DBCropInfo.ID) && c.Name != nameof(DBCropInfo.PlantID)).ToList();
        var sql = "UPDATE \"" + map.TableName + "\" SET "
            + string.Join(", ", columns.Select(c => "\"" + c.Name + "\" = ?"))
            + " WHERE \"" + nameof(DBCropInfo.PlantID) + "\" = ?";
        var args = columns.Select(c => c.GetValue(crop)).Append(crop.PlantID).ToArray();
        return connection.Execute(sql, args);
    }

    private void DeleteAll<T>(TableQuery<T> matching) where T : new() =>
        SaveTransaction.Run(connection, () =>
        {
            foreach (var row in matching.ToList())
            {
                connection.Delete(row);
            }
        });

    private static T FirstOrThrow<T>(TableQuery<T> query, string missing) where T : new() =>
        query.FirstOrDefault() ?? throw new InvalidOperationException("The save holds " + missing + ".");

    private static T AtPosition<T>(TableQuery<T> ordered, int position, string missing) where T : new()
    {
        if (position < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A position is never negative.");
        }

        return ordered.Skip(position).Take(1).FirstOrDefault() ?? throw new InvalidOperationException("The save holds " + missing + ".");
    }
}
