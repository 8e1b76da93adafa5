using System.Collections;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// The interface's button: squashes when pressed, raises its action 0.1 seconds after the click and
/// ignores clicks for 0.5 seconds after one, so a double tap acts once.
/// </summary>
public class AnimatedButton : ButtonNode
{
    public const float BlockSeconds = 0.5f;
    public const float ActionDelay = 0.1f;

    public AnimatedButton(string? name = null, string? picture = null)
        : base(name, picture)
    {
    }

    /// <summary>The button's action.</summary>
    public event Action? onClick;

    /// <summary>Set while a click is being handled; further clicks are ignored.</summary>
    public bool blockInput { get; set; }

    public override void OnPointerClick(PointerEvent e) => Click();

    /// <summary>A click from anywhere (pointer, keyboard): ignored while blocked or not interactable.</summary>
    public void Click()
    {
        if (!Interactable || blockInput || !ActiveInHierarchy)
        {
            return;
        }

        blockInput = true;
        StartRoutine(Unblock());
        Press();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (Interactable && ActiveInHierarchy)
        {
            Animator.SetTrigger("Down");
        }
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (Interactable && ActiveInHierarchy)
        {
            Animator.SetTrigger("Up");
        }
    }

    /// <summary>Plays the press and raises the action shortly after (also used by keyboard shortcuts).</summary>
    public void Press()
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        Animator.SetTrigger("Pressed");
        StartRoutine(RaiseLater());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        blockInput = false;
    }

    private IEnumerator Unblock()
    {
        yield return Wait.Seconds(BlockSeconds);
        blockInput = false;
    }

    private IEnumerator RaiseLater()
    {
        yield return Wait.Seconds(ActionDelay);
        onClick?.Invoke();
    }
}
