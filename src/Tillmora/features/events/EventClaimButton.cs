using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// A goal's claim button: the reward it pays (picture and amount), clickable while the goal is reached and
/// not yet claimed, and a mark once it has been claimed.
/// </summary>
public class EventClaimButton : UINode
{
    public static readonly Vector2 ButtonSize = new(220, 120);

    public readonly AnimatedButton button;
    public readonly ImageNode reward;
    public readonly TextNode rewardAmount;

    /// <summary>Shown until the goal is claimed (the button).</summary>
    public readonly UINode unclaimedObj;

    /// <summary>Shown once it is claimed.</summary>
    public readonly ImageNode claimedObj;

    /// <summary>One picture per reward type, indexed by its value.</summary>
    public IReadOnlyList<string> rewardArrays = EventPictures.Rewards;

    public EventClaimButton()
        : base("ClaimButton")
    {
        Size = ButtonSize;
        button = AddChild(new AnimatedButton("Button", UiPictures.ButtonBlue));
        button.Stretch();
        unclaimedObj = button;
        reward = button.AddChild(new ImageNode("Reward") { PreserveAspect = true, RaycastTarget = false });
        reward.Place(new Vector2(0, 0.5f), new Vector2(55, 4), new Vector2(80, 80));
        rewardAmount = button.AddChild(new TextNode("Amount", "", 44f) { Align = TextAlign.Left });
        rewardAmount.Place(new Vector2(0, 0.5f), new Vector2(150, 4), new Vector2(120, 80));
        claimedObj = AddChild(new ImageNode("Claimed", EventPictures.Claimed) { PreserveAspect = true, RaycastTarget = false });
        claimedObj.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(70, 70));
        claimedObj.SetActive(false);
    }

    /// <summary>
    /// Shows a goal's reward and state: a running goal cannot be claimed yet, a reached one can (unless
    /// <paramref name="wsCheck"/>, the preview of a country not being played), a claimed one shows its mark.
    /// </summary>
    public void SetEventState(GoalState state, EventItemInfo level, bool wsCheck)
    {
        var type = (int)level.Type;
        reward.Picture = type >= 0 && type < rewardArrays.Count ? rewardArrays[type] : null;
        reward.LocalScale = level.Type == RewardType.CardReward ? new Vector2(0.6f, 0.6f) : Vector2.One;
        rewardAmount.Text = CountryEvents.RewardText(level);
        switch (state)
        {
            case GoalState.Completed:
                button.Interactable = !wsCheck;
                button.SetPicture(wsCheck ? UiPictures.ButtonBlue : UiPictures.ButtonGreen);
                claimedObj.SetActive(false);
                break;
            case GoalState.Waiting:
                button.Interactable = false;
                button.SetPicture(UiPictures.ButtonBlue);
                claimedObj.SetActive(true);
                break;
            default:
                button.Interactable = false;
                button.SetPicture(UiPictures.ButtonBlue);
                claimedObj.SetActive(false);
                break;
        }
    }

    /// <summary>Shows the claimed look at once (after a claim).</summary>
    public void SetClaimed()
    {
        button.Interactable = false;
        button.SetPicture(UiPictures.ButtonBlue);
        claimedObj.SetActive(true);
    }
}
