using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Shop;

namespace Tillmora.Ui;

/// <summary>
/// The loading scene: fits the camera to the screen's shape, plays its tune, then moves on to the scene
/// named in <see cref="LoadingInfo"/>. The first visit of the process is the splash screen: it waits for
/// the analytics service, then 3 seconds, and loads the next scene in the background. Later visits wait
/// 2 seconds and fade across.
/// </summary>
public class LoadingScene : Node
{
    public const float FirstVisitWait = 3f;
    public const float LaterVisitWait = 2f;

    private readonly Camera2D camera;
    private readonly ParticleEmitter particles;
    private readonly ScreenTransition transition;
    private Vector2 particlesPlacedAt;

    public LoadingScene(Camera2D camera, ParticleEmitter particles, ScreenTransition transition)
        : base("LoadingScene")
    {
        this.camera = camera;
        this.particles = particles;
        this.transition = transition;
    }

    /// <summary>How far (world units) the falling particles were moved down for this screen's shape.</summary>
    public float ParticlesDrop { get; private set; }

    public Camera2D Camera => camera;

    public ParticleEmitter Particles => particles;

    public ScreenTransition Transition => transition;

    /// <summary>Builds the scene: the process-wide services (each kept once), camera, splash and the routine.</summary>
    public static void Build(Node root)
    {
        root.AddChild(new GameBase());
        root.AddChild(new GameAds());
        root.AddChild(new AnalyticsService());
        root.AddChild(new LoadingInfo(SceneNames.Game));

        var camera = root.AddChild(new Camera2D { OrthographicSize = 10.5f, Background = Color.FromHex("#8FD3F4") });
        root.AddChild(new SoundSystem(new[] { GameSounds.Effects() }));
        var canvas = root.AddChild(new CanvasNode());
        var sky = canvas.AddChild(new ImageNode("Background") { Color = Color.FromHex("#8FD3F4"), RaycastTarget = false });
        sky.Stretch();
        var field = canvas.AddChild(new ImageNode("Field") { Color = Color.FromHex("#7DBF4E"), RaycastTarget = false, CornerRadius = 0 });
        field.Stretch(top: 1300);

        var particles = canvas.AddChild(new ParticleEmitter("FallingLeaves", capacity: 64, seed: 11)
        {
            Picture = "icon_seed",
            Rate = 14f,
            Direction = 270f,
            Spread = 70f,
            SpeedMin = 60f,
            SpeedMax = 220f,
            Gravity = new Vector2(0, -120f),
            Lifetime = 4f,
            StartSize = 44f,
            EndSize = 30f,
            StartColor = Color.White,
            EndColor = Color.White.WithAlpha(0.2f),
            Spin = 90f,
        });
        particles.Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(10, 10));
        particles.Play();

        var title = canvas.AddChild(new TextNode("Title", "Tillmora", 150) { Color = Color.FromHex("#FFF4D6") });
        title.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(960, 220));
        var loading = canvas.AddChild(new TextNode("LoadingText", "Loading...", 64) { Color = Color.White });
        loading.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800, 100));

        var transition = root.AddChild(new ScreenTransition());
        root.AddChild(new LoadingScene(camera, particles, transition));
    }

    protected override void Start()
    {
        particlesPlacedAt = particles.AnchoredPosition;
        FitCamera(GameHelper.GetDeviceRes());
        SoundPlayer.Initialize();
        StartRoutine(PlayTune());
        StartRoutine(OnGotoGame());
    }

    /// <summary>
    /// The screen's tune, once, as soon as the save says whether sound is on (the first visit opens the
    /// save in this very scene); a game whose save cannot open plays nothing.
    /// </summary>
    private IEnumerator PlayTune()
    {
        yield return Wait.Until(static () => GameBase.instance is not { } game || game.IsLive || game.IsDestroyed);
        if (GameBase.instance is { IsLive: true })
        {
            SoundPlayer.PlaySoundFx(GameSounds.Loading);
        }
    }

    /// <summary>Camera half height by screen shape; on the shorter shapes the particles start lower.</summary>
    public void FitCamera(DeviceRatio ratio)
    {
        switch (ratio)
        {
            case DeviceRatio.Ratio_189:
            case DeviceRatio.Ratio_198:
                camera.OrthographicSize = 11.7f;
                ParticlesDrop = 0f;
                break;
            case DeviceRatio.Ratio_169:
                camera.OrthographicSize = 9.5f;
                ParticlesDrop = 2f;
                break;
            default:
                camera.OrthographicSize = 8f;
                ParticlesDrop = 3f;
                break;
        }

        // world units to canvas units at this camera: the canvas height spans twice the half height
        var host = Host!;
        var canvasPerUnit = host.CanvasSize.Y / (2f * camera.OrthographicSize);
        particles.AnchoredPosition = particlesPlacedAt - new Vector2(0, ParticlesDrop * canvasPerUnit);
    }

    /// <summary>Waits as the visit requires, then goes to the next scene.</summary>
    public IEnumerator OnGotoGame()
    {
        var host = Host!;
        var info = LoadingInfo.Live;
        var next = info?.nextScene ?? SceneNames.Game;
        if (info is null || info.firstOpen)
        {
            if (info is not null)
            {
                info.firstOpen = false;
            }

            yield return Wait.Until(static () => AnalyticsService.Live is not { } a || a.Answered);
            AnalyticsService.LogSplashOnce(host.Services.Preferences);
            yield return Wait.Seconds(FirstVisitWait);
            var load = host.Scenes.LoadAsync(next);
            while (!load.IsDone)
            {
                yield return null;
            }

            yield break;
        }

        yield return Wait.Seconds(LaterVisitWait);
        transition.Scene = next;
        transition.ForwawrdTransition();
    }
}
