/*
 * Drives the farm scene headless with clicks, drags and keys, and in places by calling its methods
 * directly, then checks the scene, its popups and the saved rows. Each test builds its own
 * FarmSceneRig; a callback given to it edits the save before the scene loads, so the scene is
 * built from that state. Game time passes only when the host runs frames or seconds, so an input
 * is followed by a run long enough for its effect. The list of played sounds is static, so a test
 * clears it before the action it listens for.
 */
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Scene;

public class GameSceneTests
{
    [Fact]
    public void A_new_player_plants_plot_1_through_the_crop_choice_and_collects_by_tap_and_by_swipe()
    {
        using var rig = new FarmSceneRig();
        Assert.Equal("bg_vietnam", rig.Farm.background!.Picture);
        // Sounds from loading the scene, or from another test, must not satisfy the check below.
        FarmSound.Played.Clear();

        rig.ClickPlot(1);
        var choice = rig.UntilPopup<SelectCropPopup>();
        Assert.Same(rig.Plot(1), choice.currentPlot);
        Assert.Contains(Tillmora.Services.GameSounds.Wood, FarmSound.Played);
        Assert.Equal(new[] { "Rice", "Corn" }, choice.Cards.Select(c => c.Title.Text));

        rig.Host.Click(choice.Cards.First().button);
        rig.UntilNoPopup();
        Assert.Equal("#rice", rig.Saved("plot#1").PlantID);
        // This test leaves the tutorial on, so planting the first crop also moves it forward.
        Assert.Equal(2, rig.Game.GetDBGameData().TutorialStep);

        // one cycle later the plot holds a coin: a tap takes it
        rig.Host.Seconds(1.6);
        rig.ClickPlot(1);
        Assert.Equal(1, rig.Coins);

        // a swipe that starts on an empty plot and runs over plot 1 takes the next one
        rig.Host.Seconds(1.6);
        // Plot 2 is empty and has nothing to give, so the one new coin can only come from passing
        // over plot 1.
        rig.Host.Drag(rig.ScreenOf(rig.Plot(2).Position), rig.ScreenOf(rig.Plot(1).Position));
        Assert.Equal(2, rig.Coins);
        // The collected profit is gone from the saved row too, so it cannot be collected again
        // after a reload.
        Assert.Equal(0, rig.Saved("plot#1").PlantProfit);

        // a swipe whose press, moves and release all come between two frames (a long frame on a busy
        // machine) still collects what it passed over
        rig.Host.Seconds(1.6);
        // No frame runs between this press and the release, so the single frame below has to
        // handle the whole swipe from the queued events.
        rig.Host.Press(rig.ScreenOf(rig.Plot(2).Position));
        rig.Host.MoveTo(rig.ScreenOf(Vector2.Lerp(rig.Plot(2).Position, rig.Plot(1).Position, 0.5f)));
        rig.Host.MoveTo(rig.ScreenOf(rig.Plot(1).Position));
        rig.Host.Release(rig.ScreenOf(rig.Plot(1).Position));
        rig.Host.Frames();
        Assert.Equal(3, rig.Coins);

        // while a popup is open a tap on a plot full of coins takes nothing
        rig.Host.Seconds(1.6);
        HudPopups.Open(SeedPopup.Path);
        rig.UntilPopup<SeedPopup>();
        rig.ClickPlot(1);
        // The 1.6 seconds before the popup opened were enough for a fourth coin, so an unchanged 3
        // means the tap was refused and not that the plot was empty.
        Assert.Equal(3, rig.Coins);
    }

