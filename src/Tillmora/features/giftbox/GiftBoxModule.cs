using System.Collections;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.GiftBox;

/// <summary>The one-time gift box, offered once to a player of this release when the farm first opens.</summary>
public sealed class GiftBoxModule : GameModule
{
    public const string PopupPath = GiftBoxPopup.Path;

    /// <summary>The release whose players are offered the one-time gift box.</summary>
    public const string GiftBoxVersion = "1.2.4";

    /// <summary>The crop cards in the box: crops of the first crop list, so the collection shows them.</summary>
    public static readonly IReadOnlyList<(string PlantID, int Cards)> GiftCards = [("#kumquat", 40), ("#peach", 25), ("#apricot", 20)];

    public override string Name => "Gift box";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(PopupPath, static () => new GiftBoxPopup());
        setup.Events.Subscribe<FarmOpened>(static e => OfferOnce(e.Farm));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => GiftBoxPopup.Pictures;

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.Fireworks];

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var crops = catalogue.GameData.cropData.Count > 0 ? catalogue.GameData.cropData[0].Crops : [];
        foreach (var (plantID, _) in GiftCards)
        {
            if (!crops.Any(c => c.PlantID == plantID) || catalogue.GetPlantInfo(plantID) is null)
            {
                problems.Add($"The gift box gives cards of \"{plantID}\", which is not a crop of cropData[0].");
            }
        }
    }

    /// <summary>Whether this game has the gift to give: a release of the gift, and the gift not given yet.</summary>
    public static bool Due(GameScene farm) =>
        !GameHelper.GetBool4Key(GameScene.LuckyBoxKey) && farm.Host!.Services.App.Version.Contains(GiftBoxVersion, StringComparison.Ordinal);

    private static void OfferOnce(GameScene farm)
    {
        // the gift is spent when its cards are written (by the popup), not when it is offered: a game
        // closed before the popup opens offers it again at the next start
        if (Due(farm) && HudPopups.Available(PopupPath))
        {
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
