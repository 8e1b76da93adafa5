using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;

namespace Tillmora.Ui;

/// <summary>
/// A small scene that exercises the whole path from node to pixel: a world sun that bobs and turns
/// over a row of plots, a panel with text, and a button that counts clicks and turns the panel green.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The panel's colour before the first click and after it.</summary>
    public static readonly Color PanelIdle = Color.FromHex("#F3D9A4");
    public static readonly Color PanelClicked = Color.FromHex("#7CCB5B");

    /// <summary>Where the button sits: anchored to this point of the canvas, with this size.</summary>
    public static readonly Vector2 ButtonAnchor = new(0.5f, 0.3f);
    public static readonly Vector2 ButtonSize = new(520, 170);

    public static void Build(Node root)
    {
        root.AddChild(new Camera2D { OrthographicSize = 10.5f, Background = Color.FromHex("#8FD3F4") });

        var ground = root.AddChild(new SpriteNode("Ground", null, new Vector2(40, 9)) { Color = Color.FromHex("#7DBF4E"), SortingOrder = -10 });
        ground.LocalPosition = new Vector2(0, -7);
        for (var i = 0; i < 3; i++)
        {
            var plot = root.AddChild(new SpriteNode($"Plot{i + 1}", "plot_green", new Vector2(3.2f, 2.4f)));
            plot.LocalPosition = new Vector2(-3.8f + (3.8f * i), -7.6f);
            plot.Collider = new BoxCollider2D(plot.Size);
        }

        root.AddChild(new Bobbing("Sun", "weather_sun", new Vector2(3.2f, 3.2f)) { LocalPosition = new Vector2(3.5f, 5.5f) });

        var canvas = root.AddChild(new CanvasNode());
        var panel = canvas.AddChild(new PanelNode("Panel", PanelIdle) { CornerRadius = 36 });
        panel.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(860, 460));

        var title = panel.AddChild(new TextNode("Title", "Tillmora", 110) { Color = Color.FromHex("#6B3E1E"), Outline = null });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 140));

        var counter = panel.AddChild(new TextNode("Counter", "Tap the button!", 64) { Color = Color.White });
        counter.Place(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(800, 100));

        var coins = canvas.AddChild(new ParticleEmitter("Coins", capacity: 48, seed: 7) { Picture = "icon_coin", StartSize = 56, EndSize = 24 });
        coins.Place(ButtonAnchor, new Vector2(0, 40), new Vector2(10, 10));

        var button = canvas.AddChild(new ButtonNode("Button", "button_green") { PressedPicture = "button_green_pressed" });
        button.Place(ButtonAnchor, Vector2.Zero, ButtonSize);
        var label = button.AddChild(new TextNode("Label", "Tap me", 72));
        label.Stretch(20, 20, 20, 20);

        var clicks = 0;
        button.Clicked += () =>
        {
            clicks++;
            counter.Text = clicks == 1 ? "1 click" : $"{clicks} clicks";
            label.Text = "Again!";
            panel.ColorTo(PanelClicked, 0.2f).SetEase(Ease.OutQuad);
            button.Animator.SetTrigger("Pressed");
            coins.Burst(12);
        };
    }

    /// <summary>The sun: bobs up and down and turns slowly, for ever.</summary>
    private sealed class Bobbing : SpriteNode
    {
        public Bobbing(string name, string picture, Vector2 size)
            : base(name, picture, size)
        {
        }

        protected override void Start()
        {
            this.LocalMoveTo(LocalPosition + new Vector2(0, 0.8f), 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            this.RotateTo(360f, 24f).SetEase(Ease.Linear).SetLoops(-1);
        }
    }
}
