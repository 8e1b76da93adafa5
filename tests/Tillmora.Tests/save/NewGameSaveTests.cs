/*
 * Checks how a save is built on first start from a NewGameContent, and when it is not built.
 * SaveTestFolder.Open creates the save if the folder has none and otherwise opens what is there,
 * so the tests differ mainly in what lies in the folder beforehand. Building goes through a
 * temporary path that must be gone afterwards, whether the build succeeds, fails or finds a
 * leftover. The final test covers the step before, turning the game catalogue into that content.
 */
using System.Collections;
using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

public class NewGameSaveTests
{
    [Fact]
    public void FirstStartBuildsEveryRequiredRow()
    {
        using var folder = new SaveTestFolder();
        // Disposal runs in reverse order, so the database closes before its folder is deleted.
        using var data = folder.Open();

        Assert.True(File.Exists(folder.SavePath));
        Assert.False(File.Exists(NewGameDatabase.TempPathFor(folder.SavePath)));

        Assert.NotNull(data.GetGameSetting());

        var rows = data.GetGameDataList();
        Assert.Equal(["Vietnam", "USA", "Russia", "Japan", "Italy"], rows.Select(r => r.Country));
        // The list must come back in ascending ID order, so the country order checked above is
        // also the order of the rows in the table.
        Assert.Equal(rows.Select(r => r.ID).Order(), rows.Select(r => r.ID));
        Assert.All(rows, r =>
        {
            Assert.Equal((1, 1, 2, 1.0f), (r.PlayerLevel, r.TutorialStep, r.UpgradeSeedProfit, r.ShopBoosterProfit));
            Assert.Equal(("000000000", "000000000", "0000000"), (r.UnlockPlot, r.UnlockAutomate, r.RewardWeekCheck));
            Assert.Equal((0d, 0d, 0d, 0L, 0L), (r.CurrentSC, r.CurrentHC, r.CurrentSeed, r.GameTimeUTC, r.PlayerEXP));
        });
        Assert.Equal("Vietnam", data.GetGameData().Country);

        foreach (var country in NewGameDatabase.Countries)
        {
            var plots = data.GetPlotStateList(country);
            // Plot numbers start at 1 and run to 9 for each country.
            Assert.Equal(Enumerable.Range(1, 9).Select(n => "plot#" + n), plots.Select(p => p.PlotID));
            Assert.All(plots, p =>
            {
                Assert.Equal(("", 0, 1), (p.PlantID, p.PlantGroup, p.PlantQuantity));
                Assert.Equal((1f, 1d, 1f), (p.PriceFactor, p.ProfitFactor, p.TimeFactor));
                Assert.Equal((0L, 0d, 0d, false, false), (p.ProfitTimer, p.ProfitTime, p.PlantProfit, p.AutoProfit, p.Harvesting));
            });
        }

        var goals = data.GetDailyGoals();
        Assert.Equal(NewGameDatabase.DailyGoalSlots, goals.Count);
        Assert.All(goals, g => Assert.Equal((-1, 0, 0d, 0d, 0, 0L), (g.GoalType, g.GoalIndex, g.CompletionCount, g.TotalCompletion, g.State, g.CreatedTime)));

        // A content group is a type and a count, and gives one row per index from 0 to count - 1.
        // These six rows therefore stand for counts of 3, 2 and 1 for the types 0, 1 and 6.
        Assert.Equal(
            [(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (6, 0)],
            data.GetAchievements().Select(a => (a.AchievementType, a.AchievementIndex)));
        Assert.All(data.GetAchievements(), a => Assert.Equal((0d, 0), (a.CompletedValue, a.State)));

        var crops = data.Connection.Table<DBCropInfo>().ToList();
        Assert.Equal(SaveTestFolder.Content.CropPlantIDs, crops.Select(c => c.PlantID));
        // Crops outside these three get a row too, but a locked one.
        Assert.Equal(["#pine", "#apricot", "#peach"], crops.Where(c => c.Unlocked).Select(c => c.PlantID));
        Assert.All(crops, c => Assert.Equal((1, 0, 0, false), (c.Level, c.PlantCards, c.DayCard, c.Bought)));

        Assert.Empty(data.Connection.Table<DBPetInfo>().ToList());
        Assert.Empty(data.GetPlotUpgrades());
        Assert.Empty(data.Connection.Table<DBEventData>().ToList());
    }

    [Fact]
    public void LaterStartsOpenTheExistingSaveAndNeverRebuildIt()
    {
        using var folder = new SaveTestFolder();
        // The block closes the first connection before the second opens, so the 42 can be read
        // only from the file.
        using (var first = folder.Open())
        {
            var player = first.GetGameData();
            player.CurrentHC = 42;
            first.UpdateDB(player);
        }

        // This content would give seven achievements of type 2. Still finding six below shows that
        // content is ignored once a save exists.
        var otherContent = new NewGameContent { AchievementGroups = [(2, 7)], CropPlantIDs = ["#other"] };
        using var again = folder.Open(otherContent);

        Assert.Equal(42, again.GetGameData().CurrentHC);
        Assert.Equal(6, again.GetAchievements().Count);
    }

    [Fact]
    public void LeftoverOfACrashedBuildIsReplacedByAWholeSave()
    {
        using var folder = new SaveTestFolder();
        // The leftover is not even a database, so a build that tried to continue in it would fail.
        File.WriteAllText(NewGameDatabase.TempPathFor(folder.SavePath), "half a save");

        using var data = folder.Open();

        Assert.Equal(5, data.GetGameDataList().Count);
        Assert.False(File.Exists(NewGameDatabase.TempPathFor(folder.SavePath)));
    }

    [Fact]
    public void BuildThatFailsLeavesNoSaveAndNoTemporaryFile()
    {
        using var folder = new SaveTestFolder();
        // The list yields two crops before it throws, so the build breaks off partway through its
        // content.
        var broken = new NewGameContent { AchievementGroups = [(0, 1)], CropPlantIDs = new FailingList("#pine", "#peach") };

        Assert.Throws<InvalidOperationException>(() => folder.Open(broken));

        // The folder must be completely empty: a partial save left here would be opened as a real
        // one at the next start.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void ContentComesFromTheCatalogue()
    {
        var catalogue = new GameData
        {
            achievementData = new AchievementData
            {
                Data =
                [
                    new AchievementGroupData { Type = AchievementType.UnlockPlot, Data = [new(), new()] },
                    new AchievementGroupData { Type = AchievementType.HarvestFarm, Data = [new()] },
                ],
            },
            cropData =
            [
                new CropData { Crops = [new CropItem { PlantID = "#pine" }, new CropItem { PlantID = "#lotus" }] },
                new CropData { Crops = [new CropItem { PlantID = "#second-list" }] },
            ],
        };

        // Groups become the number behind the achievement type and the count of its entries, so
        // two entries under UnlockPlot give (0, 2). Crops come from the first CropData only, which
        // is why "#second-list" is absent.
        var content = NewGameContent.FromCatalogue(catalogue);

        Assert.Equal([(0, 2), (1, 1)], content.AchievementGroups);
        Assert.Equal(["#pine", "#lotus"], content.CropPlantIDs);
    }

    /// <summary>A crop list whose reading fails after its first entries, as a broken catalogue would.</summary>
    private sealed class FailingList(params string[] items) : IReadOnlyList<string>
    {
        /// <summary>
        /// Count promises one entry more than exists. Reading by index would thus fail as well, but
        /// with IndexOutOfRangeException; the test expects InvalidOperationException exactly and so
        /// relies on the build enumerating the list.
        /// </summary>
        public int Count => items.Length + 1;

        public string this[int index] => items[index];

        /// <summary>
        /// As an iterator it runs lazily: the exception comes when the entry after the last is
        /// requested, not when enumeration begins.
        /// </summary>
        public IEnumerator<string> GetEnumerator()
        {
            foreach (var item in items)
            {
                yield return item;
            }

            throw new InvalidOperationException("catalogue entry cannot be read");
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
