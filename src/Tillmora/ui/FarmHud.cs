using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>The names of the places on the farm screen that features fill (laid out by <see cref="HudLayout"/>).</summary>
public static class HudSlots
{
    /// <summary>The weather buttons, right side, top.</summary>
    public const string Weather = "Weather";

    /// <summary>The world-map button, right side, beside the harvest button.</summary>
    public const string World = "World";

    /// <summary>Under the weather buttons' row on the left of the harvest button's column: a feature's extra side button.</summary>
    public const string SideExtra = "SideExtra";

    /// <summary>A line between the two columns of side buttons, under the counters (a passing notice).</summary>
    public const string Banner = "Banner";

    /// <summary>The rainbow button of the daily goals, on the left's first row.</summary>
    public const string Rainbow = "Rainbow";

    /// <summary>The badge saying which farm is open, under the player's bar.</summary>
    public const string Country = "Country";
}

/// <summary>
/// A HUD element that stays off screen until the player reaches a level; its label says what it is to
/// the player (the level-up popup lists what a level brings).
/// </summary>
public readonly record struct HudGate(string Name, Func<UINode?> Node, int Level, Vector2 HiddenShift, string? Label = null)
{
    /// <summary>The label, or the name when the gate has none.</summary>
    public string Shown => string.IsNullOrEmpty(Label) ? Name : Label;
}

/// <summary>
/// The farm screen's HUD, which owns the space round the farm: named slots it lays out and features fill,
/// the named controls features declare in them (looked up by <see cref="Control"/> and
/// <see cref="TargetRect"/>, see <see cref="HudControls"/>), the level gates that keep a control off screen
/// until its level and slide it in once, the sun's step aside that takes every slot and control off the
/// screen and brings them back, and the planting mode that hides the side buttons. The gates and the step
/// aside each move a control by an offset of their own, so they add up and undo exactly whatever order
/// they come in.
/// </summary>
public sealed class FarmHud
{
    /// <summary>How far a locked HUD control sits off screen by default, and how long it takes to slide in.</summary>
    public const float HiddenOffset = 300f;

    public const float SlideSeconds = 1f;

    /// <summary>How long the HUD takes to step aside and to come back, and how far past the edge it goes.</summary>
    public const float AsideSeconds = 1f;

    public const float AsideMargin = 40f;

    private readonly Dictionary<string, HudSlot> slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UINode> controls = new(StringComparer.Ordinal);
    private readonly List<HudGate> gates = new();
    private readonly List<UINode> sideParts = new();
    private readonly HudMotion motion;

    public FarmHud(UINode root)
    {
        Root = root;
        motion = new HudMotion(this);
    }

    /// <summary>The HUD's area on the farm screen's canvas: the slots and the controls stand in it.</summary>
    public UINode Root { get; }

    public IReadOnlyCollection<HudSlot> Slots => slots.Values;

    public IReadOnlyList<HudGate> Gates => gates;

    /// <summary>The controls features declared, by name.</summary>
    public IReadOnlyDictionary<string, UINode> Controls => controls;

    /// <summary>What the weather shows over the farm, when the farm has weather.</summary>
    public IFarmSky? Sky { get; set; }

    // ---- slots ----

    /// <summary>Adds an empty slot at a place of the caller's choosing; a side button's slot hides while the plant tab is open.</summary>
    public HudSlot AddSlot(string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, bool sideButton = false)
    {
        var slot = NewSlot(name);
        slot.Place(anchor, position, size, pivot);
        if (sideButton)
        {
            sideParts.Add(slot);
        }

        return slot;
    }

    /// <summary>Adds a slot of the HUD's own (<see cref="HudSlots"/>) where <see cref="HudLayout"/> puts it.</summary>
    public HudSlot AddSlot(string name)
    {
        var slot = NewSlot(name);
        if (!HudLayout.TryPlace(name, slot, out var sideButton))
        {
            throw new ArgumentException($"The farm HUD has no place for a slot named \"{name}\"; give it one.", nameof(name));
        }

        if (sideButton)
        {
            sideParts.Add(slot);
        }

        return slot;
    }

    private HudSlot NewSlot(string name)
    {
        if (slots.ContainsKey(name))
        {
            throw new InvalidOperationException($"The farm HUD already has a slot named \"{name}\".");
        }

        var slot = Root.AddChild(new HudSlot(name));
        slots[name] = slot;
        return slot;
    }

    /// <summary>The slot of that name, or null when the farm has none.</summary>
    public HudSlot? Slot(string name) => slots.GetValueOrDefault(name);

    /// <summary>What fills the slot now, or null.</summary>
    public UINode? Content(string name) => Slot(name)?.Content;

    /// <summary>
    /// Puts a widget in a slot, stretched over it, in place of what was there. A farm laid out without that
    /// slot leaves the widget out: the result is null then.
    /// </summary>
    public T? Fill<T>(string name, T content)
        where T : UINode
    {
        if (Slot(name) is not { } slot)
        {
            return null;
        }

        slot.SetContent(content);
        return content;
    }

    // ---- controls ----

    /// <summary>
    /// Declares a control under a name (<see cref="HudControls"/>): the guide finds it by that name, and the
    /// HUD's checks keep it apart from every other. A side button's panel (the piece of the HUD it stands
    /// in) hides while the plant tab is open.
    /// </summary>
    public void AddControl(string name, UINode control, bool sideButton = false)
    {
        controls[name] = control;
        if (sideButton && Part(control) is { } part && !sideParts.Contains(part))
        {
            sideParts.Add(part);
        }
    }

