using System.Globalization;
using System.Text.RegularExpressions;

namespace Tillmora.Catalogue;

/// <summary>
/// Rebuilds upgrade items (and, on request, plot configurations) from comma-separated tables
/// authored in a spreadsheet, while the catalogue loads. Catalogue records are read-only: an import
/// builds new records and replaces the root this reader holds (<see cref="plotUpgradeData"/> or
/// <see cref="gameData"/>); the records it started from are never changed.
/// </summary>
/// <remarks>
/// Every row of a table is parsed and checked before anything is built: bad rows stop the import
/// with a <see cref="CatalogueException"/> that gives each bad row on its own line, with the table,
/// the line (counted from 1) and the problem. A key the table does not know is an error, and so is
/// a table without rows (empty, or only its header). Blank lines (such as the empty last line of a
/// text that ends with a line feed) are not rows.
/// </remarks>
public sealed partial class CSVReader
{
    /// <summary>Position in <see cref="PlotUpgradeData.upgradeList"/> that <see cref="Import"/> rebuilds.</summary>
    public const int ImportedUpgradeList = 4;

    private static readonly Dictionary<string, int> CashKeys = new(StringComparer.Ordinal)
    {
        ["cash.automate"] = 0,
        ["cash.seedBoost"] = 0,
        ["cash.cutPrice"] = 1,
        ["cash.cutTime"] = 1,
        ["cash.upProfit"] = 2,
    };

    private static readonly Dictionary<string, int> SeedKeys = new(StringComparer.Ordinal)
    {
        ["seed.addStack"] = 0,
        ["seed.seedBoost"] = 0,
        ["seed.cutPrice"] = 1,
        ["seed.upProfit"] = 2,
    };

    private const int AllPlots = 10;

    /// <summary>Text of the coin-priced upgrade table.</summary>
    public string cashUpgrade;
    /// <summary>Text of the seed-priced upgrade table.</summary>
    public string seedUpgrade;
    /// <summary>The game data root; <see cref="CopyPlotData"/> replaces it with a rebuilt one.</summary>
    public GameData gameData;
    /// <summary>The upgrade root; <see cref="CopyUpgradeData"/> replaces it with a rebuilt one.</summary>
    public PlotUpgradeData plotUpgradeData;
    /// <summary>Name of the coin table in error messages, usually its file.</summary>
    public string cashUpgradeName;
    /// <summary>Name of the seed table in error messages, usually its file.</summary>
    public string seedUpgradeName;
    /// <summary>Name of the upgrade root in error messages, usually its file.</summary>
    public string plotUpgradeDataName;

    public CSVReader(
        GameData gameData,
        PlotUpgradeData plotUpgradeData,
        string cashUpgrade = "",
        string seedUpgrade = "",
        string cashUpgradeName = "coin upgrade table",
        string seedUpgradeName = "seed upgrade table",
        string plotUpgradeDataName = "upgrade tables")
    {
        this.gameData = gameData;
        this.plotUpgradeData = plotUpgradeData;
        this.cashUpgrade = cashUpgrade;
        this.seedUpgrade = seedUpgrade;
        this.cashUpgradeName = cashUpgradeName;
        this.seedUpgradeName = seedUpgradeName;
        this.plotUpgradeDataName = plotUpgradeDataName;
    }

    /// <summary>
    /// Where each imported step came from, such as "catalogue/upgrades_cash.csv, line 7", so that a
    /// later check of a step blames the row that holds it.
    /// </summary>
    public IReadOnlyDictionary<UpgradeItemInfo, string> StepOrigins => stepOrigins;

    private readonly Dictionary<UpgradeItemInfo, string> stepOrigins = new();

    /// <summary>The start-up import: rebuilds the upgrade list at position 4 from the two texts.</summary>
    public void Import() => CopyUpgradeData(cashUpgrade, seedUpgrade, ImportedUpgradeList);

