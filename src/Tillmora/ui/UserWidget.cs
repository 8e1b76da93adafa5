using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;

namespace Tillmora.Ui;

/// <summary>The player's corner: avatar, farmer title, level and the experience bar toward the next level.</summary>
public class UserWidget : UINode
{
    public const string AchievementPopupPath = "Popups/AchievementPopup";
    public const string SettingPopupPath = "Popups/SettingPopup";

    public readonly AnimatedButton avatarButton;
    public readonly TextNode title;
    public readonly TextNode levelText;
    public readonly FillBar expBar;
    public readonly AnimatedButton achievementButton;
    public readonly AnimatedButton settingButton;

    public UserWidget()
        : base("UserWidget")
    {
        Size = new Vector2(450, 230);
        avatarButton = AddChild(new AnimatedButton("Avatar", UiPictures.Avatar));
        avatarButton.Place(new Vector2(0f, 1f), new Vector2(70, -70), new Vector2(130, 130));
        levelText = avatarButton.AddChild(new TextNode("Level", "1", 44f));
        // inside the avatar's foot: the achievement and settings buttons stand right under it
        levelText.Place(new Vector2(0.5f, 0f), new Vector2(0, 27), new Vector2(90, 50));
        title = AddChild(new TextNode("Title", "", 44f) { Align = TextAlign.Left });
        title.Place(new Vector2(0f, 1f), new Vector2(290, -40), new Vector2(300, 60));
        expBar = AddChild(new FillBar("ExpBar") { FillColor = Color.FromHex("#7ED957") });
        expBar.Place(new Vector2(0f, 1f), new Vector2(290, -100), new Vector2(300, 34));
        achievementButton = AddChild(new AnimatedButton("AchievementButton", UiPictures.Achievement));
        // under the avatar, not on it
        achievementButton.Place(new Vector2(0f, 0f), new Vector2(60, 47), new Vector2(90, 90));
        settingButton = AddChild(new AnimatedButton("SettingButton", UiPictures.Settings));
        settingButton.Place(new Vector2(0f, 0f), new Vector2(165, 47), new Vector2(90, 90));
        achievementButton.onClick += OnAchievementPressed;
        settingButton.onClick += OnSettingPressed;
    }

    protected override void Start()
    {
        achievementButton.Interactable = HudPopups.Available(AchievementPopupPath);
        settingButton.Interactable = HudPopups.Available(SettingPopupPath);
        if (GameContext.Of(this)?.Game is { } game)
        {
            UpdateProgress(game.GetDBGameData());
        }
    }

    /// <summary>The bar: the share of the way from this level's experience to the next level's.</summary>
    public void UpdateProgress(DBGameData dbGameData)
    {
        // Written before the game is looked up, so the level is right even when no game is found;
        // the bar then keeps its previous fill.
        levelText.Text = dbGameData.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (GameContext.Of(this)?.Game is not { } game)
        {
            return;
        }

        // Both thresholds are totals on the same scale as PlayerEXP. With 100 for this level, 250
        // for the next and 160 earned, the bar shows (160 - 100) / (250 - 100) = 0.4.
        var current = game.ExpForLevel(dbGameData.PlayerLevel);
        var next = game.ExpForLevel(dbGameData.PlayerLevel + 1);

        // past the last level of the table the bar stays full
        expBar.FillAmount = next > current ? (float)((dbGameData.PlayerEXP - current) / (double)(next - current)) : 1f;
    }

    /// <summary>Where the settings button's centre sits on a canvas of the given size (the widget at its top-left place).</summary>
    public static Vector2 SettingButtonCentre(Vector2 canvasSize, bool tallScreen) =>
        new(15 + 165, canvasSize.Y - 15 - 230 + 50 - (tallScreen ? InfoWidget.TallShift : 0));

    /// <summary>
    /// Start sets only the level and the bar, so the title's text has to come through here.
    /// </summary>
    public void SetTitle(string farmerTitle) => title.Text = farmerTitle;

    public void OnAchievementPressed() => HudPopups.Open(AchievementPopupPath, sunGuard: true);

    public void OnSettingPressed() => HudPopups.Open(SettingPopupPath, sunGuard: true);
}
