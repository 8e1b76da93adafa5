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
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The farm screen of the current country: owns the plots and routes taps and swipes to them; its HUD
/// (<see cref="Hud"/>) shows what the player's level has brought. The harvest with its truck
/// (<see cref="Harvest"/>) and what is done to all the plots at once, with the idle profit they collect
/// when the farm opens (<see cref="AllPlots"/>), are classes of their own that the screen holds.
/// Reached through <see cref="instance"/> (the farm screen of the game running on this thread) while it
/// exists. Features put their widgets into the HUD's slots (<see cref="Hud"/>) as the screen is built;
/// every HUD piece is optional: a screen built without one simply has nothing to refresh there.
/// </summary>
public partial class GameScene : BaseScreen
{
    public const string SelectCropPopupPath = "Popups/SelectCropPopup";
    public const string HarvestPopupPath = "Popups/HarvestPopup";
    public const string WorldScene = "World";

    /// <summary>The harvest's and the plots' numbers, where the game's callers have always found them.</summary>
    public const int TruckAfterPlots = FarmHarvest.TruckAfterPlots;
    public const string IdlePetID = FarmPlots.IdlePetID;

    /// <summary>How far a locked HUD feature sits off screen (the HUD's gates keep it there).</summary>
    public const float HiddenOffset = FarmHud.HiddenOffset;

    /// <summary>The farm screen of the game running on this thread's host, while it exists.</summary>
    public static GameScene? instance => GameContext.Current?.Farm;

    private readonly List<Node> raycastHits = new(8);
    private GameContext? context;

    public GameScene()
        : base("GameScene")
    {
        Harvest = new FarmHarvest(this);
        AllPlots = new FarmPlots(this);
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

    /// <summary>Where the world-map button travels to (set by whoever fills the world slot, through <see cref="UseWorldTransition"/>).</summary>
    public ScreenTransition? worldTransition;

    /// <summary>The farm's own camera, as the farm scene built it (null on a farm built without one).</summary>
    public Camera2D? FarmCamera => mainCamera;

    /// <summary>The harvest with its truck.</summary>
    public FarmHarvest Harvest { get; }

    /// <summary>The plots taken together, with their pets and the idle profit they collected.</summary>
    public FarmPlots AllPlots { get; }

    /// <summary>What the harvest and the plots hold, under the names the game has always used.</summary>
    public double totalProfitIdle { get => AllPlots.TotalProfitIdle; set => AllPlots.TotalProfitIdle = value; }
    public Truck? truck { get => Harvest.Truck; set => Harvest.Truck = value; }
    public Pet[] petsArr { get => AllPlots.Pets; set => AllPlots.Pets = value; }
    public bool isHarvesting { get => Harvest.IsHarvesting; set => Harvest.IsHarvesting = value; }

    /// <summary>The world-map button may be shown.</summary>
    public bool enableWorld;

    /// <summary>The screen popups open on: this one.</summary>
    public BaseScreen? scene;

    /// <summary>Whether the sun is in the farm's sky (and the rain clouds), as the weather tells the HUD.</summary>
    public bool IsSunShown => Hud?.Sky?.SunShown == true;

    public bool IsRainShown => Hud?.Sky?.RainShown == true;

    /// <summary>The game this screen belongs to.</summary>
    public GameContext Context => context ??= GameContext.For(Host ?? Engine.Hosting.EngineHost.Current);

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

        AllPlots.TotalProfitIdle = 0;
        infoWidget?.UpdateAll();
        game.UpdateExp(0);

        scene = this;

        // the guide, the welcome-back offer, the new-season news and the like start here
        ctx.Events.Publish(new FarmOpened(this));

        game.CheckGameSound();
        AllPlots.OnCheckPets();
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

    /// <summary>Hands over the idle profit collected at the farm's start (the welcome-back offer pays it once): the total goes back to 0.</summary>
    public double TakeIdleProfit()
    {
        var profit = totalProfitIdle;
        totalProfitIdle = 0;
        return profit;
    }

    // ---- input ----

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        var host = Host!;
        var input = host.Input;
        HandleKeys(input);
        if (Harvest.IsHarvesting)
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

                AllPlots.TryOpenCropChoice(pressed);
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

    // ---- the game's names for what the harvest and the plots do ----

    /// <summary>See <see cref="FarmHarvest"/>.</summary>
    public void OnDisplayHarvestButton() => Harvest.OnDisplayHarvestButton();
    public void OnHarvestTruck() => Harvest.OnHarvestTruck();
    public void OpenHarvestPopup() => Harvest.OpenHarvestPopup();
    public void OnHarvest() => Harvest.OnHarvest();
    public void OnHarvestSpecial() => Harvest.OnHarvestSpecial();
    public bool FarmIsHarvesting() => Harvest.IsHarvesting;

    /// <summary>See <see cref="FarmPlots"/>.</summary>
    public void BonusProfitByTimeMachine(long seconds) => AllPlots.BonusProfitByTimeMachine(seconds);
    public void UpgradePlot(string plotID, UpgradeType type, float value) => AllPlots.UpgradePlot(plotID, type, value);
    public void UpgradeAllPlot(UpgradeType type, float value) => AllPlots.UpgradeAllPlot(type, value);
    public void UpdatePlotStateInfo(string plotID) => AllPlots.UpdatePlotStateInfo(plotID);
    public void UpdateCropLevel() => AllPlots.UpdateCropLevel();
    public void OnCheckPets() => AllPlots.OnCheckPets();
    public int GetTotalPlotWithPlant() => AllPlots.GetTotalPlotWithPlant();
    public void OnCollectIdleProfit(double profit) => AllPlots.OnCollectIdleProfit(profit);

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

    /// <summary>Names the transition the world-map button travels by (the world feature makes it with its button).</summary>
    public void UseWorldTransition(ScreenTransition transition) => worldTransition = transition;

    /// <summary>Shows the world-map button when asked and allowed.</summary>
    public void EnableWorldWidget(bool b) => worldWidget?.SetActive(b && enableWorld);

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

    // ---- the tutorial ----

    /// <summary>Reports that the player did something; the guide completes its step when it asked for that.</summary>
    public virtual void CheckTutorial(TutorialAction action) => Context.Events.Publish(new TutorialActionReported(action));
}
