using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;
using Tillmora.Core;

namespace Tillmora.Farm;

/// <summary>
/// The level-up message: the new farmer title, then, after a short pause, the features of every level
/// gained slide in (in ascending order) and the popup closes.
/// </summary>
public class LevelPopup : Popup
{
    public const string Path = "Popups/LevelPopup";
    public const float UnlockDelay = 2.5f;

    public readonly PopupFrame frame;

    /// <summary>The farmer title of the level reached.</summary>
    public readonly TextNode title;

    /// <summary>"Level up!", on the frame's ribbon.</summary>
    public readonly TextNode heading;

    public LevelData? levelData;
    public int prevLevel;

    public LevelPopup()
        : base("LevelPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(820, 440), "Level up!");
        heading = frame.Title;
        title = PopupFrame.AddText(frame.Panel, "Title", "", 64f, new Vector2(0, -20), new Vector2(700, 120), PopupFrame.InkColour);
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>Set once the features have been unlocked; later level-ups no longer join this popup.</summary>
    public bool UnlocksDone { get; private set; }

    /// <summary>Fills the popup for the level reached and starts the unlock-and-close sequence.</summary>
    public void OnLevelup(LevelData lvData, int previousLevel)
    {
        levelData = lvData;
        prevLevel = previousLevel;
        FarmSound.PlaySoundFx("LevelUp");
        title.Text = lvData.Title;
        StartRoutine(UnlockAndClose());
    }

    /// <summary>
    /// A further level-up while this popup shows: it shows the newest title and unlocks the features of
    /// the further levels too, so none is skipped.
    /// </summary>
    public bool ExtendTo(LevelData lvData)
    {
        if (UnlocksDone || IsClosing || levelData is null)
        {
            return false;
        }

        if (lvData.Level > levelData.Level)
        {
            levelData = lvData;
            title.Text = lvData.Title;
        }

        return true;
    }

    private IEnumerator UnlockAndClose()
    {
        yield return Wait.Seconds(UnlockDelay);
        UnlocksDone = true;
        for (var level = prevLevel + 1; level <= levelData!.Level; level++)
        {
            GameContext.Of(this)?.Farm?.UnlockContent(level);
        }

        Close();
    }
}
