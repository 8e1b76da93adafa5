using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Farm;

/// <summary>
/// One plot of the farm: empty until its first crop or animal is bought, then a production cycle of
/// fixed length whose coins pile up until the player collects them. Production is credited from the
/// device's UTC clock (never from frame time), so it keeps counting while the game is closed; the
/// state lives in the plot's save row, written every few seconds and at once on every purchase,
/// collection and upgrade. Its production, purchases, collecting and view each have a file of their
/// own (Plot.Production.cs, Plot.Purchase.cs, Plot.Collect.cs, Plot.View.cs).
/// </summary>
public partial class Plot : Node
{
    public const string BlackPicture = "plot_black";
    public const string GreenPicture = "plot_green";
    public const string YellowPicture = "plot_yellow";
    public const string UnlockPicture = "plot_unlock";
    public const string CoinPicture = "icon_coin";

    /// <summary>The key farm-wide upgrades are stored under; it names no plot.</summary>
    public const string AllPlotsID = "plot#10";

    public const float CollectDebounce = 0.25f;

    /// <summary>What a "Max" board reads when the coins buy no plant at all.</summary>
    public const string MaxLabel = "Max";
    public const float SaveAfterCycleSeconds = 5f;
    public const float SaveIdleSeconds = 10f;

    /// <summary>Seconds in a day away after which only <see cref="AwayCreditSeconds"/> are credited.</summary>
    public const double AwayLimitSeconds = ProductionTime.AwayLimitSeconds;

    public const double AwayCreditSeconds = ProductionTime.AwayCreditSeconds;

    /// <summary>World units per second a collected coin flies toward the coin counter.</summary>
    public const float CoinSpeed = 35f;

    /// <summary>Canvas units per world unit the plot's interface is laid out for.</summary>
    public const float OverlayUnitsPerWorld = 100f;

    public static readonly Vector2 GroundSize = new(3.4f, 2.55f);
    public static readonly Vector2 PlantSize = new(2.1f, 2.1f);

    /// <summary>Profit multiplier by crop level, from level 2 (first) to level 7 (last); other levels give 1.</summary>
    public static readonly double[] CropLevelFactors = { 1.25, 2.0, 2.5, 3.0, 4.0, 5.0 };

    // ---- state ----

    public string plotID;
    public DBPlotsState? plotState;
    public PlotConfig? plotConfig;
    public IReadOnlyList<MilestoneItem> milestoneItems = [];
    public int milestoneIndex;
    public float saveDbCounter;
    public bool plantReady;
    public float timeDelta = CollectDebounce;
    public bool isPause;
    public DBGameData? dbGameData;
    public DBCropInfo? dbCropInfo;
    public SpriteNode? currentPlant;
    public string plotAudioStr = "";

    private Routine? plantSound;
    private PlantItemInfo? plantInfo;
    private GameContext? context;

