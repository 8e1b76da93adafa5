using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Scene;
using Tillmora.Services;

namespace Tillmora.Ui;

/// <summary>
/// The "Game" scene until the farm is planted: the farm screen with its sounds and music and a line of
/// text. The farm's own scene replaces this builder.
/// </summary>
public static class FarmPlaceholderScene
{
    public const string Message = "Your farm is being planted...";

    public static void Build(Node root)
    {
        root.AddChild(new Camera2D { OrthographicSize = 10.5f, Background = Color.FromHex("#8FD3F4") });
        root.AddChild(new SoundSystem(new[] { GameSounds.Effects() }));
        root.AddChild(new BackgroundMusic());
        var screen = root.AddChild(new GameScene());
        var ground = screen.UIRoot.AddChild(new ImageNode("Ground") { Color = Color.FromHex("#7DBF4E"), RaycastTarget = false });
        ground.Stretch(top: 1100);
        var text = screen.UIRoot.AddChild(new TextNode("Message", Message, 72) { Color = Color.White });
        text.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(960, 160));
        root.AddChild(new MusicCheck());
    }

    /// <summary>Applies the player's music switch when the farm starts.</summary>
    private sealed class MusicCheck : Node
    {
        public MusicCheck()
            : base("MusicCheck")
        {
        }

        protected override void Start() => GameBase.instance?.CheckGameSound();
    }
}
