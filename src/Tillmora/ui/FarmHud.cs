using System.Numerics;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>The names of the places on the farm screen that features fill.</summary>
public static class HudSlots
{
    /// <summary>The weather buttons, right side, top.</summary>
    public const string Weather = "Weather";

    /// <summary>The world-map button, right side, beside the harvest button.</summary>
    public const string World = "World";

    /// <summary>Under the weather buttons' row on the left of the harvest button's column: a feature's extra side button.</summary>
    public const string SideExtra = "SideExtra";

    /// <summary>A line across the top of the farm under the counters (which farm is open, a passing notice).</summary>
    public const string Banner = "Banner";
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
/// The farm screen's HUD as features see it: named slots the farm lays out and features fill with their
/// widgets, and the level gates that keep a widget off screen until its level (each moved by its
/// hidden shift, and slid back in when the level is reached).
/// </summary>
public sealed class FarmHud
{
    private readonly Dictionary<string, HudSlot> slots = new(StringComparer.Ordinal);
    private readonly List<HudGate> gates = new();

    public FarmHud(UINode root)
    {
        Root = root;
    }

    /// <summary>The farm screen's canvas: HUD pieces that need no slot go here.</summary>
    public UINode Root { get; }

    public IReadOnlyCollection<HudSlot> Slots => slots.Values;

    public IReadOnlyList<HudGate> Gates => gates;

    /// <summary>Adds an empty slot at a place on the canvas.</summary>
    public HudSlot AddSlot(string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        if (slots.ContainsKey(name))
        {
            throw new InvalidOperationException($"The farm HUD already has a slot named \"{name}\".");
        }

        var slot = Root.AddChild(new HudSlot(name));
        slot.Place(anchor, position, size, pivot);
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

    /// <summary>
    /// Keeps a HUD element (found when the gate is applied) off screen below a level; the label names it
    /// for the player when the level brings it.
    /// </summary>
    public void Gate(string name, Func<UINode?> node, int level, Vector2 hiddenShift, string? label = null) => gates.Add(new HudGate(name, node, level, hiddenShift, label));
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
