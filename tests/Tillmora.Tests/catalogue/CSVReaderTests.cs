using Tillmora.Catalogue;

namespace Tillmora.Tests.Catalogue;

public class CSVReaderTests
{
    private const string Header = "id,plot,name,key,value,price\n";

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
        var grid = CSVReader.SplitCsvGrid("h1,h2\n\"a, \"\"b\"\"\",c,d\n");

        // Three lines (the last one empty) and at most three fields per line.
        Assert.Equal(4, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("a, \"b\"", grid[1, 0]);
        Assert.Equal("d", grid[1, 2]);
        Assert.Null(grid[0, 2]);
        Assert.Null(grid[2, 0]);
    }

    [Fact]
    public void Rows_go_to_the_group_of_their_key_in_row_order()
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data);

        var cash = Header +
            "1,1,a,cash.automate,1,500\n" +
            "2,All,\"seed boost, all\",cash.seedBoost,1,1e6\n" +
            "3,2,c,cash.cutPrice,10,900\n" +
            "4,2,d,cash.cutTime,15,950\n" +
            "5,2,e,cash.upProfit,2,1200.5\n" +
            "6,2,f,cash.somethingElse,9,9\n";
        var seed = Header +
            "1,3,a,seed.upProfit,3,40\n" +
            "2,All,b,seed.upProfit,2,100\n" +
            "3,3,c,seed.addStack,5,5\n" +
            "4,3,d,seed.cutPrice,10,12\n" +
            "5,All,e,seed.seedBoost,1,50";
        reader.CopyUpgradeData(cash, seed, 0);

        var coin = list.UpgradeData[0].Data;
        var seeds = list.UpgradeData[1].Data;
        Assert.Equal([(1f, 500d)], Items(coin[0].Data[0]));
        Assert.Equal([(1f, 1e6)], Items(coin[9].Data[0]));
        Assert.Equal([(10f, 900d), (15f, 950d)], Items(coin[1].Data[1]));
        Assert.Equal([(2f, 1200.5)], Items(coin[1].Data[2]));
        Assert.Equal([(3f, 40d)], Items(seeds[2].Data[2]));
        Assert.Equal([(2f, 100d)], Items(seeds[9].Data[1]));
        Assert.Equal([(5f, 5d)], Items(seeds[2].Data[0]));
        Assert.Equal([(10f, 12d)], Items(seeds[2].Data[1]));
        Assert.Equal([(1f, 50d)], Items(seeds[9].Data[0]));

        // The stale items of the fixture are gone everywhere, and only what the rows hold is filled in.
        Assert.Empty(coin[4].Data[2].Items);
        var item = coin[1].Data[2].Items[0];
        Assert.Equal(("", UpgradeType.Automates, 0), (item.PlotID, item.Type, item.UpgradeIndex));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void A_text_ending_with_a_line_break_imports_without_error(string newline)
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data);
        var cash = $"id,plot,name,key,value,price{newline}1,4,a,cash.upProfit,2,10{newline}{newline}2,4,b,cash.upProfit,3,20{newline}";
        var seed = $"id,plot,name,key,value,price{newline}1,4,a,seed.addStack,5,7{newline},,,,,{newline}";

        reader.CopyUpgradeData(cash, seed, 0);

        Assert.Equal([(2f, 10d), (3f, 20d)], Items(list.UpgradeData[0].Data[3].Data[2]));
        Assert.Equal([(5f, 7d)], Items(list.UpgradeData[1].Data[3].Data[0]));
    }

    public static TheoryData<string, string, string> BadRows => new()
    {
        { "1,1,a,cash.upProfit,2,10\n2,x,b,cash.upProfit,2,10", "cash.csv, line 3", "\"x\"" },
        { "1,11,a,cash.upProfit,2,10", "cash.csv, line 2", "plot 11" },
        { "1,0,a,cash.upProfit,2,10", "cash.csv, line 2", "plot 0" },
        { "1,,a,cash.upProfit,2,10", "cash.csv, line 2", "plot column is empty" },
        { "1,2,a,cash.upProfit,two,10", "cash.csv, line 2", "value \"two\"" },
        { "1,2,a,cash.upProfit,2", "cash.csv, line 2", "price" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_names_the_file_and_line_and_changes_nothing(string rows, string where, string problem)
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data, cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");
        var before = Snapshot(list);

        var error = Assert.Throws<CatalogueException>(() => reader.CopyUpgradeData(Header + rows, Header + "1,1,a,seed.addStack,5,5\n", 0));

        Assert.Contains(where, error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(before, Snapshot(list));
    }

    [Fact]
    public void A_bad_seed_row_also_leaves_the_coin_table_untouched()
    {
        var data = Fixture(out var list);
        var reader = new CSVReader(new GameData(), data, cashUpgradeName: "cash.csv", seedUpgradeName: "seed.csv");
        var before = Snapshot(list);

        var error = Assert.Throws<CatalogueException>(
            () => reader.CopyUpgradeData(Header + "1,1,a,cash.upProfit,2,10\n", Header + "1,1,a,seed.addStack,5,5\n2,12,b,seed.addStack,5,5\n", 0));

        Assert.Contains("seed.csv, line 3", error.Message);
        Assert.Equal(before, Snapshot(list));
    }

    [Fact]
    public void Import_rewrites_the_list_at_position_4()
    {
        var data = new PlotUpgradeData();
        for (var i = 0; i < 5; i++)
        {
            Fixture(out var list);
            data.upgradeList.Add(list);
        }

        new CSVReader(new GameData(), data, Header + "1,All,a,cash.upProfit,3,99\n", Header).Import();

        Assert.Equal([(3f, 99d)], Items(data.upgradeList[4].UpgradeData[0].Data[9].Data[2]));
        Assert.Empty(data.upgradeList[4].UpgradeData[1].Data[0].Data[0].Items);
        Assert.NotEmpty(data.upgradeList[3].UpgradeData[1].Data[0].Data[0].Items);
    }

    [Fact]
    public void CopyPlotData_fills_every_row_including_a_last_line_without_line_feed()
    {
        var gameData = new GameData();
        gameData.plotsData.Add(new PlotConfigData
        {
            Title = "USA",
            Data = [new PlotConfig { PlotID = "plot#1" }, new PlotConfig { PlotID = "plot#2" }],
        });
        var reader = new CSVReader(gameData, new PlotUpgradeData());

        reader.CopyPlotData("plot,unlock,price,mult,profit,time\nplot#1,0,4,1.07,1,2\nplot#2,60,70,1.15,24,4", 0);

        var second = gameData.plotsData[0].Data[1];
        Assert.Equal((60d, 70d, 1.15f, 24d, 4f), (second.UnlockPrice, second.InitialPrice, second.PriceMultiplier, second.InitialProfit, second.ProfitTime));
        Assert.Equal(1.07f, gameData.plotsData[0].Data[0].PriceMultiplier);

        var error = Assert.Throws<CatalogueException>(() => reader.CopyPlotData("h\nplot#1,5,5,1.1,5,5\nplot#2,1,2,x,4,5\n", 0));
        Assert.Contains("line 3", error.Message);
        Assert.Equal(0d, gameData.plotsData[0].Data[0].UnlockPrice);
    }

    // A list with ten plot entries; plots 1 to 9 have three groups in both tables, the farm-wide
    // entry three coin groups and two seed groups. Every group holds one stale item.
    private static PlotUpgradeData Fixture(out UpgradeList list)
    {
        list = new UpgradeList { Title = "Test" };
        foreach (var (priceType, allGroups) in new[] { (PriceType.Coin, 3), (PriceType.Seed, 2) })
        {
            var table = new UpgradeData { Title = priceType.ToString(), PriceType = priceType };
            for (var n = 1; n <= 10; n++)
            {
                var plot = new PlotUpgrade { PlotID = $"plot#{n}" };
                for (var g = 0; g < (n == 10 ? allGroups : 3); g++)
                {
                    plot.Data.Add(new PlotUpgradeGroup { Items = [new UpgradeItemInfo { Price = -1, Value = -1 }] });
                }

                table.Data.Add(plot);
            }

            list.UpgradeData.Add(table);
        }

        var data = new PlotUpgradeData();
        data.upgradeList.Add(list);
        return data;
    }

    private static (float, double)[] Items(PlotUpgradeGroup group) => group.Items.Select(i => (i.Value, i.Price)).ToArray();

    private static string Snapshot(UpgradeList list) => string.Join(
        ";",
        list.UpgradeData.SelectMany(t => t.Data).SelectMany(p => p.Data).Select(g => string.Join(",", Items(g))));
}
