using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Achievements;

/// <summary>
/// The short message of an achievement level reached: its medal, its title, the stars it has now and
/// what it paid. Levels reached together share one message. It closes itself after 2.5 seconds.
/// </summary>
public class GetAchievementPopup : Popup
{
    public const string Path = "Popups/GetAchievementPopup";
    public const float AutoCloseSeconds = 2.5f;

    /// <summary>Titles listed when several achievements were reached together; the rest are counted.</summary>
    public const int ListedTitles = 3;

    public readonly PopupFrame frame;

    /// <summary>The achievement's title (or how many were reached).</summary>
    public readonly TextNode title;

    /// <summary>What the level asked for, or the titles of the achievements reached together.</summary>
    public readonly TextNode detail;

    public readonly ImageNode medal;
    public readonly ImageNode[] stars = new ImageNode[3];
    public readonly TextNode diamondText;
    public readonly TextNode xpText;

    private bool started;

    public GetAchievementPopup()
        : base("GetAchievementPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(860, 560), "Achievement unlocked!");
        var panel = frame.Panel;

        // a short message that closes itself: it sits above the middle of the screen
        panel.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(860, 560));
        medal = AddTo(panel, new ImageNode("Medal") { PreserveAspect = true, RaycastTarget = false }, new Vector2(-280, 10), new Vector2(190, 190));
        title = PopupFrame.AddText(panel, "Title", "", 60f, new Vector2(90, 120), new Vector2(560, 90), PopupFrame.InkColour);
        detail = PopupFrame.AddText(panel, "Detail", "", 38f, new Vector2(90, 30), new Vector2(560, 100), PopupFrame.InkColour);
        detail.Wrap = true;
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = AddTo(panel, new ImageNode("Star" + (i + 1), AchievementItem.StarPictures[1]) { PreserveAspect = true, RaycastTarget = false }, new Vector2(-40 + (i * 80), -60), new Vector2(72, 72));
        }

        AddTo(panel, new ImageNode("DiamondIcon", UiPictures.Diamond) { PreserveAspect = true, RaycastTarget = false }, new Vector2(-200, -170), new Vector2(70, 70));
        diamondText = AddTo(panel, new TextNode("DiamondText", "", 50f) { Align = TextAlign.Left }, new Vector2(-50, -170), new Vector2(220, 70));
        AddTo(panel, new ImageNode("XpIcon", AchievementItem.XpPicture) { PreserveAspect = true, RaycastTarget = false }, new Vector2(90, -170), new Vector2(70, 70));
        xpText = AddTo(panel, new TextNode("XpText", "", 50f) { Align = TextAlign.Left }, new Vector2(240, -170), new Vector2(220, 70));

        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>
    /// Fills the message for levels reached (one or more, in the order reached) and starts its life.
    /// Each is found in the catalogue for its medal and stars.
    /// </summary>
    public void Show(IReadOnlyList<AchievementUnlocked> reached)
    {
        if (reached.Count == 0)
        {
            return;
        }

        var groups = GameContext.Of(this)?.Catalogue?.GameData.achievementData.Data ?? [];
        var found = reached.Select(r => (r.Title, r.Level, Index: IndexIn(groups, r.Level))).ToList();
        var titles = found.Select(static f => f.Title).Distinct(StringComparer.Ordinal).ToList();
        var last = found[^1];

        medal.Picture = last.Level.Icon;
        var diamonds = found.Sum(static f => (long)f.Level.RewardDiamond);
        var xp = found.Sum(static f => (long)f.Level.RewardExp);
        diamondText.Text = "+" + GameBase.NumberFormatted(diamonds);
        xpText.Text = "+" + GameBase.NumberFormatted(xp);

        string heading;
        if (titles.Count == 1)
        {
            // one achievement, one level or more: its stars now and what its highest level asked
            heading = titles[0];
            var highest = found.MaxBy(static f => f.Index);
            detail.Text = highest.Level.Description;
            for (var i = 0; i < stars.Length; i++)
            {
                stars[i].SetActive(true);
                stars[i].Picture = AchievementItem.StarPictures[i <= highest.Index ? 1 : 0];
            }
        }
        else
        {
            heading = string.Format(CultureInfo.InvariantCulture, "{0} achievements!", titles.Count);
            detail.Text = string.Join(", ", titles.Take(ListedTitles))
                          + (titles.Count > ListedTitles ? string.Format(CultureInfo.InvariantCulture, " and {0} more", titles.Count - ListedTitles) : "");
            foreach (var star in stars)
            {
                star.SetActive(false);
            }
        }

        OnAchievementUnlocked(heading);
    }

    /// <summary>Plays the fanfare once, shows the title and closes once it has been on top for its time.</summary>
    public void OnAchievementUnlocked(string achievementTitle)
    {
        title.Text = achievementTitle;
        if (started)
        {
            return;
        }

        started = true;
        FarmSound.PlaySoundFx(GameSounds.NewAchievement);
        StartRoutine(CloseLater());
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>The position of a level in its achievement's list (−1 when the catalogue does not hold it).</summary>
    private static int IndexIn(IReadOnlyList<AchievementGroupData> groups, AchievementItemInfo level)
    {
        foreach (var group in groups)
        {
            for (var i = 0; i < group.Data.Count; i++)
            {
                if (ReferenceEquals(group.Data[i], level))
                {
                    return i;
                }
            }
        }

        return -1;
    }

    private IEnumerator CloseLater() => CloseAfterShown(AutoCloseSeconds);
}
