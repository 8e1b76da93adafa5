/*
 * Validate walks the three roots of a finished catalogue in turn: game data, levels, upgrades.
 * Each check writes through a Report, which puts its source name before the problem, and the
 * reports share one list, so a failed check does not stop the ones after it. Because of that, code
 * that indexes into a list first tests its length and leaves the loop or method when it is too
 * short. CheckGameData gathers crop and pet identifiers on the way and passes them to CheckShop,
 * so its sections depend on their order. The catalogue itself is only read.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tillmora.Catalogue;

/// <summary>
/// Checks that a loaded catalogue holds everything the game reads by position, by country and
/// by identifier. All problems found are reported together in one <see cref="CatalogueException"/>,
/// one problem per line, each blamed on the file that holds it.
/// </summary>
public static class CatalogueValidator
{
    /// <summary>
    /// Plots on a farm, numbered from 1. Upgrade tables hold one entry more, and several messages
    /// spell out "plot#1" to "plot#9", so they must change along with this number.
    /// </summary>
    public const int PlotCount = 9;
    /// <summary>
    /// A lower bound: a longer level table passes.
    /// </summary>
    public const int MinLevelCount = 101;
    public const int CalendarDays = 28;
    public const int RewardCards = 6;
    public const int WheelSectors = 8;
    /// <summary>
    /// Upper bound for the sum of the sector weights; a smaller sum passes as long as it is above
    /// 0.
    /// </summary>
    public const int WheelWeightTotal = 1000;
    public const int AchievementLevels = 3;
    /// <summary>
    /// Seven goals at positions 0 to 6 and the final goal at position 7; the last position gets
    /// rules of its own.
    /// </summary>
    public const int EventGroups = 8;
    /// <summary>
    /// The least number of lists, because positions 2 to 5 are read directly; further lists are
    /// accepted.
    /// </summary>
    public const int ShopLists = 6;
    public const int ShopCardOffers = 3;

    /// <summary>
    /// Numbers count from 1 while lists count from 0, so the plot at position i has the identifier
    /// PlotId(i + 1): position 0 is "plot#1".
    /// </summary>
    public static string PlotId(int number) => $"plot#{number}";

    /// <summary>
    /// Returns quietly when the catalogue is consistent and otherwise throws with the complete
    /// list. Without stepOrigins, a bad upgrade step is described by its table, plot, group and
    /// position instead of its row.
    /// </summary>
    public static void Validate(
        GameCatalogue catalogue,
        string gameDataSource = "game data",
        string levelConfigSource = "level table",
        string plotUpgradeSource = "upgrade tables",
        IReadOnlyDictionary<UpgradeItemInfo, string>? stepOrigins = null)
    {
        // One list for the three reports keeps the problems in the order they are found.
        var errors = new List<string>();
        CheckGameData(catalogue, new Report(errors, gameDataSource));
        CheckLevels(catalogue.LevelConfig, new Report(errors, levelConfigSource));
        // The list is passed beside the report because this check makes further reports, each
        // naming a single table row as its source.
        CheckUpgrades(catalogue.PlotUpgradeData, new Report(errors, plotUpgradeSource), errors, stepOrigins ?? new Dictionary<UpgradeItemInfo, string>());
        if (errors.Count > 0)
        {
            throw CatalogueException.FromProblems(errors);
        }
    }

    /// <summary>
    /// Ties a source name to the shared list; several reports can write to the same list, each with
    /// its own prefix.
    /// </summary>
    private sealed class Report(List<string> errors, string source)
    {
        public void Add(string problem) => errors.Add($"{source}: {problem}");

        /// <summary>
        /// Takes constant texts. An interpolated text with values in it binds to the overload
        /// below, which the language prefers for such strings.
        /// </summary>
        public void Check(bool ok, string problem)
        {
            if (!ok)
            {
                Add(problem);
            }
        }

        // The text of a problem is only put together when the check fails: a sound catalogue passes
        // thousands of checks every time a game starts.
        public void Check(bool ok, [InterpolatedStringHandlerArgument("ok")] ref ProblemText problem)
        {
            // The handler may only be read when ok is false, since otherwise it holds no buffer
            // and no text.
            if (!ok)
            {
                Add(problem.ToStringAndClear());
            }
        }
    }

    /// <summary>
    /// For each interpolated Check the compiler evaluates the condition, constructs this handler
    /// with it, and skips the append calls and the expressions in the braces when shouldAppend is
    /// false. Anything that must run every time, such as adding to a set of seen identifiers,
    /// therefore belongs in the condition and not in the message.
    /// </summary>
    [InterpolatedStringHandler]
    private ref struct ProblemText
    {
        private DefaultInterpolatedStringHandler text;

        /// <summary>
        /// The parameter ok receives the argument named by the attribute on Check, so the two must
        /// stay in step. The invariant culture gives the values formatted here a decimal point
        /// whatever the machine's language.
        /// </summary>
        public ProblemText(int literalLength, int formattedCount, bool ok, out bool shouldAppend)
        {
            shouldAppend = !ok;
            text = ok ? default : new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Reached only after a failed check, when text has been set up; the same holds for
        /// AppendFormatted.
        /// </summary>
        public void AppendLiteral(string value) => text.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

        /// <summary>
        /// Also gives the rented character buffer back, so it is called once per failed check.
        /// </summary>
        public string ToStringAndClear() => text.ToStringAndClear();
    }

    /// <summary>
    /// Order matters here: the plot, plant, crop and pet sections come before the reward cards and
    /// the shop, which look identifiers up in the sets filled by then.
    /// </summary>
    private static void CheckGameData(GameCatalogue catalogue, Report report)
    {
        var data = catalogue.GameData;

        var countries = data.countryData.Select(c => c.Title).ToList();
        // SequenceEqual compares order and length as well, so the right countries in another order
        // are refused.
        report.Check(countries.SequenceEqual(CountryNames.All), $"countryData must list {string.Join(", ", CountryNames.All)} in this order, found [{string.Join(", ", countries)}]");

        foreach (var country in CountryNames.All)
        {
            // Plot lists are found by title, not by position, so exactly one may carry each
            // country's name.
            var lists = data.plotsData.Where(p => p.Title == country).ToList();
            if (lists.Count != 1)
            {
                report.Add($"plotsData must hold one plot list titled \"{country}\", found {lists.Count}");
                continue;
            }

            var plots = lists[0].Data;
            // Running to the larger of the two counts catches missing and surplus plots alike,
            // with one message. With 7 plots, positions 0 to 6 are checked and position 7 reports;
            // with 11, positions 0 to 8 are checked and position 9 reports. With 9 the branch is
            // not entered.
            for (var i = 0; i < Math.Max(plots.Count, PlotCount); i++)
            {
                var where = $"plotsData \"{country}\" position {i}";
                if (i >= plots.Count || i >= PlotCount)
                {
                    report.Add($"{where}: a farm has exactly {PlotCount} plots, \"plot#1\" to \"plot#9\"; found {plots.Count}");
                    break;
                }

                var plot = plots[i];
                report.Check(plot.PlotID == PlotId(i + 1), $"{where}: PlotID must be \"{PlotId(i + 1)}\", found \"{plot.PlotID}\"");
                // An unlock price of 0 is allowed, unlike the initial price and profit. The finite
                // test is needed because infinity would pass the comparison.
                report.Check(double.IsFinite(plot.UnlockPrice) && plot.UnlockPrice >= 0, $"{where}: UnlockPrice must be 0 or more");
                report.Check(double.IsFinite(plot.InitialPrice) && plot.InitialPrice > 0, $"{where}: InitialPrice must be above 0");
                report.Check(float.IsFinite(plot.PriceMultiplier) && plot.PriceMultiplier > 1, $"{where}: PriceMultiplier must be above 1 so prices grow");
                report.Check(double.IsFinite(plot.InitialProfit) && plot.InitialProfit > 0, $"{where}: InitialProfit must be above 0");
                report.Check(float.IsFinite(plot.ProfitTime) && plot.ProfitTime > 0, $"{where}: ProfitTime must be above 0 seconds");
            }
        }

        // Plants: trees first, animals second; identifiers unique over both lists.
        var plantIds = new HashSet<string>(StringComparer.Ordinal);
        // A wrong count is reported, but the lists that exist are still checked.
        if (data.plantData.Count != 2)
        {
            report.Add($"plantData must hold two lists (trees, then animals), found {data.plantData.Count}");
        }

        for (var list = 0; list < data.plantData.Count; list++)
        {
            var expected = list == 0 ? PlantGroup.Tree : PlantGroup.Animal;
            foreach (var plant in data.plantData[list].Data)
            {
                var where = $"plantData[{list}] plant \"{plant.PlantId}\"";
                report.Check(plant.PlantId.Length > 0, $"plantData[{list}]: a plant has an empty PlantId");
                // Add returns false for an identifier already in the set, which lives outside the
                // loop and so covers trees and animals together.
                report.Check(plantIds.Add(plant.PlantId), $"{where}: the identifier is used twice");
                // Lists past the second have no expected group, so only the first two are held to
                // one.
                report.Check(list > 1 || plant.Group == expected, $"{where}: Group must be {expected} in this list");
                report.Check(plant.Name.Length > 0 && plant.CropIcon.Length > 0 && plant.PlantIcon.Length > 0, $"{where}: Name, CropIcon and PlantIcon must not be empty");
            }
        }

        // Crop lists: the first one drives the crop choice, the collection and every card reward.
        if (data.cropData.Count == 0)
        {
            report.Add("cropData must hold at least one crop list");
        }

        // Stays empty when there is no crop list; each reward card is then reported too, as a
        // consequence of that first problem.
        var firstCrops = new HashSet<string>(StringComparer.Ordinal);
        for (var list = 0; list < data.cropData.Count; list++)
        {
            // A new set for each list: a crop may return in another list but not twice in the same
            // one.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var crop in data.cropData[list].Crops)
            {
                var where = $"cropData[{list}] crop \"{crop.PlantID}\"";
                report.Check(seen.Add(crop.PlantID), $"{where}: listed twice");
                report.Check(crop.Type is PlantGroup.Tree or PlantGroup.Animal, $"{where}: Type must be Tree or Animal");
                // The lookup uses the crop's own Type, so a crop marked Animal whose identifier
                // belongs to a tree does not count as found.
                report.Check(catalogue.GetPlantInfo(crop.PlantID, crop.Type) is not null, $"{where}: no {crop.Type} with this identifier in plantData");
                report.Check(IsPlotId(crop.Plot), $"{where}: Plot \"{crop.Plot}\" is not one of \"plot#1\" to \"plot#9\"");
                report.Check(crop.Level >= 1, $"{where}: Level must be 1 or more");
            }

            if (list == 0)
            {
                // Taken after the loop above has filled the set, for the card checks further down.
                firstCrops = seen;
                for (var n = 1; n <= PlotCount; n++)
                {
                    var plotId = PlotId(n);
                    // Each of the nine plots needs at least one crop in the first list; several
                    // crops on a plot are fine.
                    report.Check(data.cropData[0].Crops.Any(c => c.Plot == plotId), $"cropData[0]: no crop grows on {plotId}");
                }
            }
        }

        var petIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pet in data.petData)
        {
            // An empty identifier fails before Add runs, so it does not enter the set that pet
            // offers are checked against.
            report.Check(pet.PetID.Length > 0 && petIds.Add(pet.PetID), $"petData: pet identifier \"{pet.PetID}\" is empty or used twice");
        }

        // Goals and achievements are read by the position of their type.
        var goals = data.goalData.Data;
        // The list must reach PlantCrop but may go on past it; the loop below holds further groups
        // to the same match of position and type.
        report.Check(goals.Count > (int)GoalType.PlantCrop, $"goalData.Data must reach the PlantCrop group at position {(int)GoalType.PlantCrop}, found {goals.Count} groups");
        for (var i = 0; i < goals.Count; i++)
        {
            report.Check(goals[i].Type == (GoalType)i, $"goalData.Data position {i} must be the {(GoalType)i} group, found {goals[i].Type}");
            report.Check(goals[i].Data.Count > 0, $"goalData.Data position {i} ({goals[i].Type}) has no goals");
            if (goals[i].Type == GoalType.PlantCrop)
            {
                foreach (var level in goals[i].Data)
                {
                    // For this goal type Value names a plot rather than an amount, so 3 stands for
                    // plot#3 and 2.5 is refused.
                    report.Check(IsPlotNumber(level.Value), $"goalData PlantCrop goal: Value {level.Value} must be a plot number 1 to {PlotCount}");
                }
            }
        }

        var achievements = data.achievementData.Data;
        // None is the last enumeration value, 8, and so doubles as the number of real types, 0 to
        // 7. A new type has to go before None and move it up, or this count no longer matches.
        report.Check(achievements.Count == (int)AchievementType.None, $"achievementData.Data must hold one group per achievement type ({(int)AchievementType.None}), found {achievements.Count}");
        for (var i = 0; i < achievements.Count; i++)
        {
            var group = achievements[i];
            report.Check(group.Type == (AchievementType)i, $"achievementData.Data position {i} must be the {(AchievementType)i} group, found {group.Type}");
            report.Check(group.Data.Count == AchievementLevels, $"achievement group {group.Type} must have {AchievementLevels} levels, found {group.Data.Count}");
            for (var level = 0; level < group.Data.Count; level++)
            {
                // The first level is compared with 0 and each later one with its predecessor,
                // strictly: 10, 50, 50 fails at level 2.
                var previous = level == 0 ? 0 : group.Data[level - 1].Value;
                report.Check(group.Data[level].Value > previous, $"achievement group {group.Type} level {level}: thresholds must be above 0 and rise");
            }
        }

        foreach (var country in CountryNames.EventCountries)
        {
            var events = data.eventData.Where(e => e.Title == country).ToList();
            if (events.Count != 1)
            {
                report.Add($"eventData must hold one event titled \"{country}\", found {events.Count}");
                continue;
            }

            var groups = events[0].Data;
            // Leaving here keeps the loop below to exactly eight groups, where the last position
            // can be taken as the final goal.
            if (groups.Count != EventGroups)
            {
                report.Add($"event \"{country}\" must have {EventGroups} groups (7 goals and the final goal), found {groups.Count}");
                continue;
            }

            for (var i = 0; i < groups.Count; i++)
            {
                var group = groups[i];
                var where = $"event \"{country}\" group {i}";
                report.Check(group.Data.Count > 0, $"{where} has no levels");
                if (i == EventGroups - 1)
                {
                    report.Check(group.Type == GoalType.CompleteAllGoals, $"{where}: the final goal must be of type CompleteAllGoals");
                    // An empty group was reported just above; testing the count first keeps the
                    // index from throwing.
                    report.Check(group.Data.Count == 0 || group.Data[0].Type == RewardType.CardReward, $"{where}: the final reward must be a CardReward");
                    continue;
                }

                // The parentheses make "not" cover both types; without them the pattern would mean
                // "not CompleteAllGoals, or None" and let None through.
                report.Check(group.Type is not (GoalType.CompleteAllGoals or GoalType.None), $"{where}: type {group.Type} cannot be an event goal");
                foreach (var level in group.Data)
                {
                    report.Check(level.Value > 0, $"{where}: every level needs a target above 0");
                    if (group.Type is GoalType.PlantCrop or GoalType.UnlockPlot)
                    {
                        // These two goal types aim at a plot, so their target has to be a whole
                        // number from 1 to 9 and not just above 0.
                        report.Check(IsPlotNumber(level.Value), $"{where}: Value {level.Value} must be a plot number 1 to {PlotCount}");
                    }
                }
            }
        }

        var days = data.rewardData.Data;
        report.Check(days.Count == CalendarDays, $"rewardData.Data must hold {CalendarDays} days, found {days.Count}");
        for (var i = 0; i < days.Count; i++)
        {
            report.Check(days[i].Day == i + 1, $"rewardData.Data position {i} must be day {i + 1}, found {days[i].Day}");
        }

        report.Check(data.rewardData.Cards.Count == RewardCards, $"rewardData.Cards must name {RewardCards} crops, found {data.rewardData.Cards.Count}");
        foreach (var card in data.rewardData.Cards)
        {
            report.Check(firstCrops.Contains(card), $"rewardData.Cards: \"{card}\" is not a crop of cropData[0]");
        }

        var sectors = data.wheelData.Data;
        report.Check(sectors.Count == WheelSectors, $"wheelData.Data must hold {WheelSectors} sectors, found {sectors.Count}");
        // Single sectors may weigh 0, but not all of them. Eight sectors of 125 reach exactly 1000
        // and pass; raising one to 126 fails.
        report.Check(sectors.All(s => s.Percent >= 0) && sectors.Sum(s => s.Percent) is > 0 and <= WheelWeightTotal, $"wheelData: weights must be 0 or more and add up to 1 to {WheelWeightTotal}");

        CheckShop(data, firstCrops, petIds, catalogue, report);

        var notificationIds = new HashSet<int>();
        foreach (var item in data.notificationsData.Data)
        {
            report.Check(item.Contents.Count > 0, $"notificationsData {item.Type}: has no texts");
            report.Check(notificationIds.Add(item.ID), $"notificationsData {item.Type}: ID {item.ID} is used twice");
        }

        for (var i = 0; i < data.tutorialData.Count; i++)
        {
            // Steps count from 1 without gaps, so the step at position i is number i + 1.
            report.Check(data.tutorialData[i].Step == i + 1, $"tutorialData position {i} must be step {i + 1}, found {data.tutorialData[i].Step}");
        }
    }

    /// <summary>
    /// Receives the crops of the first crop list and the known pet identifiers, both complete by
    /// the time of the call.
    /// </summary>
    private static void CheckShop(GameData data, HashSet<string> crops, HashSet<string> pets, GameCatalogue catalogue, Report report)
    {
        var shop = data.ShopData;
        // Must return here, because the fixed positions 2 to 5 are indexed right below and would
        // throw on a shorter shop.
        if (shop.Count < ShopLists)
        {
            report.Add($"ShopData must hold {ShopLists} lists (boosters, unused, diamonds, bundles, pets, cards), found {shop.Count}");
            return;
        }

        report.Check(shop[2].Title == "Diamond", $"ShopData[2] must be titled \"Diamond\", found \"{shop[2].Title}\"");
        report.Check(shop[3].Title == "Special_Bundle", $"ShopData[3] must be titled \"Special_Bundle\", found \"{shop[3].Title}\"");
        foreach (var offer in shop[4].Data)
        {
            // The Title of a pet offer is used as the pet's identifier, so it has to match a PetID
            // exactly.
            report.Check(offer.ProductId == "shop_special_pet" && pets.Contains(offer.Title), $"ShopData[4] offer \"{offer.Title}\": must be a \"shop_special_pet\" offer of a pet in petData");
        }

        report.Check(shop[5].Data.Count == ShopCardOffers, $"ShopData[5] must hold {ShopCardOffers} card offers, found {shop[5].Data.Count}");
        foreach (var offer in shop[5].Data)
        {
            report.Check(offer.ProductId == "shop_special_card", $"ShopData[5] offer \"{offer.Title}\": must be a \"shop_special_card\" offer");
        }

        // Card rewards can sit in an offer of any tab, so this pass covers the whole shop,
        // including the lists with no rule of their own above.
        foreach (var tab in shop)
        {
            foreach (var offer in tab.Data)
            {
                foreach (var reward in offer.SpecialReward.Where(r => r.Type == RewardType.CardReward))
                {
                    // Two conditions: the crop is in the first crop list, and its plant can be
                    // found by identifier alone, without a group.
                    report.Check(crops.Contains(reward.Title) && catalogue.GetPlantInfo(reward.Title) is not null, $"ShopData \"{tab.Title}\" offer \"{offer.ProductId}\": card reward \"{reward.Title}\" is not a crop of cropData[0]");
                }
            }
        }
    }

    private static void CheckLevels(LevelConfig config, Report report)
    {
        var levels = config.Levels;
        report.Check(levels.Count >= MinLevelCount, $"Levels must hold at least {MinLevelCount} entries, found {levels.Count}");
        // Starts at 1 because each entry is compared with the one before it. Level must strictly
        // rise, while Exp may stay the same from one entry to the next.
        for (var i = 1; i < levels.Count; i++)
        {
            report.Check(levels[i].Level > levels[i - 1].Level && levels[i].Exp >= levels[i - 1].Exp, $"Levels position {i}: levels and experience must rise");
        }
    }

    private static void CheckUpgrades(PlotUpgradeData upgrades, Report report, List<string> errors, IReadOnlyDictionary<UpgradeItemInfo, string> stepOrigins)
    {
        // Position 4 is the list the table import rebuilds, so at least 5 lists are needed.
        report.Check(upgrades.upgradeList.Count > CSVReader.ImportedUpgradeList, $"upgradeList must hold at least {CSVReader.ImportedUpgradeList + 1} lists, found {upgrades.upgradeList.Count}");
        foreach (var country in CountryNames.All)
        {
            var lists = upgrades.upgradeList.Where(u => u.Title == country).ToList();
            if (lists.Count != 1)
            {
                report.Add($"upgradeList must hold one list titled \"{country}\", found {lists.Count}");
                continue;
            }

            var tables = lists[0].UpgradeData;
            // The next two checks read positions 0 and 1, so a country with fewer tables is left
            // at this point.
            if (tables.Count < 2)
            {
                report.Add($"upgrades \"{country}\": a coin table and a seed table are needed, found {tables.Count} table(s)");
                continue;
            }

            report.Check(tables[0].PriceType == PriceType.Coin, $"upgrades \"{country}\": the first table must be priced in Coin");
            report.Check(tables[1].PriceType == PriceType.Seed, $"upgrades \"{country}\": the second table must be priced in Seed");
            foreach (var table in tables)
            {
                var where = $"upgrades \"{country}\" table \"{table.Title}\"";
                var ids = table.Data.Select(p => p.PlotID).ToList();
                // Ten identifiers, one more than a farm has plots: the import turns a row for
                // "All" into plot 10, and the tenth entry is where those steps are stored.
                var expected = Enumerable.Range(1, PlotCount + 1).Select(PlotId).ToList();
                report.Check(ids.SequenceEqual(expected), $"{where}: must list \"plot#1\" to \"plot#10\" in order, found [{string.Join(", ", ids)}]");
                foreach (var plot in table.Data)
                {
                    foreach (var group in plot.Data)
                    {
                        report.Check(group.Type != UpgradeType.None, $"{where} {plot.PlotID}: group \"{group.Title}\" has no upgrade type");
                        for (var i = 0; i < group.Items.Count; i++)
                        {
                            // Both tests are done first so that a good step costs no lookup of its
                            // origin. The import already refuses values and prices that are not
                            // finite, so an imported row can fail here only through a negative
                            // price.
                            var item = group.Items[i];
                            var priceOk = double.IsFinite(item.Price) && item.Price >= 0;
                            var valueOk = float.IsFinite(item.Value);
                            if (priceOk && valueOk)
                            {
                                continue;
                            }

                            // An imported step is blamed on its row of the upgrade table it came from.
                            var (stepReport, step) = stepOrigins.TryGetValue(item, out var origin)
                                ? (new Report(errors, origin), "")
                                : (report, $"{where} {plot.PlotID}: group \"{group.Title}\" step {i}: ");
                            stepReport.Check(priceOk, $"{step}price {item.Price} must be 0 or more");
                            stepReport.Check(valueOk, $"{step}value {item.Value} is not a number");
                        }
                    }
                }
            }
        }

        var milestones = upgrades.milestoneData.Data;
        for (var n = 1; n <= PlotCount; n++)
        {
            var plotId = PlotId(n);
            // Matched by identifier, so the order of the entries is free; a plot whose item list
            // is empty passes.
            var plot = milestones.FirstOrDefault(m => m.PlotID == plotId);
            if (plot is null)
            {
                report.Add($"milestoneData has no milestones for {plotId}");
                continue;
            }

            for (var i = 0; i < plot.Items.Count; i++)
            {
                var item = plot.Items[i];
                var where = $"milestoneData {plotId} position {i}";
                // The first position has no predecessor; testing i first keeps the index from
                // going below 0.
                report.Check(i == 0 || item.Milestone > plot.Items[i - 1].Milestone, $"{where}: milestones must rise");
                report.Check(item.Milestone > 1, $"{where}: a milestone must be above the starting plant count 1");
                // The meaning of Value depends on the type. CutTime is a percentage with both ends
                // excluded, so 25 passes while 0 and 100 fail; UpProfit is a multiplier, so 2
                // passes and 0 fails. A milestone of another type is refused whatever its value.
                report.Check(
                    item.Type switch
                    {
                        UpgradeType.CutTime => item.Value is > 0 and < 100,
                        UpgradeType.UpProfit => item.Value > 0,
                        _ => false,
                    },
                    $"{where}: must be a CutTime of 0 to 100 percent or an UpProfit multiplier above 0");
            }
        }
    }

    /// <summary>
    /// Compares with the generated identifiers, so the spelling must be exact: "plot#9" passes,
    /// while "plot#10" and "plot#01" do not.
    /// </summary>
    private static bool IsPlotId(string plotId)
    {
        for (var n = 1; n <= PlotCount; n++)
        {
            if (plotId == PlotId(n))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Goal values are doubles because most goal types use them as amounts; here 1 and 9 pass, 0,
    /// 2.5 and 10 fail, and NaN fails the first comparison.
    /// </summary>
    private static bool IsPlotNumber(double value) => value >= 1 && value <= PlotCount && value == Math.Floor(value);
}
