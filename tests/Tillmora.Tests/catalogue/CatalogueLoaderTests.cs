using System.Text.Json.Nodes;
using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

/// <summary>Bad catalogue data stops the loading with a message that names the file and the problem.</summary>
public sealed class CatalogueLoaderTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "tillmora-catalogue-" + Guid.NewGuid().ToString("N"));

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
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Bad_json_data_names_the_file_and_the_problem(string file, string edit, string problem)
    {
        EditJson(file, edit);

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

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
    public void Text_that_is_not_json_is_reported_with_its_file()
    {
        var text = File.ReadAllText(PathOf(CatalogueLoader.PlotUpgradeDataFile));
        File.WriteAllText(PathOf(CatalogueLoader.PlotUpgradeDataFile), text[..(text.Length / 2)]);

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        Assert.StartsWith($"{CatalogueLoader.Folder}/{CatalogueLoader.PlotUpgradeDataFile}:", error.Message);
    }

    [Fact]
    public void A_bad_upgrade_table_row_is_reported_with_its_file_and_line()
    {
        var lines = File.ReadAllLines(PathOf(CatalogueLoader.SeedUpgradeFile));
        lines[5] = "5,twelve,x,seed.addStack,5,5";
        File.WriteAllLines(PathOf(CatalogueLoader.SeedUpgradeFile), lines);

        var error = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(content));

        Assert.Contains($"{CatalogueLoader.Folder}/{CatalogueLoader.SeedUpgradeFile}, line 6", error.Message);
        Assert.Contains("\"twelve\"", error.Message);
    }

    private string PathOf(string file) => Path.Combine(content, CatalogueLoader.Folder, file);

    // "remove a.b[1]", "null a.b[1]" or "set a.b[1].c=value" ("#2" stands for the number 2).
    private void EditJson(string file, string edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(PathOf(file)))!;
        var verb = edit[..edit.IndexOf(' ')];
        var rest = edit[(verb.Length + 1)..];
        string? value = null;
        if (verb == "set")
        {
            value = rest[(rest.IndexOf('=') + 1)..];
            rest = rest[..rest.IndexOf('=')];
        }

        var steps = rest.Replace("[", ".[").Split('.');
        var parent = root;
        for (var i = 0; i < steps.Length - 1; i++)
        {
            parent = Step(parent, steps[i])!;
        }

        var last = steps[^1];
        JsonNode? replacement = value is null ? null : value.StartsWith('#') && int.TryParse(value[1..], out var n) ? JsonValue.Create(n) : JsonValue.Create(value);
        if (last.StartsWith('['))
        {
            var array = parent.AsArray();
            var index = int.Parse(last[1..^1]);
            if (verb == "remove")
            {
                array.RemoveAt(index);
            }
            else
            {
                array[index] = replacement;
            }
        }
        else if (verb == "remove")
        {
            parent.AsObject().Remove(last);
        }
        else
        {
            parent.AsObject()[last] = replacement;
        }

        File.WriteAllText(PathOf(file), root.ToJsonString());
    }

    private static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])] : node.AsObject()[step];
}
