using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class PopupFrameTests
{
    private static readonly Dictionary<string, Func<Popup>> Makers = new()
    {
        [nameof(LevelPopup)] = () => new LevelPopup(),
        [nameof(MilestonePopup)] = () => new MilestonePopup(),
        [nameof(WelcomePopup)] = () => new WelcomePopup(),
        [nameof(CheckTimePopup)] = () => new CheckTimePopup(),
        [nameof(SelectCropPopup)] = () => new SelectCropPopup(),
        [nameof(HarvestPopup)] = () => new HarvestPopup(),
        [nameof(SeedPopup)] = () => new SeedPopup(),
        [nameof(NewSeasonPopup)] = () => new NewSeasonPopup(),
        [nameof(UpgradePopup)] = () => new UpgradePopup(),
    };

    /// <summary>The interface's picture names and the upgrade cards' own.</summary>
    private static readonly HashSet<string> Known = [.. UiPictures.All, UpgradeItem.CoinCardPicture, UpgradeItem.SeedCardPicture];

    public static TheoryData<string> Popups() => new(Makers.Keys);

    /// <summary>
    /// Each popup stands on the shared panel with a titled ribbon, and every picture it names before it
    /// is filled is one the desktop draws (a name nobody drew shows as nothing).
    /// </summary>
    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_sits_on_the_shared_frame_and_names_only_drawn_pictures(string name)
    {
        var popup = Makers[name]();
        var images = popup.FindDescendants<ImageNode>();

        Assert.Single(images, i => i.Picture == UiPictures.Panel);
        var ribbon = Assert.Single(images, i => i.Picture == UiPictures.Ribbon);
        Assert.NotEqual("", Assert.Single(ribbon.FindDescendants<TextNode>()).Text);

        var named = images.Select(i => i.Picture).Concat(popup.FindDescendants<ParticleEmitter>().Select(p => p.Picture)).OfType<string>();
        Assert.All(named, picture => Assert.Contains(picture, Known));
    }
}
