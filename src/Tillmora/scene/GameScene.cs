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
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The farm screen of the current country: owns the plots, routes taps and swipes to them, runs the
/// harvest with its truck, collects the idle profit the plots work out when the farm opens, forwards
/// upgrades and time bonuses to the plots; its HUD (<see cref="Hud"/>) shows what the player's level has brought.
/// Reached through <see cref="instance"/> (the farm screen of the game running on this thread) while it
/// exists. Features put their widgets into the HUD's slots (<see cref="Hud"/>) as the screen is built;
/// every HUD piece is optional: a screen built without one simply has nothing to refresh there.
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
    public const string WorldScene = "World";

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

    /// <summary>How far a locked HUD feature sits off screen (the HUD's gates keep it there).</summary>
    public const float HiddenOffset = FarmHud.HiddenOffset;

    public const double RatePromptDays = 3;

    /// <summary>The farm screen of the game running on this thread's host, while it exists.</summary>
    public static GameScene? instance => GameContext.Current?.Farm;

    private readonly List<Node> raycastHits = new(8);
    private GameContext? context;
    private bool cropPopupRequested;
    private bool harvestPopupRequested;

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

    /// <summary>The HUD's slots, controls and level gates; features fill the slots while the screen is built.</summary>
    public FarmHud? Hud { get; set; }

    /// <summary>The rain and sun buttons, the daily reward, lucky spin and daily goals buttons: the HUD's controls of those names.</summary>
    public UINode? rain => Hud?.Control(HudControls.Rain);

    public UINode? sun => Hud?.Control(HudControls.Sun);

    public UINode? calendar => Hud?.Control(HudControls.Calendar);

    public UINode? wheel => Hud?.Control(HudControls.Wheel);

    public UINode? checkList => Hud?.Control(HudControls.Goals);

    /// <summary>Reused for the pointer's hit tests.</summary>
    public readonly List<Node> raycastResults;

    /// <summary>The coin, seed and diamond counters.</summary>
    public InfoWidget? infoWidget;

    public UserWidget? userWidget;

    /// <summary>The weather buttons: what fills the weather slot.</summary>
    public UINode? weatherWidget => Hud?.Content(HudSlots.Weather);

    public NotificationWidget? notificationWidget;

    /// <summary>The world-map button: what fills the world slot.</summary>
    public UINode? worldWidget => Hud?.Content(HudSlots.World);

    public ShopButtonWidget? shopButtonWidget;

    /// <summary>Where the world-map button travels to (set by whoever fills the world slot).</summary>
    public ScreenTransition? worldTransition;

    /// <summary>The guide the tutorial puts on this screen, if any.</summary>
    public IFarmTutorial? Tutorial { get; set; }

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

    /// <summary>Whether the sun is in the farm's sky (and the rain clouds), as the weather tells the HUD.</summary>
    public bool IsSunShown => Hud?.Sky?.SunShown == true;

    public bool IsRainShown => Hud?.Sky?.RainShown == true;

    /// <summary>The game this screen belongs to.</summary>
    public GameContext Context => context ??= GameContext.For(Host ?? Engine.Hosting.EngineHost.Current);

    private GameBase Game => Context.Game ?? throw new InvalidOperationException("The game state service is not running.");

    protected override void Awake()
    {
        var ctx = Context;
        ctx.SetFarm(this);

        // the counters, badges and player widget follow the game's balances
        var events = ctx.Events;
        events.Subscribe<CoinsChanged>(this, _ =>
        {
            infoWidget?.UpdateCoins();
            OnCoinsAmountChanged();
        });
        events.Subscribe<DiamondsChanged>(this, _ => infoWidget?.UpdateCoins());
        events.Subscribe<SeedsChanged>(this, _ =>
        {
            infoWidget?.UpdateSeeds();
            OnSeedsAmountChanged();
        });
        events.Subscribe<ExperienceChanged>(this, e => RefreshPlayerWidget(e.Level));
    }

    protected override void OnDestroy() => context?.ClearFarm(this);

    // ---- start ----

    protected override void Start()
    {
        base.Start();
        var ctx = Context;
        ctx.SetFarm(this);
        if (ctx.Game is not { } game)
        {
            return;
        }

        // a farm built without the HUD of the farm scene still offers its (empty) slots
        Hud ??= new FarmHud(UIRoot);
        ctx.Events.Publish(new FarmBuilding(this, Hud));

        // what the saved level has not brought stays off screen; a level-up found just below slides it in
        Hud.ApplyGates(game.GetDBGameData().PlayerLevel);

        FitCamera(GameHelper.GetDeviceRes());
        SetBackground(game);

        totalProfitIdle = 0;
        infoWidget?.UpdateAll();
        game.UpdateExp(0);

        scene = this;
        game.scene = this;

        // the guide, the welcome-back offer, the new-season news and the like start here
        ctx.Events.Publish(new FarmOpened(this));

        game.CheckGameSound();
        OnCheckPets();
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

    /// <summary>The current country's position in the catalogue's country list, or −1.</summary>
    public static int CountryIndex(GameBase game)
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

    /// <summary>
    /// The rate prompt: once the tutorial is done, at once the first time and then at most every three
    /// days, until the player has rated the game.
    /// </summary>
    public void CheckOpenRatePopUp()
    {
        if (Context.Game is not { } game || GameHelper.GetBool4Key(RatedKey) || !TutorialFinished(game))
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
    }

    /// <summary>Re-evaluates the upgrade badge after the seeds changed.</summary>
    public virtual void OnSeedsAmountChanged() => barButtons?.CheckUpgradeAvailable();

    /// <summary>Adds a plot's idle profit to the total offered on return (five times it with the idle pet).</summary>
    public virtual void OnCollectIdleProfit(double profit)
    {
        var pet = Context.Game is { } game && game.GetDBPetInfo(IdlePetID).Unlocked;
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

        // a swipe collects every plot it passes over, even when its moves all came within one frame
        var path = input.HeldPath;
        if (path.Count > 0 && CurrentPopups.Count == 0 && !input.PointerCapturedByUI)
        {
            for (var i = 0; i < path.Count; i++)
            {
                if (PlotAt(path[i]) is { } swiped)
                {
                    swiped.OnGetProfit();
                }
            }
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
            else if (key >= Keys.Digit1 && key <= Keys.Digit5 && IsCalm && barButtons is { } bar && Hud is { } hud && hud.OnScreen(HudControls.Tabs))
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
        Context.Events.Publish(new TruckArrived(this));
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

        Context.Events.Publish(new HarvestStarted(this));

        foreach (var plot in Plots)
        {
            plot.SetPlotHarvesting();
        }

        StartRoutine(HarvestByTruck());

        var area = game.GetDBAreaGameData();
        area.ShopBoosterHarvest = false;
        area.UpgradeSeedProfit = SeedModifier.SeasonRate;
        area.HarvestsDone += 1;
        game.UpdateAreaGameData(area);

        var seeds = game.GetSeedsForHarvesting();
        game.UpdateCurrentSeeds(seeds);
        game.HarvestClearSC();

        game.CheckDailyGoal(GoalType.HarvestTime, 1, 0);
        game.CheckDailyGoal(GoalType.GainSeed, seeds, 0);
        game.CheckAchievement(AchievementType.HarvestFarm, 1);
        infoWidget?.UpdateAll();
        Context.Events.Publish(new HarvestDone(seeds, area.HarvestsDone));

        AnalyticsService.Live?.LogHarvest((int)Math.Min(int.MaxValue, area.HarvestsDone));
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
        if (Context.Game is not { } game)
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
        if (userWidget is { } widget && Context.Game is { } game)
        {
            widget.SetTitle(level.Title);
            widget.UpdateProgress(game.GetDBGameData());
        }
    }

    /// <summary>Once the tutorial is past its harvest the world map opens up.</summary>
    public void CheckWorldWidget()
    {
        if (Context.Game is { } game && game.GetDBGameData().TutorialStep > 8)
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

    // ---- popups ----

    protected override void OnPopupClosed(Popup popup)
    {
        // a tab's popup closing leaves no tab selected
        if (popup.Name is "ShopPopup" or "UpgradePopup" or "CollectionPopup" or "PlantsPopup")
        {
            barButtons?.OnSelectTab(BottomButtons.NoTab);
        }
    }

    // ---- the tutorial's operations, acting on the guide the tutorial feature puts on the screen ----

    /// <summary>The panel with the step's text (its child "Tutor").</summary>
    public UINode? gameTutorial => Tutorial?.Panel;

    /// <summary>The hand shown now, if any.</summary>
    public UINode? handTutorial => Tutorial?.Hand;

    /// <summary>Makes the pointing hand.</summary>
    public Func<UINode>? handTemplate
    {
        get => Tutorial?.HandTemplate;
        set
        {
            if (Tutorial is { } t && value is not null)
            {
                t.HandTemplate = value;
            }
        }
    }

    /// <summary>The step's text.</summary>
    public TextNode? TutorText => gameTutorial?.Find("Tutor") as TextNode;

    /// <summary>Whether the current tutorial step waits for this action.</summary>
    public bool CurrentTutorialActionIs(TutorialAction action) => Tutorial?.CurrentAction == action;

    /// <summary>Shows the current step (its hand and panel) when active and its condition holds, else hides it.</summary>
    public void SetGameTutorial(bool active) => Tutorial?.Show(active);

    /// <summary>Puts the hand on a control with an offset and shows the step's text.</summary>
    public void SetTutorialStep(int step, Node holder, float deltaX, float deltaY) => Tutorial?.PointAt(step, holder, deltaX, deltaY);

    /// <summary>Reports that the player did something; the guide completes its step when it asked for that.</summary>
    public virtual void CheckTutorial(TutorialAction action) => Context.Events.Publish(new TutorialActionReported(action));

    /// <summary>Takes the hand away.</summary>
    public void RemoveHandTutorial() => Tutorial?.RemoveHand();

    /// <summary>Shows the step again half a second after a popup closed.</summary>
    public void DelaySetGameTutorial() => Tutorial?.ShowLater();
}
