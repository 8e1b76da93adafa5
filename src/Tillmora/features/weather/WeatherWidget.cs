using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Weather;

/// <summary>
/// The weather buttons of the farm screen (the cloud for the rain, the sun) with the rain's countdown,
/// and what the boosts show: the sun rising over the farm, shining with its countdown and setting with
/// the tally of its coins, the rain clouds, the rainbow, the looping "Sun" and "Rain" sounds, and the
/// HUD stepping aside while the sun shines. Everything follows the stored end times,
/// refreshed once a second, so a boost started before the farm was opened shows with its time left.
/// </summary>
public sealed class WeatherWidget : UINode
{
    public const string RainSound = GameSounds.Rain;
    public const string SunSound = GameSounds.Sun;

    /// <summary>The sun's heights in world units: where it rises from, where it shines, where it sets to.</summary>
    public const float SunStartHeight = 13f;

    public const float SunShineHeight = 5.5f;
    public const float SunSetHeight = 20f;

    /// <summary>A sun at this height or lower with no sunshine left sets.</summary>
    public const float SunsetBelow = 6.5f;

    /// <summary>With less sunshine than this left, a sun that has not risen yet (the farm was opened meanwhile) is put up at once.</summary>
    public const double LateSunSeconds = 30;

    public const float SunriseSeconds = 1.5f;
    public const float SunsetSeconds = 2f;
    public const float SunsetPopupDelay = 1.25f;
    public const float SunsetHideDelay = 1f;
    public const float RainbowEndSeconds = 2f;

    public const float RefreshSeconds = 1f;

    /// <summary>How high the rain's countdown stands in the foot of the cloud button.</summary>
    public const float TimerLift = 24f;

    /// <summary>Where the sun's countdown shows above the sun, in world units (the interface has gone from there).</summary>
    public static readonly Vector2 SunTimerOffset = new(0, 2.1f);

    public readonly UINode container;
    public readonly AnimatedButton cloudButton;
    public readonly AnimatedButton sunButton;

    /// <summary>The rain's countdown, over the foot of the cloud (the world map stands under it), shown while it rains.</summary>
    public readonly TextNode cloudTimer;

    public readonly UINode cloudTimerPill;

    /// <summary>The sun's countdown, over the sun in the sky while it shines.</summary>
    public readonly TextNode sunTimer;

    // the pictures of the scene
    public SpriteNode? sunWeather;
    public Node? cloudWeather;
    public SpriteNode? rainbowWeather;

    public bool sunnyActive;
    public bool rainbowActive;

    /// <summary>Whether this widget has the HUD stepped aside for its sun.</summary>
    public bool hideUI;

    /// <summary>Seconds since the last refresh.</summary>
    public float time;

    /// <summary>The looping sound this widget started ("Rain", "Sun"), or empty.</summary>
    public string rainyAudioStr = "";

    public string sunnyAudioStr = "";

    private WeatherSky? sky;
    private GameScene? farm;
    private FarmHud? hud;
    private bool sunsetRunning;
    private bool rising;
    private int sunrises;

    public WeatherWidget()
        : base("WeatherWidget")
    {
        var size = NotificationWidget.ButtonSize;
        var step = size + NotificationWidget.ButtonGap;
        container = AddChild(new UINode("Container"));
        container.Stretch();
        cloudButton = AddButton("Cloud", UiPictures.Cloud, 0f);
        sunButton = AddButton("Sun", UiPictures.Sun, step);
        cloudButton.onClick += OnCloudPressed;
        sunButton.onClick += OnSunPressed;

        cloudTimerPill = cloudButton.AddChild(new ImageNode("Timer", UiPictures.Pill) { RaycastTarget = false, Color = new Color(0.2f, 0.14f, 0.1f, 0.7f), CornerRadius = 20f });
        cloudTimerPill.Place(new Vector2(0.5f, 0f), new Vector2(0, TimerLift), new Vector2(size - 6, 36));
        cloudTimer = cloudTimerPill.AddChild(new TextNode("Text", "00:00:00", 30f));
        cloudTimer.Stretch();
        cloudTimerPill.SetActive(false);

        sunTimer = new TextNode("SunTimer", "", 54f) { RaycastTarget = false };
        sunTimer.Size = new Vector2(200, 70);
    }

    /// <summary>Where the cloud's and the sun's centres sit from the top right of the screen, with the widget in its place.</summary>
    public static Vector2 CloudCentreFromTopRight => new(-15 - (2 * NotificationWidget.ButtonSize) - NotificationWidget.ButtonGap + (NotificationWidget.ButtonSize / 2), -FarmScene.SideButtonsTop - (NotificationWidget.ButtonSize / 2));

    public static Vector2 SunCentreFromTopRight => CloudCentreFromTopRight + new Vector2(NotificationWidget.ButtonSize + NotificationWidget.ButtonGap, 0);

