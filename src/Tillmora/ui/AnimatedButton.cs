using System.Collections;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// The interface's button: squashes when pressed, raises its action 0.1 seconds after the click and
/// ignores clicks for 0.5 seconds after one, so a double tap acts once (a popup is not opened twice).
/// A button that buys (<see cref="TakesEveryPress"/>) acts on every click instead: each tap is a
/// purchase the player meant.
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

    /// <summary>
    /// Whether every click acts, however quickly it follows the last: for buttons whose press buys
    /// (six taps on a "+1" board buy six), where the half-second block would drop purchases.
    /// </summary>
    public bool TakesEveryPress { get; set; }

    public override void OnPointerClick(PointerEvent e) => Click();

    /// <summary>A click from anywhere (pointer, keyboard): ignored while blocked or not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !ActiveInHierarchy)
        {
            return;
        }

        if (!TakesEveryPress)
        {
            if (blockInput)
            {
                return;
            }

            blockInput = true;
            StartRoutine(Unblock());
        }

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
