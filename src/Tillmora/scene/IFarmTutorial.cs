using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Scene;

/// <summary>
/// The guide a tutorial feature puts on a farm screen, as the screen's own pieces (the HUD's layout,
/// the game's trace) see it: its panel, and what its hand points at. Found on the screen with
/// <see cref="Of"/>; a screen without one simply has no guide.
/// </summary>
public interface IFarmTutorial
{
    /// <summary>The panel with the step's text (its child "Tutor"); null once it is gone.</summary>
    UINode? Panel { get; }

    /// <summary>The step's text in the panel.</summary>
    TextNode? Text { get; }

    /// <summary>The hand while it shows, else null.</summary>
    UINode? Hand { get; }

    /// <summary>The name of what the hand points at while it shows (see <see cref="Ui.GuideTargets"/>), else null.</summary>
    string? HandTarget { get; }

    /// <summary>A point of the canvas inside the hand's finger, just behind its tip.</summary>
    Vector2 Fingertip { get; }

    /// <summary>The rectangle on the canvas of what the hand points at.</summary>
    Rect TargetRect { get; }

    /// <summary>The action the current step waits for, or null once the guide is over.</summary>
    TutorialAction? CurrentAction { get; }

    /// <summary>Looks at the current step again now.</summary>
    void Refresh();

    /// <summary>The guide of a screen (one of its own children), if it has one.</summary>
    static IFarmTutorial? Of(Node screen)
    {
        foreach (var child in screen.Children)
        {
            if (child is IFarmTutorial guide && !child.IsDestroying)
            {
                return guide;
            }
        }

        return null;
    }
}
