using System.Globalization;
using SQLite;

namespace Tillmora.Save;

/// <summary>
/// One change that brings the saves of the releases before <see cref="Release"/> up to it. It runs on
/// a copy of the save in memory, as one transaction together with the save's note that it was done.
/// </summary>
/// <param name="Release">The release that brought the change: saves of earlier releases need it.</param>
/// <param name="Name">What it does, for messages.</param>
/// <param name="Apply">The change itself; throwing takes all of it back.</param>
public sealed record SaveMigration(string Release, string Name, Action<SQLiteConnection> Apply);

/// <summary>What bringing a save up to date found and did.</summary>
/// <param name="FromRelease">The release the save was from, as far as it tells ("1.0.1", or "before-1.2.3" when only its tables say).</param>
/// <param name="Ran">The steps that ran, in order.</param>
/// <param name="Marked">Whether the save's note of its steps was written (a save of an earlier release gets one, even with no step to run).</param>
public sealed record SaveMigrationResult(string FromRelease, IReadOnlyList<SaveMigration> Ran, bool Marked)
{
    /// <summary>Whether anything in the save changed.</summary>
    public bool Changed => Ran.Count > 0 || Marked;
}

/// <summary>A step of bringing a save up to date failed; the copy it ran on is given up, the file was not touched.</summary>
public sealed class SaveMigrationException : Exception
{
    public SaveMigrationException(string fromRelease, SaveMigration step, Exception inner)
        : base($"The save of release {fromRelease} could not be brought up to date: its step \"{step.Name}\" (release {step.Release}) failed: {inner.Message}", inner)
    {
        FromRelease = fromRelease;
        Step = step;
    }

    public string FromRelease { get; }

    /// <summary>What went wrong, as the end of a sentence that starts with the save's name.</summary>
    public string Problem => $"is from release {FromRelease} and could not be brought up to this release: its step \"{Step.Name}\" (release {Step.Release}) failed: {InnerException?.Message}";

    public SaveMigration Step { get; }
}

/// <summary>
/// Brings a save of an earlier release up to this one: an ordered list of steps, each named by the
/// release that brought it. The save itself says how far it has come: the number of steps done is kept
/// in the database header (SQLite's user_version), written in the same transaction as each step, so a
/// save moved to another machine, or one whose preferences were lost, still knows what it needs. A later
/// release appends its step to <see cref="Steps"/> and touches none of the others.
///
/// Saves written before that note existed (user_version 0) are placed by their tables: no Country
/// column is the one-farm layout of release 1.0.1; no RefreshCardTime column is a release before 1.2.3;
/// both is 1.2.3 or later. The release the preferences remember refines that when it fits the tables,
/// and is ignored when it does not (the save is what gets changed, so the save decides).
/// </summary>
public static class SaveMigrations
{
    /// <summary>The oldest release whose saves can be brought up to date.</summary>
    public const string OldestRelease = "1.0.1";

    /// <summary>The steps, oldest first.</summary>
    public static readonly IReadOnlyList<SaveMigration> Steps =
    [
        new("1.1.0", "five farms and the country events", FiveFarms),
        new("1.2.0", "the pine and the reindeer", PineAndReindeer),
        new("1.2.3", "the shop's crop cards and the apricot, peach and kumquat", CardsAndFruit),
    ];

    /// <summary>The crops a new collection step unlocks for the saves that had none of it.</summary>
    public static readonly IReadOnlyList<string> PineCrops = ["#pine", "#reindeer"];

    public static readonly IReadOnlyList<string> FruitCrops = ["#apricot", "#peach", "#kumquat"];

    /// <summary>The columns 1.1.0 added for its five farms (a 1.0.1 save has none of them).</summary>
    private static readonly (string Table, string[] Columns)[] FarmColumns =
    [
        (nameof(DBGameData), [nameof(DBGameData.Country), nameof(DBGameData.UnlockPlot), nameof(DBGameData.UnlockAutomate), nameof(DBGameData.RewardWeekCheck)]),
        (nameof(DBPlotsState), [nameof(DBPlotsState.Country)]),
        (nameof(DBPlotUpgrade), [nameof(DBPlotUpgrade.Country)]),
    ];

    /// <summary>How many steps the save says it has done (0 for a save of a release before the note).</summary>
    public static int StepsDone(SQLiteConnection connection) => connection.ExecuteScalar<int>("PRAGMA user_version");

