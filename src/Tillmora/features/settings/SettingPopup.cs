using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The settings: music, sound and reminders, each saved and applied at once; the store and community
/// rows (they show off and do nothing); rating and sharing, the statistics, an export of the farm, the
/// full reset behind a confirmation, and the game's version.
/// </summary>
public sealed class SettingPopup : Popup
{
    public const string Path = UserWidget.SettingPopupPath;

    /// <summary>The panel's size; the rows and buttons sit at the offsets below from its centre.</summary>
    public static readonly Vector2 PanelSize = new(960, 1680);

    public static readonly Vector2 SwitchSize = new(220, 110);

    public const float SwitchX = 250;

    public const float MusicY = 600;
    public const float SoundY = 470;
    public const float NotificationY = 340;
    public const float StoreY = 210;
    public const float SocialY = 80;
    public const float RateY = -90;

    /// <summary>Where the rating feature registers its rate-and-share popup: opened by its path, as any screen opens a popup.</summary>
    public const string RatePopupPath = "Popups/RatePopup";
    public const float StatsY = -240;
    public const float ExportY = -390;
    public const float ResetY = -540;

    public static readonly Vector2 ButtonSize = new(620, 130);

    public readonly PopupFrame frame;
    public readonly SettingSwitch musicSwitch;
    public readonly SettingSwitch soundSwitch;
    public readonly SettingSwitch notificationSwitch;
    public readonly SettingSwitch storeSwitch;
    public readonly SettingSwitch socialSwitch;
    public readonly AnimatedButton rateButton;
    public readonly AnimatedButton statsButton;
    public readonly AnimatedButton exportButton;
    public readonly AnimatedButton resetButton;

    /// <summary>What the last export (or a refused reset) said.</summary>
    public readonly TextNode messageText;

    public readonly TextNode versionText;

    /// <summary>The settings record the popup keeps while it is open: the game state service's cached one.</summary>
    public DBGameSetting? gameSetting;

    public SettingPopup()
        : base("SettingPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Settings");
        var panel = frame.Panel;
        musicSwitch = AddRow(panel, "Music", "Music", MusicY);
        soundSwitch = AddRow(panel, "Sound", "Sound effects", SoundY);
        notificationSwitch = AddRow(panel, "Notification", "Reminders", NotificationY);
        storeSwitch = AddRow(panel, "Store", "Store", StoreY);
        socialSwitch = AddRow(panel, "Social", "Community", SocialY);

        // these two have nowhere to go on the desktop: they show off and do nothing
        storeSwitch.Interactable = false;
        socialSwitch.Interactable = false;

        rateButton = PopupFrame.AddButton(panel, "RateButton", UiPictures.ButtonBlue, "Rate & share", new Vector2(0, RateY), ButtonSize);
        statsButton = PopupFrame.AddButton(panel, "StatsButton", UiPictures.ButtonBlue, "Statistics", new Vector2(0, StatsY), ButtonSize);
        exportButton = PopupFrame.AddButton(panel, "ExportButton", UiPictures.ButtonGreen, "Export my farm", new Vector2(0, ExportY), ButtonSize);
        resetButton = PopupFrame.AddButton(panel, "ResetButton", SettingsPictures.ButtonRed, "Start over", new Vector2(0, ResetY), ButtonSize);
        messageText = PopupFrame.AddText(panel, "Message", "", 34, new Vector2(0, -680), new Vector2(860, 130), PopupFrame.InkColour);
        messageText.Wrap = true;
        versionText = PopupFrame.AddText(panel, "Version", "", 34, new Vector2(0, -785), new Vector2(600, 50), PopupFrame.InkColour);