    /// <summary>The control of that name, or null when the farm has none (or it is gone).</summary>
    public UINode? Control(string name) => controls.GetValueOrDefault(name) is { IsDestroyed: false } control ? control : null;

    /// <summary>
    /// Where a control stands on the canvas while it shows, or null when the farm has none or it is hidden.
    /// It may stand off screen (a locked control, or while the HUD steps aside): see <see cref="OnScreen"/>.
    /// </summary>
    public Rect? TargetRect(string name) => Control(name) is { ActiveInHierarchy: true } control ? control.CanvasRect : null;

    /// <summary>Whether a control shows and stands in the HUD's area, neither locked nor stepped aside.</summary>
    public bool OnScreen(string name)
    {
        if (TargetRect(name) is not { } box)
        {
            return false;
        }

        var cut = box.Intersect(Root.CanvasRect);
        return cut.Width * cut.Height > 0.5f * box.Width * box.Height;
    }

    /// <summary>
    /// Every control that shows now with the box of everything it holds (its badges, countdowns and
    /// labels), and every filled slot that declared no control; a control that holds others (the tab
    /// bar) is left to them. What the HUD's checks and the window tests' trace compare.
    /// </summary>
    public List<(string Name, Rect Box)> ShownBoxes()
    {
        var shown = new List<(string, Rect)>();
        foreach (var (name, control) in controls)
        {
            if (control is { ActiveInHierarchy: true, IsDestroyed: false } && !controls.Values.Any(other => !ReferenceEquals(other, control) && IsWithin(other, control)))
            {
                shown.Add((name, Extent(control)));
            }
        }

        foreach (var slot in slots.Values)
        {
            if (slot.Content is { ActiveInHierarchy: true } && !controls.Values.Any(c => IsWithin(c, slot)))
            {
                shown.Add((slot.Name, Extent(slot)));
            }
        }

        return shown;
    }

    /// <summary>A node's box on the canvas with every piece it holds that shows.</summary>
    public static Rect Extent(UINode node)
    {
        var min = node.CanvasRect.Min;
        var max = node.CanvasRect.Max;
        foreach (var child in node.FindDescendants<UINode>(includeInactive: false))
        {
            var box = child.CanvasRect;
            min = Vector2.Min(min, box.Min);
            max = Vector2.Max(max, box.Max);
        }

        return Rect.FromMinMax(min, max);
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The piece of the HUD a node stands in: the child of the HUD's area that holds it.</summary>
    internal UINode? Part(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n.Parent, Root))
            {
                return n as UINode;
            }
        }

        return null;
    }

    /// <summary>The pieces of the HUD that move together: every slot, and the panel of every declared control.</summary>
    internal List<UINode> Parts()
    {
        var parts = new List<UINode>(slots.Values);
        foreach (var control in controls.Values)
        {
            if (!control.IsDestroyed && Part(control) is { } part && !parts.Contains(part))
            {
                parts.Add(part);
            }
        }

        return parts;
    }

    // ---- planting ----

    /// <summary>While the plant tab is open the side buttons (the weather, the side widget, the world map, the rainbow) step out of the way.</summary>
    public void SetPlanting(bool planting)
    {
        foreach (var part in sideParts)
        {
            if (!part.IsDestroyed)
            {
                part.SetActive(!planting);
            }
        }
    }

    // ---- level gates ----

    /// <summary>
    /// Keeps a HUD element (found when the gate is applied) off screen below a level, moved by its hidden
    /// shift; the label names it for the player when the level brings it.
    /// </summary>
    public void Gate(string name, Func<UINode?> node, int level, Vector2 hiddenShift, string? label = null)
    {
        gates.Add(new HudGate(name, node, level, hiddenShift, label));
        motion.GateAdded();
    }

    /// <summary>The level of the gate of that name, or null when the farm has no such gate.</summary>
    public int? GateLevel(string name)
    {
        foreach (var gate in gates)
        {
            if (gate.Name == name)
            {
                return gate.Level;
            }
        }

        return null;
    }

    /// <summary>At the farm's start: every gate above the player's level is hidden at once, every other shown.</summary>
    public void ApplyGates(int level) => motion.ApplyGates(level);

    /// <summary>
    /// The player reached a level: every gate up to it that is still hidden slides in, once no popup is
    /// open. A gate that shows already stays where it is.
    /// </summary>
    public void Unlock(int level) => motion.Unlock(level);

    /// <summary>Whether the gate of that name keeps its control off screen now (also while it slides in).</summary>
    public bool IsLocked(string name) => motion.IsLocked(name);

    // ---- stepping aside ----

    /// <summary>
    /// Takes every slot and every control of the HUD off the screen, each by its nearest edge (true), or
    /// brings them back (false). The sun does this while it shines.
    /// </summary>
    public void StepAside(bool aside) => motion.StepAside(aside);

    /// <summary>Whether the HUD has stepped aside (from the call until it is brought back).</summary>
    public bool IsSteppedAside => motion.IsAside;

    /// <summary>Whether a gate is sliding or the HUD is stepping aside or coming back.</summary>
    public bool IsMoving => motion.IsMoving;
}

/// <summary>A place on the farm HUD that holds one feature's widget.</summary>
public sealed class HudSlot : UINode
{
    public HudSlot(string name)
        : base(name)
    {
    }

    public UINode? Content { get; private set; }

    internal void SetContent(UINode content)
    {
        if (Content is { } old && !ReferenceEquals(old, content))
        {
            Destroy(old);
            old.SetActive(false);
        }

        Content = content;
        if (!ReferenceEquals(content.Parent, this))
        {
            AddChild(content);
        }

        content.Stretch();
    }
}
