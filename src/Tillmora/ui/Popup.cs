using System.Collections;
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// The base of every dialog. A popup fills the interface root of the screen that opened it, raises
/// <see cref="OnOpen"/> when it starts and <see cref="OnClose"/> when it closes, and plays its "Close"
/// animation before it goes, if it has one.
/// </summary>
public class Popup : UINode
{
    /// <summary>How long a closing popup stays for its close animation.</summary>
    public const float CloseDelay = 0.5f;

    public Popup(string? name = null)
        : base(name)
    {
        Stretch();
    }

    /// <summary>The screen that opened it; null for a popup placed by hand.</summary>
    public BaseScreen? ParentScreen { get; set; }

    /// <summary>Whether the popup has open and close animations (most do; without, it goes at once).</summary>
    public bool Animated { get; set; } = true;

    public bool IsClosing { get; private set; }

    public event Action? OnOpen;

    public event Action? OnClose;

    protected override void Start()
    {
        if (Animated && Animator.Has("Open"))
        {
            Animator.Play("Open");
        }

        OnOpen?.Invoke();
    }

    /// <summary>Closes the popup: raises OnClose, leaves the screen's stacks, animates out and is destroyed.</summary>
    public virtual void Close()
    {
        if (IsClosing)
        {
            return;
        }

        IsClosing = true;
        OnClose?.Invoke();
        ParentScreen?.ClosePopup(this);
        if (Animated && Animator.Has("Close"))
        {
            Animator.Play("Close");
            DestroyPopup(CloseDelay);
        }
        else
        {
            DestroyPopup(0f);
        }
    }

    /// <summary>
    /// The popup's close button, when it has one. Escape presses it, so whatever its handler does
    /// before closing (unsubscribing from an advertisement, paying out) happens for Escape too.
    /// </summary>
    public AnimatedButton? closeButton { get; set; }

    /// <summary>What Escape does: presses the close button if there is one that can act, else closes.</summary>
    public virtual void OnBackPressed()
    {
        if (closeButton is { } button)
        {
            button.Click();
            return;
        }

        Close();
    }

    /// <summary>
    /// Whether the player can see the popup whole: it is the top of its screen's stack, not closing, and
    /// no advertisement or checkout card covers it.
    /// </summary>
    public bool IsOnTop => !IsClosing && ParentScreen is { } screen && ReferenceEquals(screen.TopPopup, this) && Host is { } host && !host.Input.HasModalLayer;

    /// <summary>
    /// For a message that closes by itself: waits until it has been on top for <paramref name="seconds"/>
    /// of frame time (time under another popup or an ad does not count), then until the pointer is up,
    /// so it never closes under a press on its way to its button, and closes it.
    /// </summary>
    protected IEnumerator CloseAfterShown(float seconds)
    {
        var shown = 0f;
        while (shown < seconds || Host is { Input.Held: true })
        {
            yield return null;
            if (IsClosing || Host is not { } host)
            {
                yield break;
            }

            if (IsOnTop)
            {
                shown += host.Time.Delta;
            }
        }

        Close();
    }

    protected void DestroyPopup(float delay)
    {
        // while it animates out, taps go to what is below it
        AcceptsPointer = false;
        Destroy(this, delay);
    }

    /// <summary>Adds a child laid out at an anchor of the popup with an offset and size (canvas units).</summary>
    protected T Add<T>(T node, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : UINode
    {
        AddChild(node);
        node.Place(anchor, offset, size);
        return node;
    }

    /// <summary>Adds an interface node under a parent at its centre with an offset and size.</summary>
    protected static T AddTo<T>(Node parent, T node, Vector2 offset, Vector2 size)
        where T : UINode
    {
        parent.AddChild(node);
        node.Place(new Vector2(0.5f, 0.5f), offset, size);
        return node;
    }
}
