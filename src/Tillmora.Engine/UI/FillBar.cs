using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

/// <summary>A bar filled from the left by a fraction 0 to 1 (progress, gauges).</summary>
public class FillBar : UINode
{
    private float fillAmount;

    public FillBar(string? name = null)
        : base(name)
    {
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public string? BackgroundPicture { get; set; }

    public string? FillPicture { get; set; }

    public Color BackgroundColor { get; set; } = new(0.25f, 0.18f, 0.12f, 0.85f);

    public Color FillColor { get; set; } = new(0.45f, 0.8f, 0.25f, 1f);

    public float CornerRadius { get; set; } = 12f;

    /// <summary>Fills upward instead of to the right.</summary>
    public bool Vertical { get; set; }
}
