using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The farm screen of the current country: owns the plots, routes taps and swipes to them, runs the
/// harvest with its truck, collects the idle profit the plots work out when the farm opens, forwards
/// upgrades and time bonuses to the plots and decides which HUD features the player's level shows.
/// Reached through <see cref="instance"/> while the farm screen exists. Every HUD piece is optional:
/// a screen built without one simply has nothing to refresh there.
/// </summary>
public partial class GameScene : BaseScreen
{
    public const string NewSeasonKey = "NewSeason";
    public const string IsHarvestingKey = "isHarvesting";
    public const string LuckyBoxKey = "LuckyBox";
    public const string RatedKey = "rated";
    public const string RateTimeKey = "ratetime";

    public const string SelectCropPopupPath = "Popups/SelectCropPopup";
    public const string HarvestPopupPath = "Popups/HarvestPopup";
    public const string RatePopupPath = "Popups/RatePopup";
    public const string GiftBoxPopupPath = "Popups/GiftBoxPopup";
    public const string WorldScene = "World";

    /// <summary>The release whose players are offered the one-time gift box.</summary>
    public const string GiftBoxVersion = "1.2.4";

    /// <summary>The pet that multiplies the idle earnings, and by how much.</summary>
    public const string IdlePetID = "#sadie";

    public const double IdlePetFactor = 5;

    /// <summary>More planted plots than this bring the harvest truck.</summary>
    public const int TruckAfterPlots = 5;

    public const float TruckArriveSeconds = 1.5f;
    public const float TruckLeaveSeconds = 2.5f;

    /// <summary>Seconds the harvest spends on each plot.</summary>
    public const float HarvestPlotSeconds = 0.4f;

    /// <summary>World units per second a harvested crop flies to the truck.</summary>
    public const float CropFlySpeed = 30f;

    public const float CropIconScale = 0.7f;

    /// <summary>How far a locked HUD feature sits off screen, and how long it takes to slide in.</summary>
    public const float HiddenOffset = 300f;

    public const float SlideSeconds = 1f;

    public const double RatePromptDays = 3;

    public static GameScene? instance;

    private readonly List<Node> raycastHits = new(8);
    private bool cropPopupRequested;
    private bool harvestPopupRequested;
    private bool newSeasonRequested;

    public GameScene()
        : base("GameScene")
    {
        raycastResults = raycastHits;
    }

    // ---- what the screen is made of (each set by the scene that builds the farm) ----

    public Camera2D? mainCamera;

    /// <summary>The farm background; its picture comes from the current country.</summary>
    public SpriteNode? background;

    /// <summary>The 1, 10, 50 and Max buttons shown while the plant tab is open.</summary>
    public UINode? plantButtons;

    /// <summary>The tab bar.</summary>
    public BottomButtons? barButtons;

    /// <summary>HUD buttons of rain, sun, daily reward, lucky spin and daily goals.</summary>
    public UINode? rain;
    public UINode? sun;
    public UINode? calendar;
    public UINode? wheel;
    public UINode? checkList;

    /// <summary>Reused for the pointer's hit tests.</summary>
    public readonly List<Node> raycastResults;

    /// <summary>The coin, seed and diamond counters.</summary>
    public InfoWidget? infoWidget;

    public UserWidget? userWidget;

    public UINode? weatherWidget;

    public NotificationWidget? notificationWidget;

    /// <summary>The world-map button.</summary>
    public UINode? worldWidget;

    public ShopButtonWidget? shopButtonWidget;

    /// <summary>Where the world-map button travels to.</summary>
    public ScreenTransition? worldTransition;

    /// <summary>The sun's and the rain's effect on the farm; the weather shows them while a boost is on.</summary>
    public Node? sunEffect;
    public Node? rainEffect;

    /// <summary>Idle profit the plots collected when the farm started, paid by the welcome-back offer.</summary>
    public double totalProfitIdle;

    public Truck? truck;

    /// <summary>One figure per pet, named by the pet's id.</summary>
    public Pet[] petsArr = Array.Empty<Pet>();

