using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.GiftBox;

/// <summary>
/// The one-time gift box, offered once to a player of this release: the farm that opens asks the screen
/// for its turn (<see cref="AttentionOrder.GiftBox"/>), and the box shows when nothing else holds the screen.
/// </summary>
public sealed class GiftBoxModule : GameModule
{
    public const string PopupPath = GiftBoxPopup.Path;

    /// <summary>The preference set once the gift's cards are written (its name is older than the box).</summary>
    public const string LuckyBoxKey = "LuckyBox";

    /// <summary>The box's name in the screen's attention queue.</summary>
    public const string AttentionKey = "GiftBox";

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
        !GameHelper.GetBool4Key(LuckyBoxKey) && farm.Host!.Services.App.Version.Contains(GiftBoxVersion, StringComparison.Ordinal);

    private static void OfferOnce(GameScene farm)
    {
        // the gift is spent when its cards are written (by the popup), not when it is offered: a game
        // closed before its turn came offers it again at the next start
        if (Due(farm) && farm.Host is { } host)
        {
            ScreenAttention.Of(host).Request(
                AttentionKey,
                AttentionOrder.GiftBox,
                PopupPath,
                where: static screen => screen is GameScene { IsSunShown: false } farm && !farm.FarmIsHarvesting(),
                ready: static () => !GameHelper.GetBool4Key(LuckyBoxKey));
        }
    }
}
