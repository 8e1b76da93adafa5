using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The level-up message: the level reached and its farmer title, what the levels gained bring (the HUD
/// features they unlock, from the farm's level gates, the features' own among them) or, when they bring
/// none, what the next one will, and a button that closes it at once. Left alone it closes by itself:
/// after a short pause, or a longer one when it lists something new to read. However it closes, the
/// features of every level gained then slide in, in ascending order.
/// </summary>
public class LevelPopup : Popup
{
    public const string Path = "Popups/LevelPopup";

    /// <summary>How long a level-up that brings nothing new stays.</summary>
    public const float UnlockDelay = 2.5f;

    /// <summary>How long one that lists new features stays, for the player to read them.</summary>
    public const float ReadDelay = 6f;

    public const int MaxLines = 8;

    public const float LineHeight = 54f;

    /// <summary>The panel's height without lines, and its width.</summary>
    public const float BaseHeight = 560f;

    public const float PanelWidth = 860f;

    public readonly PopupFrame frame;

    /// <summary>The farmer title of the level reached.</summary>
    public readonly TextNode title;

    /// <summary>"Level up!", on the frame's ribbon.</summary>
    public readonly TextNode heading;

    /// <summary>"Level 4".</summary>
    public readonly TextNode levelText;

    /// <summary>"New:" over the unlocks, or "Next:" over the coming one.</summary>
    public readonly TextNode listHeading;

    /// <summary>One line per feature unlocked (or the next one); unused lines are hidden.</summary>
    public readonly TextNode[] lines = new TextNode[MaxLines];

    public readonly AnimatedButton okButton;

    public LevelData? levelData;
    public int prevLevel;

    private Routine? autoClose;
    private bool readingPause;

    public LevelPopup()
        : base("LevelPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(PanelWidth, BaseHeight), "Level up!");
        heading = frame.Title;
        var panel = frame.Panel;
        levelText = PopupFrame.AddText(panel, "Level", "", 80f, Vector2.Zero, new Vector2(700, 100), PopupFrame.InkColour);
        title = PopupFrame.AddText(panel, "Title", "", 56f, Vector2.Zero, new Vector2(740, 80), PopupFrame.InkColour);
        listHeading = PopupFrame.AddText(panel, "ListHeading", "", 40f, Vector2.Zero, new Vector2(740, 56), PopupFrame.InkColour);
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = PopupFrame.AddText(panel, "Line" + i, "", 38f, Vector2.Zero, new Vector2(760, LineHeight), PopupFrame.InkColour);
            lines[i].Bold = false;
        }

        okButton = PopupFrame.AddButton(panel, "OkButton", UiPictures.ButtonGreen, "OK", Vector2.Zero, new Vector2(360, 130));
        okButton.onClick += Close;
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
        Arrange(0);
    }

    /// <summary>Set once the features have been unlocked; later level-ups no longer join this popup.</summary>
    public bool UnlocksDone { get; private set; }

    /// <summary>The features the levels gained bring, lowest level first, as listed.</summary>
    public IReadOnlyList<HudGate> Unlocks { get; private set; } = [];

    /// <summary>The feature the next levels bring, when the levels gained bring none.</summary>
    public HudGate? Next { get; private set; }

    /// <summary>Where the OK button's centre sits from the screen's centre, for a popup listing that many lines.</summary>
    public static Vector2 OkButtonOffset(int lineCount) => new(0, -(PanelHeight(lineCount) / 2) + 110);

    /// <summary>The panel's height for that many lines.</summary>
    public static float PanelHeight(int lineCount) => BaseHeight + (Math.Clamp(lineCount, 1, MaxLines) * LineHeight);

    /// <summary>Fills the popup for the level reached and starts its pause before it closes by itself.</summary>
    public void OnLevelup(LevelData lvData, int previousLevel)
    {
        levelData = lvData;
        prevLevel = previousLevel;
        FarmSound.PlaySoundFx("LevelUp");
        Fill();
    }

    /// <summary>
    /// A further level-up while this popup shows: it shows the newest level and lists (and later unlocks)
    /// the features of the further levels too, so none is skipped.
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
            Fill();
        }

        return true;
    }

    /// <summary>Closes the popup; the features of every level gained slide in once no popup is open.</summary>
    public override void Close()
    {
        if (IsClosing)
        {
            return;
        }

        if (!UnlocksDone && levelData is not null)
        {
            UnlocksDone = true;
            // the HUD slides in what is still hidden up to the level reached, once no popup is open
            GameContext.Of(this)?.Farm?.Hud?.Unlock(levelData.Level);
        }

        base.Close();
    }

    private void Fill()
    {
        var reached = levelData!;
        levelText.Text = "Level " + reached.Level.ToString(CultureInfo.CurrentCulture);
        title.Text = reached.Title;

        var unlocks = new List<HudGate>();
        HudGate? next = null;
        if (GameContext.Of(this)?.Farm?.Hud is { } hud)
        {
            foreach (var gate in hud.Gates)
            {
                // a gate whose feature is not on this farm brings nothing here
                if (gate.Node() is null)
                {
                    continue;
                }

                if (gate.Level > prevLevel && gate.Level <= reached.Level)
                {
                    unlocks.Add(gate);
                }
                else if (gate.Level > reached.Level && (next is null || gate.Level < next.Value.Level))
                {
                    next = gate;
                }
            }
        }

        unlocks.Sort(static (a, b) => a.Level.CompareTo(b.Level));
        Unlocks = unlocks;
        Next = unlocks.Count == 0 ? next : null;

        var shown = 0;
        if (unlocks.Count > 0)
        {
            listHeading.Text = "New on your farm:";
            foreach (var gate in unlocks)
            {
                if (shown < lines.Length)
                {
                    lines[shown++].Text = gate.Shown;
                }
            }
        }
        else if (next is { } coming)
        {
            listHeading.Text = "Next, at level " + coming.Level.ToString(CultureInfo.CurrentCulture) + ":";
            lines[shown++].Text = coming.Shown;
        }
        else
        {
            listHeading.Text = "Keep farming:";
            lines[shown++].Text = "every level gives a new title";
        }

        for (var i = shown; i < lines.Length; i++)
        {
            lines[i].Text = "";
        }

        Arrange(shown);

        // a level that brings a feature leaves time to read it, counted from when it was first listed
        var reading = unlocks.Count > 0;
        if (autoClose is null || (reading && !readingPause))
        {
            StopRoutine(autoClose);
            autoClose = StartRoutine(CloseLater(reading ? ReadDelay : UnlockDelay));
            readingPause = reading;
        }
    }

    /// <summary>Sizes the panel for its lines and places everything from the top down.</summary>
    private void Arrange(int lineCount)
    {
        var height = PanelHeight(lineCount);
        frame.Panel.Size = new Vector2(PanelWidth, height);
        var top = height / 2;
        levelText.AnchoredPosition = new Vector2(0, top - 150);
        title.AnchoredPosition = new Vector2(0, top - 240);
        listHeading.AnchoredPosition = new Vector2(0, top - 330);
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i].AnchoredPosition = new Vector2(0, top - 390 - (i * LineHeight));
            lines[i].SetActive(i < Math.Max(lineCount, 1));
        }

        okButton.AnchoredPosition = OkButtonOffset(lineCount);
    }

    // counted only while the message is on top, and never ended under a held pointer
    private IEnumerator CloseLater(float seconds) => CloseAfterShown(seconds);
}
