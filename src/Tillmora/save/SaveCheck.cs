using SQLite;

namespace Tillmora.Save;

/// <summary>
/// Checks that a save holds what the game needs before anything is played on it: every table and
/// column of the record types, the rows the game expects (settings, the five farms, nine plots on each,
/// the goal slots), and no value that play never makes (text or a blob in a number, infinity, a number
/// too big for its field, a time the game never writes, an unknown country, plot or plant). Nothing is
/// ever mended here: a save with problems is refused and left as it was, because writing a zero over a
/// value that cannot be read loses what the player had.
///
/// A save of an earlier release lacks a few columns and the event table; <see cref="UpgradeSchema"/>
/// adds those (with their not-set value, as the release that introduced them did) and is run on the
/// copy that is checked. The save migrations run before the check at start and can call
/// <see cref="Find"/> after their own steps.
/// </summary>
public static class SaveCheck
{
    /// <summary>How many problems a message lists before it says how many more there are.</summary>
    public const int ListedProblems = 6;

    /// <summary>Columns that saves of earlier releases do not have yet: the release that brought each added it empty.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> LaterColumns = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
    {
        [nameof(DBGameData)] = [nameof(DBGameData.Country), nameof(DBGameData.UnlockPlot), nameof(DBGameData.UnlockAutomate), nameof(DBGameData.RewardWeekCheck), nameof(DBGameData.RefreshCardTime)],
        [nameof(DBPlotsState)] = [nameof(DBPlotsState.Country)],
        [nameof(DBPlotUpgrade)] = [nameof(DBPlotUpgrade.Country)],
    };

    /// <summary>Tables that saves of earlier releases do not have yet.</summary>
    public static readonly IReadOnlyList<Type> LaterTables = [typeof(DBEventData), typeof(DBPlayHour), typeof(DBPlayTotals)];

    /// <summary>The timestamp columns of each table: 0 (not set) or a UTC time the game could have written.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> TimeColumns = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
    {
        [nameof(DBGameData)] =
        [
            nameof(DBGameData.GameTimeUTC), nameof(DBGameData.LastTimeUsedLuckySpinOffer), nameof(DBGameData.LastTimeGetFreeChest),
            nameof(DBGameData.ShopSpecialRainTime), nameof(DBGameData.WeatherCloudTime), nameof(DBGameData.WeatherSunTime),
            nameof(DBGameData.FirstDateOpenGame), nameof(DBGameData.GoalsRainbowTime), nameof(DBGameData.RefreshCardTime),
        ],
        [nameof(DBPlotsState)] = [nameof(DBPlotsState.ProfitTimer)],
        [nameof(DBDailyGoal)] = [nameof(DBDailyGoal.CreatedTime)],
    };

    /// <summary>
    /// The earliest and latest times a save may hold: wide enough for any clock a device can be set to,
    /// and far enough from the ends of the calendar that every time can be shown in any time zone.
    /// </summary>
    public static readonly DateTime EarliestTime = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly DateTime LatestTime = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The highest plot number on a farm; plot upgrades also use the farm-wide key one above it.</summary>
    private const int Plots = NewGameDatabase.PlotsPerFarm;

    /// <summary>
    /// Adds the columns and tables of <see cref="LaterColumns"/> and <see cref="LaterTables"/> that the
    /// save lacks. Returns true when anything was added. Other missing columns are left for
    /// <see cref="Find"/> to report: adding them would fill the player's values with zeros.
    /// </summary>
    public static bool UpgradeSchema(SQLiteConnection connection)
    {
        var changed = false;
        SaveTransaction.Run(connection, () =>
        {
            foreach (var (table, columns) in LaterColumns)
            {
                var existing = ColumnsOf(connection, table);
                if (existing.Count == 0)
                {
                    continue;
                }

                var map = connection.GetMapping(NewGameDatabase.RecordTypes.Single(t => t.Name == table));
                foreach (var name in columns.Where(c => !existing.Contains(c)))
                {
                    var column = map.Columns.Single(c => c.Name == name);
                    connection.Execute("ALTER TABLE " + Quote(table) + " ADD COLUMN " + Quote(name) + " " + SaveSchema.SqlType(column.ColumnType));
                    changed = true;
                }
            }

            foreach (var type in LaterTables.Where(t => ColumnsOf(connection, t.Name).Count == 0))
            {
                SaveSchema.CreateOrAlter(connection, type);
                changed = true;
            }
        });

        return changed;
    }

    /// <summary>
    /// Everything wrong with the save on <paramref name="connection"/>, one short sentence each; empty
    /// when it can be played. <paramref name="content"/> names the plants that exist (without it plants
    /// are not checked). Only reads.
    /// </summary>
    public static List<string> Find(SQLiteConnection connection, NewGameContent? content)
    {
        var problems = new List<string>();
        var usable = new HashSet<(string Table, string Column)>();
        var tables = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in NewGameDatabase.RecordTypes)
        {
            var map = connection.GetMapping(type);
            var existing = ColumnsOf(connection, map.TableName);
            if (existing.Count == 0)
            {
                problems.Add($"the table {map.TableName} is missing");
                continue;
            }

            tables.Add(map.TableName);
            foreach (var column in map.Columns)
            {
                if (existing.Contains(column.Name))
                {
                    usable.Add((map.TableName, column.Name));
                }
                else
                {
                    problems.Add($"the column {column.Name} of {map.TableName} is missing");
                }
            }
        }

