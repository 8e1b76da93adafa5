/*
 * Checks how CSVReader splits CSV text and turns the coin, seed and plot tables into catalogue
 * records. The upgrade tests start from the small catalogue Fixture builds, pass inline text to
 * the reader, then look at its plotUpgradeData, which a successful import replaces with a new root
 * and a refused one leaves as it was. Items reduces a group to its value and price pairs for
 * comparison. Snapshot turns a whole list into text, so a test can take it before and after a call
 * to prove the starting records kept their contents. The tests share no mutable state.
 */
using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

public class CSVReaderTests
{
    private const string Header = "id,plot,name,key,value,price\n";

    /// <summary>
    /// Pins the splitter's edge cases. An empty field counts at the start or in the middle, but a
    /// trailing comma adds none, so "a,b," gives two fields. Outer quotes are dropped while doubled
    /// quotes inside stay doubled, because only SplitCsvGrid reduces them. A carriage return left
    /// at the end produces one extra empty field.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        { "a,,b", ["a", "", "b"] },
        { "a,b,", ["a", "b"] },
        { "", [] },
        { "\"x, \"\"y\"\"\",2", ["x, \"\"y\"\"", "2"] },
        { ",a", ["", "a"] },
        { "a,b\r", ["a", "b", ""] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void SplitCsvLine_yields_one_field_per_match(string line, string[] expected)
    {
        Assert.Equal(expected, CSVReader.SplitCsvLine(line));
    }

    [Fact]
    public void SplitCsvGrid_has_a_spare_row_and_column_and_unquotes_doubled_quotes()
    {
        // The first index is the line and the second the field. Both sizes are one more than
        // needed: 3 lines give 4 rows, and the widest line, with 3 fields, gives 4 columns.
        var grid = CSVReader.SplitCsvGrid("h1,h2\n\"a, \"\"b\"\"\",c,d\n");

        // Three lines (the last one empty) and at most three fields per line.
        Assert.Equal(4, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("a, \"b\"", grid[1, 0]);
        Assert.Equal("d", grid[1, 2]);
        // Cells without a field stay null rather than empty: the header has only two fields, and
        // the last line has none.
        Assert.Null(grid[0, 2]);
        Assert.Null(grid[2, 0]);
    }

    [Fact]
    public void Rows_go_to_the_group_of_their_key_in_row_order_in_a_new_root_and_the_old_one_is_untouched()
    {
        // The fixture's stale items priced -1 must vanish from the imported copy yet remain in
        // this list, which the snapshot taken before the import verifies.
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data);
        var before = Snapshot(list);

        // Plot numbers map to the entry one lower, so plot 2 lands in entry 1, while "All" goes to
        // entry 9, the farm-wide one. The quoted name holds a comma, so a plain split on commas
        // would shift the key, value and price of that row.
        var cash = Header +
            "1,1,a,cash.automate,1,500\n" +
            "2,All,\"seed boost, all\",cash.seedBoost,1,1e6\n" +
            "3,2,c,cash.cutPrice,10,900\n" +
            "4,2,d,cash.cutTime,15,950\n" +
            "5,2,e,cash.upProfit,2,1200.5\n";
        // The same key can mean a different group position here: seed.upProfit goes to group 2 of
        // a single plot but to group 1 of the farm-wide entry, which has only two seed groups. The
        // last row has no line feed and must still be read.
        var seed = Header +
            "1,3,a,seed.upProfit,3,40\n" +
            "2,All,b,seed.upProfit,2,100\n" +
            "3,3,c,seed.addStack,5,5\n" +
            "4,3,d,seed.cutPrice,10,12\n" +
            "5,All,e,seed.seedBoost,1,50";
        reader.CopyUpgradeData(cash, seed, 0);

        var imported = reader.plotUpgradeData.upgradeList[0];
        var coin = imported.UpgradeData[0].Data;
        var seeds = imported.UpgradeData[1].Data;
        Assert.Equal([(1f, 500d)], Items(coin[0].Data[0]));
        Assert.Equal([(1f, 1e6)], Items(coin[9].Data[0]));
        // cutPrice and cutTime share group 1, so both rows end up there in the order they have in
        // the table.
        Assert.Equal([(10f, 900d), (15f, 950d)], Items(coin[1].Data[1]));
        Assert.Equal([(2f, 1200.5)], Items(coin[1].Data[2]));
        Assert.Equal([(3f, 40d)], Items(seeds[2].Data[2]));
        Assert.Equal([(2f, 100d)], Items(seeds[9].Data[1]));
        Assert.Equal([(5f, 5d)], Items(seeds[2].Data[0]));
        Assert.Equal([(10f, 12d)], Items(seeds[2].Data[1]));
        Assert.Equal([(1f, 50d)], Items(seeds[9].Data[0]));

        // The stale items of the fixture are gone everywhere, and only what the rows hold is filled in.
        Assert.Empty(coin[4].Data[2].Items);
        // This step comes from the fifth coin row, an upProfit row. Its PlotID, Type and
        // UpgradeIndex keep their default values because the import sets none of them, whereas the
        // group's title is carried over from the starting list.
        var item = coin[1].Data[2].Items[0];
        Assert.Equal(("", UpgradeType.Automates, 0), (item.PlotID, item.Type, item.UpgradeIndex));
        Assert.Equal(list.UpgradeData[0].Data[1].Data[2].Title, coin[1].Data[2].Title);

        // The import built new records; the ones it started from still hold what they held.
        Assert.NotSame(data, reader.plotUpgradeData);
        Assert.Equal(before, Snapshot(list));
        Assert.Equal("coin upgrade table, line 6", reader.StepOrigins[item]);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void A_text_ending_with_a_line_break_imports_without_error(string newline)
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data);
        // Blank lines, and in the seed table a row made only of commas, are skipped instead of
        // being reported as rows with an empty plot. With "\r\n" the carriage return must not
        // spoil the price or make a blank line look filled.
        var cash = $"id,plot,name,key,value,price{newline}1,4,a,cash.upProfit,2,10{newline}{newline}2,4,b,cash.upProfit,3,20{newline}";
        var seed = $"id,plot,name,key,value,price{newline}1,4,a,seed.addStack,5,7{newline},,,,,{newline}";

        reader.CopyUpgradeData(cash, seed, 0);

        var imported = reader.plotUpgradeData.upgradeList[0];
        Assert.Equal([(2f, 10d), (3f, 20d)], Items(imported.UpgradeData[0].Data[3].Data[2]));
        Assert.Equal([(5f, 7d)], Items(imported.UpgradeData[1].Data[3].Data[0]));
    }