        musicSwitch.onClick += OnMusic;
        soundSwitch.onClick += OnSound;
        notificationSwitch.onClick += OnNotificatin;
        rateButton.onClick += OnRateNShare;
        statsButton.onClick += OnStatistics;
        exportButton.onClick += OnExport;
        resetButton.onClick += OnCredit;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    protected override void Start()
    {
        base.Start();
        var game = GameContext.Of(this)?.Game;
        gameSetting = game?.GetDBGameSetting();
        musicSwitch.SetValueWithoutNotify(gameSetting?.GameMusic ?? true);
        soundSwitch.SetValueWithoutNotify(gameSetting?.GameSound ?? true);
        notificationSwitch.SetValueWithoutNotify(gameSetting?.GameNotification ?? true);
        storeSwitch.SetValueWithoutNotify(false);
        socialSwitch.SetValueWithoutNotify(false);
        versionText.Text = "Version " + (Host?.Services.App.Version ?? "");
    }

    /// <summary>Music on or off, saved, and the music muted exactly when it is off.</summary>
    public void OnMusic() => Toggle(s => s.GameMusic = !s.GameMusic, (game, s) =>
    {
        musicSwitch.SetValueWithoutNotify(s.GameMusic);
        game.CheckGameSound();
    });

    /// <summary>Sound effects on or off, saved and applied to every effect now playing.</summary>
    public void OnSound() => Toggle(s => s.GameSound = !s.GameSound, (_, s) =>
    {
        soundSwitch.SetValueWithoutNotify(s.GameSound);
        SoundPlayer.SetSoundEnabled(s.GameSound);
    });

    /// <summary>Reminders on (the general one is scheduled at once) or off (every reminder is cancelled).</summary>
    public void OnNotificatin() => Toggle(s => s.GameNotification = !s.GameNotification, (game, s) =>
    {
        notificationSwitch.SetValueWithoutNotify(s.GameNotification);
        if (s.GameNotification)
        {
            game.OnPushNotification(NotificationType.Default, 0, 0);
        }
        else
        {
            game.OnDisableGameNotification();
        }
    });

    /// <summary>Opens the rating feature's rate-and-share popup over this one, when the game has it.</summary>
    public void OnRateNShare()
    {
        if (HudPopups.Available(RatePopupPath))
        {
            ParentScreen?.OpenPopup(RatePopupPath, over: true);
        }
    }

    public void OnStatistics() => ParentScreen?.OpenPopup(StatsPopup.Path, over: true);

    /// <summary>Asks before the full reset: a misclick must not wipe the farm.</summary>
    public void OnCredit() => ParentScreen?.OpenPopup(ResetPopup.Path, over: true);

    /// <summary>Writes a copy of the farm as it is now to a new file in the data folder's exports folder.</summary>
    public void OnExport()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        var services = game.Host!.Services;
        var stamp = services.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = System.IO.Path.Combine(services.App.DataFolder, SettingsModule.ExportFolder);
        var target = System.IO.Path.Combine(folder, $"tillmora-{stamp}.db");
        for (var i = 2; File.Exists(target); i++)
        {
            target = System.IO.Path.Combine(folder, $"tillmora-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}.db");
        }

        try
        {
            game.Flush();
            SaveTransfer.Export(game.Database, target);
            messageText.Text = $"Your farm was saved to {target}. Start Tillmora with --import and that file to bring it back.";
            services.Log($"export: the farm was written to {target}");
        }
        catch (SaveTransferException ex)
        {
            messageText.Text = ex.Message;
        }
    }

    public void OnCloseButtonPressed() => Close();

    private void Toggle(Action<DBGameSetting> flip, Action<GameBase, DBGameSetting> apply)
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        gameSetting ??= game.GetDBGameSetting();
        flip(gameSetting);
        game.UpdateGameSetting(gameSetting);
        apply(game, gameSetting);
    }

    private static SettingSwitch AddRow(ImageNode panel, string name, string label, float y)
    {
        var text = PopupFrame.AddText(panel, name + "Label", label, 52, new Vector2(-150, y), new Vector2(520, 100), PopupFrame.InkColour);
        text.Align = TextAlign.Left;
        var button = panel.AddChild(new SettingSwitch(name + "Switch"));
        button.Place(new Vector2(0.5f, 0.5f), new Vector2(SwitchX, y), SwitchSize);
        return button;
    }
}