        bool Has(string table, params string[] columns) => tables.Contains(table) && columns.All(c => usable.Contains((table, c)));

        CheckRows(connection, problems, Has);
        foreach (var type in NewGameDatabase.RecordTypes)
        {
            var map = connection.GetMapping(type);
            foreach (var column in map.Columns.Where(c => Has(map.TableName, c.Name)))
            {
                CheckValues(connection, problems, map.TableName, column);
            }
        }

        CheckNames(connection, problems, content, Has);
        return problems;
    }

    /// <summary>The problems as one clause: the first few, and how many more there are.</summary>
    public static string Describe(IReadOnlyList<string> problems)
    {
        var listed = string.Join("; ", problems.Take(ListedProblems));
        return problems.Count > ListedProblems ? $"{listed}; and {problems.Count - ListedProblems} more" : listed;
    }

    // ---- rows ----

    private static void CheckRows(SQLiteConnection c, List<string> problems, Func<string, string[], bool> has)
    {
        if (has(nameof(DBGameSetting), []) && Count(c, nameof(DBGameSetting)) == 0)
        {
            problems.Add("the settings row of DBGameSetting is missing");
        }

        if (has(nameof(DBGameData), [nameof(DBGameData.Country)]))
        {
            var countries = c.QueryScalars<string>("SELECT Country FROM DBGameData ORDER BY ID");
            if (countries.Count == 0)
            {
                problems.Add("DBGameData has no rows");
            }
            else
            {
                if (countries[0] != NewGameDatabase.Countries[0])
                {
                    problems.Add($"the first row of DBGameData is {Name(countries[0])}, not the home farm \"{NewGameDatabase.Countries[0]}\"");
                }

                foreach (var missing in NewGameDatabase.Countries.Where(n => !countries.Contains(n)))
                {
                    problems.Add($"DBGameData has no row for \"{missing}\"");
                }
            }
        }

        if (has(nameof(DBPlotsState), [nameof(DBPlotsState.PlotID), nameof(DBPlotsState.Country)]))
        {
            var plots = c.Query<PlotKey>("SELECT PlotID, Country FROM DBPlotsState")
                .Select(p => (p.PlotID, p.Country))
                .ToHashSet();
            foreach (var country in NewGameDatabase.Countries)
            {
                var missing = Enumerable.Range(1, Plots).Where(n => !plots.Contains(("plot#" + n, country))).ToList();
                if (missing.Count == Plots)
                {
                    problems.Add($"DBPlotsState has no plots of \"{country}\"");
                }
                else if (missing.Count > 0)
                {
                    problems.Add($"DBPlotsState has no row for {string.Join(", ", missing.Select(n => "plot#" + n))} of \"{country}\"");
                }
            }
        }

        if (has(nameof(DBDailyGoal), []) && Count(c, nameof(DBDailyGoal)) < NewGameDatabase.DailyGoalSlots)
        {
            problems.Add($"DBDailyGoal has {Count(c, nameof(DBDailyGoal))} goal slots, not {NewGameDatabase.DailyGoalSlots}");
        }
    }

    // ---- values ----

    private static void CheckValues(SQLiteConnection c, List<string> problems, string table, TableMapping.Column column)
    {
        var q = Quote(column.Name);
        var type = Nullable.GetUnderlyingType(column.ColumnType) ?? column.ColumnType;
        string bad;
        string what;
        if (type == typeof(string))
        {
            bad = $"typeof({q}) NOT IN ('text', 'null')";
            what = "where a name belongs";
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            bad = $"typeof({q}) NOT IN ('real', 'integer', 'null') OR (typeof({q}) = 'real' AND ({q} > 1.7976931348623157e308 OR {q} < -1.7976931348623157e308))";
            what = "where a number belongs";
        }
        else if (type == typeof(long))
        {
            bad = $"typeof({q}) NOT IN ('integer', 'null')";
            what = "where a whole number belongs";
            if (TimeColumns.TryGetValue(table, out var times) && times.Contains(column.Name))
            {
                var lo = EarliestTime.Ticks;
                var hi = LatestTime.Ticks;
                bad += $" OR (typeof({q}) = 'integer' AND {q} <> 0 AND NOT ((({q} >> 62) & 3) = 1 AND ({q} & 4611686018427387903) BETWEEN {lo} AND {hi}))";
                what = "where a time belongs";
            }
        }
        else
        {
            // 32-bit numbers, enumerations and booleans
            bad = $"typeof({q}) NOT IN ('integer', 'null') OR {q} NOT BETWEEN {int.MinValue} AND {int.MaxValue}";
            what = "where a whole number belongs";
        }

        var rows = c.Query<BadValue>($"SELECT rowid AS RowID, typeof({q}) AS Kind, CAST({q} AS TEXT) AS Value FROM {Quote(table)} WHERE {bad} ORDER BY rowid LIMIT {ListedProblems + 1}");
        foreach (var row in rows)
        {
            problems.Add($"{table} row {row.RowID}: {column.Name} holds {Shown(row, what)}");
        }
    }

    private static string Shown(BadValue v, string what) => v.Kind switch
    {
        "text" => $"the text {Clip(v.Value)} {what}",
        "blob" => $"binary data {what}",
        "real" when v.Value is "Inf" or "+Inf" or "Infinity" => "infinity",
        "real" when v.Value is "-Inf" or "-Infinity" => "minus infinity",
        "real" => $"{Clip(v.Value)} {what}",
        _ when what == "where a time belongs" => $"{v.Value}, not a time the game writes",
        _ => $"{v.Value}, too large for it",
    };

    // ---- names: countries, plots, plants ----

    private static void CheckNames(SQLiteConnection c, List<string> problems, NewGameContent? content, Func<string, string[], bool> has)
    {
        var countries = NewGameDatabase.Countries.ToHashSet(StringComparer.Ordinal);
        foreach (var table in new[] { nameof(DBGameData), nameof(DBPlotsState), nameof(DBPlotUpgrade), nameof(DBEventData) })
        {
            if (!has(table, ["Country"]))
            {
                continue;
            }

            foreach (var row in c.Query<NamedRow>($"SELECT rowid AS RowID, Country AS Name FROM {Quote(table)} ORDER BY rowid"))
            {
                if (row.Name is null || !countries.Contains(row.Name))
                {
                    problems.Add($"{table} row {row.RowID} belongs to the country {Name(row.Name)}, which is not a farm of the game");
                }
            }
        }

        CheckPlotIDs(c, problems, nameof(DBPlotsState), Plots, has);
        CheckPlotIDs(c, problems, nameof(DBPlotUpgrade), Plots + 1, has);

        if (content?.Plants is not { Count: > 0 } plants || !has(nameof(DBPlotsState), [nameof(DBPlotsState.PlantID), nameof(DBPlotsState.PlantGroup)]))
        {
            return;
        }

        var known = plants.ToHashSet();
        foreach (var row in c.Query<PlantedRow>("SELECT rowid AS RowID, PlantID, PlantGroup FROM DBPlotsState WHERE PlantID IS NOT NULL AND PlantID <> '' ORDER BY rowid"))
        {
            if (!known.Contains((row.PlantID!, (int)row.PlantGroup)))
            {
                var group = row.PlantGroup switch { 1 => "tree", 2 => "animal", _ => $"group {row.PlantGroup}" };
                problems.Add($"DBPlotsState row {row.RowID} grows {Name(row.PlantID)} ({group}), which is not a plant of the game");
            }
        }
    }

    private static void CheckPlotIDs(SQLiteConnection c, List<string> problems, string table, int highest, Func<string, string[], bool> has)
    {
        if (!has(table, ["PlotID"]))
        {
            return;
        }

        var valid = Enumerable.Range(1, highest).Select(n => "plot#" + n).ToHashSet(StringComparer.Ordinal);
        foreach (var row in c.Query<NamedRow>($"SELECT rowid AS RowID, PlotID AS Name FROM {Quote(table)} ORDER BY rowid"))
        {
            if (row.Name is null || !valid.Contains(row.Name))
            {
                problems.Add($"{table} row {row.RowID} is for the plot {Name(row.Name)}, which the farm does not have");
            }
        }
    }

    // ---- helpers ----

    internal static HashSet<string> ColumnsOf(SQLiteConnection c, string table) =>
        c.QueryScalars<string>("SELECT name FROM pragma_table_info(?)", table).ToHashSet(StringComparer.OrdinalIgnoreCase);

    private static int Count(SQLiteConnection c, string table) => c.ExecuteScalar<int>("SELECT count(*) FROM " + Quote(table));

    private static string Name(string? value) => value is null ? "(none)" : "\"" + value + "\"";

    private static string Clip(string? value) => value is null ? "(none)" : "'" + (value.Length > 24 ? value[..24] + "..." : value) + "'";

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    private sealed class BadValue
    {
        public long RowID { get; set; }
        public string Kind { get; set; } = "";
        public string? Value { get; set; }
    }

    private sealed class NamedRow
    {
        public long RowID { get; set; }
        public string? Name { get; set; }
    }

    private sealed class PlotKey
    {
        public string? PlotID { get; set; }
        public string? Country { get; set; }
    }

    private sealed class PlantedRow
    {
        public long RowID { get; set; }
        public string? PlantID { get; set; }
        public long PlantGroup { get; set; }
    }
}
