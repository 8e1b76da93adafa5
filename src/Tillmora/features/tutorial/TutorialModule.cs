using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.Tutorial;

/// <summary>The guided first steps: a guide on every farm screen that follows what the player does.</summary>
public sealed class TutorialModule : GameModule
{
    public override string Name => "Tutorial";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(GuideFarewellPopup.Path, static () => new GuideFarewellPopup());
        setup.Events.Subscribe<FarmBuilding>(static e => e.Farm.AddChild(new FarmTutorial(e.Farm, e.Hud)));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => [UiPictures.Hand, UiPictures.TutorialPanel, UiPictures.ButtonGreen];

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        // the guide ends on a step that asks for nothing; without one the last step's hand would never leave
        var steps = catalogue.GameData.tutorialData;
        if (steps.Count > 0 && steps[^1].Action != TutorialAction.TutorDone)
        {
            problems.Add("The tutorial's last step must be the one that ends it (TutorDone).");
        }

        foreach (var step in steps)
        {
            // a step that shows has something to say, and so has the last, which says goodbye
            if (string.IsNullOrWhiteSpace(step.Description))
            {
                problems.Add($"The tutorial's step {step.Step} ({step.Action}) has no text.");
            }

            foreach (var (field, text) in new[] { ("Waiting", step.Waiting), ("Locked", step.Locked) })
            {
                try
                {
                    _ = string.Format(CultureInfo.InvariantCulture, text, "1");
                }
                catch (FormatException)
                {
                    problems.Add($"The tutorial's step {step.Step} has a {field} text with a place for a value that is not \"{{0}}\": {text}");
                }
            }
        }
    }
}
