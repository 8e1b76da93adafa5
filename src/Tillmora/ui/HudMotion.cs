using System.Collections;
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// Moves the farm HUD's controls for its level gates and its step aside. Each gate keeps how hidden it is
/// (1 off screen, 0 in place) and the step aside how far it has gone; a control's offset is the sum of
/// what each of them asks of it, and only the change of that sum is applied to the control, so whatever
/// else places the control (a tall screen's shift at its start) is kept, and a gate sliding in while the
/// HUD is aside (or the reverse) ends exactly where it should.
/// </summary>
internal sealed class HudMotion
{
    private readonly FarmHud hud;
    private readonly Dictionary<UINode, Vector2> applied = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UINode, (Vector2 At, Vector2 Set)> rests = new(ReferenceEqualityComparer.Instance);
    private readonly List<float> hidden = new();
    private readonly List<Tween?> slides = new();
    private readonly List<bool> waiting = new();
    private readonly List<(UINode Part, Vector2 Shift)> aside = new();
    private float asideAmount;
    private int? appliedLevel;
    private Tween? asideTween;

    public HudMotion(FarmHud hud)
    {
        this.hud = hud;
    }

    public bool IsAside { get; private set; }

    public bool IsMoving => asideTween is { IsActive: true } || slides.Any(static t => t is { IsActive: true }) || waiting.Contains(true);

    public void GateAdded()
    {
        // a gate added once the farm has applied them is applied at once
        var gate = hud.Gates[^1];
        hidden.Add(appliedLevel is { } level && level < gate.Level ? 1 : 0);
        slides.Add(null);
        waiting.Add(false);
        if (hidden[^1] > 0)
        {
            Apply();
        }
    }

    public bool IsLocked(string name)
    {
        for (var i = 0; i < hud.Gates.Count; i++)
        {
            if (hud.Gates[i].Name == name && hidden[i] > 0)
            {
                return true;
            }
        }

        return false;
    }

    public void ApplyGates(int level)
    {
        appliedLevel = level;
        for (var i = 0; i < hud.Gates.Count; i++)
        {
            slides[i]?.Kill();
            slides[i] = null;
            waiting[i] = false;
            hidden[i] = level < hud.Gates[i].Level ? 1 : 0;
        }

        Apply();
    }

    public void Unlock(int level)
    {
        appliedLevel = Math.Max(appliedLevel ?? level, level);
        for (var i = 0; i < hud.Gates.Count; i++)
        {
            // only a hidden gate slides, and only once: one already on its way is left to arrive
            if (hud.Gates[i].Level <= level && hidden[i] > 0 && !waiting[i] && slides[i] is not { IsActive: true })
            {
                if (hud.Root.Host is null)
                {
                    hidden[i] = 0;
                    Apply();
                    continue;
                }

                waiting[i] = true;
                hud.Root.StartRoutine(SlideIn(i));
            }
        }
    }

    private IEnumerator SlideIn(int gate)
    {
        var screen = hud.Root.FindAncestor<BaseScreen>();
        yield return Wait.Until(() => !waiting[gate] || screen is null || screen.CurrentPopups.Count == 0);
        if (!waiting[gate])
        {
            // the gates were applied again meanwhile
            yield break;
        }

        waiting[gate] = false;
        if (!(hidden[gate] > 0))
        {
            yield break;
        }

        slides[gate] = hud.Root.To(() => hidden[gate], v =>
        {
            hidden[gate] = v;
            Apply();
        }, 0f, FarmHud.SlideSeconds).SetEase(Ease.OutQuad);
    }

    public void StepAside(bool away)
    {
        if (away == IsAside)
        {
            return;
        }

        IsAside = away;
        if (away && !(asideAmount > 0))
        {
            // measured at rest, so a step aside turned back halfway and taken again goes the same way
            Measure();
        }

        asideTween?.Kill();
        var target = away ? 1f : 0f;
        if (hud.Root.Host is null)
        {
            asideAmount = target;
            Apply();
            return;
        }

        asideTween = hud.Root.To(() => asideAmount, v =>
        {
            asideAmount = v;
            Apply();
        }, target, FarmHud.AsideSeconds).SetEase(Ease.InOutQuad);
    }

