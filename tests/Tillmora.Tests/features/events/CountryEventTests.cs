/*
 * Drives the weekly country events from the goal reports that feed them to the claims that pay
 * them out, using the real game, its save and the farm and map popups. Tests that need only game
 * logic build a GameFixture; those that open popups or change scene build a CountriesRig, whose
 * prepareSave callback shapes the save first. A country's event is stored as
 * CountryEvents.GoalCount goal rows and one final row, which StartAfresh or a first preview
 * creates, so one of these must come before a test reads a goal. Tests then act, query the rows
 * again and compare states, counts, IDs and balances.
 */
using System.Reflection;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Features;
using Tillmora.Features.Events;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Tests.Farm;
using Tillmora.Tests.Features.World;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Events;

public class CountryEventTests
{
    /// <summary>
    /// Single throws when the country has no row of this type or more than one, so a caller needs a
    /// started event and a type that occurs once in it. The rows are queried on each call, so an
    /// assert sees what the last report left.
    /// </summary>
    private static DBEventData Goal(GameBase game, string country, GoalType type) =>
        game.GetDBEventCountryData(country).Single(r => r.GoalType == (int)type);

    /// <summary>
    /// Writes each row of a table as text, property by property, so two snapshots compare by value:
    /// a changed column, an added row or a removed one makes the lists differ.
    /// </summary>
    private static List<string> Rows<T>(GameBase game)
        where T : new()
    {
        // Only public instance properties are read, in one fixed list shared by all rows, so the
        // columns stand in the same order in both snapshots.
        var props = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        return game.gameDB.Connection.Table<T>().ToList().Select(r => string.Join("|", props.Select(p => p.Name + "=" + p.GetValue(r)))).ToList();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_report_made_in_japan_counts_for_japans_event_and_nowhere_else_with_or_without_the_daily_goals(bool withGoals)
    {
        // the events hear the reports a daily goal could count for themselves: a game without the goals keeps its events
        using var f = new GameFixture(CountriesRig.Wednesday, modules: GameModules.Create().Where(m => withGoals || m is not Tillmora.Features.Goals.GoalsModule));
        var game = f.Game;
        // Proves the module filter did its work; otherwise the case without goals could pass while
        // the goals module was still loaded.
        Assert.Equal(withGoals, f.Context.Module<Tillmora.Features.Goals.GoalsModule>() is not null);
        Assert.NotNull(f.Context.Module<EventsModule>());

        // Both countries get an event, so the zero expected of the USA later is read from a real
        // goal that could have counted.
        CountryEvents.StartAfresh(game, CountryNames.Japan);
        CountryEvents.StartAfresh(game, CountryNames.USA);
        // Taken after the events are started and before the first report, so that a difference can
        // only come from the reports.
        var dailyGoals = Rows<DBDailyGoal>(game);

        // The report itself names no country: the country the game is set to decides whose event
        // counts it.
        game.SetCountry(CountryNames.Japan);
        // Two reports show that amounts add up: 400 + 100 = 500, where a goal that kept only the
        // last report would show 100.
        game.CheckDailyGoal(GoalType.GainCoin, 400, 0);
        game.CheckDailyGoal(GoalType.GainCoin, 100, 0);
        Assert.Equal(500, Goal(game, CountryNames.Japan, GoalType.GainCoin).CompletionCount);
        Assert.Equal(0, Goal(game, CountryNames.USA, GoalType.GainCoin).CompletionCount);
        // Coins reported in Japan must leave the daily goals as they were, in the case where the
        // goals module runs as well.
        Assert.Equal(dailyGoals, Rows<DBDailyGoal>(game));

        // a plot goal counts its own plot only, a plant goal only plants put on its plot
        var unlock = Goal(game, CountryNames.Japan, GoalType.UnlockPlot);
        var plant = Goal(game, CountryNames.Japan, GoalType.PlantCrop);
        // The two goals keep their plot in different places. A plant goal's plot is the Value of
        // its catalogue level, as its TotalCompletion is the number of plants; an unlock goal
        // holds the plot number in TotalCompletion itself.
        var plantPlot = (int)CountryEvents.Level(game, plant, out _)!.Value;
        // The third argument is the plot the report is about. One plot beyond the goal's own must
        // count nothing, even with an amount of 10.
        game.CheckDailyGoal(GoalType.UnlockPlot, 1, (int)unlock.TotalCompletion + 1);
        game.CheckDailyGoal(GoalType.PlantCrop, 10, plantPlot + 1);
        Assert.Equal(0, Goal(game, CountryNames.Japan, GoalType.UnlockPlot).CompletionCount);
        Assert.Equal(0, Goal(game, CountryNames.Japan, GoalType.PlantCrop).CompletionCount);
        // One report of the right plot completes the goal whatever the plot's number is, since
        // TotalCompletion is a plot here and not a quantity to add up to.
        game.CheckDailyGoal(GoalType.UnlockPlot, 1, (int)unlock.TotalCompletion);
        game.CheckDailyGoal(GoalType.PlantCrop, 1, plantPlot);
        Assert.Equal((int)GoalState.Completed, Goal(game, CountryNames.Japan, GoalType.UnlockPlot).State);
        Assert.Equal(1, Goal(game, CountryNames.Japan, GoalType.PlantCrop).CompletionCount);

        // reports made at home reach no event, whether through the goals or straight to the hook
        game.SetCountry(CountryNames.Vietnam);
        // The expected 500 is the total from the Japan reports above, so even one of these two
        // reports of 1000 leaking through would show.
        game.CheckDailyGoal(GoalType.GainCoin, 1000, 0);
        game.CheckEvent(GoalType.GainCoin, 1000, 0);
        Assert.Equal(500, Goal(game, CountryNames.Japan, GoalType.GainCoin).CompletionCount);
        Assert.Equal(0, Goal(game, CountryNames.USA, GoalType.GainCoin).CompletionCount);
    }

    /// <summary>
    /// Follows one farm over the three-day limit: first the rule at its exact edge, then a refusal
    /// that must change nothing, then the preview, then the consent that clears the farm. The order
    /// matters, as the later steps rely on the old farm still being there.
    /// </summary>
    [Fact]
    public void An_event_runs_for_exactly_three_days_after_the_last_play_and_a_played_farm_is_cleared_only_once_the_player_agrees()
    {
        // the USA was last played on Sunday noon; it has its plot 1 and coins
        var lastPlayed = new DateTime(2026, 3, 8, 12, 0, 0, DateTimeKind.Utc);
        using var rig = new CountriesRig(utcStart: lastPlayed.AddDays(3), prepareSave: game =>
        {
            // The event has to be started before the rows are edited, because this gives the USA
            // the game data and plot rows that are then fetched and changed.
            CountryEvents.StartAfresh(game, CountryNames.USA);
            var row = game.gameDB.GetGameData(CountryNames.USA)!;
            // The three days are counted from this saved time, so it is set to the chosen last
            // play.
            row.GameTimeUTC = SaveTime.ToSave(lastPlayed);
            row.CurrentSC = 250;
            game.gameDB.UpdateDB(row);
            // A plant and 250 coins give the farm something to lose, which is what makes the game
            // ask before clearing it.
            var plot = game.gameDB.GetPlotState("plot#1", CountryNames.USA)!;
            plot.PlantID = "#rice";
            plot.PlantGroup = (int)PlantGroup.Tree;
            game.UpdatePlotsState(plot);
        });
        var game = rig.Game;
        var clock = rig.F.Clock;
        // IDs tell a new event from an old one that was merely reset: they must survive the
        // refusal and be gone after the consent.
        var oldEvent = game.GetDBEventCountryData(CountryNames.USA).Select(e => e.ID).ToList();

        // The limit is inclusive: at exactly three days the event still runs, and one tick (100
        // nanoseconds) later it is over.
        clock.Set(lastPlayed.AddDays(3));
        Assert.True(CountryEvents.IsRunning(game, CountryNames.USA));
        clock.Set(lastPlayed.AddDays(3).AddTicks(1));
        Assert.False(CountryEvents.IsRunning(game, CountryNames.USA));
        Assert.True(CountryEvents.NeedsFreshStart(game, CountryNames.USA));
        Assert.True(CountryEvents.WouldLoseProgress(game, CountryNames.USA));

        // on the map (Wednesday, the window is open) the play button asks before anything is lost
        var world = rig.OpenWorldMap();
        rig.Host.Click(world.AreaOf(CountryNames.USA)!.playButton);
        var ask = rig.UntilPopup<FreshStartPopup>();
        Assert.Contains("more than 3 days", ask.message.Text);
        Assert.Contains("coins, seeds, plants and upgrades will be gone", ask.message.Text);
        rig.Host.Click(ask.laterButton);
        // Leaves time for a scene change or a clearing to happen, so the unchanged scene, coins
        // and plant below mean that none was started.
        rig.Host.Seconds(1.5);
        Assert.Equal(GameScene.WorldScene, rig.Host.Scenes.ActiveSceneName);
        Assert.Equal(CountryNames.Vietnam, game.country);
        Assert.Equal(250, game.gameDB.GetGameData(CountryNames.USA)!.CurrentSC);
        Assert.Equal("#rice", game.gameDB.GetPlotState("plot#1", CountryNames.USA)!.PlantID);
        Assert.Equal(oldEvent, game.GetDBEventCountryData(CountryNames.USA).Select(e => e.ID));

        // the event's preview says it is over rather than clearing the farm behind the player's back
        world.AreaOf(CountryNames.USA)!.OnOpenEventPopup(EventPopup.PreviewMode);
        var preview = rig.UntilPopup<EventPopup>();
        Assert.True(preview.notice.ActiveSelf);
        Assert.Empty(preview.Rows);
        Assert.Equal(250, game.gameDB.GetGameData(CountryNames.USA)!.CurrentSC);

        // agreeing clears it, starts the next event and goes there
        rig.Host.Click(preview.finalButton);
        ask = rig.UntilPopup<FreshStartPopup>();
        // The start button takes a press only once the popup is armed, so clicking as soon as it
        // appears would not be an answer.
        rig.Host.FramesUntil(() => ask.ConfirmArmed);
        rig.Host.Click(ask.startButton);
        rig.UntilScene(SceneNames.Game);
        Assert.Equal(CountryNames.USA, game.country);
        Assert.Equal(0, game.GetCurrentSC());
        // Every plot is checked, not just the one planted above, since a fresh start empties the
        // whole farm.
        Assert.All(rig.Farm.plotsArr, p => Assert.Null(p.GetCurrentPlant()));
        var newEvent = game.GetDBEventCountryData(CountryNames.USA);
        Assert.Equal(CountryEvents.GoalCount + 1, newEvent.Count);
        // No ID in common means the rows were made anew rather than set back to zero.
        Assert.Empty(newEvent.Select(e => e.ID).Intersect(oldEvent));
        Assert.True(CountryEvents.IsRunning(game, CountryNames.USA));
    }

    [Fact]
    public void A_country_never_played_gets_its_event_when_previewed_and_keeps_those_goals_until_played()
    {
        // No prepareSave here, so Japan has no event until the preview opens; the goals read below
        // are the ones the preview made.
        using var rig = new CountriesRig();
        var game = rig.Game;
        var world = rig.OpenWorldMap();
        world.AreaOf(CountryNames.Japan)!.OnOpenEventPopup(EventPopup.PreviewMode);
        var preview = rig.UntilPopup<EventPopup>();
        Assert.Equal("Japan event", preview.frame.Title.Text);
        Assert.Equal(CountryEvents.GoalCount, preview.Rows.Count);
        Assert.Equal(EventPopup.PlayText, ((Engine.UI.TextNode)preview.finalButton.Find("Text")!).Text);
        Assert.True(preview.finalButton.Interactable);
        // Kept to show that neither a second preview nor going to the farm draws other goals than
        // those the player has seen.
        var ids = game.GetDBEventCountryData(CountryNames.Japan).Select(e => e.ID).ToList();

        // a reached goal cannot be claimed in the preview
        var join = game.GetDBEventData(0, CountryNames.Japan);
        // The goal is marked as reached directly in the save, as a preview offers no play that
        // could reach it.
        join.State = (int)GoalState.Completed;
        game.UpdateEventData(join);
        preview.Close();
        rig.Host.Seconds(1);
        world.AreaOf(CountryNames.Japan)!.OnOpenEventPopup(EventPopup.PreviewMode);
        preview = rig.UntilPopup<EventPopup>();
        Assert.Equal(ids, game.GetDBEventCountryData(CountryNames.Japan).Select(e => e.ID));
        Assert.False(preview.Rows[0].claimButton.button.Interactable);
        // Calls the handler past its disabled button, so the refusal is shown to lie in the claim
        // too and not only in the button's look.
        preview.Rows[0].OnClaimPressed();
        // A paid claim would have moved the goal on to Waiting; still being Completed means it can
        // be claimed later on the farm.
        Assert.Equal((int)GoalState.Completed, game.GetDBEventData(0, CountryNames.Japan).State);

        // "Play the event" goes to the farm of the goals just seen
        rig.Host.Click(preview.finalButton);
        rig.UntilScene(SceneNames.Game);
        Assert.Equal(CountryNames.Japan, game.country);
        Assert.Equal(ids, game.GetDBEventCountryData(CountryNames.Japan).Select(e => e.ID));
    }

    [Fact]
    public void Claiming_the_seven_goals_on_the_farm_pays_each_and_then_the_final_crop_cards()
    {
        // The save already stands in the USA with a started event, so the farm that opens is the
        // event's own and its popup opens in play mode.
        using var rig = new CountriesRig(prepareSave: game =>
        {
            CountryEvents.StartAfresh(game, CountryNames.USA);
            game.SetCountry(CountryNames.USA);
        });
        var game = rig.Game;
        var crops = new List<DBCropInfo>();
        // Collects each crop change announced, so the final reward can be recognised by the single
        // crop it touches.
        rig.F.Context.Events.Subscribe<CropChanged>(rig.Farm, e => crops.Add(e.Crop));

        // the farm reported the visit at its start: the first goal waits to be claimed
        rig.Host.Click(rig.Farm.notificationWidget!.eventTab);
        var popup = rig.UntilPopup<EventPopup>();
        Assert.Equal(EventPopup.PlayMode, popup.GetMode());
        Assert.Equal(CountryEvents.GoalCount, popup.Rows.Count);
        Assert.True(popup.Rows[0].claimButton.button.Interactable);
        Assert.All(popup.Rows.Skip(1), r => Assert.False(r.claimButton.button.Interactable));
        Assert.False(popup.finalButton.Interactable);

        var diamonds = game.GetCurrentHC();
        rig.Host.Click(popup.Rows[0].claimButton.button);
        rig.Host.Seconds(0.2);
        Assert.Equal(diamonds + 5, game.GetCurrentHC());
        // Waiting is the state of a goal whose reward has been claimed, while Completed means
        // reached but not yet paid.
        Assert.Equal((int)GoalState.Waiting, game.GetDBEventData(0, CountryNames.USA).State);
        // The final goal counts claims, not reached goals: one claim takes it to 1, and it
        // completes when all the others are claimed.
        Assert.Equal(1, CountryEvents.Final(game, CountryNames.USA)!.CompletionCount);
        Assert.True(popup.Rows[0].claimButton.claimedObj.ActiveSelf);
        var earned = rig.UntilPopup<EventItemEarned>();
        Assert.Equal("+5", earned.amountText.Text);
        Assert.Equal("reward_diamond", earned.image.Picture);
        // The message stays up for ShowSeconds; one second more lets it close, which leaves the
        // event popup on top again.
        rig.Host.Seconds(EventItemEarned.ShowSeconds + 1);
        Assert.IsType<EventPopup>(rig.Farm.TopPopup);

        // the other six reached: claimed one by one, the last claim reaches the final goal
        foreach (var record in game.GetDBEventCountryData(CountryNames.USA).Where(r => r.EventIndex is > 0 and < 7))
        {
            // Index 0 is already claimed and index 7 is the final goal, so only 1 to 6 are set as
            // reached. The final goal must get there through the claims.
            record.CompletionCount = record.TotalCompletion;
            record.State = (int)GoalState.Completed;
            game.UpdateEventData(record);
        }

        // The rows were changed behind the open popup, so it is closed and opened again before its
        // claim buttons are used.
        popup.Close();
        rig.Host.Seconds(1);
        rig.Host.Click(rig.Farm.notificationWidget!.eventTab);
        popup = rig.UntilPopup<EventPopup>();
        for (var i = 1; i < CountryEvents.GoalCount; i++)
        {
            // The handler is called instead of clicking because the reward message of the first
            // claim would take the next press.
            popup.Rows[i].OnClaimPressed();
        }

        // Take leaves out the final row, which stands last and is Completed rather than Waiting at
        // this point.
        Assert.All(game.GetDBEventCountryData(CountryNames.USA).Take(CountryEvents.GoalCount), r => Assert.Equal((int)GoalState.Waiting, r.State));
        Assert.Equal((int)GoalState.Completed, CountryEvents.Final(game, CountryNames.USA)!.State);
        Assert.True(popup.finalButton.Interactable);
        Assert.Equal(EventPopup.ClaimText, ((Engine.UI.TextNode)popup.finalButton.Find("Text")!).Text);

        // the goals' reward message has had its time and gone (its panel takes presses while it is there)
        rig.Host.Frames(2);
        // Six claims in a row leave one reward message open, not a stack of six.
        Assert.Single(rig.Farm.CurrentPopups.OfType<EventItemEarned>());
        rig.Host.FramesUntil(() => rig.Farm.CurrentPopups.Count == 1 && rig.Farm.TopPopup is EventPopup, 900);
        // A closed message's panel still fades for a moment; the final button is pressed only
        // after that.
        rig.Host.Seconds(BaseScreen.PanelFadeOut + 0.05);
        // Clears what the goal claims may have announced, so the list holds the final reward
        // alone.
        crops.Clear();
        // Summed over the whole first crop group because the test does not know which crop will be
        // drawn; the total must rise by 30 whichever it is.
        var cardsBefore = game.gameData.cropData[0].Crops.Sum(c => game.GetDBCropInfo(c.PlantID).PlantCards);
        rig.Host.Click(popup.finalButton);
        rig.Host.Seconds(0.2);
        var paid = Assert.Single(crops);
        Assert.True(paid.Unlocked);
        Assert.Equal(cardsBefore + 30, game.gameData.cropData[0].Crops.Sum(c => game.GetDBCropInfo(c.PlantID).PlantCards));
        Assert.Equal((int)GoalState.Waiting, CountryEvents.Final(game, CountryNames.USA)!.State);
        Assert.False(popup.finalButton.ActiveSelf);
        Assert.True(popup.checkFinal.ActiveSelf);

        // claimed is claimed: nothing pays twice
        Assert.Null(CountryEvents.ClaimFinal(game, CountryNames.USA, out _));
        Assert.Null(CountryEvents.Claim(game, CountryNames.USA, 0, out _));
    }

    /// <summary>
    /// Coin and seed rewards multiply what the player holds but never pay below a floor. Coins: 1.5
    /// x 1000 = 1500, while 0.5 x 1 = 0.5 becomes 50. Seeds: 1 x 40 = 40, while 2 x 0.5 = 1 becomes
    /// 20. Diamonds are paid as the plain value, and XP leaves all three balances alone.
    /// </summary>
    [Theory]
    [InlineData(RewardType.DiamondReward, 5, 0, 0, 5, 0, 0)]
    [InlineData(RewardType.CoinReward, 0.5, 1, 0, 0, 50, 0)]
    [InlineData(RewardType.CoinReward, 1.5, 1000, 0, 0, 1500, 0)]
    [InlineData(RewardType.SeedReward, 2, 0, 0.5, 0, 0, 20)]
    [InlineData(RewardType.SeedReward, 1, 0, 40, 0, 0, 40)]
    [InlineData(RewardType.XpReward, 3, 10, 10, 0, 0, 0)]
    public void A_reward_pays_by_its_type(RewardType type, float value, double coins, double seeds, double diamondsGained, double coinsGained, double seedsGained)
    {
        using var f = new GameFixture();
        var game = f.Game;
        var row = game.GetDBAreaGameData();
        row.CurrentSC = coins;
        row.CurrentSeed = seeds;
        var diamonds = game.GetCurrentHC();

        CountryEvents.Grant(game, new EventItemInfo { Type = type, RewardValue = value });
        Assert.Equal(diamonds + diamondsGained, game.GetCurrentHC());
        Assert.Equal(coins + coinsGained, game.GetCurrentSC());
        Assert.Equal(seeds + seedsGained, game.GetCurrentSeeds());
    }

    [Fact]
    public void Card_rewards_go_to_unlocked_crops_and_time_rewards_run_the_farm_forward()
    {
        using var rig = new CountriesRig(prepareSave: game => FarmRig.SavePlanted(game, "plot#1", "#rice", (int)PlantGroup.Tree, game.CurrentTime(), auto: true));
        var game = rig.Game;
        // Locks all crops of the group but the first, leaving one that cards may go to, so the
        // draw has a known result.
        foreach (var crop in game.gameData.cropData[0].Crops.Skip(1))
        {
            var info = game.GetDBCropInfo(crop.PlantID);
            info.Unlocked = false;
            game.UpdateCropInfo(info);
        }

        var first = game.gameData.cropData[0].Crops[0].PlantID;
        // Repeated because one draw could hit the unlocked crop by luck. Five grants of 3 cards
        // make the 15 expected below.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(first, CountryEvents.GrantCards(game, 3)!.PlantID);
        }

        Assert.Equal(15, game.GetDBCropInfo(first).PlantCards);

        // an hour of rice on an automated plot: 2400 cycles of 1.5 s, a coin each
        var before = game.GetCurrentSC() + rig.Farm.plotsArr[0].plotState!.PlantProfit;
        // The value of a time reward is in hours: 1 runs 3600 seconds, and 3600 / 1.5 = 2400
        // cycles.
        CountryEvents.Grant(game, new EventItemInfo { Type = RewardType.TimeReward, RewardValue = 1 });
        Assert.Equal(before + 2400, game.GetCurrentSC() + rig.Farm.plotsArr[0].plotState!.PlantProfit, 0);
    }

