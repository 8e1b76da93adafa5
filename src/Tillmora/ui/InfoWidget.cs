using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;

namespace Tillmora.Ui;

/// <summary>The coin, diamond and seed counters at the top of the farm screen; the coin icon is where collected coins fly.</summary>
public class InfoWidget : UINode
{
    public const string ShopPopupPath = "Popups/ShopPopup";

    /// <summary>How far the HUD's top (the counters with it) stands lower on tall screens (see <see cref="HudArea"/>).</summary>
    public const float TallShift = 90f;

    public readonly AnimatedButton goldButton;
    public readonly AnimatedButton diamondButton;
    public readonly AnimatedButton seedButton;
    public readonly TextNode coinText;
    public readonly TextNode diamondText;
    public readonly TextNode seedText;

    public InfoWidget()
        : base("InfoWidget")
    {
        Size = new Vector2(560, 230);
        (goldButton, coinText) = Counter("Gold", UiPictures.Coin, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(560, 105));
        (diamondButton, diamondText) = Counter("Diamond", UiPictures.Diamond, new Vector2(0f, 0f), new Vector2(137, 55), new Vector2(274, 95));
        (seedButton, seedText) = Counter("Bean", UiPictures.Seed, new Vector2(1f, 0f), new Vector2(-137, 55), new Vector2(274, 95));
        diamondButton.onClick += OnDiamondPressed;
        seedButton.onClick += OnBeanPressed;
    }

    private (AnimatedButton, TextNode) Counter(string name, string icon, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var pill = AddChild(new AnimatedButton(name, UiPictures.Pill) { Color = new Color(0.2f, 0.14f, 0.1f, 0.55f), CornerRadius = 45f });
        pill.Place(anchor, offset, size);
        var image = pill.AddChild(new ImageNode("Icon", icon) { RaycastTarget = false, PreserveAspect = true });
        image.Place(new Vector2(0f, 0.5f), new Vector2(size.Y / 2, 0), new Vector2(size.Y - 10, size.Y - 10));
        var text = pill.AddChild(new TextNode("Text", "0", size.Y * 0.62f) { Align = TextAlign.Left });
        text.Place(new Vector2(0f, 0.5f), new Vector2(size.Y + ((size.X - size.Y - 20) / 2), 0), new Vector2(size.X - size.Y - 20, size.Y - 16));
        return (pill, text);
    }

    /// <summary>
    /// Where the diamond counter's centre sits on a canvas of the given size, with the widget in its place
    /// at the top right of the farm screen's HUD, 15 units in from both edges.
    /// </summary>
    public static Vector2 DiamondCentre(Vector2 canvasSize) => new(HudArea.RectFor(canvasSize).XMax - 15 - 560 + 137, canvasSize.Y - 15 - 230 + 55);

    /// <summary>The coin icon, the target of flying coins.</summary>
    public UINode CoinIcon => (UINode)goldButton.Find("Icon")!;

    protected override void Start()
    {
        UpdateAll();
    }

    /// <summary>Redraws the coin and diamond counters.</summary>
    public virtual void UpdateCoins()
    {
        var game = GameContext.Of(this)?.Game;
        coinText.Text = GameBase.NumberFormatted(game?.GetCurrentSC() ?? 0);
        UpdateDiamonds();
    }

    /// <summary>Redraws the seed counter.</summary>
    public virtual void UpdateSeeds() => seedText.Text = GameBase.NumberFormatted(GameContext.Of(this)?.Game?.GetCurrentSeeds() ?? 0);

    public virtual void UpdateDiamonds() => diamondText.Text = GameBase.NumberFormatted(GameContext.Of(this)?.Game?.GetCurrentHC() ?? 0);

    public void UpdateAll()
    {
        UpdateCoins();
        UpdateSeeds();
    }

    /// <summary>The diamond counter opens the shop on its diamonds.</summary>
    public void OnDiamondPressed() => HudPopups.Open(ShopPopupPath, sunGuard: true, onOpened: static p => (p as ITabbedPopup)?.ShowTab(2));

    /// <summary>The seed counter shows what the seeds are worth.</summary>
    public void OnBeanPressed() => HudPopups.Open(SeedPopup.Path, sunGuard: true);
}
