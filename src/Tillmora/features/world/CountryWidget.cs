/*
 * Builds a blank badge in the constructor, then fills it in Start through Show, which sets flag
 * and name together from one country string.
 */
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>The HUD's badge of the farm on screen: the country's flag and name.</summary>
public class CountryWidget : UINode
{
    public readonly ImageNode background;
    public readonly ImageNode flag;
    public readonly TextNode countryText;

    public CountryWidget()
        : base("CountryWidget")
    {
        background = AddChild(new ImageNode("Background", UiPictures.Pill) { RaycastTarget = false });
        background.Stretch();
        flag = AddChild(new ImageNode("Flag") { PreserveAspect = true, RaycastTarget = false });
        flag.Place(new Vector2(0, 0.5f), new Vector2(40, 2), new Vector2(58, 58));
        countryText = AddChild(new TextNode("Country", "", 38f));
        // The flag is centred at 40 and 58 wide, so it ends at 69; the left inset of 76 clears it
        // by 7.
        countryText.Stretch(76, 4, 14, 4);
    }

    protected override void Start()
    {
        // The constructor runs before the badge joins the HUD, so the country is looked up here;
        // without a game the home country shows.
        Show(GameContext.Of(this)?.Game?.CurrentCountry ?? GameBase.HomeCountry);
    }

    /// <summary>Shows a country.</summary>
    public void Show(string country)
    {
        flag.Picture = WorldPictures.Flag(country);
        countryText.Text = country;
    }
}