    /// <summary>
    /// The ordinal has its exception at 11, which ends in 1 but reads 11th and not 11st.
    /// </summary>
    [Theory]
    [InlineData(1, "Unlock the 1st plot")]
    [InlineData(2, "Unlock the 2nd plot")]
    [InlineData(3, "Unlock the 3rd plot")]
    [InlineData(11, "Unlock the 11th plot")]
    public void A_plot_goal_reads_its_plot_with_its_ordinal_and_counts_one_plot(int plot, string title)
    {
        var group = new EventGroupData { Type = GoalType.UnlockPlot, Title = "Unlock the #value plot" };
        var level = new EventItemInfo { Value = plot };
        // TotalCompletion holds the plot number, yet the player sees a goal of one plot: for plot
        // 11 the text goes from 0 / 1 to 1 / 1, never 0 / 11.
        var record = new DBEventData { GoalType = (int)GoalType.UnlockPlot, TotalCompletion = plot };
        Assert.Equal(title, CountryEvents.Title(group, level, record));
        Assert.Equal("0 / 1", CountryEvents.CompleteText(record));
        record.CompletionCount = plot;
        Assert.Equal("1 / 1", CountryEvents.CompleteText(record));
    }

    [Fact]
    public void A_plant_goal_names_its_plot_and_its_plants()
    {
        var group = new EventGroupData { Type = GoalType.PlantCrop, Title = "Grow #quantity plants on plot #value" };
        // Here TotalCompletion is a true quantity and fills #quantity, while the plot for #value
        // comes from the catalogue level. The progress text shows the raw counts, 3 / 12.
        var record = new DBEventData { GoalType = (int)GoalType.PlantCrop, TotalCompletion = 12, CompletionCount = 3 };
        Assert.Equal("Grow 12 plants on plot 5", CountryEvents.Title(group, new EventItemInfo { Value = 5 }, record));
        Assert.Equal("3 / 12", CountryEvents.CompleteText(record));
    }

