using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.NewSeason;

/// <summary>
/// Announces the season a harvest has started and the production bonus the seeds now give. It grants
/// nothing itself and closes by itself after a few seconds on top of the screen.
/// </summary>
public class NewSeasonPopup : Popup
{
    public const string Path = "Popups/NewSeasonPopup";

    public const float ShowSeconds = 3f;

    public readonly TextNode Title;
    public readonly TextNode Description;

    public NewSeasonPopup()
        : base("NewSeasonPopup")
    {
        var frame = PopupFrame.Build(this, new Vector2(860, 600), "New season", closable: false);
        Title = PopupFrame.AddText(frame.Panel, "Title", "", 64f, new Vector2(0, 90), new Vector2(760, 110), PopupFrame.InkColour);
        PopupFrame.AddText(frame.Panel, "BonusLabel", "Your seeds now add", 42f, new Vector2(0, -10), new Vector2(700, 70), PopupFrame.InkColour);
        Description = PopupFrame.AddText(frame.Panel, "Description", "", 80f, new Vector2(0, -120), new Vector2(600, 120));
    }

    /// <summary>Fills the popup from the current country, clears the announcement flag and starts the closing.</summary>
    public void OnNewSeason()
    {
        if (GameContext.Of(this)?.Game is { } game)
        {
            var area = game.GetDBAreaGameData();
            Title.Text = string.Format(CultureInfo.InvariantCulture, "Harvest season #{0}", area.HarvestsDone + 1);
            Description.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", GameBase.NumberFormatted(Tillmora.Farm.SeedModifier.BonusPercent(area.CurrentSeed, Tillmora.Farm.SeedModifier.SeasonRate)));
        }

        GameHelper.SetBool4Key(NewSeasonModule.NewSeasonKey, false);
        StartRoutine(AutoClose());
    }

    /// <summary>The closing sequence: a few seconds on top of the screen, then the popup closes (never under a press).</summary>
    public IEnumerator AutoClose() => CloseAfterShown(ShowSeconds);
}
