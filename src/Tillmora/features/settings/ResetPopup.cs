using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The question before the full reset. Its confirm button sits away from where the settings' "Start
/// over" was and waits a moment before it takes a press, so a double click cannot answer it; the farm
/// is backed up before anything is wiped.
/// </summary>
public sealed class ResetPopup : Popup, IGuardedConfirm
{
    public const string Path = "Popups/ResetPopup";

    public static readonly Vector2 PanelSize = new(900, 1000);
    public const float ConfirmY = 30;
    public const float KeepY = -200;

    public readonly PopupFrame frame;
    public readonly AnimatedButton confirmButton;
    public readonly AnimatedButton keepButton;
    public readonly TextNode messageText;

    private readonly ConfirmGuard guard = new();

    public ResetPopup()
        : base("ResetPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Start over?");
        var panel = frame.Panel;
        messageText = PopupFrame.AddText(panel, "Message",
            "Every farm, level, coin, crop card and achievement goes, and the game starts from the beginning. Your settings stay, and a backup of the farm is kept.",
            42, new Vector2(0, 260), new Vector2(800, 300), PopupFrame.InkColour);
        messageText.Wrap = true;
        confirmButton = PopupFrame.AddButton(panel, "ConfirmButton", SettingsPictures.ButtonRed, "Start over", new Vector2(0, ConfirmY), new Vector2(560, 150));
        keepButton = PopupFrame.AddButton(panel, "KeepButton", UiPictures.ButtonGreen, "Keep my farm", new Vector2(0, KeepY), new Vector2(560, 150));
        confirmButton.onClick += () =>
        {
            if (guard.Armed(AnimatedButton.ActionDelay))
            {
                OnConfirm();
            }
        };
        keepButton.onClick += OnCloseButtonPressed;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>Whether the confirm button takes presses yet.</summary>
    public bool ConfirmArmed => guard.Armed();

    protected override void Start()
    {
        guard.Begin(Host!, confirmButton, keepButton);
        base.Start();
    }

    /// <summary>Resets the game; when it cannot (no backup, the save cannot be written) says why and changes nothing.</summary>
    public void OnConfirm()
    {
        if (IsClosing || GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        if (GameReset.Run(game) is { } refused)
        {
            messageText.Text = refused;
            confirmButton.Interactable = false;
        }
    }

    public void OnCloseButtonPressed() => Close();
}