    [Fact]
    public void A_damaged_event_catalogue_is_refused_with_the_country_named()
    {
        using var f = new GameFixture();
        var real = f.Game.Catalogue;
        var usa = real.GameData.eventData.Single(e => e.Title == CountryNames.USA);
        // A full event has eight entries, seven goals and the final one, so taking seven makes it
        // one short.
        var shortUsa = new EventData { Title = CountryNames.USA, Data = usa.Data.Take(7).ToList() };
        // Everything but the two damages is taken from the real catalogue: the USA is replaced by
        // its short copy and Italy is left out, so exactly two problems are due.
        var data = new GameData
        {
            eventData = [shortUsa, .. real.GameData.eventData.Where(e => e.Title is not CountryNames.USA and not CountryNames.Italy)],
            cropData = real.GameData.cropData,
        };
        var problems = new List<string>();
        // The check adds its findings to the list instead of stopping at the first, so both are
        // reported in one run.
        new EventsModule().CheckCatalogue(new GameCatalogue(data, real.LevelConfig, real.PlotUpgradeData), problems);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"USA\" has 7 goals", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no event for the country \"Italy\"", StringComparison.Ordinal));

        // The untouched catalogue must pass the same check, which shows that the two findings came
        // from the damage.
        problems.Clear();
        new EventsModule().CheckCatalogue(real, problems);
        Assert.Empty(problems);
    }
}
