using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Features.Goals;
using Tillmora.Features.Weather;
using Tillmora.Save;
using Tillmora.Shop;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Goals;

/// <summary>The daily goals on the real farm screen: progress, the goals popup and its rows, the rainbow.</summary>
public class DailyGoalsTests
{
    /// <summary>The home farm at level 9 (the checklist on screen) with scripted ads; the first slot can hold a goal given before the farm opens.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The level is a zero-based index into the goal type's entries, so 1 means the second
        /// entry. The target is written to the slot as its TotalCompletion in place of the
        /// catalogue's value. Without a firstGoal the slots are left as the game made them.
        /// </summary>
        public Rig(Action<GameBase>? prepare = null, GoalType? firstGoal = null, int level = 0, double target = 1)
        {
            Farm = new FarmSceneRig(game =>
            {
                FarmSceneRig.SkipTutorial(game);
                game.GetDBGameData().PlayerLevel = 9;
                // Level and experience are separate fields, so the experience is set to the amount
                // that belongs to level 9.
                game.GetDBGameData().PlayerEXP = game.ExpForLevel(9);
                game.Host!.SceneRoot!.AddChild(new GameAds());
                // Subscribed while the game is being prepared, so events raised as the farm opens
                // would be collected too.
                game.Context.Events.Subscribe<EventProgress>(Events.Add);
                if (firstGoal is { } type)
                {
                    var slot = game.GetDBDailyGoals()[0];
                    slot.GoalType = (int)type;
                    slot.GoalIndex = level;
                    slot.TotalCompletion = target;
                    slot.State = (int)GoalState.None;
                    slot.CreatedTime = game.CurrentTime();
                    game.UpdateDailyGoals(slot);
                }

                // Runs last, so a test can override anything set above.
                prepare?.Invoke(game);
            });
        }

        public FarmSceneRig Farm { get; }

        public HeadlessHost Host => Farm.Host;

        public GameBase Game => Farm.Game;

        public DBGameData Player => Game.GetDBGameData();

        public List<EventProgress> Events { get; } = new();

        public DailyGoals Goals => Game.Context.Module<GoalsModule>()!.Goals;

        /// <summary>A slot as the save holds it.</summary>
        public DBDailyGoal Saved(int slot) => Game.gameDB.GetDailyGoals()[slot];

        public GoalsPopup OpenGoals()
        {
            // a button takes no second press within half a second of the last
            var checklist = (Tillmora.Ui.AnimatedButton)Farm.Farm.checkList!;
            // and a popup that closed before takes presses with its dimming panel while it fades out
            Host.FramesUntil(() => !checklist.blockInput && Farm.Farm.IsCalm);
            Host.Click(checklist);
            return Farm.UntilPopup<GoalsPopup>();
        }

        /// <summary>
        /// Waits until the popup is really gone, because the next step may click the farm beneath
        /// it.
        /// </summary>
        public void Close(GoalsPopup popup)
        {
            Host.Click(popup.closeButton!);
            Farm.UntilNoPopup();
        }

