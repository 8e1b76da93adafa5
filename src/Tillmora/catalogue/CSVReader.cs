using System.Globalization;
using System.Text.RegularExpressions;

namespace Tillmora.Catalogue;

/// <summary>
/// Rebuilds upgrade items (and, on request, plot configurations) from comma-separated tables
/// authored in a spreadsheet. It writes only to the catalogue objects in memory.
/// </summary>
/// <remarks>
/// Every row of a table is parsed and checked before anything is changed: a bad row stops the
/// import with a <see cref="CatalogueException"/> naming the table, the line and the problem, and
/// the catalogue is left exactly as it was. Blank lines (such as the empty last line of a text
/// that ends with a line feed) are not rows.
/// </remarks>
public sealed class CSVReader
{
    /// <summary>Position in <see cref="PlotUpgradeData.upgradeList"/> that <see cref="Import"/> rewrites.</summary>
    public const int ImportedUpgradeList = 4;

    // One field: empty (a separator follows at once), quoted (doubled quotes inside), or a plain run.
    private static readonly Regex FieldPattern = new(
        "(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)",
        RegexOptions.ExplicitCapture | RegexOptions.CultureInvariant);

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
    public GameData gameData;
    public PlotUpgradeData plotUpgradeData;
    /// <summary>Name of the coin table in error messages, usually its file.</summary>
    public string cashUpgradeName;
    /// <summary>Name of the seed table in error messages, usually its file.</summary>
    public string seedUpgradeName;

    public CSVReader(
        GameData gameData,
        PlotUpgradeData plotUpgradeData,
        string cashUpgrade = "",
        string seedUpgrade = "",
        string cashUpgradeName = "coin upgrade table",
        string seedUpgradeName = "seed upgrade table")
    {
        this.gameData = gameData;
        this.plotUpgradeData = plotUpgradeData;
        this.cashUpgrade = cashUpgrade;
        this.seedUpgrade = seedUpgrade;
        this.cashUpgradeName = cashUpgradeName;
        this.seedUpgradeName = seedUpgradeName;
    }

    /// <summary>The start-up import: rewrites the upgrade list at position 4 from the two texts.</summary>
    public void Import() => CopyUpgradeData(cashUpgrade, seedUpgrade, ImportedUpgradeList);

    /// <summary>
    /// Replaces the items of every group of the coin table (position 0) and the seed table
    /// (position 1) of the upgrade list at position <paramref name="country"/> with the rows of
    /// the two texts, in row order.
    /// </summary>
    public void CopyUpgradeData(string cashData, string seedData, int country)
    {
        if (country < 0 || country >= plotUpgradeData.upgradeList.Count)
        {
            throw new CatalogueException(
                $"Upgrade import: there is no upgrade list at position {country} (the catalogue has {plotUpgradeData.upgradeList.Count}).");
        }

        var list = plotUpgradeData.upgradeList[country];
        if (list.UpgradeData.Count < 2)
        {
            throw new CatalogueException(
                $"Upgrade import: the upgrade list \"{list.Title}\" needs a coin table and a seed table, it has {list.UpgradeData.Count} table(s).");
        }

        var cashTable = list.UpgradeData[0];
        var seedTable = list.UpgradeData[1];

        // Check everything first so that a bad row leaves the catalogue untouched.
        var cashItems = ReadUpgradeRows(cashData, cashUpgradeName, cashTable, CashKeys, isSeed: false);
        var seedItems = ReadUpgradeRows(seedData, seedUpgradeName, seedTable, SeedKeys, isSeed: true);

        ClearItems(cashTable);
        ClearItems(seedTable);
        foreach (var (group, item) in cashItems)
        {
            group.Items.Add(item);
        }

        foreach (var (group, item) in seedItems)
        {
            group.Items.Add(item);
        }
    }