    /// <summary>
    /// Rebuilds the upgrade list at position <paramref name="country"/> with the items of every
    /// group of the coin table (position 0) and the seed table (position 1) replaced by the rows of
    /// the two texts, in row order, and makes <see cref="plotUpgradeData"/> a new root holding it.
    /// </summary>
    public void CopyUpgradeData(string cashData, string seedData, int country)
    {
        if (country < 0 || country >= plotUpgradeData.upgradeList.Count)
        {
            throw new CatalogueException(
                $"{plotUpgradeDataName}: upgradeList has no list at position {country} for the upgrade tables to fill; it has {plotUpgradeData.upgradeList.Count}.");
        }

        var list = plotUpgradeData.upgradeList[country];
        if (list.UpgradeData.Count < 2)
        {
            throw new CatalogueException(
                $"{plotUpgradeDataName}: the upgrade list \"{list.Title}\" needs a coin table and a seed table for the upgrade tables to fill; it has {list.UpgradeData.Count}.");
        }

        var cashTable = list.UpgradeData[0];
        var seedTable = list.UpgradeData[1];

        // Every row of both tables is checked before anything is built.
        var problems = new List<string>();
        var cashRows = ReadUpgradeRows(cashData, cashUpgradeName, cashTable, CashKeys, isSeed: false, problems);
        var seedRows = ReadUpgradeRows(seedData, seedUpgradeName, seedTable, SeedKeys, isSeed: true, problems);
        if (problems.Count > 0)
        {
            throw CatalogueException.FromProblems(problems);
        }

        var tables = list.UpgradeData.ToArray();
        tables[0] = WithItems(cashTable, cashRows);
        tables[1] = WithItems(seedTable, seedRows);
        var lists = plotUpgradeData.upgradeList.ToArray();
        lists[country] = new UpgradeList { Title = list.Title, UpgradeData = Array.AsReadOnly(tables) };
        plotUpgradeData = new PlotUpgradeData { upgradeList = Array.AsReadOnly(lists), milestoneData = plotUpgradeData.milestoneData };
        foreach (var row in cashRows.Concat(seedRows))
        {
            stepOrigins[row.Item] = row.Origin;
        }
    }

    /// <summary>
    /// Rebuilds the plot configurations of the plot list at position <paramref name="country"/>:
    /// row r (after the header) gives the plot at position r - 1 its columns 1 to 5 (unlock price,
    /// initial price, price multiplier, initial profit, profit time); <see cref="gameData"/> becomes a
    /// new root holding them.
    /// </summary>
    public void CopyPlotData(string csv, int country)
    {
        const string source = "plot table";
        if (country < 0 || country >= gameData.plotsData.Count)
        {
            throw new CatalogueException(
                $"Plot import: there is no plot list at position {country} (the catalogue has {gameData.plotsData.Count}).");
        }

        var plotList = gameData.plotsData[country];
        var plots = plotList.Data.ToArray();
        var grid = SplitCsvGrid(csv);
        var problems = new List<string>();
        var rows = 0;
        for (var r = 1; r < grid.GetLength(0) - 1; r++)
        {
            if (IsBlankRow(grid, r))
            {
                continue;
            }

            rows++;
            var line = r + 1;
            if (r - 1 >= plots.Length)
            {
                problems.Add(RowProblem(source, line, $"there are only {plots.Length} plots in \"{plotList.Title}\""));
                continue;
            }

            var rowProblems = problems.Count;
            var unlock = ParseDouble(grid, r, 1, source, "unlock price", problems);
            var initial = ParseDouble(grid, r, 2, source, "initial price", problems);
            var multiplier = ParseFloat(grid, r, 3, source, "price multiplier", problems);
            var profit = ParseDouble(grid, r, 4, source, "initial profit", problems);
            var time = ParseFloat(grid, r, 5, source, "profit time", problems);
            if (problems.Count == rowProblems)
            {
                plots[r - 1] = new PlotConfig
                {
                    PlotID = plots[r - 1].PlotID,
                    UnlockPrice = unlock,
                    InitialPrice = initial,
                    PriceMultiplier = multiplier,
                    InitialProfit = profit,
                    ProfitTime = time,
                };
            }
        }

        if (rows == 0)
        {
            problems.Add(NoRowsProblem(source, csv));
        }

        if (problems.Count > 0)
        {
            throw CatalogueException.FromProblems(problems);
        }

        var lists = gameData.plotsData.ToArray();
        lists[country] = new PlotConfigData { Title = plotList.Title, Data = Array.AsReadOnly(plots) };
        gameData = WithPlotsData(gameData, Array.AsReadOnly(lists));
    }

