using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

/// <summary>
/// A pressable picture: shows its pressed picture while held, greys out when not interactable, and
/// raises <see cref="Clicked"/> when pressed and released on it without dragging away.
/// </summary>
public class ButtonNode : ImageNode, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;

    public ButtonNode(string? name = null, string? picture = null)
        : base(name, picture)
    {
        NormalPicture = picture;
    }

    public string? NormalPicture { get; set; }

    public string? PressedPicture { get; set; }

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 1f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                IsHeld = false;
            }
        }
    }

    /// <summary>Whether the pointer went down on the button and has not been released yet.</summary>
    public bool IsHeld { get; private set; }

    public event Action? Clicked;

    /// <summary>The picture to draw now: pressed while held, else the normal one.</summary>
    public string? CurrentPicture => IsHeld && PressedPicture is not null ? PressedPicture : NormalPicture ?? Picture;

    /// <summary>The tint to draw now.</summary>
    public Color CurrentTint => Interactable ? Color : Color * DisabledTint;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || !ActiveInHierarchy)
        {
            return;
        }

        IsHeld = true;
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsHeld = false;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !ActiveInHierarchy)
        {
            return;
        }

        Clicked?.Invoke();
    }

    /// <summary>Raises the click as if the player had clicked (keyboard shortcuts, tests).</summary>
    protected void RaiseClicked() => Clicked?.Invoke();

    protected override void OnDisable()
    {
        IsHeld = false;
    }
}