    public Plot(string plotID)
        : base(plotID)
    {
        this.plotID = plotID;
        Collider = new BoxCollider2D(GroundSize);
        ground = AddChild(new SpriteNode("Ground", spriteBlackPlot, GroundSize));
        canvas = AddChild(new CanvasNode("Canvas") { SortOrder = -10 });
        overlay = canvas.AddChild(new UINode("Follow"));
        overlay.Place(Vector2.Zero, Vector2.Zero, new Vector2(GroundSize.X * OverlayUnitsPerWorld, GroundSize.Y * OverlayUnitsPerWorld));

        growProgress = overlay.AddChild(new GrowProgress());
        growProgress.PlaceOnPlot();
        growProgress.SetActive(false);

        plantBoard = overlay.AddChild(new PlantBoard(this));
        plantBoard.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 250));
        plantBoard.SetActive(false);

        unlockInfo = overlay.AddChild(new UINode("UnlockInfo"));
        unlockInfo.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 80));
        coinIcon = unlockInfo.AddChild(new ImageNode("CoinIcon", CoinPicture));
        coinIcon.Place(new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(64, 64));
        var coins = unlockInfo.AddChild(new TextNode("Coins", "", 50f));
        coins.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(190, 70));

        spawnPool = new EffectPool<SpawnBehavior>(this, () => new SpawnBehavior(this));
        spawnPool.Prepare(0);
        coinEffect = new EffectPool<SpriteNode>(this, static () => new SpriteNode("Coin", CoinPicture, new Vector2(0.8f, 0.8f)) { SortingOrder = 30 });
    }

    /// <summary>The plot number, 1 to 9 (0 when the identifier has none).</summary>
    public int PlotNumber =>
        plotID.StartsWith("plot#", StringComparison.Ordinal) && int.TryParse(plotID.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The game this plot belongs to.</summary>
    private GameContext? Context => context ??= GameContext.Of(this);

    private GameBase Game => Context?.Game ?? throw new InvalidOperationException("The game state service is not running.");

    private GameBase? RunningGame => Context?.Game;

    private GameScene? Farm => Context?.Farm;

    private string PlantID => plotState?.PlantID ?? "";

    // ---- lifecycle ----

    protected override void Start()
    {
        ground.Picture = spriteBlackPlot;
        unlockInfo.SetActive(true);
        plantReady = false;
        saveDbCounter = 0;
        milestoneItems = FindMilestones(plotID);
        if (Host is { } host)
        {
            host.FocusChanged += OnFocusChanged;
        }

        PlaceOverlay();
    }

    protected override void OnDestroy()
    {
        if (Host is { } host)
        {
            host.FocusChanged -= OnFocusChanged;
        }
    }

    protected override void Update(float deltaTime)
    {
        timeDelta += deltaTime;
        PlaceOverlay();
        if (RunningGame is null)
        {
            return;
        }

        if (plotState is null)
        {
            FirstFrame();
        }
        else if (currentPlant is not null && plantReady)
        {
            ProduceStep(deltaTime);
        }

        if (currentPlant is null && plotID == "plot#1")
        {
            ground.Picture = spriteUnlockPlot;
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            isPause = true;
        }
    }

    private IReadOnlyList<MilestoneItem> FindMilestones(string id)
    {
        if (RunningGame is not { } game)
        {
            return new List<MilestoneItem>();
        }

        foreach (var plot in game.plotsUpgrade.milestoneData.Data)
        {
            if (plot.PlotID == id)
            {
                return plot.Items;
            }
        }

        return new List<MilestoneItem>();
    }

    /// <summary>First frame: load the saved state, show the unlock price, finish an interrupted harvest or catch up.</summary>
    private void FirstFrame()
    {
        var game = Game;
        plotState = game.GetDBPlotState(plotID);
        if (plotState is null)
        {
            return;
        }

        if (milestoneItems.Count == 0)
        {
            milestoneItems = FindMilestones(plotID);
        }

        if (plotConfig is null)
        {
            plotConfig = game.Catalogue.GetPlotConfig(game.country, plotID);
            growProgress.SetCoins(plotState.PlantProfit);
            UnlockCoinsText.Text = plotConfig is null ? "" : GameBase.NumberFormatted(plotConfig.UnlockPrice);
            UnlockPlot();
        }

        if (plotState.Harvesting)
        {
            RemoveCurrentPlant();
        }
        else
        {
            DelaySetPlant();
        }
    }

    // ---- harvest ----

    public void SetPlotHarvesting()
    {
        if (plotState is null)
        {
            return;
        }

        plotState.Harvesting = true;
        Game.UpdatePlotsState(plotState);
    }

    /// <summary>The truck takes the plot's crop: the plot is emptied and the farm-wide upgrades go too.</summary>
    public void OnHarvest()
    {
        if (currentPlant is not null)
        {
            FarmSound.PlaySoundFx("ConvertSeedHarvest");
        }

        RemoveCurrentPlant();
        Game.ClearPlotUpgrade(AllPlotsID);
    }

    /// <summary>Empties the plot: state back to a fresh plot, its upgrades deleted, the plant removed.</summary>
    public void RemoveCurrentPlant()
    {
        var game = Game;
        if (plotState is not null)
        {
            plotState.PlantID = "";
            plotState.PlantGroup = (int)PlantGroup.None;
            plotState.PlantProfit = 0;
            plotState.ProfitTimer = 0;
            plotState.ProfitTime = 0;
            plotState.ProfitUnit = 0;
            plotState.PlantQuantity = 1;
            plotState.AutoProfit = false;
            plotState.PriceFactor = 1;
            plotState.ProfitFactor = 1;
            plotState.TimeFactor = 1;
            plotState.Harvesting = false;
            game.UpdatePlotsState(plotState);
        }

        game.ClearPlotUpgrade(plotID);
        plantReady = false;
        growProgress.SetActive(false);
        plantBoard.SetActive(false);
        ground.Picture = spriteBlackPlot;
        unlockInfo.SetActive(true);
        StopRoutine(plantSound);
        plantSound = null;
        plantInfo = null;
        dbCropInfo = null;
        if (currentPlant is not null)
        {
            Destroy(currentPlant);
            currentPlant = null;
        }
    }

    // ---- record refreshes ----

    public void UpdatePlotStateInfo() => plotState = Game.GetDBPlotState(plotID);

    public void UpdateCropInfo() => dbCropInfo = string.IsNullOrEmpty(PlantID) ? null : Game.GetDBCropInfo(PlantID);
}
