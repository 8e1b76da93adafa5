using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.NewSeason;

/// <summary>
/// The news of a new season: a harvest marks it due (in the preferences, so a game closed while the
/// truck drives still tells it), and the farm that opens next asks the screen for its turn
/// (<see cref="AttentionOrder.NewSeason"/>) to show it once.
/// </summary>
public sealed class NewSeasonModule : GameModule
{
    /// <summary>The preference set by a harvest and cleared when the news shows.</summary>
    public const string NewSeasonKey = "NewSeason";

    /// <summary>A preference earlier releases set while the truck drove; kept cleared so an old save cannot hold it set.</summary>
    public const string IsHarvestingKey = "isHarvesting";

    /// <summary>The news's name in the screen's attention queue.</summary>
    public const string AttentionKey = "NewSeason";

    public override string Name => "New season";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(NewSeasonPopup.Path, static () => new NewSeasonPopup());
        setup.Events.Subscribe<HarvestDone>(static _ => GameHelper.SetBool4Key(NewSeasonKey, true));
        setup.Events.Subscribe<FarmOpened>(static e => Announce(e.Farm));
    }

    private static void Announce(GameScene farm)
    {
        if (GameHelper.GetBool4Key(IsHarvestingKey))
        {
            GameHelper.SetBool4Key(IsHarvestingKey, false);
        }

        if (!GameHelper.GetBool4Key(NewSeasonKey) || farm.Host is not { } host)
        {
            return;
        }

        // on whichever farm screen comes first: a farm left before its turn came hands it to the next
        ScreenAttention.Of(host).Request(
            AttentionKey,
            AttentionOrder.NewSeason,
            NewSeasonPopup.Path,
            onOpened: static popup => ((NewSeasonPopup)popup).OnNewSeason(),
            where: static screen => screen is GameScene { IsSunShown: false } farm && !farm.FarmIsHarvesting(),
            ready: static () => GameHelper.GetBool4Key(NewSeasonKey));
    }
}
