using Tillmora.Features.Collection;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Levelling a crop in the real window with real X clicks: rice is given 65 cards in the save with
/// sqlite3, the cards tab opens the collection and a click on the rice card spends them on three
/// levels (10 + 20 + 35). The save file is checked with sqlite3.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class CollectionWindowTests(VirtualDisplay display) : WindowTestBase(display, "collection")
{
    [FarmWindowFact]
    public void The_cards_tab_and_a_click_on_a_crop_spend_its_cards_on_its_levels_in_the_save()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game, left as soon as the farm shows
        using (var game = PlayedGame.Start(x, data))
        {
            game.Quit();
        }

        Assert.Equal("1|0|1", SaveDb.Sql(save, "select Level, PlantCards, Unlocked from DBCropInfo where PlantID = '#rice'"));

        // 2. 65 rice cards and the bar unlocked: the cards tab, then the first crop of the collection
        SaveDb.Sql(save, "update DBCropInfo set PlantCards = 65 where PlantID = '#rice'");
        SaveDb.Sql(save, "update DBGameData set PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForTrace("popup", v => v == "none", "the farm with nothing open");
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.CollectionTab, PlayedGame.Canvas)));
            game.WaitForPopup(nameof(CollectionPopup));
            game.Click(PlayedGame.FromCentre(CollectionPopup.ItemCentre(0)));

            // the new level is written as soon as it shows, half a second after the click
            SaveDb.WaitFor(save, "select Level || ',' || PlantCards from DBCropInfo where PlantID = '#rice'", v => v == "4,0", "rice at level 4 with no cards left");
            game.Quit();
        }

        Assert.Equal("4|0|1", SaveDb.Sql(save, "select Level, PlantCards, Unlocked from DBCropInfo where PlantID = '#rice'"));
    }
}
