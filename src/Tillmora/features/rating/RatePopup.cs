using System.Collections;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Rating;

/// <summary>
/// Rate and share: the rate button opens the game's store page in the browser and stops the rate
/// prompt for good; the share button offers a picture of the farm with an invitation (no reward: the
/// shop's share is the rewarded one).
/// </summary>
public sealed class RatePopup : Popup
{
    public const string Path = "Popups/RatePopup";

    public const string ShareFileName = "tillmora.png";
    public const string ShareSubject = "Tillmora";
    public const string ShareText = "Let's play Tillmora with us.";

    public static readonly Vector2 PanelSize = new(880, 900);
    public const float RateY = -40;
    public const float ShareY = -220;

    public readonly PopupFrame frame;
    public readonly AnimatedButton rateButton;
    public readonly AnimatedButton shareButton;
    public readonly Engine.UI.TextNode messageText;

    public RatePopup()
        : base("RatePopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Enjoying Tillmora?");
        var panel = frame.Panel;
        messageText = PopupFrame.AddText(panel, "Message", "Tell others how your farm grows: rate Tillmora, or invite a friend to play.", 44, new Vector2(0, 200), new Vector2(760, 220), PopupFrame.InkColour);
        messageText.Wrap = true;
        rateButton = PopupFrame.AddButton(panel, "RateButton", UiPictures.ButtonGreen, "Rate", new Vector2(0, RateY), new Vector2(520, 150));
        shareButton = PopupFrame.AddButton(panel, "ShareButton", UiPictures.ButtonBlue, "Share", new Vector2(0, ShareY), new Vector2(520, 150));
        rateButton.onClick += OnRateButtonPressed;
        shareButton.onClick += OnShareButtonPressed;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>Marks the game rated (no prompt again) and opens its store page.</summary>
    public void OnRateButtonPressed()
    {
        GameHelper.SetBool4Key(RatingModule.RatedKey, true);
        if (Host is { } host)
        {
            // a prompt still waiting for its turn is no longer wanted
            ScreenAttention.Of(host).Withdraw(RatingModule.AttentionKey);
            host.Services.Share.OpenStorePage(RatingModule.StorePage());
        }

        Close();
    }

    /// <summary>Shares a picture of the screen with the invitation, once the frame has been drawn.</summary>
    public void OnShareButtonPressed() => StartRoutine(ShareAfterFrame());

    public void OnCloseButtonPressed() => Close();

    private IEnumerator ShareAfterFrame()
    {
        yield return Wait.EndOfFrame;
        var services = Host!.Services;
        var png = services.ScreenCapture?.CapturePng();
        if (png is null || png.Length == 0)
        {
            services.Log("share: there is no picture of the screen to share");
            messageText.Text = "There is no picture to share just now.";
            yield break;
        }

        var path = System.IO.Path.Combine(services.App.CacheFolder, ShareFileName);
        try
        {
            Directory.CreateDirectory(services.App.CacheFolder);
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            services.Log($"share: {path} could not be written: {ex.Message}");
            messageText.Text = "The picture could not be saved, so nothing was shared.";
            yield break;
        }

        services.Share.ShareFile(path, ShareSubject, ShareText + "\n" + RatingModule.StorePage());
    }
}
