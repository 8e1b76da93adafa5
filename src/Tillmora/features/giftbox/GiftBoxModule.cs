using System.Collections;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.GiftBox;

/// <summary>The one-time gift box, offered once to a player of this release when the farm first opens.</summary>
public sealed class GiftBoxModule : GameModule
{
    public const string PopupPath = "Popups/GiftBoxPopup";

    /// <summary>The release whose players are offered the one-time gift box.</summary>
    public const string GiftBoxVersion = "1.2.4";

    public override string Name => "Gift box";

    public override void Register(ModuleSetup setup) =>
        setup.Events.Subscribe<FarmOpened>(static e => OfferOnce(e.Farm));

    private static void OfferOnce(GameScene farm)
    {
        // the offer is spent only when the game can show it
        if (!GameHelper.GetBool4Key(GameScene.LuckyBoxKey) && farm.Host!.Services.App.Version.Contains(GiftBoxVersion, StringComparison.Ordinal)
            && HudPopups.Available(PopupPath))
        {
            GameHelper.SetBool4Key(GameScene.LuckyBoxKey, true);
            farm.StartRoutine(Sequence(farm));
        }
    }

    private static IEnumerator Sequence(GameScene farm)
    {
        yield return Wait.Seconds(0.5);
        yield return Wait.Until(() => farm.CurrentPopups.Count == 0);
        HudPopups.Open(PopupPath, screen: farm);
    }
}
