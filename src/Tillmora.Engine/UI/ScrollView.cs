using System.Numerics;

namespace Tillmora.Engine.UI;

/// <summary>
/// A clipped window onto a larger content node that the player drags or wheels through. Content is
/// laid out from the top (vertical) or the left (horizontal) and kept within its bounds; a fling
/// slows down smoothly.
/// </summary>
public class ScrollView : UINode, IDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;

    public ScrollView(string? name = null, bool vertical = true)
        : base(name)
    {
        Vertical = vertical;
        RaycastTarget = true;
        ClipChildren = true;
        Content = new UINode("Content");
        if (vertical)
        {
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            Content.AnchorMin = new Vector2(0, 0);
            Content.AnchorMax = new Vector2(0, 1);
            Content.Pivot = new Vector2(0, 0.5f);
        }

        AddChild(Content);
    }

    public bool Vertical { get; }

    /// <summary>The node the scrolled items go under; set its length (height or width) to what they need.</summary>
    public UINode Content { get; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Fraction of fling speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled, 0 at the top (or left) to the largest offset.</summary>
    public float Offset
    {
        get => Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;
        set
        {
            var clamped = Math.Clamp(value, 0, MaxOffset);
            Content.AnchoredPosition = Vertical ? new Vector2(Content.AnchoredPosition.X, clamped) : new Vector2(-clamped, Content.AnchoredPosition.Y);
        }
    }

    public float MaxOffset
    {
        get
        {
            var view = Size;
            var content = Content.Size;
            return MathF.Max(0, Vertical ? content.Y - view.Y : content.X - view.X);
        }
    }

    /// <summary>Sets the content's length along the scroll direction.</summary>
    public void SetContentLength(float length)
    {
        Content.SizeDelta = Vertical ? new Vector2(0, length) : new Vector2(length, 0);
        Offset = Offset;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = Vertical ? e.Delta.Y : -e.Delta.X;
        Offset += d;
        var dt = Host?.Time.Delta ?? (1f / 60f);
        if (dt > 0)
        {
            velocity = Vector2.Lerp(velocity, new Vector2(d / dt, 0), 0.5f);
        }
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        velocity = Vector2.Zero;
        Offset -= e.Wheel * WheelStep;
    }

    protected override void Update(float deltaTime)
    {
        if (dragging || velocity == Vector2.Zero)
        {
            return;
        }

        Offset += velocity.X * deltaTime;
        velocity *= MathF.Pow(DecelerationRate, deltaTime);
        if (MathF.Abs(velocity.X) < 5f || Offset <= 0 || Offset >= MaxOffset)
        {
            velocity = Vector2.Zero;
        }
    }
}
