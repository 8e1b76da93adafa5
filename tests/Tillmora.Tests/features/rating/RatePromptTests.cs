using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features.Rating;
using Tillmora.Save;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Rating;

/// <summary>When the farm asks to be rated: after real progress on a settled farm, through the screen's queue, at most every three days, never once rated.</summary>
public class RatePromptTests
{
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private static int DoneStep(GameBase game) => game.Catalogue.GameData.tutorialData.ToList().FindIndex(t => t.Action == Tillmora.Catalogue.TutorialAction.TutorDone) + 1;

    /// <summary>A farm whose tutorial is at a step (done unless told), not rated unless told, with plot 1 planted.</summary>
    private static FarmSceneRig Farm(bool rated = false, double daysSinceLast = -1, int? step = null) => new(game =>
    {
        game.GetDBGameData().TutorialStep = step ?? DoneStep(game);
        GameHelper.SetBool4Key(RatingModule.RatedKey, rated);
        if (daysSinceLast >= 0)
        {
            GameHelper.SetLong4Key(RatingModule.RateTimeKey, SaveTime.ToSave(Start.AddDays(-daysSinceLast)));
        }

        var plot = game.GetDBPlotState("plot#1")!;
        plot.PlantID = "#rice";
        plot.PlantGroup = (int)Tillmora.Catalogue.PlantGroup.Tree;
        plot.PlantQuantity = 1;
        game.UpdatePlotsState(plot);
    }, Start);

    /// <summary>Collects plot 1 as often as counts for progress, a plot's cycle apart.</summary>
    private static void Collect(FarmSceneRig rig, int times = RatePrompt.CollectsForProgress)
    {
        for (var i = 0; i < times; i++)
        {
            rig.Host.Seconds(1.6);
            rig.ClickPlot(1);
        }

        rig.Host.Frames(2);
    }

    /// <summary>Lets the tutorial's end settle: the clock moves on past the settling time.</summary>
    private static void Settle(FarmSceneRig rig, double minutes = RatePrompt.SettleMinutes)
    {
        rig.F.Clock.AdvanceSeconds(minutes * 60);
        rig.Host.Frames(2);
    }

    private static RatePopup? Prompt(FarmSceneRig rig) => rig.Farm.UIRoot.FindDescendant<RatePopup>() is { IsClosing: false } p ? p : null;

    /// <summary>Runs a second of frames and says whether the prompt came, through the queue.</summary>
    private static bool Came(FarmSceneRig rig)
    {
        rig.Host.Seconds(1);
        var popup = Prompt(rig);
        if (popup is not null)
        {
            Assert.Equal(RatingModule.AttentionKey, ScreenAttention.Of(rig.Host).Showing?.Key);
            Assert.Same(popup, rig.Farm.TopPopup);
            Assert.Single(rig.Farm.CurrentPopups);
        }

        return popup is not null;
    }

    public static TheoryData<bool, double, bool, bool, bool> Cases => new()
    {
        // rated, days since the last prompt (-1: never), coins collected since, settled -> the prompt comes
        { false, -1, true, true, true },
        { false, -1, false, true, false },
        { false, -1, true, false, false },
        { false, 2.9, true, true, false },
        { false, 3.0, true, true, true },
        { true, 10, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_prompt_needs_a_settled_tutorial_and_progress_comes_at_most_every_three_days_and_never_once_rated(bool rated, double daysSinceLast, bool progress, bool settled, bool comes)
    {
        using var rig = Farm(rated, daysSinceLast);
        if (progress)
        {
            Collect(rig);
        }

        if (settled)
        {
            Settle(rig);
        }
        else
        {
            Settle(rig, RatePrompt.SettleMinutes - 1);
        }

        Assert.Equal(comes, Came(rig));
        if (comes)
        {
            Assert.Equal(SaveTime.Ticks(rig.Game.CurrentTime()), SaveTime.Ticks(GameHelper.GetLong4Key(RatingModule.RateTimeKey)), TimeSpan.TicksPerSecond);
        }
        else
        {
            Assert.Equal(daysSinceLast < 0 ? 0 : SaveTime.ToSave(Start.AddDays(-daysSinceLast)), GameHelper.GetLong4Key(RatingModule.RateTimeKey));
        }
    }

    [Fact]
    public void The_tutorials_last_step_brings_no_prompt_and_what_was_done_during_the_tutorial_is_no_progress()
    {
        using var rig = Farm(step: 9);
        Collect(rig);

        // the world map ends the tutorial, and the farm opens again: the moment the empty farm used to be asked
        rig.Game.GetDBGameData().TutorialStep = DoneStep(rig.Game);
        rig.Host.Scenes.LoadImmediately(SceneNames.Game);
        rig.Host.Frames(5);
        Assert.False(Came(rig));

        // a while later the collects made before the end still count for nothing
        Settle(rig);
        Assert.False(Came(rig));

        Collect(rig);
        Assert.True(Came(rig));
    }

    [Fact]
    public void The_prompt_waits_for_a_calm_screen_behind_the_level_up_and_comes_again_only_three_days_after_it_showed()
    {
        using var rig = Farm();
        Settle(rig);

        // a level reached is progress; its popup has the screen first, and the prompt never opens under or over it
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(2));
        rig.Host.FramesUntil(() => rig.Farm.TopPopup is LevelPopup, 120);
        for (var i = 0; i < 120; i++)
        {
            rig.Host.Frames();
            Assert.Null(Prompt(rig));
        }

        // a press held on the screen is no calm moment either
        rig.Farm.TopPopup!.Close();
        rig.Host.FramesUntil(() => rig.Farm.CurrentPopups.Count == 0 && rig.Farm.LoadingPopups == 0, 120);
        rig.Host.Press(rig.Host.WorldToScreen(rig.Plot(5).Position));
        rig.Host.Seconds(1);
        Assert.Null(Prompt(rig));
        rig.Host.Release(rig.Host.WorldToScreen(rig.Plot(5).Position));
        Assert.True(Came(rig));

        rig.Farm.TopPopup!.Close();
        rig.UntilNoPopup();

        // more progress, but the prompt showed less than three days ago
        rig.F.Clock.AdvanceSeconds(2.9 * 24 * 3600);
        Collect(rig);
        Assert.False(Came(rig));
        rig.F.Clock.AdvanceSeconds(0.15 * 24 * 3600);
        Assert.True(Came(rig));

        // rated: never again
        rig.Host.Click(Prompt(rig)!.rateButton);
        rig.UntilNoPopup();
        rig.F.Clock.AdvanceSeconds(4 * 24 * 3600);
        Collect(rig);
        Assert.False(Came(rig));
    }
}
