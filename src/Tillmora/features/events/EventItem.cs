/*
 * Draws one row of a country event's goals and pays the goal when its button is pressed. The row
 * needs its popup through SetEventPopup before ConfigItem runs, because the popup's mode decides
 * whether a reached goal can be claimed. ConfigItem keeps the saved record, and OnClaimPressed
 * later reads the country and goal index from it. CountryEvents supplies the texts, the bar's fill
 * and the payment; the row only shows the results.
 */
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>One goal of a country event in its popup: what it asks, how far it is, and its claim button.</summary>
public class EventItem : UINode
{
    public static readonly Vector2 RowSize = new(880, 170);

    public readonly ImageNode background;
    public readonly ImageNode icon;
    public readonly TextNode title;
    public readonly FillBar progress;
    public readonly TextNode completeText;
    public readonly EventClaimButton claimButton;

    /// <summary>The goal's saved row as read when the popup opened.</summary>
    public DBEventData? dbEventItem;

    /// <summary>The catalogue level it was drawn from.</summary>
    public EventItemInfo? eventItem;

    public EventPopup? eventPopup;

    public EventItem()
        : base("EventItem")
    {
        Size = RowSize;
        background = AddChild(new ImageNode("Background", "panel_card") { RaycastTarget = false });
        background.Stretch();
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0, 0.5f), new Vector2(85, 0), new Vector2(120, 120));
        title = AddChild(new TextNode("Title", "", 38f) { Align = TextAlign.Left, Color = PopupFrame.InkColour, Outline = null, Wrap = true });
        // Title and bar share a column from 165 to 605 of the row's 880, leaving the right side to
        // the claim button. Vertically, 18 + 76 for the title and 44 + 24 for the bar take 162 of
        // the 170, so a taller title would run into the bar.
        title.Place(new Vector2(0, 1), new Vector2(165, -18), new Vector2(440, 76), new Vector2(0, 1));
        progress = AddChild(new FillBar("Progress") { FillColor = Tillmora.Engine.Core.Color.FromHex("#5CC43F") });
        progress.Place(new Vector2(0, 0), new Vector2(165, 24), new Vector2(440, 44), new Vector2(0, 0));
        completeText = progress.AddChild(new TextNode("Text", "", 32f));
        completeText.Stretch();
        claimButton = AddChild(new EventClaimButton());
        claimButton.Place(new Vector2(1, 0.5f), new Vector2(-130, 0), EventClaimButton.ButtonSize);
        claimButton.button.onClick += OnClaimPressed;
    }

    public void SetEventPopup(EventPopup ep) => eventPopup = ep;

    /// <summary>Shows a saved goal: its title, progress, icon and the claim button's reward and state.</summary>
    public void ConfigItem(DBEventData dBEventData)
    {
        dbEventItem = dBEventData;
        if (GameContext.Of(this)?.Game is not { } game || CountryEvents.Level(game, dBEventData, out var group) is not { } level || group is null)
        {
            // Without a game or a matching catalogue level there is nothing to pay, so the button
            // is hidden.
            title.Text = "";
            claimButton.SetActive(false);
            return;
        }

        eventItem = level;
        title.Text = CountryEvents.Title(group, level, dBEventData);
        completeText.Text = CountryEvents.CompleteText(dBEventData);
        progress.FillAmount = CountryEvents.Fill(dBEventData);
        // A group without an icon leaves the picture as it was.
        if (!string.IsNullOrEmpty(group.Icon))
        {
            icon.Picture = group.Icon;
        }

        // Waiting is the state of a goal already claimed; Completed is reached but unpaid.
        var state = (GoalState)dBEventData.State;
        background.Picture = state == GoalState.Waiting ? "panel_card_done" : "panel_card";
        claimButton.SetEventState(state, level, eventPopup?.GetMode() == EventPopup.PreviewMode);
    }

    /// <summary>The claim button: pays a reached goal of the event being played and shows what it paid.</summary>
    public void OnClaimPressed()
    {
        // Checked again here, so a press pays nothing in a preview or before a record and popup
        // are set.
        if (dbEventItem is not { Country: { } country } record || eventPopup is not { } popup || popup.GetMode() == EventPopup.PreviewMode
            || GameContext.Of(this)?.Game is not { } game)
        {
            return;
        }

        // A null level means nothing was claimed, and the row stays unchanged.
        var level = CountryEvents.Claim(game, country, record.EventIndex, out var plantID);
        if (level is null)
        {
            return;
        }

        // Keeps the held record in step with the claimed look set below.
        record.State = (int)GoalState.Waiting;
        claimButton.SetClaimed();
        background.Picture = "panel_card_done";
        popup.UpdateLastEvent();
        // Comes last and only displays: the reward is already paid, even if this popup is skipped.
        game.OpenEventItemPopup(level, plantID);
    }
}
