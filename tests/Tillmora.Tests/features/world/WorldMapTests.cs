/*
 * Drives the country map through a headless rig and checks what survives the trip between farms. A
 * test may first alter the save through the rig's prepareSave callback, then opens the map, enters
 * a country and compares three views of the same state: the scene's objects, the running game's
 * values and the rows stored per country. Entering a country swaps the farm scene, so plots and
 * widgets are read again from what Enter returns or from the rig, not kept from before. The last
 * tests cover zooming, by wheel through the host's input and by pinch through direct arithmetic.
 */
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Input;
using Tillmora.Farm;
using Tillmora.Features.Events;
using Tillmora.Features.World;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Tests.Farm;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.World;

public class WorldMapTests
{
    [Fact]
    public void Going_to_the_usa_and_home_again_keeps_both_farms_coins_and_plots()
    {
        using var rig = new CountriesRig(prepareSave: game =>
        {
            // Vietnam gets a crop on the second plot only and a balance of 500, so a mix-up
            // between the two farms shows up in either value.
            FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, game.CurrentTime());
            game.GetDBAreaGameData().CurrentSC = 500;
            game.UpdateAreaGameData(game.GetDBAreaGameData());
        });
        var game = rig.Game;
        Assert.Equal("Vietnam", CountryBadge(rig));

        rig.OpenWorldMap();
        Assert.Equal(CountryNames.All, rig.World.areas.Select(a => a.country));
        var usa = rig.Enter(CountryNames.USA);

        // the USA's own farm: its background, its empty plots, its badge, and the event made on arrival
        Assert.Equal(CountryNames.USA, game.country);
        Assert.Equal("bg_usa", usa.background!.Picture);
        Assert.Equal("USA", CountryBadge(rig));
        Assert.All(usa.plotsArr, p => Assert.Null(p.GetCurrentPlant()));
        Assert.Equal(0, game.GetCurrentSC());
        // The list is kept until the end of the test, where its IDs are compared with those of the
        // second visit.
        var events = game.GetDBEventCountryData(CountryNames.USA);
        Assert.Equal(CountryEvents.GoalCount + 1, events.Count);
        Assert.Equal((int)GoalState.Completed, events.Single(e => e.GoalType == (int)GoalType.ParticipateInEvent).State);

        // The USA gets the opposite pattern, a crop on the first plot. The purchase comes while
        // the balance is 0, and exactly 120 is expected afterwards, so this call must not charge
        // coins.
        usa.plotsArr[0].BuyPlant("#rice", PlantGroup.Tree);
        game.UpdateSC(120);
        rig.OpenWorldMap();
        var home = rig.Enter(CountryNames.Vietnam);

        Assert.Equal(CountryNames.Vietnam, game.country);
        Assert.Equal("bg_vietnam", home.background!.Picture);
        Assert.Equal(500, game.GetCurrentSC());
        // Plot names count from 1 and the array from 0: index 1 is plot#2, planted before the
        // start, while index 0 is plot#1, planted only in the USA.
        Assert.NotNull(home.plotsArr[1].GetCurrentPlant());
        Assert.Null(home.plotsArr[0].GetCurrentPlant());
        // With Vietnam active, the other farm can only be checked through its stored rows, which
        // are looked up by country.
        Assert.Equal(120, game.gameDB.GetGameData(CountryNames.USA)!.CurrentSC);
        Assert.Equal("#rice", game.gameDB.GetPlotState("plot#1", CountryNames.USA)!.PlantID);
        Assert.Equal("#tomato", game.gameDB.GetPlotState("plot#2", CountryNames.Vietnam)!.PlantID);
        // A null and an empty PlantID both count as an empty plot here.
        Assert.Equal("", game.gameDB.GetPlotState("plot#1", CountryNames.Vietnam)!.PlantID ?? "");

