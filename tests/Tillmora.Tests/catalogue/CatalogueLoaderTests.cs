/*
 * Checks that CatalogueLoader.Load refuses damaged catalogue data and says where the fault is. The
 * constructor copies the shipped catalogue folder to a temporary one, a test damages that copy and
 * calls Load on it, and Dispose deletes it. xUnit creates a new instance for each test case, so no
 * case sees another's damage. Faults in JSON values go through EditJson, which rewrites the file
 * without its line layout; tests that check line numbers replace text or whole table lines
 * instead.
 */
using System.Text.Json.Nodes;
using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

/// <summary>Bad catalogue data stops the loading with a message that names the file and the problem.</summary>
public sealed class CatalogueLoaderTests : IDisposable
{
    /// <summary>
    /// The random name keeps the folders of test cases apart, even when other test classes run at
    /// the same time.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "tillmora-catalogue-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Starts from data that loads, so that the one thing a test breaks is what Load reports. Only
    /// files directly in the catalogue folder are copied.
    /// </summary>
    public CatalogueLoaderTests()
    {
        var source = Path.Combine(CatalogueContentTests.ContentFolder, CatalogueLoader.Folder);
        var target = Path.Combine(content, CatalogueLoader.Folder);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// The edits use the small language EditJson understands. In these rows "#banana", "#pear" and
    /// "#rex" stay text because no whole number follows the hash, while "#2" becomes the number 2,
    /// which is refused for Group just as the unknown name Fish is.
    /// </summary>
    public static TheoryData<string, string, string> BadJson => new()
    {
        // file, edit of the parsed JSON, expected text in the message
        { CatalogueLoader.GameDataFile, "remove plotsData[0].Data[3].ProfitTime", "ProfitTime" },
        { CatalogueLoader.GameDataFile, "set cropData[0].Crops[0].PlantID=#banana", "#banana" },
        { CatalogueLoader.GameDataFile, "set plantData[1].Data[0].Group=Fish", "plantData[1].Data[0].Group" },
        { CatalogueLoader.GameDataFile, "set plantData[1].Data[0].Group=#2", "plantData[1].Data[0].Group" },
        { CatalogueLoader.GameDataFile, "set plotsData[1].Data[0].Colour=red", "Colour" },
        { CatalogueLoader.GameDataFile, "null petData[0]", "petData[0] is null" },
        { CatalogueLoader.GameDataFile, "null countryData[2].Background", "Background" },
        { CatalogueLoader.GameDataFile, "set rewardData.Cards[0]=#pear", "#pear" },
        { CatalogueLoader.GameDataFile, "remove goalData.Data[12]", "PlantCrop" },
        { CatalogueLoader.GameDataFile, "remove eventData[1]", "\"Russia\"" },
        { CatalogueLoader.GameDataFile, "set ShopData[4].Data[0].Title=#rex", "#rex" },
        { CatalogueLoader.LevelConfigFile, "remove Levels[100]", "at least 101" },
        { CatalogueLoader.PlotUpgradeDataFile, "remove upgradeList[2].UpgradeData[0].Data[9]", "plot#10" },
        { CatalogueLoader.PlotUpgradeDataFile, "remove milestoneData.Data[4]", "plot#5" },
        { CatalogueLoader.PlotUpgradeDataFile, "remove upgradeList[4]", "no list at position 4" },
        { CatalogueLoader.PlotUpgradeDataFile, "remove upgradeList[4].UpgradeData[1]", "needs a coin table and a seed table" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Bad_json_data_names_the_file_and_the_problem(string file, string edit, string problem)
    {
        EditJson(file, edit);

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        // No line number is expected here, since EditJson writes the whole file as a single line.
        Assert.Contains($"{CatalogueLoader.Folder}/{file}", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        File.Delete(PathOf(CatalogueLoader.LevelConfigFile));

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        Assert.Contains(CatalogueLoader.LevelConfigFile, error.Message);
        Assert.Contains("missing", error.Message);
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_with_its_file_and_last_line()
    {
        var text = File.ReadAllText(PathOf(CatalogueLoader.PlotUpgradeDataFile));
        // Half of the text leaves objects and arrays open, so parsing fails where the text ends.
        var cut = text[..(text.Length / 2)];
        File.WriteAllText(PathOf(CatalogueLoader.PlotUpgradeDataFile), cut);

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        var lines = cut.Split('\n').Length;
        Assert.StartsWith($"{CatalogueLoader.Folder}/{CatalogueLoader.PlotUpgradeDataFile}, line {lines}, column ", error.Message);
    }

    /// <summary>
    /// Each search text lies within one line and no replacement adds a line break, so the fault
    /// stays on the line where the search text begins. The search texts depend on the exact spacing
    /// of the shipped files.
    /// </summary>
    public static TheoryData<string, string, string, string> BadJsonLines => new()
    {
        // file, text whose first occurrence is replaced, replacement, expected text in the message
        { CatalogueLoader.LevelConfigFile, "\"Exp\": 10,", "\"Exp\": \"ten\",", "$.Levels[1].Exp" },
        { CatalogueLoader.LevelConfigFile, "\"Title\": \"Seedling III\"", "\"Title\": \"Seedling III\", \"Colour\": 1", "'Colour'" },
        { CatalogueLoader.LevelConfigFile, "\"Title\": \"Seedling III\"", "\"Title\": \"Seedling III\", \"Title\": \"Sprout\"", "Duplicate property 'Title'" },
        { CatalogueLoader.GameDataFile, "\"PlantSound\": [\"Leaves\"]", "\"PlantSound\": [\"Leaves\", null]", "PlantSound[1] is null" },
        { CatalogueLoader.GameDataFile, "\"Group\": \"Tree\"", "\"Group\": 1", "$.plantData[0].Data[0].Group" },
        { CatalogueLoader.PlotUpgradeDataFile, "{ \"Price\": 600, \"Value\": 1 }", "{ \"Price\": 600 }", "'Value'" },
        { CatalogueLoader.PlotUpgradeDataFile, "{ \"Price\": 600, \"Value\": 1 }", "{ \"Price\": null, \"Value\": 1 }", "Price" },
    };

    [Theory]
    [MemberData(nameof(BadJsonLines))]
    public void A_json_fault_is_given_with_its_line_counted_from_1(string file, string find, string replacement, string problem)
    {
        var text = File.ReadAllText(PathOf(file));
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Fails with a clear message when a shipped file no longer contains the search text; the
        // slicing below would otherwise fail on -1.
        Assert.True(at >= 0, $"{find} is not in {file}");
        File.WriteAllText(PathOf(file), text[..at] + replacement + text[(at + find.Length)..]);
        var line = text[..at].Count(c => c == '\n') + 1;

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        Assert.StartsWith($"{CatalogueLoader.Folder}/{file}, line {line}, column ", error.Message);
        Assert.Contains(problem, error.Message);
        // System.Text.Json ends its own messages with a LineNumber counted from 0, which would
        // contradict the line given at the start.
        Assert.DoesNotContain("LineNumber", error.Message);
        // A single problem is the whole message, without the heading line that comes before
        // several problems.
        Assert.Single(error.Message.Split('\n'));
    }

    public static TheoryData<string, Func<string[], string[]>, string> BadTables => new()
    {
        // file, edit of its lines, expected start of the message
        { CatalogueLoader.SeedUpgradeFile, l => Replace(l, 5, "5,twelve,x,seed.addStack,5,5"), "upgrades_seed.csv, line 6: plot \"twelve\"" },
        { CatalogueLoader.CashUpgradeFile, l => Replace(l, 3, "3,1,cutPrice plot 1,cash.cutprice,10,43200"), "upgrades_cash.csv, line 4: \"cash.cutprice\" is not a key" },
        { CatalogueLoader.SeedUpgradeFile, l => Replace(l, 2, "2,1,addStack plot 1,cash.automate,10,15"), "upgrades_seed.csv, line 3: \"cash.automate\" is not a key" },
        { CatalogueLoader.CashUpgradeFile, l => l[..1], "upgrades_cash.csv: the table has a header line but no rows" },
        { CatalogueLoader.SeedUpgradeFile, _ => [], "upgrades_seed.csv: the table is empty" },
        // checked once the tables are in: still blamed on the table's row, not on the upgrade file
        { CatalogueLoader.CashUpgradeFile, l => Replace(l, 2, "2,1,cutPrice plot 1,cash.cutPrice,10,-4800"), "upgrades_cash.csv, line 3: price -4800 must be 0 or more" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_upgrade_table_is_reported_with_its_file_and_line(string file, Func<string[], string[]> edit, string problem)
    {
        File.WriteAllLines(PathOf(file), edit(File.ReadAllLines(PathOf(file))));

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        // One damaged row must give exactly one problem, with no follow-up faults from later
        // checks.
        Assert.StartsWith($"{CatalogueLoader.Folder}/{problem}", Assert.Single(error.Problems));
        // The table's steps end up among the upgrade lists, so a check made there could wrongly
        // name the JSON file.
        Assert.DoesNotContain(CatalogueLoader.PlotUpgradeDataFile, error.Message);
    }

    [Fact]
    public void Problems_in_several_files_come_one_per_line_each_with_its_own_file()
    {
        var cash = File.ReadAllLines(PathOf(CatalogueLoader.CashUpgradeFile));
        cash[2] = "2,1,cutPrice plot 1,cash.cutPrice,10,-4800";
        cash[7] = "7,2,cutPrice plot 2,cash.cutPrice,10,-1";
        File.WriteAllLines(PathOf(CatalogueLoader.CashUpgradeFile), cash);
        EditJson(CatalogueLoader.LevelConfigFile, "remove Levels[100]");
        // "#-5" parses as the whole number -5, so the price keeps the right JSON type and only its
        // range is wrong. The message calls this item step 2, the same position counted from 0.
        EditJson(CatalogueLoader.PlotUpgradeDataFile, "set upgradeList[0].UpgradeData[0].Data[0].Data[1].Items[2].Price=#-5");

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        // Two table rows, the level list and the upgrade list give one problem each, so loading
        // must go on collecting after the first faulty file.
        Assert.Equal(4, error.Problems.Count);
        var lines = error.Message.Split(Environment.NewLine);
        Assert.Equal(error.Problems, lines[1..]);
        Assert.Contains(lines, l => l.StartsWith("catalogue/levels.json: Levels must hold at least 101", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("catalogue/plot_upgrades.json: upgrades \"Vietnam\"", StringComparison.Ordinal) && l.EndsWith("step 2: price -5 must be 0 or more", StringComparison.Ordinal));
        Assert.Contains("catalogue/upgrades_cash.csv, line 3: price -4800 must be 0 or more", lines);
        Assert.Contains("catalogue/upgrades_cash.csv, line 8: price -1 must be 0 or more", lines);
    }

    /// <summary>
    /// Works on a copy, so the array passed in keeps its lines. The index must exist already; no
    /// line is added.
    /// </summary>
    private static string[] Replace(string[] lines, int index, string line)
    {
        var copy = (string[])lines.Clone();
        copy[index] = line;
        return copy;
    }

    /// <summary>
    /// Points into the temporary copy, never into the shipped content.
    /// </summary>
    private string PathOf(string file) => Path.Combine(content, CatalogueLoader.Folder, file);

    // "remove a.b[1]", "null a.b[1]" or "set a.b[1].c=value" ("#2" stands for the number 2).
    private void EditJson(string file, string edit)
    {
        // Parse returns null only for the JSON text null, which none of the catalogue files is.
        var root = JsonNode.Parse(File.ReadAllText(PathOf(file)))!;
        var verb = edit[..edit.IndexOf(' ')];
        var rest = edit[(verb.Length + 1)..];
        // Stays null for "remove" and "null"; for "null" that is the value written later.
        string? value = null;
        if (verb == "set")
        {
            value = rest[(rest.IndexOf('=') + 1)..];
            rest = rest[..rest.IndexOf('=')];
        }

        // Gives each index a step of its own: "plotsData[0].Data[3].ProfitTime" becomes plotsData,
        // [0], Data, [3], ProfitTime.
        var steps = rest.Replace("[", ".[").Split('.');
        var parent = root;
        // Stops one step early, because removing or replacing a node has to be done on the object
        // or array that holds it.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            parent = Step(parent, steps[i])!;
        }

        var last = steps[^1];
        // A hash followed by a whole number gives a JSON number. Any other value, including one
        // like "#banana", is written as a string with its hash.
        JsonNode? replacement = value is null ? null : value.StartsWith('#') && int.TryParse(value[1..], out var n) ? JsonValue.Create(n) : JsonValue.Create(value);
        if (last.StartsWith('['))
        {
            var array = parent.AsArray();
            var index = int.Parse(last[1..^1]);
            if (verb == "remove")
            {
                // Later elements move down by one, so removing an entry from the middle also
                // changes the positions after it.
                array.RemoveAt(index);
            }
            else
            {
                array[index] = replacement;
            }
        }
        else if (verb == "remove")
        {
            // Removing a name that is not there does nothing, so a mistyped edit shows up as a
            // Load that does not throw.
            parent.AsObject().Remove(last);
        }
        else
        {
            // Adds the property if it is missing, which is how the "Colour" edit puts an unknown
            // name into the file.
            parent.AsObject()[last] = replacement;
        }

        // The default output has no indentation or line breaks, so line numbers mean nothing after
        // this call.
        File.WriteAllText(PathOf(file), root.ToJsonString());
    }

    /// <summary>
    /// Follows one step down, by position for "[3]" and by name otherwise. An unknown name gives
    /// null, which makes the next step fail, and a position past the end throws.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])] : node.AsObject()[step];
}
