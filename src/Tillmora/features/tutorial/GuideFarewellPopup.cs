using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Tutorial;

/// <summary>
/// The guide's last words (the text of its closing step), said once the player has done the last
/// thing it asked. They wait for their turn among what opens by itself, ahead of the rate prompt, and
/// stay until the player closes them, so the end of the guide is read rather than swept away by what
/// follows.
/// </summary>
public sealed class GuideFarewellPopup : Popup
{
    public const string Path = "Popups/GuideFarewellPopup";

    /// <summary>Its key in the attention queue.</summary>
    public const string AttentionKey = "GuideFarewell";

    /// <summary>Its turn: after the game's own news, just before the rate prompt.</summary>
    public const int AttentionOrder = Ui.AttentionOrder.RatePrompt - 5;

    public static readonly Vector2 PanelSize = new(860, 520);

    public static readonly Vector2 OkOffset = new(0, -150);

    public readonly PopupFrame frame;
    public readonly TextNode message;
    public readonly AnimatedButton okButton;

    public GuideFarewellPopup()
        : base("GuideFarewellPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Tutorial complete");
        message = PopupFrame.AddText(frame.Panel, "Message", "", 46f, new Vector2(0, 50), new Vector2(740, 180), PopupFrame.InkColour);
        message.Wrap = true;
        okButton = PopupFrame.AddButton(frame.Panel, "OkButton", UiPictures.ButtonGreen, "OK", OkOffset, new Vector2(360, 130));
        okButton.onClick += Close;
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>Asks for the farewell's turn; it shows on the next calm screen no scene change is under way over.</summary>
    public static void Ask(EngineHost host) =>
        ScreenAttention.Of(host).Request(AttentionKey, AttentionOrder, Path, ready: () => host.PersistentRoot.FindDescendant<TransitionCurtain>(includeInactive: false) is null);

    protected override void Start()
    {
        var steps = GameContext.Of(this)?.Game?.Catalogue.GameData.tutorialData;
        message.Text = steps?.LastOrDefault(static s => s.Action == TutorialAction.TutorDone)?.Description is { Length: > 0 } text ? text : "Well done!";
        base.Start();
    }
}