    /// <summary>Whether the sun picture is on the farm (from its rise to the end of its set).</summary>
    public bool SunShown => sunWeather is { ActiveInHierarchy: true };

    public bool RainShown => cloudWeather is { ActiveSelf: true };

    private AnimatedButton AddButton(string name, string icon, float x)
    {
        var size = NotificationWidget.ButtonSize;
        var button = container.AddChild(new AnimatedButton(name, UiPictures.RoundButton));
        button.Place(new Vector2(0f, 1f), new Vector2(x + (size / 2), -size / 2), new Vector2(size, size));
        button.AddChild(new NotiIcon("Icon", icon)).Stretch(12, 12, 12, 12);
        return button;
    }

    /// <summary>Joins the widget to its farm: the sky's pictures, and the HUD it steps aside while the sun shines.</summary>
    public void Attach(GameScene farmScreen, FarmHud farmHud, WeatherSky weatherSky)
    {
        farm = farmScreen;
        hud = farmHud;
        sky = weatherSky;
        sky.Widget = this;
        sunWeather = sky.sun;
        cloudWeather = sky.rain;
        rainbowWeather = sky.rainbow;
        farmHud.Root.AddChild(sunTimer);
        sunTimer.Place(Vector2.Zero, Vector2.Zero, sunTimer.Size);
        sunTimer.SetActive(false);
    }

    protected override void Start()
    {
        time = 0;
    }

    private GameBase? Game => GameContext.Of(sky ?? (Node)this)?.Game;

    /// <summary>The once-a-second refresh, driven by the sky's clock; the sun's countdown follows the sun every frame.</summary>
    public void Tick(float deltaTime)
    {
        time += deltaTime;
        if (time > RefreshSeconds)
        {
            UpdateWidget();
            time = 0;
        }

        if (sunTimer.ActiveSelf && sunWeather is { } sun && (sky?.Host ?? Host) is { } host && sunTimer.Parent is UINode area)
        {
            // over the sun wherever the HUD's area stands on the canvas (a band in the middle of a wide window)
            sunTimer.AnchoredPosition = host.WorldToCanvas(sun.Position + SunTimerOffset) - area.CanvasRect.Min;
        }
    }

    /// <summary>Shows the boosts as the stored end times say: pictures, countdowns, loops and the interface.</summary>
    public void UpdateWidget()
    {
        if (Game is not { IsLive: true } game || sky is null)
        {
            return;
        }

        var area = game.GetDBAreaGameData();
        var now = game.CurrentTime();
        if (WeatherBoosts.KeepWithinReach(area, now))
        {
            game.UpdateAreaGameData(area);
        }

        var soundOn = game.CachedSettings?.GameSound ?? true;

        // the rain, or the shop's special rain, whose countdown it shows first
        var rain = WeatherBoosts.Remaining(area.WeatherCloudTime, now);
        var special = WeatherBoosts.Remaining(area.ShopSpecialRainTime, now);
        if (rain > 0 || special > 0)
        {
            if (!RainShown || rainyAudioStr.Length == 0)
            {
                // with sound off nothing plays and the widget tries again next second
                if (soundOn)
                {
                    FarmSound.PlaySoundFx(RainSound, true);
                    rainyAudioStr = RainSound;
                }
            }

            cloudTimer.Text = WeatherBoosts.Countdown(special > 0 ? special : rain);
            cloudTimerPill.SetActive(true);
            sky.ShowRain(true);
        }
        else
        {
            if (RainShown || rainyAudioStr.Length > 0)
            {
                SoundPlayer.StopSoundFx(RainSound);
                rainyAudioStr = "";
            }

            cloudTimer.Text = WeatherBoosts.Countdown(0);
            cloudTimerPill.SetActive(false);
            sky.ShowRain(false);
        }

        // the sun
        var sunLeft = WeatherBoosts.Remaining(area.WeatherSunTime, now);
        var sunPicture = sky.sun;
        if (sunLeft > 0)
        {
            sunnyActive = true;
            if (!SunShown || sunnyAudioStr.Length == 0)
            {
                if (soundOn)
                {
                    FarmSound.PlaySoundFx(SunSound, true);
                    sunnyAudioStr = SunSound;
                }
            }

            sunTimer.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}s", TimeSpan.FromSeconds(sunLeft).Seconds);
            sunTimer.SetActive(true);
            sunPicture.SetActive(true);
            if (sunLeft < LateSunSeconds && sunPicture.LocalPosition.Y >= SunStartHeight && !rising)
            {
                // a sun that began before this farm was opened: it is up already
                sunPicture.KillTweens();
                sunPicture.LocalPosition = new Vector2(sunPicture.LocalPosition.X, SunShineHeight);
            }
        }
        else
        {
            sunnyActive = false;
            sunTimer.Text = "";
            sunTimer.SetActive(false);
            if (sunPicture.ActiveSelf && sunPicture.LocalPosition.Y <= SunsetBelow && !sunsetRunning)
            {
                sky.StartRoutine(OnSunset());
            }
        }

