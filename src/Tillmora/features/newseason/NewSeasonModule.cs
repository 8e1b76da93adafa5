using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.NewSeason;

/// <summary>The news of a new season, shown when the farm opens again after a harvest; then the rate prompt.</summary>
public sealed class NewSeasonModule : GameModule
{
    public override string Name => "New season";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(NewSeasonPopup.Path, static () => new NewSeasonPopup());
        setup.Events.Subscribe<FarmOpened>(static e => Announce(e.Farm));
    }

    private static void Announce(GameScene farm)
    {
        var asked = GameHelper.GetBool4Key(GameScene.NewSeasonKey) && HudPopups.Open(NewSeasonPopup.Path, screen: farm, onOpened: popup =>
        {
            var news = (NewSeasonPopup)popup;
            news.OnNewSeason();
            news.OnClose += farm.CheckOpenRatePopUp;
        });
        if (!asked)
        {
            farm.CheckOpenRatePopUp();
        }
    }
}
