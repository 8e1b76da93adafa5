using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.World;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>
/// The weather over the farm: the sun that rises and sets, the rain clouds and the rainbow arc. It also
/// keeps the weather widget's clock, so the boosts are followed (their sounds, the sunset, the interface)
/// while the HUD has the widget hidden, as it does while the plant tab is open.
/// </summary>
public sealed class WeatherSky : Node, IFarmSky
{
    public const string SunPicture = "weather_sun";
    public const string RainPicture = "weather_rain";
    public const string RainbowPicture = "weather_rainbow";

    /// <summary>Where the sun shines from (its height is the widget's), the clouds hang and the rainbow stands.</summary>
    public const float SunX = 2.7f;

    public static readonly Vector2 SunSize = new(3.2f, 3.2f);
    public static readonly Vector2 CloudSize = new(3.4f, 3.4f);
    public static readonly Vector2[] CloudPositions = { new(-3.6f, 6.1f), new(-0.4f, 6.5f) };
    public static readonly Vector2 RainbowPosition = new(0f, 5.8f);
    public static readonly Vector2 RainbowSize = new(8.8f, 4.8f);

    public const float RainbowFadeSeconds = 1f;

    public readonly SpriteNode sun;
    public readonly Node rain;
    public readonly SpriteNode rainbow;

    public WeatherSky()
        : base("Weather")
    {
        rainbow = AddChild(new SpriteNode("Rainbow", RainbowPicture, RainbowSize) { SortingOrder = -80, LocalPosition = RainbowPosition });
        rainbow.Animator.Define("end", static n => ((SpriteNode)n).FadeTo(0f, WeatherWidget.RainbowEndSeconds).SetEase(Ease.InQuad));
        rainbow.Animator.Define("show", static n => ((SpriteNode)n).FadeTo(1f, RainbowFadeSeconds).SetEase(Ease.OutQuad));
        rainbow.SetActive(false);

        // kept above the screen until it rises: a sun at the shining height with no sun would set at once
        sun = AddChild(new SpriteNode("Sun", SunPicture, SunSize) { SortingOrder = -70, LocalPosition = new Vector2(SunX, WeatherWidget.SunSetHeight) });
        sun.SetActive(false);

        rain = AddChild(new Node("Rain"));
        for (var i = 0; i < CloudPositions.Length; i++)
        {
            var cloud = rain.AddChild(new SpriteNode("Cloud" + i, RainPicture, CloudSize) { SortingOrder = -60, LocalPosition = CloudPositions[i] });
            var from = CloudPositions[i];
            var drift = i % 2 == 0 ? 0.35f : -0.35f;
            cloud.Animator.Define("Drift", n => n.Sequence()
                .Append(n.LocalMoveTo(from + new Vector2(drift, 0), 3f).SetEase(Ease.InOutSine))
                .Append(n.LocalMoveTo(from, 3f).SetEase(Ease.InOutSine))
                .SetLoops(-1));
        }

        rain.SetActive(false);
    }

    public bool SunShown => sun is { ActiveInHierarchy: true, IsDestroying: false };

    public bool RainShown => rain is { ActiveInHierarchy: true, IsDestroying: false };

    /// <summary>The widget this sky keeps the clock of.</summary>
    public WeatherWidget? Widget { get; set; }

    /// <summary>Shows or hides the rain clouds; they drift while shown.</summary>
    public void ShowRain(bool show)
    {
        if (rain.ActiveSelf == show)
        {
            return;
        }

        rain.SetActive(show);
        if (show)
        {
            foreach (var child in rain.Children)
            {
                child.Animator.Play("Drift");
            }
        }
    }

    protected override void Update(float deltaTime) => Widget?.Tick(deltaTime);
}