    /// <summary>
    /// Each entry holds the rows put after Header, the place the message must name and a part of
    /// the problem text. Plots run from 1 to 10, so 0 and 11 are both refused, and a seed key is
    /// refused in the coin table even though it is valid in the other one.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        { "1,1,a,cash.upProfit,2,10\n2,x,b,cash.upProfit,2,10", "cash.csv, line 3", "\"x\"" },
        { "1,11,a,cash.upProfit,2,10", "cash.csv, line 2", "plot 11" },
        { "1,0,a,cash.upProfit,2,10", "cash.csv, line 2", "plot 0" },
        { "1,,a,cash.upProfit,2,10", "cash.csv, line 2", "plot column is empty" },
        { "1,2,a,cash.upProfit,two,10", "cash.csv, line 2", "value \"two\"" },
        { "1,2,a,cash.upProfit,2", "cash.csv, line 2", "price" },
        { "1,2,a,cash.somethingElse,9,9", "cash.csv, line 2", "\"cash.somethingElse\" is not a key of this table" },
        { "1,2,a,seed.addStack,9,9", "cash.csv, line 2", "\"seed.addStack\" is not a key of this table" },
        { "1,2,a,,9,9", "cash.csv, line 2", "key column is empty" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_names_the_file_and_line_and_changes_nothing(string rows, string where, string problem)
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data, cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");
        var before = Snapshot(list);

        // The seed table is valid, so the failure can come only from the coin rows under test.
        var error = Assert.Throws<CatalogueException>(() => reader.CopyUpgradeData(Header + rows, Header + "1,1,a,seed.addStack,5,5\n", 0));

        Assert.Contains(where, error.Message);
        Assert.Contains(problem, error.Message);
        // Two separate guarantees: the old records keep their contents, and the reader still
        // exposes the same root object.
        Assert.Equal(before, Snapshot(list));
        Assert.Same(data, reader.plotUpgradeData);
    }