    /// <summary>The world-map button may be shown.</summary>
    public bool enableWorld;

    /// <summary>A harvest is running; input is ignored.</summary>
    public bool isHarvesting;

    /// <summary>The screen popups open on: this one.</summary>
    public BaseScreen? scene;

    /// <summary>Whether the sun's effect is showing on the farm.</summary>
    public bool IsSunShown => sunEffect is { ActiveInHierarchy: true, IsDestroying: false };

    public bool IsRainShown => rainEffect is { ActiveInHierarchy: true, IsDestroying: false };

    private static GameBase Game => GameBase.instance ?? throw new InvalidOperationException("The game state service is not running.");

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // ---- start ----

    protected override void Start()
    {
        base.Start();
        instance = this;
        if (GameBase.instance is not { } game)
        {
            return;
        }

        FitCamera(GameHelper.GetDeviceRes());
        SetBackground(game);

        totalProfitIdle = 0;
        infoWidget?.UpdateAll();
        game.UpdateExp(0);

        SetGameTutorial(true);
        scene = this;
        game.scene = this;

        // the welcome-back offer: once per country in a run of the game
        var index = CountryIndex(game);
        if (index >= 0 && index < game.owpList.Length && !game.owpList[index])
        {
            game.owpList[index] = true;
            StartRoutine(OpenWelcomePopup());
        }

        if (GameHelper.GetBool4Key(NewSeasonKey) && !HasPopup<NewSeasonPopup>() && !newSeasonRequested)
        {
            newSeasonRequested = true;
            OpenPopup<NewSeasonPopup>(NewSeasonPopup.Path, popup =>
            {
                newSeasonRequested = false;
                popup.OnNewSeason();
                popup.OnClose += CheckOpenRatePopUp;
            });
        }
        else
        {
            CheckOpenRatePopUp();
        }

        if (!GameHelper.GetBool4Key(LuckyBoxKey) && Host!.Services.App.Version.Contains(GiftBoxVersion, StringComparison.Ordinal)
            && HudPopups.Available(GiftBoxPopupPath))
        {
            GameHelper.SetBool4Key(LuckyBoxKey, true);
            StartRoutine(GiftBoxSequence());
        }

        game.CheckGameSound();
        OnCheckPets();
        CheckUnlockContent();
        CheckWorldWidget();
        if (game.GetDBAreaGameData().Country != GameBase.HomeCountry)
        {
            game.CheckEvent(GoalType.ParticipateInEvent, 1, 0);
        }
    }

    /// <summary>Camera half height by screen shape: taller screens see more of the farm.</summary>
    public void FitCamera(DeviceRatio ratio)
    {
        if ((mainCamera ?? Host?.MainCamera) is { } camera)
        {
            camera.OrthographicSize = ratio is DeviceRatio.Ratio_189 or DeviceRatio.Ratio_198 ? FarmLayout.TallCameraSize : FarmLayout.CameraSize;
        }
    }

    private void SetBackground(GameBase game)
    {
        if (background is null)
        {
            return;
        }

        foreach (var country in game.gameData.countryData)
        {
            if (country.Title == game.country)
            {
                background.Picture = country.Background;

                // the plain colour only stands in while there is no picture; a picture shows untinted
                background.Color = Color.White;
                return;
            }
        }
    }

