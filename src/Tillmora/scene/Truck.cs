using System.Numerics;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Ui;
using Tillmora.Core;

namespace Tillmora.Scene;

/// <summary>
/// The harvest truck: drives in once the farm is planted enough, carries the harvest button on its
/// child "Canvas", and drives the crops away. Its interface follows it across the screen.
/// </summary>
public class Truck : SpriteNode
{
    /// <summary>The trigger fired while the crops are loaded.</summary>
    public const string LoadingTrigger = "loading";

    /// <summary>Canvas units per world unit the truck's interface is laid out for.</summary>
    public const float OverlayUnitsPerWorld = 100f;

    /// <summary>Where the harvest button sits above the truck's position, in the interface's units.</summary>
    public static readonly Vector2 HarvestButtonOffset = new(0, 125);

    public readonly CanvasNode canvas;
    public readonly UINode follow;
    public readonly AnimatedButton harvestButton;

    public Truck()
        : base("Truck", UiPictures.Truck, FarmLayout.TruckSize)
    {
        Pivot = new Vector2(0.5f, 0.2f);
        SortingOrder = 12;
        canvas = AddChild(new CanvasNode("Canvas") { SortOrder = -5 });
        follow = canvas.AddChild(new UINode("Follow"));
        follow.Place(Vector2.Zero, Vector2.Zero, new Vector2(FarmLayout.TruckSize.X * OverlayUnitsPerWorld, FarmLayout.TruckSize.Y * OverlayUnitsPerWorld));
        harvestButton = follow.AddChild(new AnimatedButton("HarvestButton", UiPictures.ButtonGreen));
        harvestButton.Place(new Vector2(0.5f, 0.5f), HarvestButtonOffset, new Vector2(260, 96));
        harvestButton.AddChild(new TextNode("Text", "Harvest", 46f)).Stretch();
        harvestButton.onClick += () => GameContext.Of(this)?.Farm?.Harvest.OnHarvestTruck();
        Animator.Define(LoadingTrigger, static n => n.Sequence()
            .Append(n.ScaleTo(new Vector2(1.03f, 0.95f), 0.15f).SetEase(Ease.OutQuad))
            .Append(n.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack)));
        Position = FarmLayout.TruckStart;
    }

    /// <summary>Where the harvest button's centre is on the farm while the truck stands at a position.</summary>
    public static Vector2 HarvestButtonWorld(Vector2 truckPosition) => truckPosition + (HarvestButtonOffset / OverlayUnitsPerWorld);

    protected override void Update(float deltaTime) => PlaceOverlay();

    /// <summary>Keeps the truck's interface over the truck at the camera's current zoom.</summary>
    public void PlaceOverlay()
    {
        if (Host is not { } host)
        {
            return;
        }

        host.PlaceOverWorld(follow, Position, OverlayUnitsPerWorld);
    }
}