    /// <summary>
    /// Text with only line breaks counts as empty, while a header followed by blank lines counts as
    /// a table without rows.
    /// </summary>
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("\n\n", "is empty")]
    [InlineData("id,plot,name,key,value,price", "has a header line but no rows")]
    [InlineData("id,plot,name,key,value,price\r\n\r\n", "has a header line but no rows")]
    public void An_empty_or_header_only_table_is_refused(string text, string problem)
    {
        var data = Fixture(out _);
        var reader = new CSVReader(new GameData(), data, cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");

        // Each call pairs the faulty text with a valid table, so exactly one problem is expected
        // and it must carry the name of the faulty table.
        var seedError = Assert.Throws<CatalogueException>(() => reader.CopyUpgradeData(Header + "1,1,a,cash.upProfit,2,10\n", text, 0));
        var cashError = Assert.Throws<CatalogueException>(() => reader.CopyUpgradeData(text, Header + "1,1,a,seed.addStack,5,5\n", 0));

        Assert.StartsWith($"seed.csv: the table {problem}", Assert.Single(seedError.Problems));
        Assert.StartsWith($"cash.csv: the table {problem}", Assert.Single(cashError.Problems));
        Assert.Same(data, reader.plotUpgradeData);
    }

    [Fact]
    public void Every_bad_row_of_both_tables_is_reported_on_its_own_line()
    {
        var reader = new CSVReader(new GameData(), Fixture(out _), cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");
        var cash = Header + "1,1,a,cash.upProfit,2,10\n2,x,b,cash.nothing,2,ten\n\n4,3,c,cash.upProfit,2,10\n5,12,d,cash.upProfit,2,10\n";
        var seed = Header + "1,1,a,seed.addStack,five,5\n";

        var error = Assert.Throws<CatalogueException>(() => reader.CopyUpgradeData(cash, seed, 0));

        Assert.Equal(
            [
                "cash.csv, line 3: plot \"x\" is neither a plot number nor \"All\".",
                "cash.csv, line 3: \"cash.nothing\" is not a key of this table (the keys are cash.automate, cash.seedBoost, cash.cutPrice, cash.cutTime, cash.upProfit).",
                "cash.csv, line 3: price \"ten\" in column 5 is not a number.",
                "cash.csv, line 6: plot 12 is outside the table's plots 1 to 10.",
                "seed.csv, line 2: value \"five\" in column 4 is not a number.",
            ],
            error.Problems);
        // With several problems the message opens with a heading line, then gives one problem per
        // line in the same order as Problems.
        Assert.Equal(error.Problems, error.Message.Split(Environment.NewLine).Skip(1));
    }

    [Fact]
    public void A_bad_seed_row_also_leaves_the_coin_table_untouched()
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data, cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");
        var before = Snapshot(list);

        // The coin row is valid and would change plot 1. The fault sits in the seed table, so this
        // shows that a failure there keeps the coin changes out as well.
        var error = Assert.Throws<CatalogueException>(
            () => reader.CopyUpgradeData(Header + "1,1,a,cash.upProfit,2,10\n", Header + "1,1,a,seed.addStack,5,5\n2,12,b,seed.addStack,5,5\n", 0));

        Assert.Contains("seed.csv, line 3", error.Message);
        Assert.Equal(before, Snapshot(list));
    }

    [Fact]
    public void Import_rewrites_the_list_at_position_4()
    {
        var lists = new List<UpgradeList>();
        // Import picks its target by position, so the root needs five lists for position 4 to
        // exist.
        for (var i = 0; i < 5; i++)
        {
            Fixture(out var list);
            lists.Add(list);
        }

        var data = new PlotUpgradeData { upgradeList = lists, milestoneData = new MilestoneData { Title = "milestones" } };
        // Here the constructor receives the two table texts, and Import takes no arguments.
        var reader = new CSVReader(new GameData(), data, Header + "1,All,a,cash.upProfit,3,99\n", Header + "1,1,a,seed.addStack,5,7\n");
        reader.Import();

        var imported = reader.plotUpgradeData;
        Assert.Equal([(3f, 99d)], Items(imported.upgradeList[4].UpgradeData[0].Data[9].Data[2]));
        Assert.Equal([(5f, 7d)], Items(imported.upgradeList[4].UpgradeData[1].Data[0].Data[0]));
        // A group that no row names is emptied in the imported list, so its stale item does not
        // survive next to the new data.
        Assert.Empty(imported.upgradeList[4].UpgradeData[1].Data[1].Data[0].Items);
        // Lists that are not imported, and the milestones, are reused by reference in the new
        // root. Only the list at position 4 is rebuilt, and the last assertion checks that its
        // source still has its items.
        Assert.Same(lists[3], imported.upgradeList[3]);
        Assert.Same(data.milestoneData, imported.milestoneData);
        Assert.NotEmpty(lists[4].UpgradeData[1].Data[1].Data[0].Items);
    }

    [Fact]
    public void CopyPlotData_fills_every_row_including_a_last_line_without_line_feed()
    {
        var gameData = new GameData
        {
            plotsData = [new PlotConfigData { Title = "USA", Data = [new PlotConfig { PlotID = "plot#1" }, new PlotConfig { PlotID = "plot#2" }] }],
            tutorialData = [new TutorialData { Step = 1 }],
        };
        var reader = new CSVReader(gameData, new PlotUpgradeData());

        // The final line has no line feed, so a reader that ends rows only at line breaks would
        // lose plot#2.
        reader.CopyPlotData("plot,unlock,price,mult,profit,time\nplot#1,0,4,1.07,1,2\nplot#2,60,70,1.15,24,4", 0);

        var rebuilt = reader.gameData;
        var second = rebuilt.plotsData[0].Data[1];
        Assert.Equal(("plot#2", 60d, 70d, 1.15f, 24d, 4f), (second.PlotID, second.UnlockPrice, second.InitialPrice, second.PriceMultiplier, second.InitialProfit, second.ProfitTime));
        Assert.Equal(1.07f, rebuilt.plotsData[0].Data[0].PriceMultiplier);
        // The starting record still has its default price, so the import built a new one instead
        // of writing 60 into it.
        Assert.Equal(0d, gameData.plotsData[0].Data[1].UnlockPrice);

        // Every other part of the root is carried over as it was.
        foreach (var property in typeof(GameData).GetProperties().Where(p => p.Name != nameof(GameData.plotsData)))
        {
            // Compares references, so a property whose object was copied fails even if the
            // contents match. A property added to GameData later is covered without editing this
            // test.
            Assert.Same(property.GetValue(gameData), property.GetValue(rebuilt));
        }

        // The first row is valid and the multiplier in the second is not a number. The reader must
        // keep the root from the earlier successful call, not a half-filled one.
        var error = Assert.Throws<CatalogueException>(() => reader.CopyPlotData("h\nplot#1,5,5,1.1,5,5\nplot#2,1,2,x,4,5\n", 0));
        Assert.Contains("line 3", error.Message);
        Assert.Same(rebuilt, reader.gameData);
        Assert.Throws<CatalogueException>(() => reader.CopyPlotData("h\n", 0));
    }

    // A list with ten plot entries; plots 1 to 9 have three groups in both tables, the farm-wide
    // entry three coin groups and two seed groups. Every group holds one stale item.
    private static PlotUpgradeData Fixture(out UpgradeList list)
    {
        var tables = new List<UpgradeData>();
        // Order matters: the tests and the reader address the coin table as position 0 and the
        // seed table as position 1.
        foreach (var (priceType, allGroups) in new[] { (PriceType.Coin, 3), (PriceType.Seed, 2) })
        {
            var plots = new List<PlotUpgrade>();
            for (var n = 1; n <= 10; n++)
            {
                // The price and value of -1 occur in no test row, so a leftover item is easy to
                // tell from an imported one.
                var groups = Enumerable.Range(0, n == 10 ? allGroups : 3)
                    .Select(g => new PlotUpgradeGroup { Title = $"{priceType} {n} {g}", Items = [new UpgradeItemInfo { Price = -1, Value = -1 }] })
                    .ToList();
                plots.Add(new PlotUpgrade { PlotID = $"plot#{n}", Data = groups });
            }

            tables.Add(new UpgradeData { Title = priceType.ToString(), PriceType = priceType, Data = plots });
        }

        list = new UpgradeList { Title = "Test", UpgradeData = tables };
        return new PlotUpgradeData { upgradeList = [list] };
    }

    /// <summary>
    /// Value comes first and price second, matching the column order of the tables. Other item
    /// fields are not compared.
    /// </summary>
    private static (float, double)[] Items(PlotUpgradeGroup group) => group.Items.Select(i => (i.Value, i.Price)).ToArray();

    /// <summary>
    /// Groups are separated by semicolons and empty ones still take a place, so an item that moves
    /// to another group changes the text. Titles are left out.
    /// </summary>
    private static string Snapshot(UpgradeList list) => string.Join(
        ";",
        list.UpgradeData.SelectMany(t => t.Data).SelectMany(p => p.Data).Select(g => string.Join(",", Items(g))));
}