        if (sunnyActive)
        {
            OnHideUI();
        }
        else
        {
            OnShowUI();
        }

        // the rainbow, on the first farm's row
        var rainbow = WeatherBoosts.Remaining(area.GoalsRainbowTime, now);
        if (rainbow > 0 && !rainbowActive)
        {
            sky.StartRoutine(OnRainbow(true));
        }
        else if (!(rainbow > 0) && rainbowActive)
        {
            sky.StartRoutine(OnRainbow(false));
        }
    }

    /// <summary>The cloud: offers the rain unless 16 hours of it are left or the special rain runs.</summary>
    public void OnCloudPressed()
    {
        if (Game is not { IsLive: true } game || !WeatherBoosts.CloudOffered(game.GetDBAreaGameData(), game.CurrentTime()))
        {
            return;
        }

        HudPopups.Open(CloudPopup.Path, screen: farm);
    }

    /// <summary>The sun: offers the sun unless it shines already.</summary>
    public void OnSunPressed()
    {
        if (Game is not { IsLive: true } game || WeatherBoosts.IsOn(game.GetDBAreaGameData().WeatherSunTime, game.CurrentTime()))
        {
            return;
        }

        HudPopups.Open(SunPopup.Path, screen: farm);
    }

    /// <summary>A sun has begun: it rises from above the screen to its shining height.</summary>
    public void OnSunrise()
    {
        if (sunWeather is not { } sun)
        {
            return;
        }

        sun.KillTweens();
        sunsetRunning = false;
        sunrises++;
        rising = true;
        sun.LocalPosition = new Vector2(sun.LocalPosition.X, SunStartHeight);
        sun.SetActive(true);
        sun.LocalMoveTo(new Vector2(sun.LocalPosition.X, SunShineHeight), SunriseSeconds).SetEase(Ease.OutQuad)
            .OnComplete(() => rising = false).OnKill(() => rising = false);
    }

    /// <summary>The sun sets; the tally of its coins follows, and the sun goes once it is out of sight.</summary>
    public IEnumerator OnSunset()
    {
        if (sunWeather is not { } sun)
        {
            yield break;
        }

        sunsetRunning = true;
        var rise = sunrises;
        sun.KillTweens();
        sun.LocalMoveTo(new Vector2(sun.LocalPosition.X, SunSetHeight), SunsetSeconds).SetEase(Ease.InQuad);
        yield return Wait.Seconds(SunsetPopupDelay);
        if (rise != sunrises)
        {
            // a new sun has risen meanwhile: this sunset is over
            yield break;
        }

        if (sun.ActiveSelf)
        {
            SoundPlayer.StopSoundFx(SunSound);
            sunnyAudioStr = "";
        }

        if (Game is { IsLive: true } game && farm is { IsDestroying: false } screen)
        {
            var collected = game.GetDBAreaGameData().SunnyDayCollect;
            HudPopups.Open(SunnyCollectPopup.Path, screen: screen, onOpened: p => (p as SunnyCollectPopup)?.SetCoinsCollected(GameBase.NumberFormatted(collected)));
        }

        yield return Wait.Seconds(SunsetHideDelay);

        // unless a new sun has risen meanwhile
        if (rise == sunrises)
        {
            sun.SetActive(false);
            sunsetRunning = false;
        }
    }

    /// <summary>The rainbow comes, or plays its end and goes.</summary>
    public IEnumerator OnRainbow(bool show)
    {
        rainbowActive = show;
        if (rainbowWeather is not { } rainbow)
        {
            yield break;
        }

        if (show)
        {
            rainbow.Color = rainbow.Color.WithAlpha(0f);
            rainbow.SetActive(true);
            rainbow.Animator.Play("show");
            yield break;
        }

        rainbow.Animator.SetTrigger("end");
        yield return Wait.Seconds(RainbowEndSeconds);
        if (!rainbowActive)
        {
            rainbow.SetActive(false);
        }
    }

    /// <summary>The HUD steps aside while the sun shines.</summary>
    public void OnHideUI()
    {
        if (hideUI)
        {
            return;
        }

        hideUI = true;
        hud?.StepAside(true);
    }

    /// <summary>Brings the HUD back.</summary>
    public void OnShowUI()
    {
        if (!hideUI)
        {
            return;
        }

        hideUI = false;
        hud?.StepAside(false);
    }

    protected override void OnDestroy()
    {
        if (!sunTimer.IsDestroyed)
        {
            Destroy(sunTimer);
        }
    }
}