    /// <summary>
    /// The first two rows pin the limit: 60 coins are just enough for the second plot and 59 are
    /// one short. The other rows keep 60 coins, so only their obstacle can stop the popup.
    /// </summary>
    [Theory]
    [InlineData("nothing", 60.0, true)]
    [InlineData("too few coins", 59.0, false)]
    [InlineData("sun shown", 60.0, false)]
    [InlineData("harvesting", 60.0, false)]
    [InlineData("popup open", 60.0, false)]
    public void A_press_on_an_empty_plot_opens_the_crop_choice_only_when_nothing_stands_in_the_way(string obstacle, double coins, bool opens)
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        // Set after planting, because Plant tops up the purse and spends from it.
        rig.Coins = coins;
        // "nothing" and "too few coins" have no case, since the coins set above are all that they
        // need.
        switch (obstacle)
        {
            case "sun shown":
                rig.ShowSky(sun: true);
                break;
            case "harvesting":
                rig.Farm.isHarvesting = true;
                break;
            case "popup open":
                HudPopups.Open(SeedPopup.Path);
                rig.UntilPopup<SeedPopup>();
                break;
        }

        FarmSound.Played.Clear();
        rig.ClickPlot(2);
        // The popup comes some frames after the press. The wait also gives one that should not
        // open the time to show up.
        rig.Host.Frames(5);
        // The whole tree is searched and not just the top popup, because in one case the seed
        // popup is on top.
        Assert.Equal(opens, rig.Farm.UIRoot.FindDescendant<SelectCropPopup>() is not null);
        Assert.Equal(opens, FarmSound.Played.Contains(Tillmora.Services.GameSounds.Wood));

