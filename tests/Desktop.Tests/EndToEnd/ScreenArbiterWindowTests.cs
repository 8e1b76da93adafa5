using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Features.Lucky;
using Tillmora.Features.Welcome;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Where the farm screen's parts meet, in the real window with real keys: a level reached while the game
/// was closed waits for the welcome-back offer instead of opening under it and then closes only itself;
/// Escape during the lucky wheel's ad ends the ad and leaves the wheel open.
/// <para>
/// The save is made by a first start and edited with sqlite3: a player of level 7 past the tutorial with
/// the experience of level 8 (found as the farm opens), whose farm was played an hour ago with rice on
/// plot 1. The preferences mark the gift box given and the game rated (neither opens here), and give
/// the ad card a long countdown so Escape comes while it plays.
/// </para>
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ScreenArbiterWindowTests(VirtualDisplay display) : WindowTestBase(display, "arbiter")
{
    [FarmWindowFact]
    public void A_level_up_waits_for_the_welcome_back_and_Escape_during_an_ad_leaves_the_popup_under_it()
    {
        var x = Display.Get();
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(
            Path.Combine(DataFolder, "preferences.json"),
            "{\"format\":1,\"values\":{\"" + Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey + "\":{\"int\":1},\"" + Tillmora.Features.Rating.RatingModule.RatedKey + "\":{\"int\":1},\"" + AdSettings.CountdownKey + "\":{\"int\":60}}}");
        var catalogue = GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var save = StartNewSave(x);

        var hourAgo = SaveTime.ToSave(DateTime.UtcNow.AddHours(-1)).ToString(CultureInfo.InvariantCulture);
        var steps = catalogue.GameData.tutorialData.Count;
        var exp = catalogue.LevelConfig.Levels.First(static l => l.Level == 8).Exp;
        SaveDb.Sql(save, "update DBGameData set PlayerLevel = 7, PlayerEXP = " + exp + ", TutorialStep = " + steps
            + ", GameTimeUTC = " + hourAgo + " where Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1, ProfitTimer = " + hourAgo + " where PlotID = 'plot#1' and Country = 'Vietnam'");

        using var game = PlayedGame.Start(x, DataFolder);

        // the welcome back first; the level found as the farm opened waits, however long the offer stays
        game.WaitForPopup(nameof(WelcomePopup));
        game.WaitForTrace("level", static v => v == "8", "level 8 from the experience");
        Assert.Throws<InvalidOperationException>(() => game.WaitForTrace("popup", static v => v != nameof(WelcomePopup), "another popup over or under the offer", timeoutSeconds: LevelPopup.UnlockDelay + 1.5));

        // Escape takes the offer; then the level-up has its turn and closes itself, leaving the farm
        game.Key("Escape");
        game.WaitForPopup(nameof(LevelPopup));
        game.WaitForPopup("none", timeoutSeconds: LevelPopup.ReadDelay + 10);

        // the wheel's ad: Escape ends the ad, and the wheel stays open under it
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!game.Process.Output.Contains("Ad Loaded: " + AdSettings.DefaultRewardedPlacement, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "the rewarded ad did not load\n" + game.Process.Output);
            Thread.Sleep(50);
        }

        var half = NotificationWidget.ButtonSize / 2;
        game.Click(PlayedGame.OnCanvas(new Vector2(15 + half, PlayedGame.Canvas.Y - FarmScene.SideButtonsTop - half)));
        game.WaitForPopup(nameof(LuckyPopup));
        game.Click(PlayedGame.FromCentre(LuckyPopup.SpinOffset));
        game.WaitForTrace("ad", static v => v == "showing", "the ad card");
        game.Key("Escape");
        game.WaitForTrace("ad", static v => v == "none", "the ad card gone");
        game.WaitForPopup(nameof(LuckyPopup));
        Assert.Equal(nameof(LuckyPopup), game.Latest("popup"));
        Assert.Equal("0", SaveDb.Sql(save, "select LastTimeUsedLuckySpinOffer from DBGameData where Country = 'Vietnam'"));

        // with the ad gone, Escape reaches the wheel
        game.Key("Escape");
        game.WaitForPopup("none");
        game.Quit();
    }
}