    /// <summary>
    /// Runs on <paramref name="connection"/> the steps the save still needs, each as one transaction.
    /// <paramref name="rememberedRelease"/> is the release the preferences say ran last (null: none).
    /// Throws <see cref="SaveMigrationException"/> when a step fails; the steps before it stay done on
    /// this connection, which is why it is always a copy that is given up then.
    /// </summary>
    public static SaveMigrationResult Run(SQLiteConnection connection, string? rememberedRelease, IReadOnlyList<SaveMigration>? steps = null)
    {
        steps ??= Steps;
        var marked = StepsDone(connection);
        string from;
        int done;
        if (marked > 0)
        {
            // a save of this release or a later one: it says itself how far it has come
            done = Math.Min(marked, steps.Count);
            from = done < steps.Count ? "before-" + steps[done].Release : steps[^1].Release;
            if (marked >= steps.Count)
            {
                return new SaveMigrationResult(from, [], Marked: false);
            }
        }
        else
        {
            from = ReleaseOf(connection, rememberedRelease, out var release);
            done = 0;
            while (done < steps.Count && Compare(Parse(steps[done].Release)!, release) <= 0)
            {
                done++;
            }
        }

        var ran = new List<SaveMigration>();
        for (var i = done; i < steps.Count; i++)
        {
            var step = steps[i];
            var number = i + 1;
            try
            {
                SaveTransaction.Run(connection, () =>
                {
                    step.Apply(connection);
                    connection.Execute("PRAGMA user_version = " + number.ToString(CultureInfo.InvariantCulture));
                });
            }
            catch (Exception ex) when (ex is not SaveMigrationException)
            {
                throw new SaveMigrationException(from, step, ex);
            }

            ran.Add(step);
        }

        if (ran.Count == 0)
        {
            // nothing to do, but from now on the save says so itself
            connection.Execute("PRAGMA user_version = " + steps.Count.ToString(CultureInfo.InvariantCulture));
        }

        return new SaveMigrationResult(from, ran, Marked: true);
    }

    /// <summary>
    /// The release a save without a note of its steps is from: the remembered one when it fits the
    /// save's tables, else the oldest release those tables fit (so no step it may need is skipped; every
    /// step only adds what is missing).
    /// </summary>
    private static string ReleaseOf(SQLiteConnection connection, string? remembered, out int[] release)
    {
        var columns = SaveCheck.ColumnsOf(connection, nameof(DBGameData));
        var (floor, ceiling, label) = !columns.Contains(nameof(DBGameData.Country))
            ? (OldestRelease, "1.1.0", OldestRelease)
            : !columns.Contains(nameof(DBGameData.RefreshCardTime))
                ? ("1.1.0", "1.2.3", "before-1.2.3")
                : ("1.2.3", null, "1.2.3");
        if (Parse(remembered) is { } r && Compare(r, Parse(floor)!) >= 0 && (ceiling is null || Compare(r, Parse(ceiling)!) < 0))
        {
            release = r;
            return remembered!.Trim();
        }

        release = Parse(floor)!;
        return label;
    }

