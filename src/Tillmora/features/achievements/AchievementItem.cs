using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Achievements;

/// <summary>
/// One achievement in the list: its medal, title and what its next level asks, three stars for the
/// levels reached, the progress toward the next level and what that level pays. With every level
/// reached the row shows its completed look instead of the progress and the rewards.
/// </summary>
public class AchievementItem : UINode
{
    public const float Width = 900f;
    public const float Height = 320f;

    public const string CardPicture = "panel_card";
    public const string DonePicture = "panel_card_done";
    public const string XpPicture = "icon_xp";

    /// <summary>The star pictures: the empty star first, then the reached one.</summary>
    public static readonly IReadOnlyList<string> StarPictures = ["star_empty", "star_full"];

    public readonly ImageNode background;
    public readonly ImageNode icon;
    public readonly TextNode title;
    public readonly TextNode description;

    /// <summary>"Completed!", shown instead of the progress and the rewards once every level is reached.</summary>
    public readonly TextNode complete;

    public readonly ImageNode star1;
    public readonly ImageNode star2;
    public readonly ImageNode star3;

    /// <summary>The progress toward the shown level: children "Complete" (done so far, then " / "), "Total" and "Bar".</summary>
    public readonly UINode progress;

    /// <summary>What the shown level pays: <see cref="buttonDiamond"/> and <see cref="buttonXp"/>, each with a child "Text".</summary>
    public readonly UINode button;

    public readonly UINode buttonDiamond;
    public readonly UINode buttonXp;

    /// <summary>The star pictures this row uses (the first is the empty star).</summary>
    public IReadOnlyList<string> starSprites = StarPictures;

    public AchievementItem()
        : base("AchievementItem")
    {
        Size = new Vector2(Width, Height);
        var ink = PopupFrame.InkColour;
        background = AddChild(new ImageNode("Background", CardPicture) { RaycastTarget = false });
        background.Stretch();
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0f, 0.5f), new Vector2(110, 10), new Vector2(170, 170));
        title = AddChild(new TextNode("Title", "", 48f) { Align = TextAlign.Left, Color = ink, Outline = null });
        title.Place(new Vector2(0f, 1f), new Vector2(220, -55), new Vector2(420, 64), new Vector2(0, 0.5f));
        description = AddChild(new TextNode("Description", "", 34f) { Align = TextAlign.Left, Color = ink, Outline = null, Wrap = true });
        description.Place(new Vector2(0f, 1f), new Vector2(220, -125), new Vector2(440, 80), new Vector2(0, 0.5f));

        star1 = AddStar(1);
        star2 = AddStar(2);
        star3 = AddStar(3);

        progress = AddChild(new UINode("Progress"));
        progress.Place(new Vector2(0f, 0f), new Vector2(220, 65), new Vector2(440, 56), new Vector2(0, 0.5f));
        var bar = progress.AddChild(new FillBar("Bar") { FillColor = Color.FromHex("#7ED957") });
        bar.Stretch();
        var completeText = progress.AddChild(new TextNode("Complete", "", 34f) { Align = TextAlign.Right });
        completeText.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 50), new Vector2(1, 0.5f));
        var totalText = progress.AddChild(new TextNode("Total", "", 34f) { Align = TextAlign.Left });
        totalText.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 50), new Vector2(0, 0.5f));

        button = AddChild(new UINode("Button"));
        button.Place(new Vector2(1f, 0f), new Vector2(-130, 95), new Vector2(200, 150));
        buttonDiamond = AddReward(button, "ButtonDiamond", UiPictures.Diamond, 38);
        buttonXp = AddReward(button, "ButtonXp", XpPicture, -38);

        complete = AddChild(new TextNode("Completed", "Completed!", 50f) { Color = Color.FromHex("#3E8E2E"), Outline = null });
        complete.Place(new Vector2(1f, 0f), new Vector2(-230, 80), new Vector2(400, 80));
        complete.SetActive(false);
    }

    /// <summary>The progress bar's fill (0 to 1).</summary>
    public FillBar Bar => (FillBar)progress.Find("Bar")!;

    public TextNode CompleteText => (TextNode)progress.Find("Complete")!;

    public TextNode TotalText => (TextNode)progress.Find("Total")!;

    public TextNode DiamondText => (TextNode)buttonDiamond.Find("Text")!;

    public TextNode XpText => (TextNode)buttonXp.Find("Text")!;

    /// <summary>The three stars, first to third.</summary>
    public IReadOnlyList<ImageNode> Stars => [star1, star2, star3];

    /// <summary>
    /// The row's look: progress and rewards while a level is still to reach, the completed text once all
    /// are; the first <paramref name="stars"/> stars reached, the others empty.
    /// </summary>
    public void ConfigItem(bool isCompleted, int stars)
    {
        progress.SetActive(!isCompleted);
        button.SetActive(!isCompleted);
        complete.SetActive(isCompleted);
        background.Picture = isCompleted ? DonePicture : CardPicture;
        var list = Stars;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Picture = i < stars ? starSprites[^1] : starSprites[0];
        }
    }

    private ImageNode AddStar(int number)
    {
        var star = AddChild(new ImageNode("Star" + number, StarPictures[1]) { PreserveAspect = true, RaycastTarget = false });
        star.Place(new Vector2(1f, 1f), new Vector2(-230 + ((number - 1) * 80), -60), new Vector2(72, 72));
        return star;
    }

    private static UINode AddReward(UINode parent, string name, string picture, float y)
    {
        var reward = parent.AddChild(new UINode(name));
        reward.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(200, 70));
        var image = reward.AddChild(new ImageNode("Icon", picture) { PreserveAspect = true, RaycastTarget = false });
        image.Place(new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(60, 60));
        var text = reward.AddChild(new TextNode("Text", "", 40f) { Align = TextAlign.Left });
        text.Place(new Vector2(0f, 0.5f), new Vector2(72, 0), new Vector2(128, 60), new Vector2(0, 0.5f));
        return reward;
    }
}