        // and back again: the same farm and the same event, nothing started afresh
        rig.OpenWorldMap();
        usa = rig.Enter(CountryNames.USA);
        Assert.NotNull(usa.plotsArr[0].GetCurrentPlant());
        Assert.Equal(120, game.GetCurrentSC());
        // Equal IDs in the same order show that the second arrival reused the event's rows instead
        // of creating new ones.
        Assert.Equal(events.Select(e => e.ID), game.GetDBEventCountryData(CountryNames.USA).Select(e => e.ID));
    }

    [Fact]
    public void After_the_first_harvest_the_tutorial_points_at_the_world_button_and_opening_the_map_completes_it()
    {
        using var rig = new CountriesRig(tutorialDone: false, prepareSave: game =>
        {
            var player = game.GetDBGameData();
            player.TutorialStep = 9;
            player.HarvestsDone = 1;
            player.PlayerLevel = 8;
            game.UpdateGameData(player);
        });
        // Steps count from 1 and tutorialData from 0, so step 9 is entry 8. Opening the map must
        // then move the player to step 10.
        Assert.Equal(TutorialAction.OpenWorldMap, rig.Game.gameData.tutorialData[8].Action);
        Assert.True(rig.Farm.worldWidget!.ActiveInHierarchy);
        Assert.True(rig.WorldButton.Interactable);
        Assert.Equal(GuideTargets.World, IFarmTutorial.Of(rig.Farm)!.HandTarget);

        rig.OpenWorldMap();
        Assert.Equal(10, rig.Game.GetDBGameData().TutorialStep);
        // Time passes before the home country's row is read, so the new step is checked there as
        // well as in the game's current data.
        rig.Host.Seconds(1.2);
        Assert.Equal(10, rig.Game.gameDB.GetGameData(CountryNames.Vietnam)!.TutorialStep);
    }

    [Fact]
    public void The_world_button_waits_while_a_popup_is_open_and_is_hidden_before_the_harvest_step()
    {
        using var rig = new CountriesRig();
        HudPopups.Open(SeedPopup.Path);
        rig.Host.FramesUntil(() => rig.Farm.TopPopup is SeedPopup);
        rig.Host.Frames();
        rig.WorldButton.Click();
        // A scene change would need time to happen; checking straight after the click could pass
        // even if the button had worked.
        rig.Host.Seconds(1);
        Assert.Equal(SceneNames.Game, rig.Host.Scenes.ActiveSceneName);

        using var early = new CountriesRig(tutorialDone: false);
        Assert.False(early.Farm.worldWidget!.ActiveSelf);
    }

    [Fact]
    public void A_closed_country_cannot_be_entered_but_its_running_event_can_be_played_on()
    {
        // Wednesday: Russia's window opens on Thursday
        using var rig = new CountriesRig();
        rig.OpenWorldMap();
        var russia = rig.World.AreaOf(CountryNames.Russia)!;
        Assert.False(russia.state);
        Assert.False(russia.playButton.Interactable);
        // The click goes through the host even though the button is disabled, proving that nothing
        // happens and not just that the flag is off.
        rig.Host.Click(russia.playButton);
        rig.Host.Seconds(1);
        Assert.Equal(GameScene.WorldScene, rig.Host.Scenes.ActiveSceneName);
        Assert.Equal(CountryNames.Vietnam, rig.Game.country);

        // an event started on Sunday and played yesterday runs on: the tile offers to continue it
        using var running = new CountriesRig(prepareSave: game =>
        {
            // This has to come first: the lookup below expects Russia's row to exist. The 77 coins
            // mark that row, so finding them after entry proves the event was continued, not
            // restarted.
            CountryEvents.StartAfresh(game, CountryNames.Russia);
            var row = game.gameDB.GetGameData(CountryNames.Russia)!;
            row.GameTimeUTC = SaveTime.ToSave(CountriesRig.Wednesday.AddDays(-1));
            row.CurrentSC = 77;
            game.gameDB.UpdateDB(row);
        });
        running.OpenWorldMap();
        russia = running.World.AreaOf(CountryNames.Russia)!;
        // The window is still closed, so it is the running event that enables the button.
        Assert.False(russia.state);
        Assert.True(russia.playButton.Interactable);
        Assert.Equal("Continue", ((Engine.UI.TextNode)russia.playButton.Find("Text")!).Text);
        running.Enter(CountryNames.Russia);
        Assert.Equal(CountryNames.Russia, running.Game.country);
        Assert.Equal(77, running.Game.GetCurrentSC());
    }

    [Fact]
    public void The_wheel_zooms_the_map_and_the_farm_out_by_at_most_two_units_and_back_but_not_under_a_popup()
    {
        using var rig = new CountriesRig();
        var farmCamera = rig.Farm.mainCamera!;
        var middle = new Vector2(rig.Host.ScreenWidth / 2f, rig.Host.ScreenHeight / 2f);
        rig.Host.Wheel(middle, 1);
        Assert.Equal(FarmLayout.CameraSize + 1, farmCamera.OrthographicSize, 3);

        var world = rig.OpenWorldMap();
        var camera = world.Camera!;
        Assert.Equal(WorldLayout.CameraSize, camera.OrthographicSize);
        rig.Host.Wheel(middle, 1);
        Assert.Equal(WorldLayout.CameraSize + 1, camera.OrthographicSize, 3);
        rig.Host.Frames();
        // The canvas shrinks by the ratio of the base size to the current one; with a base of 5,
        // one unit out would give 5 / 6, about 0.833.
        Assert.Equal(WorldLayout.CameraSize / (WorldLayout.CameraSize + 1), world.worldCanvas.LocalScale.X, 3);
        // Already one unit out, five more would overshoot, so the size must stop at the base plus
        // Range. The ten units back must likewise stop at the base size.
        rig.Host.Wheel(middle, 5);
        Assert.Equal(WorldLayout.CameraSize + ZoomFunction.Range, camera.OrthographicSize, 3);
        rig.Host.Wheel(middle, -10);
        Assert.Equal(WorldLayout.CameraSize, camera.OrthographicSize, 3);

        world.AreaOf(CountryNames.USA)!.OnOpenEventPopup(EventPopup.PreviewMode);
        rig.UntilPopup<EventPopup>();
        // The wheel turns outward because the camera is already at its smallest size; turning
        // inward would leave it unchanged even without the popup.
        rig.Host.Wheel(middle, 1);
        Assert.Equal(WorldLayout.CameraSize, camera.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(500, 400, 1)]
    [InlineData(400, 500, -1)]
    [InlineData(300, 300, 0)]
    public void A_pinch_zooms_by_the_change_of_the_fingers_distance_times_the_touch_speed(float before, float after, float sizeChange)
    {
        // two fingers on a line, the second one moving
        var a = new Touch(0, TouchPhase.Stationary, new Vector2(100, 300), Vector2.Zero);
        // The last argument is the movement since the previous position. For 500 to 400 the finger
        // is at x = 500 after moving -100, so it was at 600, which is 500 from the finger at 100.
        // Closing by 100 must enlarge the view by 1, and spreading by 100 must reduce it by 1.
        var b = new Touch(1, TouchPhase.Moved, new Vector2(100 + after, 300), new Vector2(after - before, 0));
        var zoom = new ZoomFunction();
        Assert.Equal(sizeChange, ZoomFunction.PinchDelta(a, b) * zoom.TouchZoomSpeed, 4);
    }

    /// <summary>
    /// Reads the badge from the current farm's HUD at each call, so it is valid after a change of
    /// country; an empty slot or another widget there makes the test fail with an exception.
    /// </summary>
    private static string CountryBadge(CountriesRig rig) =>
        ((CountryWidget)rig.Farm.Hud!.Content(WorldModule.CountrySlot)!).countryText.Text;
}