    /// <summary>A release's numbers ("1.2.4" is 1, 2, 4), or null when the text is not one.</summary>
    public static int[]? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Trim().Split('.');
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        return numbers;
    }

    /// <summary>Orders releases by their numbers; a missing number counts as 0 ("1.2" is "1.2.0").</summary>
    public static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : 0;
            var y = i < b.Length ? b[i] : 0;
            if (x != y)
            {
                return x.CompareTo(y);
            }
        }

        return 0;
    }

    // ---- the steps ----

    /// <summary>
    /// 1.1.0: the one farm of 1.0.1 becomes the home farm "Vietnam", with a farm of nine empty plots for
    /// each event country beside it, its upgrades on the home farm, and the table of country events.
    /// The player row remembers as unlocked and automated the plots it has planted and automated, which
    /// is all a 1.0.1 save can tell of them. The new farms stand as a new game has them.
    /// </summary>
    private static void FiveFarms(SQLiteConnection c)
    {
        if (!SaveCheck.ColumnsOf(c, nameof(DBGameData)).Contains(nameof(DBGameData.Country)))
        {
            foreach (var (table, columns) in FarmColumns)
            {
                AddMissingColumns(c, table, columns);
            }

            var player = c.ExecuteScalar<long?>("SELECT min(ID) FROM DBGameData")
                ?? throw new InvalidOperationException("the save has no player row in DBGameData");
            var planted = Flags(c, "PlantID IS NOT NULL AND PlantID <> ''");
            var automated = Flags(c, "AutoProfit = 1");
            var home = NewGameDatabase.Countries[0];
            c.Execute(
                "UPDATE DBGameData SET Country = ?, UnlockPlot = coalesce(UnlockPlot, ?), UnlockAutomate = coalesce(UnlockAutomate, ?), RewardWeekCheck = coalesce(RewardWeekCheck, ?) WHERE ID = ?",
                home, planted, automated, "0000000", player);
            foreach (var country in NewGameDatabase.Countries.Skip(1))
            {
                InsertRow(c, NewGameDatabase.NewGameDataRow(country));
            }

            for (var plot = 1; plot <= NewGameDatabase.PlotsPerFarm; plot++)
            {
                var id = "plot#" + plot.ToString(CultureInfo.InvariantCulture);

                // a missing plot is not made up here: the check that follows names it
                c.Execute("UPDATE DBPlotsState SET Country = ? WHERE ID = (SELECT min(ID) FROM DBPlotsState WHERE PlotID = ? AND Country IS NULL)", home, id);
                foreach (var country in NewGameDatabase.Countries.Skip(1))
                {
                    InsertRow(c, NewGameDatabase.NewPlotState(id, country));
                }
            }

            c.Execute("UPDATE DBPlotUpgrade SET Country = ? WHERE Country IS NULL", home);
        }

        if (SaveCheck.ColumnsOf(c, nameof(DBEventData)).Count == 0)
        {
            SaveSchema.CreateOrAlter(c, typeof(DBEventData));
        }
    }

    /// <summary>1.2.0: saves that never had the pine get it and the reindeer unlocked.</summary>
    private static void PineAndReindeer(SQLiteConnection c)
    {
        if (!IsUnlocked(c, PineCrops[0]))
        {
            foreach (var crop in PineCrops)
            {
                Unlock(c, crop);
            }
        }
    }

    /// <summary>1.2.3: the time of the shop's next card refresh, and the apricot with its peach and kumquat for saves that never had them.</summary>
    private static void CardsAndFruit(SQLiteConnection c)
    {
        if (!SaveCheck.ColumnsOf(c, nameof(DBGameData)).Contains(nameof(DBGameData.RefreshCardTime)))
        {
            c.Execute("ALTER TABLE \"" + nameof(DBGameData) + "\" ADD COLUMN RefreshCardTime NUMERIC DEFAULT 0");
        }

        if (!IsUnlocked(c, FruitCrops[0]))
        {
            foreach (var crop in FruitCrops)
            {
                Unlock(c, crop);
            }
        }
    }

    // ---- helpers ----

    private static void AddMissingColumns(SQLiteConnection c, string table, string[] names)
    {
        var existing = SaveCheck.ColumnsOf(c, table);
        if (existing.Count == 0)
        {
            throw new InvalidOperationException($"the save has no table {table}");
        }

        var map = c.GetMapping(NewGameDatabase.RecordTypes.Single(t => t.Name == table));
        foreach (var name in names.Where(n => !existing.Contains(n)))
        {
            var column = map.Columns.Single(col => col.Name == name);
            c.Execute("ALTER TABLE \"" + table + "\" ADD COLUMN \"" + name + "\" " + SaveSchema.SqlType(column.ColumnType));
        }
    }

    /// <summary>Nine flags, one per plot number: '1' where the home farm's plot row matches the condition.</summary>
    private static string Flags(SQLiteConnection c, string condition)
    {
        var flags = new char[NewGameDatabase.PlotsPerFarm];
        Array.Fill(flags, '0');
        foreach (var plotID in c.QueryScalars<string>("SELECT PlotID FROM DBPlotsState WHERE " + condition))
        {
            if (plotID is not null && plotID.StartsWith("plot#", StringComparison.Ordinal)
                && int.TryParse(plotID.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= flags.Length)
            {
                flags[n - 1] = '1';
            }
        }

        return new string(flags);
    }

    /// <summary>Inserts a record, writing only the columns its table has so far (later steps add the rest).</summary>
    private static void InsertRow(SQLiteConnection c, object record)
    {
        var map = c.GetMapping(record.GetType());
        var existing = SaveCheck.ColumnsOf(c, map.TableName);
        var columns = map.Columns.Where(col => !col.IsAutoInc && existing.Contains(col.Name)).ToList();
        c.Execute(
            "INSERT INTO \"" + map.TableName + "\" (" + string.Join(", ", columns.Select(col => "\"" + col.Name + "\"")) + ") VALUES (" + string.Join(", ", columns.Select(_ => "?")) + ")",
            columns.Select(col => col.GetValue(record)).ToArray());
    }

    private static bool IsUnlocked(SQLiteConnection c, string plantID) =>
        c.ExecuteScalar<int>("SELECT count(*) FROM DBCropInfo WHERE PlantID = ? AND Unlocked = 1", plantID) > 0;

    /// <summary>Unlocks a crop, making its row (level 1, no cards) when the save has none.</summary>
    private static void Unlock(SQLiteConnection c, string plantID)
    {
        if (c.Execute("UPDATE DBCropInfo SET Unlocked = 1 WHERE PlantID = ?", plantID) == 0)
        {
            InsertRow(c, new DBCropInfo { PlantID = plantID, Level = 1, Unlocked = true });
        }
    }
}