    private static int CountryIndex(GameBase game)
    {
        var list = game.gameData.countryData;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Title == game.country)
            {
                return i;
            }
        }

        return -1;
    }

    private IEnumerator GiftBoxSequence()
    {
        yield return Wait.Seconds(0.5);
        yield return Wait.Until(() => CurrentPopups.Count == 0);
        HudPopups.Open(GiftBoxPopupPath, screen: this);
    }

    /// <summary>
    /// The rate prompt: once the tutorial is done, at once the first time and then at most every three
    /// days, until the player has rated the game.
    /// </summary>
    public void CheckOpenRatePopUp()
    {
        if (GameBase.instance is not { } game || GameHelper.GetBool4Key(RatedKey) || !TutorialFinished(game))
        {
            return;
        }

        var last = GameHelper.GetLong4Key(RateTimeKey);
        if (last != 0 && Plot.SecondsBetween(last, game.CurrentTime()) < RatePromptDays * 24 * 3600)
        {
            return;
        }

        // a prompt the game cannot show yet is not counted as shown
        if (HudPopups.Available(RatePopupPath) && !IsDestroying)
        {
            GameHelper.SetLong4Key(RateTimeKey, game.CurrentTime());
            HudPopups.Open(RatePopupPath, screen: this);
        }
    }

    private static bool TutorialFinished(GameBase game)
    {
        var list = game.gameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        return step >= 1 && step <= list.Count && list[step - 1].Action == TutorialAction.TutorDone;
    }

    // ---- balances ----

    /// <summary>Re-evaluates what the player can afford after the coins changed.</summary>
    public virtual void OnCoinsAmountChanged()
    {
        foreach (var plot in Plots)
        {
            plot.UnlockPlot();
        }

        barButtons?.CheckUpgradeAvailable();
        barButtons?.CheckPlantPlotAvailable();
        SetGameTutorial(true);
    }

    /// <summary>Re-evaluates the upgrade badge after the seeds changed.</summary>
    public virtual void OnSeedsAmountChanged() => barButtons?.CheckUpgradeAvailable();

    /// <summary>Adds a plot's idle profit to the total offered on return (five times it with the idle pet).</summary>
    public virtual void OnCollectIdleProfit(double profit)
    {
        var pet = GameBase.instance is { } game && game.GetDBPetInfo(IdlePetID).Unlocked;
        totalProfitIdle += pet ? profit * IdlePetFactor : profit;
    }

    public bool FarmIsHarvesting() => isHarvesting;

    /// <summary>Number of plots that have a plant.</summary>
    public int GetTotalPlotWithPlant()
    {
        var n = 0;
        foreach (var plot in Plots)
        {
            if (plot.GetCurrentPlant() is not null)
            {
                n++;
            }
        }

        return n;
    }

    // ---- input ----

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        var host = Host!;
        var input = host.Input;
        HandleKeys(input);
        if (isHarvesting)
        {
            return;
        }

        if (input.WorldPressed)
        {
            if (CurrentPopups.Count > 0)
            {
                return;
            }

            if (PlotAt(input.PressPosition) is { } pressed)
            {
                if (pressed.GetCurrentPlant() is not null)
                {
                    pressed.OnGetProfit();
                    return;
                }

                TryOpenCropChoice(pressed);
            }
        }

        var touches = input.Touches;
        if (touches.Count > 0 && CurrentPopups.Count == 0 && touches[0].Phase == TouchPhase.Moved && !input.PointerCapturedByUI
            && PlotAt(touches[0].ScreenPosition) is { } swiped)
        {
            swiped.OnGetProfit();
        }
    }

    private void HandleKeys(InputSystem input)
    {
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key == Keys.F11)
            {
                Host!.RequestFullscreenToggle();
            }
            else if (key >= Keys.Digit1 && key <= Keys.Digit5 && CurrentPopups.Count == 0 && barButtons is { } bar && bar.ActiveInHierarchy
                     && bar.AnchoredPosition.Y > -HiddenOffset / 2)
            {
                bar.PressTab(key - Keys.Digit1);
            }
        }
    }

    /// <summary>The plot under a screen point: the first thing the world hit test finds, if it is a plot.</summary>
    private Plot? PlotAt(Vector2 screen)
    {
        var host = Host!;
        host.HitTestWorld(host.ScreenToWorld(screen), raycastHits);
        return raycastHits.Count > 0 ? raycastHits[0] as Plot : null;
    }

    /// <summary>An empty plot the player can pay for opens the crop choice, unless something else is going on.</summary>
    private void TryOpenCropChoice(Plot plot)
    {
        if (cropPopupRequested || HasPopup<SelectCropPopup>() || isHarvesting || IsSunShown)
        {
            return;
        }

        var price = plot.GetUnlockPrice();
        if (price < 0 || Game.GetCurrentSC() < price)
        {
            return;
        }

        FarmSound.PlaySoundFx(GameSounds.Wood);
        cropPopupRequested = true;
        OpenPopup<SelectCropPopup>(SelectCropPopupPath, popup =>
        {
            cropPopupRequested = false;
            popup.currentPlot = plot;
        });
    }

    // ---- truck and harvest ----

    /// <summary>Called each time a plant is placed: with more than five plots planted the truck drives in.</summary>
    public virtual void OnDisplayHarvestButton()
    {
        if (GetTotalPlotWithPlant() <= TruckAfterPlots || truck is null || truck.ActiveSelf || !ActiveInHierarchy || Host is null)
        {
            return;
        }

        truck.canvas.SetActive(false);
        truck.Position = FarmLayout.TruckStart;
        truck.SetActive(true);
        FarmSound.PlaySoundFx(GameSounds.FarmVehicleAppearWait);
        truck.MoveTo(FarmLayout.TruckStop, TruckArriveSeconds).SetEase(Ease.OutQuad);
        StartRoutine(TruckArrived());
    }

    private IEnumerator TruckArrived()
    {
        yield return Wait.Seconds(TruckArriveSeconds);
        if (truck is null || isHarvesting)
        {
            yield break;
        }

        truck.canvas.SetActive(true);
        if (CurrentTutorialAction() == TutorialAction.HarvestFarm)
        {
            SetGameTutorial(true);
        }
    }

    /// <summary>The harvest button on the truck.</summary>
    public void OnHarvestTruck()
    {
        if (IsSunShown)
        {
            return;
        }

        FarmSound.PlaySoundFx(GameSounds.Button);
        OnPlantTabPressed(false);
        OpenHarvestPopup();
    }

    /// <summary>Opens the harvest popup unless one is open or on its way.</summary>
    public void OpenHarvestPopup()
    {
        if (harvestPopupRequested || HasPopup<HarvestPopup>() || isHarvesting)
        {
            return;
        }

        harvestPopupRequested = true;
        OpenPopup<HarvestPopup>(HarvestPopupPath, _ => harvestPopupRequested = false);
    }

    /// <summary>
    /// The farm harvest: the earnings since the last harvest become seeds, the coins go, every plot is
    /// emptied by the truck and the farm opens again for a new season. What the harvest grants is
    /// written before the truck leaves, so a game closed during the drive keeps it.
    /// </summary>
    public void OnHarvest()
    {
        if (isHarvesting)
        {
            return;
        }

        var game = Game;
        var player = game.GetDBGameData();
        if (player.TutorialStep <= 8)
        {
            game.UpdateTutorStep(9);
            game.UpdateGameData(player);
        }

        if (gameTutorial is not null)
        {
            Destroy(gameTutorial);
            gameTutorial = null;
        }

        RemoveHandTutorial();

        foreach (var plot in Plots)
        {
            plot.SetPlotHarvesting();
        }

        StartRoutine(HarvestByTruck());

        var area = game.GetDBAreaGameData();
        area.ShopBoosterHarvest = false;
        area.UpgradeSeedProfit = 2;
        area.HarvestsDone += 1;
        game.UpdateAreaGameData(area);

        var seeds = game.GetSeedsForHarvesting();
        game.UpdateCurrentSeeds(seeds);
        game.HarvestClearSC();

        game.CheckDailyGoal(GoalType.HarvestTime, 1, 0);
        game.CheckDailyGoal(GoalType.GainSeed, seeds, 0);
        game.CheckAchievement(AchievementType.HarvestFarm, 1);
        infoWidget?.UpdateAll();

        AnalyticsService.instance?.LogHarvest((int)Math.Min(int.MaxValue, area.HarvestsDone));
        game.Flush();
    }

    /// <summary>The truck takes every plot's crop in turn, drives off and the farm reopens through the loading scene.</summary>
    public IEnumerator HarvestByTruck()
    {
        isHarvesting = true;
        GameHelper.SetBool4Key(NewSeasonKey, true);
        SetGameTutorial(false);
        if (truck is { } t && !t.ActiveSelf)
        {
            // harvested from the HUD before the truck came: it is there for the loading all the same
            t.Position = FarmLayout.TruckStop;
            t.canvas.SetActive(false);
            t.SetActive(true);
        }

        truck?.canvas.SetActive(false);
        SetTruckAnim(Truck.LoadingTrigger);

        var plots = Plots.ToList();
        foreach (var plot in plots)
        {
            if (plot.GetCurrentPlant() is null)
            {
                plot.OnHarvest();
                continue;
            }

            var icon = AddChild(new SpriteNode("HarvestIcon", plot.BoardIcon, new Vector2(1.4f, 1.4f)) { SortingOrder = 40 });
            icon.Position = plot.Position;
            icon.LocalScale = new Vector2(CropIconScale, CropIconScale);
            var target = (truck?.Position ?? FarmLayout.TruckStop) + FarmLayout.TruckBed;
            var duration = Vector2.Distance(icon.Position, target) / CropFlySpeed;
            icon.MoveTo(target, duration).SetEase(Ease.InQuad);
            plot.OnHarvest();
            yield return Wait.Seconds(duration);
            Destroy(icon);
            var rest = HarvestPlotSeconds - duration;
            if (rest > 0)
            {
                yield return Wait.Seconds(rest);
            }
        }

        FarmSound.PlaySoundFx(GameSounds.FarmVehicleAppearWait, true);
        truck?.MoveTo(FarmLayout.TruckExit, TruckLeaveSeconds).SetEase(Ease.InQuad);
        yield return Wait.Seconds(TruckLeaveSeconds);

        if (truck is not null)
        {
            truck.Position = FarmLayout.TruckReset;
            truck.SetActive(false);
        }

        SoundPlayer.StopSoundFx(GameSounds.FarmVehicleAppearWait);
        isHarvesting = false;
        GameHelper.SetBool4Key(IsHarvestingKey, false);
        LoadingInfo.SetNextScene(SceneNames.Game);
        Host!.Scenes.LoadAsync(SceneNames.Loading);
    }

    /// <summary>Fires a truck animation trigger.</summary>
    public void SetTruckAnim(string anim) => truck?.Animator.SetTrigger(anim);

    /// <summary>The shop's harvest booster: the seeds of a harvest without the harvest.</summary>
    public void OnHarvestSpecial()
    {
        var game = Game;
        var seeds = game.GetSeedsForHarvesting();
        game.UpdateCurrentSeeds(seeds);
        game.CheckDailyGoal(GoalType.GainSeed, seeds, 0);
    }

    // ---- plots ----

    /// <summary>The time machine: every plot gets the coins of that many seconds at once.</summary>
    public void BonusProfitByTimeMachine(long seconds)
    {
        foreach (var plot in Plots)
        {
            plot.GetProfitForTime(seconds);
        }
    }

    /// <summary>An upgrade bought for one plot.</summary>
    public void UpgradePlot(string plotID, UpgradeType type, float value)
    {
        foreach (var plot in Plots)
        {
            if (plot.plotID == plotID)
            {
                plot.UpgradePlot(type, value);
                return;
            }
        }
    }

    /// <summary>An upgrade bought for the whole farm.</summary>
    public void UpgradeAllPlot(UpgradeType type, float value)
    {
        foreach (var plot in Plots)
        {
            plot.UpgradePlot(type, value);
        }
    }

    /// <summary>Plots with this identifier re-read their saved state.</summary>
    public void UpdatePlotStateInfo(string plotID)
    {
        foreach (var plot in Plots)
        {
            if (plot.plotID == plotID)
            {
                plot.UpdatePlotStateInfo();
            }
        }
    }

    /// <summary>After a crop level-up every plot re-reads its crop record.</summary>
    public void UpdateCropLevel()
    {
        foreach (var plot in Plots)
        {
            plot.UpdateCropInfo();
        }
    }

    /// <summary>Shows each pet exactly while its record is unlocked.</summary>
    public void OnCheckPets()
    {
        if (GameBase.instance is not { } game)
        {
            return;
        }

        foreach (var pet in petsArr)
        {
            pet.SetActive(game.GetDBPetInfo(pet.Name).Unlocked);
        }
    }

    // ---- HUD ----

    /// <summary>Refreshes the cheapest-purchase prices of the tab bar after a purchase.</summary>
    public virtual void UpdateMinPrice() => barButtons?.UpdateMinPrice();

    /// <summary>Shows the player's level title and experience.</summary>
    public virtual void RefreshPlayerWidget(LevelData level)
    {
        playerTitle = level.Title;
        if (userWidget is { } widget && GameBase.instance is { } game)
        {
            widget.SetTitle(level.Title);
            widget.UpdateProgress(game.GetDBGameData());
        }
    }

    /// <summary>Shows the world-map button when asked and allowed.</summary>
    public void EnableWorldWidget(bool b) => worldWidget?.SetActive(b && enableWorld);

    /// <summary>Once the tutorial is past its harvest the world map opens up.</summary>
    public void CheckWorldWidget()
    {
        if (GameBase.instance is { } game && game.GetDBGameData().TutorialStep > 8)
        {
            enableWorld = true;
            worldWidget?.SetActive(true);
        }
        else
        {
            worldWidget?.SetActive(false);
        }
    }

    /// <summary>The world-map button.</summary>
    public void OpenWorldMap()
    {
        CheckTutorial(TutorialAction.OpenWorldMap);
        if (worldTransition is { } transition && Host is { } host && host.Scenes.Exists(transition.Scene))
        {
            transition.PerformTransition();
        }
    }

    /// <summary>Keeps off screen the HUD features above the player's level.</summary>
    public void CheckUnlockContent()
    {
        if (GameBase.instance is not { } game)
        {
            return;
        }

        var level = game.GetDBGameData().PlayerLevel;
        if (level <= 7)
        {
            Shift(checkList, -HiddenOffset, 0);
        }

        if (level <= 6)
        {
            Shift(wheel, -HiddenOffset, 0);
        }

        if (level <= 5)
        {
            Shift(calendar, -HiddenOffset, 0);
        }

        if (level <= 4)
        {
            Shift(sun, HiddenOffset, 0);
        }

        if (level <= 3)
        {
            Shift(rain, HiddenOffset, 0);
        }

        if (level < 2)
        {
            Shift(barButtons, 0, -HiddenOffset);
        }

        static void Shift(UINode? node, float dx, float dy)
        {
            if (node is not null)
            {
                node.AnchoredPosition += new Vector2(dx, dy);
            }
        }
    }

    /// <summary>Slides in the HUD feature a level unlocks, once no popup is open.</summary>
    public virtual void UnlockContent(int level)
    {
        var (node, move) = level switch
        {
            2 => (barButtons as UINode, new Vector2(0, HiddenOffset)),
            4 => (rain, new Vector2(-HiddenOffset, 0)),
            5 => (sun, new Vector2(-HiddenOffset, 0)),
            6 => (calendar, new Vector2(HiddenOffset, 0)),
            7 => (wheel, new Vector2(HiddenOffset, 0)),
            8 => (checkList, new Vector2(HiddenOffset, 0)),
            _ => ((UINode?)null, Vector2.Zero),
        };
        if (node is null || !ActiveInHierarchy || Host is null)
        {
            return;
        }

        StartRoutine(SlideIn(node, move));
    }

    private IEnumerator SlideIn(UINode node, Vector2 move)
    {
        yield return Wait.Until(() => CurrentPopups.Count == 0);
        node.AnchorPosTo(node.AnchoredPosition + move, SlideSeconds).SetEase(Ease.OutQuad);
    }

    // ---- popups ----

    protected override void OnPopupOpening() => SetGameTutorial(false);

    protected override void OnPopupClosed(Popup popup)
    {
        // a tab's popup closing leaves no tab selected
        if (popup.Name is "ShopPopup" or "UpgradePopup" or "CollectionPopup" or "PlantsPopup")
        {
            barButtons?.OnSelectTab(BottomButtons.NoTab);
        }

        if (popup.Name != "SunPopup")
        {
            DelaySetGameTutorial();
        }
    }
}