        // two presses in the frames before the popup exists still make one popup
        if (opens)
        {
            rig.Farm.CloseCurrentPopup();
            rig.Host.Seconds(0.6);
            rig.ClickPlot(2);
            rig.ClickPlot(2);
            rig.Host.Frames(5);
            // A popup on its way out can still be in the tree, so those that are closing are not
            // counted.
            Assert.Single(rig.Farm.UIRoot.FindDescendants<SelectCropPopup>(), p => !p.IsClosing);
        }
    }

    [Fact]
    public void The_truck_stays_away_with_five_planted_plots_and_drives_in_with_the_sixth()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var crops = new[] { ("#rice", PlantGroup.Tree), ("#tomato", PlantGroup.Tree), ("#chicken", PlantGroup.Animal), ("#apricot", PlantGroup.Tree), ("#pig", PlantGroup.Animal) };
        for (var i = 0; i < crops.Length; i++)
        {
            // Plots are numbered from 1, the array from 0.
            rig.Plant(i + 1, crops[i].Item1, crops[i].Item2);
        }

        // Longer than the 1.6 seconds the truck is given to arrive below, so its absence here is
        // not mere lateness.
        rig.Host.Seconds(2);
        var truck = rig.Farm.truck!;
        Assert.False(truck.ActiveSelf);

        rig.Plant(6, "#pine");
        Assert.True(truck.ActiveSelf);
        // The truck is active as soon as it sets off, but its canvas stays hidden until it has
        // reached its stop.
        Assert.False(truck.canvas.ActiveSelf);
        rig.Host.Seconds(1.6);
        Assert.True(Vector2.Distance(FarmLayout.TruckStop, truck.Position) < 0.01f);
        Assert.True(truck.canvas.ActiveSelf);
    }

    /// <summary>
    /// Nothing earned gives no seeds, yet the harvest must still count. Seeds grow more slowly than
    /// earnings: 4e12 is four times the amount in the booster test below but gives about 840 seeds
    /// against 450 there.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(4e12, 839.729692)]
    public void A_harvest_turns_the_earnings_into_seeds_empties_the_farm_and_counts_even_with_nothing_earned(double earned, double seeds)
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        rig.Plant(2, "#tomato");
        var area = rig.Game.GetDBAreaGameData();
        area.SessionEarningSC = earned;
        // Coins that the harvest has to take away, so that the zero checked below means something.
        rig.Coins = 500;

        // the HUD's harvest button offers the harvest; its button starts it (after asking, when it gives no seed bonus)
        rig.Host.Click(rig.Farm.shopButtonWidget!.button);
        var popup = rig.UntilPopup<HarvestPopup>();
        rig.Host.Click(popup.harvestButton);
        rig.Host.Seconds(0.2);
        // With 0 seeds the popup asks first; with about 840 it starts the harvest at once.
        Assert.Equal(seeds < 50, popup.Confirming);
        if (popup.Confirming)
        {
            // the question's button takes presses once the player has had a moment to read it
            rig.Host.FramesUntil(() => popup.ConfirmArmed);
            rig.Host.Click(popup.confirmButton);
            rig.Host.Seconds(0.2);
        }

        Assert.True(rig.Farm.isHarvesting);

        // what the harvest grants is in the save before the truck leaves
        var saved = rig.Game.gameDB.GetGameData(GameBaseCountry)!;
        Assert.Equal(1, saved.HarvestsDone);
        // Compared to six decimals, as many as the expected value in the test data has.
        Assert.Equal(seeds, saved.CurrentSeed, 6);
        Assert.Equal(0, saved.CurrentSC);
        Assert.Equal(0, saved.SessionEarningSC);
        // The harvest leaves this flag for the next farm scene, which announces the season and
        // clears it, as checked further down.
        Assert.True(GameHelper.GetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey));

        // the truck takes the crops, drives off and the farm opens again through the loading scene
        rig.Host.FramesUntil(() => rig.Host.Scenes.ActiveSceneName == SceneNames.Loading, maxFrames: 900);
        // The plots are emptied and their harvesting marks cleared by the time the loading scene
        // is up, so the farm that opens next does not find a harvest half done.
        Assert.Equal("", rig.Saved("plot#1").PlantID);
        Assert.Equal("", rig.Saved("plot#2").PlantID);
        Assert.False(rig.Saved("plot#1").Harvesting);
        // The scene's name alone is not enough: the farm object must exist as well, because the
        // rig's Farm throws when no farm is open.
        rig.Host.FramesUntil(() => rig.Host.Scenes.ActiveSceneName == SceneNames.Game && GameScene.instance is not null, maxFrames: 600);

        // ... and announces the new season, which closes by itself
        var season = rig.UntilPopup<NewSeasonPopup>();
        Assert.Equal("Harvest season #2", season.Title.Text);
        // Each seed counts for two percent, so 839.729692 seeds give 1679.459384 before
        // formatting, and no seeds give 0.
        Assert.Equal(Tillmora.Core.GameBase.NumberFormatted(seeds * 2) + "%", season.Description.Text);
        Assert.False(GameHelper.GetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey));
        // Nothing is clicked here, so the popup can only have closed by its own timer.
        rig.Host.Seconds(3.7);
        Assert.Null(rig.Farm.UIRoot.FindDescendant<NewSeasonPopup>());
        Assert.All(rig.Farm.plotsArr, p => Assert.Null(p.GetCurrentPlant()));
    }

    private const string GameBaseCountry = Tillmora.Core.GameBase.HomeCountry;

    [Fact]
    public void Level_1_keeps_the_bar_and_the_five_feature_buttons_off_screen_and_level_8_shows_them_all()
    {
        static UINode[] Gated(GameScene farm) => new UINode[] { farm.barButtons!, farm.rain!, farm.sun!, farm.calendar!, farm.wheel!, farm.checkList! };

        // A node counts as on screen if any part of it overlaps the canvas; one that only touches
        // the edge does not. On a canvas 1000 wide, a left edge at 999 is on and at 1000 is off.
        // Only the position is judged, not whether the node is active.
        bool OnScreen(UINode node, Vector2 canvas)
        {
            var r = node.CanvasRect;
            return r.XMax > 0 && r.X < canvas.X && r.YMax > 0 && r.Y < canvas.Y;
        }

        // The block disposes this rig before the second is built, so that two farm scenes are
        // never open at once.
        using (var high = new FarmSceneRig(g => g.GetDBGameData().PlayerLevel = 8))
        {
            Assert.All(Gated(high.Farm), n => Assert.True(OnScreen(n, high.Host.CanvasSize), n.Name + " is off screen at level 8"));
        }

        using var low = new FarmSceneRig(g => g.GetDBGameData().PlayerLevel = 1);
        Assert.All(Gated(low.Farm), n => Assert.False(OnScreen(n, low.Host.CanvasSize), n.Name + " shows at level 1"));

        // reaching level 2 slides the bar in once no popup is open
        HudPopups.Open(SeedPopup.Path);
        low.UntilPopup<SeedPopup>();
        // The unlock arrives while a popup is open and has to be remembered. The same 1.5 seconds
        // that bring the bar in further down must leave it outside here.
        low.Farm.Hud!.Unlock(2);
        low.Host.Seconds(1.5);
        Assert.False(OnScreen(low.Farm.barButtons!, low.Host.CanvasSize));
        low.Farm.CloseCurrentPopup();
        low.Host.Seconds(1.5);
        Assert.True(OnScreen(low.Farm.barButtons!, low.Host.CanvasSize));
        // Level 2 brings in the bar alone; the rain button is still locked.
        Assert.False(OnScreen(low.Farm.rain!, low.Host.CanvasSize));
    }

    [Fact]
    public void The_welcome_back_offer_comes_once_per_country_in_a_run()
    {
        using var rig = new FarmSceneRig(game =>
        {
            // a farm played an hour ago with a plot that kept producing
            var area = game.GetDBAreaGameData();
            // The farm's own time is set to now; the hour away is put into the plot's timer below.
            area.GameTimeUTC = game.CurrentTime();
            game.gameDB.UpdateDB(area);
            var row = game.GetDBPlotState("plot#1")!;
            row.PlantID = "#rice";
            row.PlantGroup = (int)PlantGroup.Tree;
            // Saved times have a form of their own, so the value is turned into a date for the
            // subtraction and back again.
            row.ProfitTimer = SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).AddHours(-1));
            game.UpdatePlotsState(row);
        });

        rig.UntilPopup<WelcomePopup>();
        Assert.True(rig.Game.Context.Module<WelcomeModule>()!.Offered(Tillmora.Core.GameBase.HomeCountry));
        rig.Farm.CloseCurrentPopup();
        rig.UntilNoPopup();

        // back to the same farm later in the run (as from the world map): the offline profit is not offered again
        var row = rig.Saved("plot#1");
        // The timer is set back a second time, because without new offline profit a missing popup
        // would prove nothing.
        row.ProfitTimer = SaveTime.ToSave(SaveTime.FromSave(rig.Game.CurrentTime()).AddHours(-1));
        rig.Game.UpdatePlotsState(row);
        // Only the scene is loaded anew. The game service and its modules live on, and with them
        // the record that this country has had its offer.
        rig.Host.Scenes.LoadImmediately(SceneNames.Game);
        rig.Host.Frames(5);
        // The profit was found and counted, so the popup is missing because of the earlier offer
        // and not for want of earnings.
        Assert.True(rig.Farm.totalProfitIdle > 0);
        Assert.Null(rig.Farm.UIRoot.FindDescendant<WelcomePopup>());
    }

    [Fact]
    public void Keys_pick_tabs_and_toggle_full_screen_and_Escape_closes_the_popup_on_top()
    {
        using var rig = new FarmSceneRig(g =>
        {
            FarmSceneRig.SkipTutorial(g);
            g.GetDBGameData().PlayerLevel = 8;
        });
        rig.Plant(1, "#rice");

        // Keys are only queued here; the frames that follow read them.
        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Digit4));
        rig.Host.Seconds(0.2);
        Assert.True(rig.Farm.plantTabActive);
        Assert.True(rig.Farm.plantButtons!.ActiveSelf);
        Assert.True(rig.Plot(1).plantBoard.ActiveSelf);

        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Digit3));
        rig.Host.Seconds(0.7);
        Assert.False(rig.Farm.plantTabActive);
        Assert.False(rig.Farm.plantButtons.ActiveSelf);

        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.F11));
        rig.Host.Frames();
        Assert.True(rig.Host.TakeFullscreenToggle());

        // with a popup open the digits do nothing and Escape closes it
        HudPopups.Open(SeedPopup.Path);
        rig.UntilPopup<SeedPopup>();
        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Digit4));
        rig.Host.Seconds(0.7);
        // The same key opened the plant tab at the start of the test, so it is the popup that
        // holds it back now.
        Assert.False(rig.Farm.plantTabActive);
        rig.Host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        rig.Host.Seconds(0.2);
        Assert.Empty(rig.Farm.CurrentPopups);
    }

    [Fact]
    public void The_plant_tab_buys_ten_plants_for_a_plot_with_the_10_button()
    {
        using var rig = new FarmSceneRig(g =>
        {
            FarmSceneRig.SkipTutorial(g);
            g.GetDBGameData().PlayerLevel = 8;
        });
        var plot = rig.Plant(1, "#rice");
        // Set after planting, so that the price is taken from a known amount.
        rig.Coins = 1000;

        rig.Host.Click(rig.Farm.barButtons!.Tab(BottomButtons.PlantTab));
        rig.Host.Seconds(0.2);
        var buttons = rig.Farm.plantButtons!;
        var plus10 = (AnimatedButton)buttons.Find("Plant10")!;
        // Grey marks the chosen amount: it starts on one plant, and this button turns white once
        // ten are chosen.
        Assert.Equal(new Color(200f / 255f, 200f / 255f, 200f / 255f, 1f), ((ImageNode)buttons.Find("Plant1")!).Color);

        rig.Host.Click(plus10);
        rig.Host.Seconds(0.2);
        Assert.Equal(Color.White, ((ImageNode)buttons.Find("Plant1")!).Color);
        Assert.Equal(10, plot.plantBoard.count);
        // The price has to be read before the purchase, since it is asked for the plants the plot
        // has now.
        var price = plot.Price4MorePlant(10);

        rig.Host.Click(plot.plantBoard.background);
        rig.Host.Seconds(0.2);
        // The one plant from planting and the ten bought.
        Assert.Equal(11, rig.Saved("plot#1").PlantQuantity);
        Assert.Equal(1000 - price, rig.Coins, 6);
    }

    [Fact]
    public void Pets_show_by_their_records_and_the_idle_pet_multiplies_the_idle_earnings_by_five()
    {
        using var rig = new FarmSceneRig(game =>
        {
            // The record is changed before the scene loads, so the pets are already shown or
            // hidden by it when the farm is built.
            var pet = game.GetDBPetInfo(GameScene.IdlePetID);
            pet.Unlocked = true;
            game.UpdatePetInfo(pet);
        });
        Assert.Equal(new[] { ("#duke", false), ("#sadie", true) }, rig.Farm.petsArr.Select(p => (p.Name, p.ActiveSelf)));

        // Cleared so that the total below comes from this one call: 12 × 5 = 60.
        rig.Farm.totalProfitIdle = 0;
        rig.Farm.OnCollectIdleProfit(12);
        Assert.Equal(60, rig.Farm.totalProfitIdle);
    }

    [Fact]
    public void The_shops_harvest_booster_gives_the_seeds_of_a_harvest_and_leaves_the_farm_alone()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        var area = rig.Game.GetDBAreaGameData();
        area.SessionEarningSC = 1e12;
        rig.Coins = 300;

        // Called directly, without going through the shop.
        rig.Farm.OnHarvestSpecial();
        // The row fetched above is the one the game changes, so it is read again without another
        // fetch.
        Assert.Equal(450, area.CurrentSeed, 6);
        Assert.Equal(300, rig.Coins);
        // A real harvest sets the coins and these earnings to zero and raises the harvest count.
        // The booster leaves all three as they were, so the same earnings are still there for a
        // harvest later.
        Assert.Equal(1e12, area.SessionEarningSC);
        Assert.Equal(0, area.HarvestsDone);
        Assert.NotNull(rig.Plot(1).GetCurrentPlant());
        Assert.False(rig.Farm.isHarvesting);
    }
}