    /// <summary>
    /// Fills the plot configurations of the plot list at position <paramref name="country"/>:
    /// row r (after the header) sets the plot at position r - 1 from its columns 1 to 5
    /// (unlock price, initial price, price multiplier, initial profit, profit time).
    /// </summary>
    public void CopyPlotData(string csv, int country)
    {
        const string source = "plot table";
        if (country < 0 || country >= gameData.plotsData.Count)
        {
            throw new CatalogueException(
                $"Plot import: there is no plot list at position {country} (the catalogue has {gameData.plotsData.Count}).");
        }

        var plots = gameData.plotsData[country].Data;
        var grid = SplitCsvGrid(csv);
        var rows = new List<(PlotConfig Target, double Unlock, double Initial, float Multiplier, double Profit, float Time)>();
        for (var r = 1; r < grid.GetLength(0) - 1; r++)
        {
            if (IsBlankRow(grid, r))
            {
                continue;
            }

            var line = r + 1;
            if (r - 1 >= plots.Count)
            {
                throw RowError(source, line, $"there are only {plots.Count} plots in \"{gameData.plotsData[country].Title}\"");
            }

            rows.Add((
                plots[r - 1],
                ParseDouble(grid, r, 1, source, "unlock price"),
                ParseDouble(grid, r, 2, source, "initial price"),
                ParseFloat(grid, r, 3, source, "price multiplier"),
                ParseDouble(grid, r, 4, source, "initial profit"),
                ParseFloat(grid, r, 5, source, "profit time")));
        }

        foreach (var row in rows)
        {
            row.Target.UnlockPrice = row.Unlock;
            row.Target.InitialPrice = row.Initial;
            row.Target.PriceMultiplier = row.Multiplier;
            row.Target.InitialProfit = row.Profit;
            row.Target.ProfitTime = row.Time;
        }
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
        var matches = FieldPattern.Matches(line);
        var result = new string[matches.Count];
        for (var i = 0; i < matches.Count; i++)
        {
            result[i] = matches[i].Groups["x"].Value;
        }

        return result;
    }

    private static List<(PlotUpgradeGroup Group, UpgradeItemInfo Item)> ReadUpgradeRows(
        string text, string source, UpgradeData table, Dictionary<string, int> keys, bool isSeed)
    {
        var grid = SplitCsvGrid(text);
        var result = new List<(PlotUpgradeGroup, UpgradeItemInfo)>();
        // The last grid row is the extra one past the last line.
        for (var r = 1; r < grid.GetLength(0) - 1; r++)
        {
            if (IsBlankRow(grid, r))
            {
                continue;
            }

            var line = r + 1;
            var plotText = grid[r, 1];
            if (plotText == "All")
            {
                plotText = "10";
            }

            if (string.IsNullOrWhiteSpace(plotText))
            {
                throw RowError(source, line, "the plot column is empty");
            }

            if (!int.TryParse(plotText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var plot))
            {
                throw RowError(source, line, $"plot \"{plotText}\" is neither a plot number nor \"All\"");
            }

            if (plot < 1 || plot > table.Data.Count)
            {
                throw RowError(source, line, $"plot {plot} is outside the table's plots 1 to {table.Data.Count}");
            }

            var key = grid[r, 3];
            if (key is null || !keys.TryGetValue(key, out var group))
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
                throw RowError(source, line, $"\"{key}\" belongs to upgrade group {group}, but {plotEntry.PlotID} has {plotEntry.Data.Count} group(s)");
            }

            var item = new UpgradeItemInfo
            {
                Value = ParseFloat(grid, r, 4, source, "value"),
                Price = ParseDouble(grid, r, 5, source, "price"),
            };
            result.Add((plotEntry.Data[group], item));
        }

        return result;
    }

    private static void ClearItems(UpgradeData table)
    {
        foreach (var plot in table.Data)
        {
            foreach (var group in plot.Data)
            {
                group.Items.Clear();
            }
        }
    }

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

    private static double ParseDouble(string?[,] grid, int row, int column, string source, string what)
    {
        var text = grid[row, column];
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            throw RowError(source, row + 1, $"{what} \"{text}\" in column {column} is not a number");
        }

        return value;
    }

    private static float ParseFloat(string?[,] grid, int row, int column, string source, string what)
    {
        var text = grid[row, column];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw RowError(source, row + 1, $"{what} \"{text}\" in column {column} is not a number");
        }

        return value;
    }

    private static CatalogueException RowError(string source, int line, string problem) =>
        new($"{source}, line {line}: {problem}.");
}
