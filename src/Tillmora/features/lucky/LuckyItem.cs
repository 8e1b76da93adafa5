using System.Numerics;
using Tillmora.Engine.UI;

namespace Tillmora.Features.Lucky;

/// <summary>One segment of the wheel: its prize's picture and amount, turning with the wheel.</summary>
public class LuckyItem : UINode
{
    public static readonly Vector2 ItemSize = new(170, 200);

    public readonly TextNode title;
    public readonly ImageNode icon;
    public readonly TextNode amount;

    public LuckyItem(string name)
        : base(name)
    {
        Size = ItemSize;
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(110, 110));
        amount = AddChild(new TextNode("Amount", "", 48f));
        amount.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(170, 64));

        // the segment's name is kept for the prize panel and the trace; the wheel shows the amount
        title = AddChild(new TextNode("Title", "", 30f));
        title.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(170, 30));
        title.SetActive(false);
    }

    /// <summary>Puts the segment on the wheel at a direction (degrees, counterclockwise from the right), its top outward.</summary>
    public void PlaceOnWheel(float degrees, float radius)
    {
        var a = degrees * MathF.PI / 180f;
        Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, ItemSize);
        LocalRotation = degrees - 90f;
    }
}