    /// <summary>How far each piece of the HUD goes to leave by its nearest edge, from where it stands with no gate or step aside.</summary>
    private void Measure()
    {
        aside.Clear();
        var area = hud.Root.CanvasRect;
        foreach (var part in hud.Parts())
        {
            var box = Extent(part);
            var offset = applied.GetValueOrDefault(part);
            box = new Rect(box.X - offset.X, box.Y - offset.Y, box.Width, box.Height);
            var left = box.X - area.X;
            var right = area.XMax - box.XMax;
            var top = area.YMax - box.YMax;
            var bottom = box.Y - area.Y;
            var margin = FarmHud.AsideMargin;
            Vector2 shift;
            if (top <= bottom && top <= left && top <= right)
            {
                shift = new Vector2(0, area.YMax - box.Y + margin);
            }
            else if (bottom <= left && bottom <= right)
            {
                shift = new Vector2(0, -(box.YMax - area.Y + margin));
            }
            else if (left <= right)
            {
                shift = new Vector2(-(box.XMax - area.X + margin), 0);
            }
            else
            {
                shift = new Vector2(area.XMax - box.X + margin, 0);
            }

            aside.Add((part, shift));
        }
    }

    /// <summary>What a piece covers with everything it holds (badges and countdowns reach past its edges), less what a gate keeps off screen.</summary>
    private Rect Extent(UINode part)
    {
        var min = part.CanvasRect.Min;
        var max = part.CanvasRect.Max;
        var stack = new Stack<Node>();
        stack.Push(part);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            foreach (var child in node.Children)
            {
                if (child is not UINode ui || !ui.ActiveSelf || applied.ContainsKey(ui))
                {
                    continue;
                }

                var box = ui.CanvasRect;
                min = Vector2.Min(min, box.Min);
                max = Vector2.Max(max, box.Max);
                stack.Push(ui);
            }
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>Moves every control by the change of the offset its gates and the step aside ask of it.</summary>
    private void Apply()
    {
        var targets = new Dictionary<UINode, Vector2>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < hud.Gates.Count; i++)
        {
            if (hidden[i] != 0 && hud.Gates[i].Node() is { IsDestroyed: false } node)
            {
                targets[node] = targets.GetValueOrDefault(node) + (hud.Gates[i].HiddenShift * hidden[i]);
            }
        }

        foreach (var (part, shift) in aside)
        {
            if (!part.IsDestroyed && asideAmount != 0)
            {
                targets[part] = targets.GetValueOrDefault(part) + (shift * asideAmount);
            }
        }

        foreach (var (node, target) in targets)
        {
            Move(node, target);
        }

        foreach (var node in applied.Keys.ToList())
        {
            if (!targets.ContainsKey(node))
            {
                Move(node, Vector2.Zero);
            }
        }
    }

    private void Move(UINode node, Vector2 target)
    {
        var was = applied.GetValueOrDefault(node);
        if (node.IsDestroyed)
        {
            applied.Remove(node);
            rests.Remove(node);
            return;
        }

        // from where the node rests without offsets, so a slide that ends puts it back to the unit; the rest
        // follows whoever else moved the node meanwhile
        if (!rests.TryGetValue(node, out var rest) || node.AnchoredPosition != rest.Set)
        {
            rest = (node.AnchoredPosition - was, node.AnchoredPosition);
        }

        if (was != target)
        {
            node.AnchoredPosition = rest.At + target;
        }

        if (target == Vector2.Zero)
        {
            applied.Remove(node);
            rests.Remove(node);
        }
        else
        {
            applied[node] = target;
            rests[node] = (rest.At, node.AnchoredPosition);
        }
    }
}
