using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// Keeps a card that confirms a payment or a loss from being confirmed by accident: its confirming
/// button ignores presses for the first <see cref="ArmSeconds"/> after the card opens (a double-click
/// that opened it must not also confirm it), and it never lies where the press that opened the card
/// was (the second click of a double-click lands there).
/// </summary>
public sealed class ConfirmGuard
{
    /// <summary>How long after opening the confirming button ignores presses.</summary>
    public const float ArmSeconds = 0.4f;

    /// <summary>How far (canvas units) the confirming button keeps from the opening press.</summary>
    public const float Margin = 20f;

    private EngineHost? host;
    private double shownAt;

    /// <summary>Starts the wait: the card (or the question inside a popup) shows from now.</summary>
    public void Begin(EngineHost on)
    {
        host = on;
        shownAt = on.Time.Elapsed;
    }

    /// <summary>
    /// Whether a press now may confirm: the card has shown for its first moments. <paramref name="lag"/>
    /// is how long after its press an action runs (an animated button acts a little after the click).
    /// </summary>
    public bool Armed(float lag = 0f) => host is not null && host.Time.Elapsed - lag - shownAt >= ArmSeconds - 0.0001;

    /// <summary>Starts the wait and moves the confirming button away from the press that opened it.</summary>
    public void Begin(EngineHost on, UINode confirm, UINode? other)
    {
        Begin(on);
        KeepAway(confirm, other, PressPoints(on));
    }

    /// <summary>Where the pointer is and last went down, on a host's canvas: where the opening press was.</summary>
    public static Vector2[] PressPoints(EngineHost host) =>
        [host.ScreenToCanvas(host.Input.PressPosition), host.ScreenToCanvas(host.Input.Position)];

    /// <summary>
    /// Moves the confirming button away from the points when one falls on it (with a margin): it swaps
    /// places with the other button when that one is clear of them, else it moves up past the points.
    /// Call once the card is laid out in the tree.
    /// </summary>
    public static void KeepAway(UINode confirm, UINode? other, IReadOnlyList<Vector2> points)
    {
        if (!Covers(confirm.CanvasRect, points))
        {
            return;
        }

        if (other is not null && !Covers(other.CanvasRect, points))
        {
            (confirm.AnchoredPosition, other.AnchoredPosition) = (other.AnchoredPosition, confirm.AnchoredPosition);
            if (!Covers(confirm.CanvasRect, points))
            {
                return;
            }
        }

        // nothing to swap with, or the other button is under the pointer too: step up above the points
        var rect = confirm.CanvasRect;
        var highest = points.Max(static p => p.Y);
        var scale = rect.Height / Math.Max(1f, confirm.Size.Y);
        var rise = (highest + Margin - (rect.Y - Margin)) / Math.Max(0.0001f, scale);
        confirm.AnchoredPosition += new Vector2(0, rise);
    }

    private static bool Covers(Rect rect, IReadOnlyList<Vector2> points)
    {
        foreach (var p in points)
        {
            if (p.X >= rect.X - Margin && p.X <= rect.XMax + Margin && p.Y >= rect.Y - Margin && p.Y <= rect.YMax + Margin)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A popup that asks to confirm a payment or a loss: whether its confirming button takes presses yet.</summary>
public interface IGuardedConfirm
{
    bool ConfirmArmed { get; }
}
