using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Scene;

/// <summary>
/// What the farm screen's tutorial operations act on: the guide a tutorial feature puts on the farm.
/// Without one the operations do nothing.
/// </summary>
public interface IFarmTutorial
{
    /// <summary>The panel with the step's text (its child "Tutor"); null once it is gone.</summary>
    UINode? Panel { get; }

    /// <summary>The hand shown now, if any.</summary>
    UINode? Hand { get; }

    /// <summary>Makes the pointing hand.</summary>
    Func<UINode> HandTemplate { get; set; }

    /// <summary>The action the current step waits for, or null once the guide is over.</summary>
    TutorialAction? CurrentAction { get; }

    void Show(bool active);

    void PointAt(int step, Node holder, float deltaX, float deltaY);

    void RemoveHand();

    void ShowLater();
}