        public void Dispose() => Farm.Dispose();
    }

    [Fact]
    public void A_goal_reached_is_claimed_for_its_reward_rests_four_hours_and_is_then_replaced()
    {
        using var rig = new Rig(firstGoal: GoalType.RainyActive);
        // Used for the rewards only; the target in the slot is the rig's 1, so a single report
        // completes the goal.
        var level = rig.Game.gameData.goalData.Data[(int)GoalType.RainyActive].Data[0];

        rig.Game.CheckDailyGoal(GoalType.RainyActive, 1, 0);
        // Read from the save with no wait: reaching a goal is written at once, unlike partial
        // progress.
        Assert.Equal((int)GoalState.Completed, rig.Saved(0).State);
        Assert.Equal(1, rig.Player.GoalsRainbowCount);
        Assert.Contains(Tillmora.Services.GameSounds.Goal, FarmSound.Played);

        // the popup draws the two empty slots, each of another type, and offers the claim
        var popup = rig.OpenGoals();
        var rows = popup.Rows;
        Assert.Equal(3, rows.Count);
        // A row shows one of three buttons for its state: blue to claim, brown while the goal is
        // in progress, and the clock while the slot rests.
        Assert.True(rows[0].blueButton.ActiveSelf);
        Assert.False(rows[0].brownButton.ActiveSelf);
        var types = new[] { rig.Saved(0).GoalType, rig.Saved(1).GoalType, rig.Saved(2).GoalType };
        Assert.DoesNotContain(DBDailyGoal.EmptySlot, types);
        Assert.Equal(3, types.Distinct().Count());
        Assert.True(rows[1].brownButton.ActiveSelf);

        var diamonds = rig.Game.GetCurrentHC();
        var exp = rig.Player.PlayerEXP;
        rig.Host.Click(rows[0].blueButton);
        rig.Host.Seconds(0.2);
        Assert.Equal(diamonds + level.RewardDiamond, rig.Game.GetCurrentHC());
        Assert.Equal(exp + level.RewardExp, rig.Player.PlayerEXP);
        // After a claim CreatedTime holds the moment of claiming, and the four hours of rest count
        // from it.
        var claimedAt = rig.Saved(0).CreatedTime;
        Assert.Equal((int)GoalState.Waiting, rig.Saved(0).State);
        Assert.True(rows[0].clockButton.ActiveSelf);
        Assert.False(rows[0].blueButton.ActiveSelf);
        // About 0.2 s after the claim some 3:59:59.8 remain, and the clock drops the fraction.
        Assert.Equal("03:59:59", rows[0].ClockText.Text);

        // a second press pays nothing more
        rows[0].OnClaimPressed();
        Assert.Equal(diamonds + level.RewardDiamond, rig.Game.GetCurrentHC());
        rig.Close(popup);

        // just before four hours it still rests; once they have passed the popup draws a new goal
        rig.Farm.F.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(90));
        // The clock jumped 3:58:30, so at most 90 s of rest remain. The 60 s below leave it
        // waiting with under 30 s to go, and the 40 s after that pass the end while the popup
        // stays open.
        popup = rig.OpenGoals();
        Assert.Equal((int)GoalState.Waiting, rig.Saved(0).State);
        Assert.StartsWith("00:01:", popup.Rows[0].ClockText.Text);
        rig.Host.Seconds(60);
        Assert.Equal((int)GoalState.Waiting, rig.Saved(0).State);
        rig.Host.Seconds(40);
        var renewed = rig.Saved(0);
        Assert.Equal((int)GoalState.None, renewed.State);
        Assert.Equal(0, renewed.CompletionCount);
        // The new goal's own creation time proves it was drawn only after the full 14400 s.
        Assert.True(Plot.SecondsBetween(claimedAt, renewed.CreatedTime) >= 4 * 3600);
        Assert.DoesNotContain(renewed.GoalType, new[] { rig.Saved(1).GoalType, rig.Saved(2).GoalType });
        Assert.True(popup.Rows[0].brownButton.ActiveSelf);
    }

    [Fact]
    public void The_ninth_goal_fills_the_rainbow_and_the_rainbow_button_calls_eight_hours_of_triple_coins()
    {
        using var rig = new Rig(game => game.GetDBGameData().GoalsRainbowCount = 8, firstGoal: GoalType.HarvestTime, target: 1);
        var rainbow = (RainbowWidget)rig.Farm.Farm.Hud!.Content(GoalsModule.RainbowSlot)!;

        // a goal that keeps counting after it was reached does not fill the gauge again, nor past 9
        rig.Game.CheckDailyGoal(GoalType.HarvestTime, 1, 0);
        rig.Game.CheckDailyGoal(GoalType.HarvestTime, 1, 0);
        // The first report completes the goal and lifts the gauge from 8 to 9; the second adds to
        // the goal's count alone, which reaches 2 against a target of 1.
        Assert.Equal(9, rig.Player.GoalsRainbowCount);
        Assert.Equal(2, rig.Game.dBDailyGoals[0].CompletionCount);

        var popup = rig.OpenGoals();
        Assert.True(popup.activeButton.ActiveSelf);
        Assert.False(popup.progressBar.ActiveSelf);
        Assert.Equal("9 / ", popup.completedTxt.Text);
        rig.Close(popup);

        // the HUD's button, full, calls the rainbow
        rig.Host.Seconds(1.1);
        Assert.True(rainbow.badge.ActiveSelf);
        rig.Host.Click(rainbow.button);
        rig.Host.Seconds(0.2);
        Assert.Equal(0, rig.Player.GoalsRainbowCount);
        // One second of slack for the time run since the press: 28799 to 28800 s.
        Assert.InRange(WeatherBoosts.Remaining(rig.Player.GoalsRainbowTime, rig.Game.CurrentTime()), (WeatherBoosts.RainbowHours * 3600) - 1, WeatherBoosts.RainbowHours * 3600);
        Assert.Contains(Tillmora.Services.GameSounds.Rainbow, FarmSound.Played);
        Assert.Empty(rig.Farm.Farm.CurrentPopups);

        // it triples what a plot makes, on top of the rain
        var plot = rig.Farm.Plant(2, "#tomato");
        // One tomato cycle makes 24 coins, so the rainbow gives 72.
        Assert.Equal(3 * 24, plot.ProfitForCycles(1, rig.Game.CurrentTime()));
        rig.Game.GetDBAreaGameData().WeatherCloudTime = WeatherBoosts.After(rig.Game.CurrentTime(), 60);
        // The boosts multiply: 3 for the rainbow times 2 for the rain makes 6, or 144 coins, where
        // adding them would give 5.
        Assert.Equal(6 * 24, plot.ProfitForCycles(1, rig.Game.CurrentTime()));

        // a full gauge again two hours on ends the rainbow 8 hours from then: it does not add the time left
        rig.Farm.F.Clock.Advance(TimeSpan.FromHours(2));
        rig.Player.GoalsRainbowCount = 9;
        popup = rig.OpenGoals();
        // About six hours of the first rainbow are left, so the popup shows the countdown although
        // the gauge is full.
        Assert.True(popup.countDown.ActiveSelf);
        Assert.False(popup.progressInfo.ActiveSelf);
        rig.Host.Click(popup.activeButton);
        rig.Farm.UntilNoPopup();
        // Adding the time left would give about 14 hours, so this range fails unless the end is
        // set afresh.
        Assert.InRange(WeatherBoosts.Remaining(rig.Player.GoalsRainbowTime, rig.Game.CurrentTime()), (WeatherBoosts.RainbowHours * 3600) - 1, WeatherBoosts.RainbowHours * 3600);
    }

    [Fact]
    public void Progress_away_from_home_is_left_to_the_country_event_and_a_planting_goal_counts_its_own_plot()
    {
        // level 2 of the planting goals is about plot 2
        using var rig = new Rig(firstGoal: GoalType.PlantCrop, level: 1, target: 20);
        Assert.Equal(2f, rig.Game.gameData.goalData.Data[(int)GoalType.PlantCrop].Data[1].Value);

        rig.Game.CheckDailyGoal(GoalType.PlantCrop, 5, 3);
        Assert.Equal(0, rig.Saved(0).CompletionCount);
        rig.Game.CheckDailyGoal(GoalType.PlantCrop, 5, 2);
        Assert.Empty(rig.Events);

        // counted at once, written within a second and a bit
        Assert.Equal(5, rig.Game.dBDailyGoals[0].CompletionCount);
        rig.Host.Seconds(DailyGoals.WriteEverySeconds + 0.1);
        Assert.Equal(5, rig.Saved(0).CompletionCount);

        // the event hears such a report for itself: the goals neither count it nor pass it on
        rig.Game.SetCountry("USA");
        rig.Game.CheckDailyGoal(GoalType.PlantCrop, 7, 2);
        Assert.Empty(rig.Events);
        rig.Host.Seconds(DailyGoals.WriteEverySeconds + 0.1);
        Assert.Equal(5, rig.Saved(0).CompletionCount);
        Assert.Equal(5, rig.Game.dBDailyGoals[0].CompletionCount);
    }

    [Theory]
    [InlineData(AdShowResult.Completed)]
    [InlineData(AdShowResult.Skipped)]
    public void The_swap_button_trades_a_goal_for_a_new_one_only_for_a_watched_ad(AdShowResult result)
    {
        using var rig = new Rig(firstGoal: GoalType.WeatherActive, target: 2);
        rig.Game.CheckDailyGoal(GoalType.WeatherActive, 1, 0);
        // Gives the count of 1 time to reach the save, where the skipped case looks for it.
        rig.Host.Seconds(2);
        var popup = rig.OpenGoals();
        ((ScriptedAds)rig.Host.Services.Ads).NextResult = result;
        // Makes the old goal over five minutes old, so a CreatedTime within a second of now can
        // only belong to a new one.
        rig.Farm.F.Clock.Advance(TimeSpan.FromMinutes(5));

        rig.Host.Click(popup.Rows[0].refreshButton);
        rig.Host.Seconds(0.2);

        var slot = rig.Saved(0);
        if (result == AdShowResult.Completed)
        {
            Assert.Equal(0, slot.CompletionCount);
            Assert.InRange(Plot.SecondsBetween(slot.CreatedTime, rig.Game.CurrentTime()), 0, 1);
        }
        else
        {
            Assert.Equal((int)GoalType.WeatherActive, slot.GoalType);
            Assert.Equal(1, slot.CompletionCount);
        }

        // Holds for both results: a subscription left behind could react to a later ad.
        Assert.Empty(GameAds.Live!.RewardSubscribers);
    }

    [Fact]
    public void A_clock_set_back_never_makes_a_claimed_slot_rest_longer_than_four_hours()
    {
        using var rig = new Rig(firstGoal: GoalType.SunnyActive);
        rig.Game.CheckDailyGoal(GoalType.SunnyActive, 1, 0);
        var popup = rig.OpenGoals();
        rig.Host.Click(popup.Rows[0].blueButton);
        rig.Host.Seconds(0.2);
        rig.Close(popup);

        // The claim now lies ten hours in the future, which taken literally would mean 14 hours of
        // rest. The checks below expect CreatedTime to be pulled back to now and the rest to start
        // again at four hours.
        rig.Farm.F.Clock.Advance(TimeSpan.FromHours(-10));
        popup = rig.OpenGoals();
        Assert.Contains(popup.Rows[0].ClockText.Text, new[] { "04:00:00", "03:59:59" });
        Assert.InRange(Plot.SecondsBetween(rig.Saved(0).CreatedTime, rig.Game.CurrentTime()), 0, 1);
    }
}