    /// <summary>
    /// Splits a text into a grid of cells [row, column]: one row per line (split at line feeds)
    /// plus one, one column per field of the longest line plus one. Doubled double quotes
    /// become single ones; cells without a field are null.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        var lines = csvText.Split('\n');
        var fields = new string[lines.Length][];
        var width = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            fields[i] = SplitCsvLine(lines[i]);
            width = Math.Max(width, fields[i].Length);
        }

        var grid = new string?[lines.Length + 1, width + 1];
        for (var row = 0; row < lines.Length; row++)
        {
            for (var column = 0; column < fields[row].Length; column++)
            {
                grid[row, column] = fields[row][column].Replace("\"\"", "\"", StringComparison.Ordinal);
            }
        }

        return grid;
    }

    /// <summary>The fields of one line, as written (a quoted field keeps its doubled quotes).</summary>
    public static string[] SplitCsvLine(string line)
    {
        var matches = FieldPattern().Matches(line);
        var result = new string[matches.Count];
        for (var i = 0; i < matches.Count; i++)
        {
            result[i] = matches[i].Groups["x"].Value;
        }

        return result;
    }

    // One field: empty (a separator follows at once), quoted (doubled quotes inside), or a plain run.
    // Generated at build time: the tables are split every time a game starts.
    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture | RegexOptions.CultureInvariant)]
    private static partial Regex FieldPattern();

    private readonly record struct UpgradeRow(int Plot, int Group, UpgradeItemInfo Item, string Origin);

    private static List<UpgradeRow> ReadUpgradeRows(
        string text, string source, UpgradeData table, Dictionary<string, int> keys, bool isSeed, List<string> problems)
    {
        var grid = SplitCsvGrid(text);
        var result = new List<UpgradeRow>();
        var rows = 0;
        // The last grid row is the extra one past the last line.
        for (var r = 1; r < grid.GetLength(0) - 1; r++)
        {
            if (IsBlankRow(grid, r))
            {
                continue;
            }

            rows++;
            var line = r + 1;
            var rowProblems = problems.Count;
            var plotText = grid[r, 1];
            if (plotText == "All")
            {
                plotText = "10";
            }

            var plot = 0;
            if (string.IsNullOrWhiteSpace(plotText))
            {
                problems.Add(RowProblem(source, line, "the plot column is empty"));
            }
            else if (!int.TryParse(plotText, NumberStyles.Integer, CultureInfo.InvariantCulture, out plot))
            {
                problems.Add(RowProblem(source, line, $"plot \"{plotText}\" is neither a plot number nor \"All\""));
            }
            else if (plot < 1 || plot > table.Data.Count)
            {
                problems.Add(RowProblem(source, line, $"plot {plot} is outside the table's plots 1 to {table.Data.Count}"));
            }

            var key = grid[r, 3];
            var group = -1;
            if (string.IsNullOrWhiteSpace(key))
            {
                problems.Add(RowProblem(source, line, "the key column is empty"));
            }
            else if (!keys.TryGetValue(key, out group))
            {
                problems.Add(RowProblem(source, line, $"\"{key}\" is not a key of this table (the keys are {string.Join(", ", keys.Keys)})"));
            }

            var value = ParseFloat(grid, r, 4, source, "value", problems);
            var price = ParseDouble(grid, r, 5, source, "price", problems);
            if (problems.Count > rowProblems)
            {
                continue;
            }

            // The farm-wide seed profit upgrades have a group of their own.
            if (isSeed && key == "seed.upProfit" && plot == AllPlots)
            {
                group = 1;
            }

            var plotEntry = table.Data[plot - 1];
            if (group >= plotEntry.Data.Count)
            {
                problems.Add(RowProblem(source, line, $"\"{key}\" belongs to upgrade group {group}, but {plotEntry.PlotID} has {plotEntry.Data.Count} group(s)"));
                continue;
            }

            result.Add(new UpgradeRow(plot, group, new UpgradeItemInfo { Value = value, Price = price }, $"{source}, line {line}"));
        }

        if (rows == 0)
        {
            problems.Add(NoRowsProblem(source, text));
        }

        return result;
    }

    // A copy of the table whose groups hold the imported rows (in row order) and nothing else.
    private static UpgradeData WithItems(UpgradeData table, List<UpgradeRow> rows)
    {
        var plots = new PlotUpgrade[table.Data.Count];
        for (var p = 0; p < plots.Length; p++)
        {
            var plot = table.Data[p];
            var groups = new PlotUpgradeGroup[plot.Data.Count];
            for (var g = 0; g < groups.Length; g++)
            {
                var group = plot.Data[g];
                var items = rows.Where(row => row.Plot == p + 1 && row.Group == g).Select(row => row.Item).ToArray();
                groups[g] = new PlotUpgradeGroup
                {
                    Type = group.Type,
                    Title = group.Title,
                    Description = group.Description,
                    Icon = group.Icon,
                    Items = Array.AsReadOnly(items),
                };
            }

            plots[p] = new PlotUpgrade { PlotID = plot.PlotID, Data = Array.AsReadOnly(groups) };
        }

        return new UpgradeData { Title = table.Title, PriceType = table.PriceType, Data = Array.AsReadOnly(plots) };
    }

    // A copy of the root with another plot configuration and every other list and record shared.
    private static GameData WithPlotsData(GameData data, IReadOnlyList<PlotConfigData> plotsData) => new()
    {
        upgradeData = data.upgradeData,
        ShopData = data.ShopData,
        plantData = data.plantData,
        cropData = data.cropData,
        collectionData = data.collectionData,
        achievementData = data.achievementData,
        wheelData = data.wheelData,
        goalData = data.goalData,
        rewardData = data.rewardData,
        plotsData = plotsData,
        notificationsData = data.notificationsData,
        tutorialData = data.tutorialData,
        petData = data.petData,
        countryData = data.countryData,
        eventData = data.eventData,
    };

    private static bool IsBlankRow(string?[,] grid, int row)
    {
        for (var column = 0; column < grid.GetLength(1); column++)
        {
            if (!string.IsNullOrWhiteSpace(grid[row, column]))
            {
                return false;
            }
        }

        return true;
    }

    private static double ParseDouble(string?[,] grid, int row, int column, string source, string what, List<string> problems)
    {
        var text = grid[row, column];
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            problems.Add(RowProblem(source, row + 1, $"{what} \"{text}\" in column {column} is not a number"));
        }

        return value;
    }

    private static float ParseFloat(string?[,] grid, int row, int column, string source, string what, List<string> problems)
    {
        var text = grid[row, column];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            problems.Add(RowProblem(source, row + 1, $"{what} \"{text}\" in column {column} is not a number"));
        }

        return value;
    }

    private static string RowProblem(string source, int line, string problem) => $"{source}, line {line}: {problem}.";

    private static string NoRowsProblem(string source, string text) =>
        string.IsNullOrWhiteSpace(text)
            ? $"{source}: the table is empty; it needs a header line and at least one row."
            : $"{source}: the table has a header line but no rows.";
}
