using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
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
/// collection and upgrade.
/// </summary>
public class Plot : Node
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

    // ---- what the plot shows ----

    public string spriteBlackPlot = BlackPicture;
    public string spriteGreenPlot = GreenPicture;
    public string spriteYellowPlot = YellowPicture;
    public string spriteUnlockPlot = UnlockPicture;

    /// <summary>The ground; its picture is one of the four plot sprites.</summary>
    public readonly SpriteNode ground;

    /// <summary>The plot's interface (drawn over the world) and the node in it that follows the plot.</summary>
    public readonly CanvasNode canvas;

    public readonly UINode overlay;
    public readonly PlantBoard plantBoard;
    public readonly GrowProgress growProgress;

    /// <summary>The panel with the unlock price (its child "Coins").</summary>
    public readonly UINode unlockInfo;

    public readonly ImageNode coinIcon;
    public readonly EffectPool<SpawnBehavior> spawnPool;
    public readonly EffectPool<SpriteNode> coinEffect;

    private static readonly IComparer<long> InTimeOrder = Comparer<long>.Create(static (a, b) => SaveTime.Ticks(a).CompareTo(SaveTime.Ticks(b)));

    // the last credited time, cut where a production factor changes: where each piece starts (the last
    // ends at the credit's end), the production seconds it counted as, and the coins it paid
    private readonly List<long> pieceStarts = new(8);
    private readonly List<double> pieceCredits = new(8);
    private readonly List<double> pieceCoins = new(8);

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

    /// <summary>The planted crop's small icon (the board icon and the popping icons show it).</summary>
    public string? BoardIcon { get; private set; }

    /// <summary>The text of the unlock panel.</summary>
    public TextNode UnlockCoinsText => (TextNode)unlockInfo.Find("Coins")!;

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

    /// <summary>Keeps the plot's interface over the plot at the camera's current zoom.</summary>
    private void PlaceOverlay()
    {
        if (Host is not { } host)
        {
            return;
        }

        host.PlaceOverWorld(overlay, Position, OverlayUnitsPerWorld);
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

    // ---- boosts ----

    /// <summary>Seconds from one stored time to another (negative when the second is earlier).</summary>
    public static double SecondsBetween(long from, long to) => (SaveTime.Ticks(to) - SaveTime.Ticks(from)) / (double)TimeSpan.TicksPerSecond;

    /// <summary>The stored time some seconds before another.</summary>
    private static long SecondsBefore(long stored, double seconds) => SaveTime.ToSave(SaveTime.FromSave(stored).AddSeconds(-seconds));

    /// <summary>A boost is on while its end time lies strictly after now.</summary>
    public static bool IsBoostOn(long endTime, long now) => SecondsBetween(now, endTime) > 0;

    // ---- production ----

    /// <summary>Length of one production cycle in seconds.</summary>
    public float ProfitTimeStep() => (plotConfig?.ProfitTime ?? 0f) * (plotState?.TimeFactor ?? 1f);

    /// <summary>The lasting factors of the farm (the seed bonus times the crop-level bonus, and any a feature adds).</summary>
    public double MultiProfitFactor() => StageFactor(ProductionStage.Lasting, Moment(Game.CurrentTime()));

    public static double CropLevelFactor(int level) => level >= 2 && level <= 7 ? CropLevelFactors[level - 2] : 1.0;

    /// <summary>Coins of n cycles with every factor of that moment, timed boosts (rain, rainbow) included.</summary>
    public double ProfitForCycles(double n, long now)
    {
        var moment = Moment(now);
        var profit = (plotConfig!.InitialProfit * plotState!.PlantQuantity)
                     * ((n * (plotState.ProfitFactor * StageFactor(ProductionStage.Booster, moment))) * StageFactor(ProductionStage.Lasting, moment));
        return profit * StageFactor(ProductionStage.Boost, moment);
    }

    private ProductionMoment Moment(long now)
    {
        var game = Game;
        return new ProductionMoment(this, dbGameData ?? game.GetDBAreaGameData(), game.GetDBGameData(), now);
    }

    private double StageFactor(ProductionStage stage, in ProductionMoment moment)
    {
        var factor = 1.0;
        if (Context is not { } ctx)
        {
            return factor;
        }

        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Stage == stage)
            {
                factor *= list[i].ProfitFactor(moment);
            }
        }

        return factor;
    }

    /// <summary>The production time that real seconds count as with the factors of one instant (the sun doubles them).</summary>
    private double CreditedSeconds(double seconds, long now)
    {
        if (Context is not { } ctx)
        {
            return seconds;
        }

        var moment = Moment(now);
        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            seconds = list[i].CreditedSeconds(moment, seconds);
        }

        return seconds;
    }

    /// <summary>
    /// Credits the real time from → now: cut where a factor changes (a boost ends), each piece passed
    /// through the modifiers as of its own start, so a boost that ended meanwhile counts for its own time
    /// only. Returns the production seconds it all counts as. Time running backwards (a clock set back)
    /// is one piece, as of now.
    /// </summary>
    private double Credit(long from, long now)
    {
        pieceStarts.Clear();
        pieceCredits.Clear();
        var seconds = SecondsBetween(from, now);
        if (!(seconds > 0) || Context is not { } ctx)
        {
            pieceStarts.Add(now);
            var credited = CreditedSeconds(seconds, now);
            pieceCredits.Add(credited);
            return credited;
        }

        pieceStarts.Add(from);
        var moment = Moment(now) with { From = from };
        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].AddChanges(moment, pieceStarts);
        }

        if (pieceStarts.Count > 2)
        {
            pieceStarts.Sort(1, pieceStarts.Count - 1, InTimeOrder);
        }

        var total = 0.0;
        for (var i = 0; i < pieceStarts.Count; i++)
        {
            var end = i + 1 < pieceStarts.Count ? pieceStarts[i + 1] : now;
            var credited = CreditedSeconds(SecondsBetween(pieceStarts[i], end), pieceStarts[i]);
            pieceCredits.Add(credited);
            total += credited;
        }

        return total;
    }

    /// <summary>
    /// The coins of the first <paramref name="cycles"/> cycles completed over the pieces of the last
    /// <see cref="Credit"/>, each cycle with the factors of the piece it completed in; <paramref name="carried"/>
    /// is the production time the plot held before. A plot that stops after one cycle is paid at the
    /// factors of the time that cycle completed, however long it then waited.
    /// </summary>
    private double PayCycles(double cycles, double carried, double step)
    {
        pieceCoins.Clear();
        if (pieceStarts.Count == 1 || !(step > 0))
        {
            var coins = ProfitForCycles(cycles, pieceStarts[0]);
            pieceCoins.Add(coins);
            return coins;
        }

        var total = 0.0;
        var paid = 0.0;
        var produced = carried;
        for (var i = 0; i < pieceStarts.Count; i++)
        {
            produced += pieceCredits[i];
            var upTo = i == pieceStarts.Count - 1 ? cycles : Math.Min(cycles, Math.Max(0, Math.Floor(produced / step)));
            var coins = upTo > paid ? ProfitForCycles(upTo - paid, pieceStarts[i]) : 0;
            paid = Math.Max(paid, upTo);
            pieceCoins.Add(coins);
            total += coins;
        }

        return total;
    }

    private void ProduceStep(float deltaTime)
    {
        var game = Game;
        var state = plotState!;
        if (plotConfig is null)
        {
            return;
        }

        saveDbCounter += deltaTime;
        var now = game.CurrentTime();

        // never negative, and a clock set back and ahead again is not paid twice (see ProductionTime)
        var owed = ProductionTime.Owed(state, now, deltaTime, cameBack: isPause);
        isPause = false;
        dbGameData = game.GetDBAreaGameData();
        var carried = state.ProfitTime;
        var elapsed = Credit(SecondsBefore(now, owed), now);

        state.ProfitTime += elapsed;
        var step = ProfitTimeStep();
        var n = step > 0 ? Math.Floor(state.ProfitTime / step) : 0;
        if (n >= 1)
        {
            if (state.AutoProfit)
            {
                state.ProfitTime -= n * step;
            }
            else
            {
                state.ProfitTime = 0;
                n = state.PlantProfit < 1 ? 1 : 0;
            }

            var profit = PayCycles(n, carried, step);
            if (profit >= 1)
            {
                if (currentPlant is not null)
                {
                    state.PlantProfit = Math.Max(0, state.PlantProfit + profit);
                    growProgress.SetCoins(state.PlantProfit);
                }

                ReportPayout(profit);
            }

            if (saveDbCounter >= SaveAfterCycleSeconds)
            {
                SaveState();
            }
        }
        else if (saveDbCounter >= SaveIdleSeconds)
        {
            SaveState();
        }

        var showBar = state.PlantProfit < 1 || state.AutoProfit;
        growProgress.UpdateProgress(step > 0 ? (float)(state.ProfitTime / step) : 0f, showBar, state.PlantProfit >= 1);
    }

    /// <summary>
    /// Tells the game a payout was made, piece by piece of the credited time with the time each piece
    /// began (the weather counts the coins of its sunshine), and counts it for the goals.
    /// </summary>
    private void ReportPayout(double profit)
    {
        var game = Game;
        if (Context is { } ctx)
        {
            for (var i = 0; i < pieceCoins.Count; i++)
            {
                if (pieceCoins[i] > 0)
                {
                    ctx.Events.Publish(new CoinsProduced(this, pieceCoins[i], pieceStarts[i]));
                }
            }
        }

        game.CheckDailyGoal(GoalType.GainCoin, profit, 0);
    }

    private void SaveState()
    {
        saveDbCounter = 0;
        if (plotState is not null)
        {
            Game.UpdatePlotsState(plotState);
        }
    }

    /// <summary>
    /// Credits the time the game was closed. The coins go to the farm's idle total (paid by the
    /// welcome-back offer), not to the plot.
    /// </summary>
    public void DelaySetPlant()
    {
        if (plotState is null || plotConfig is null || string.IsNullOrEmpty(plotState.PlantID))
        {
            return;
        }

        var game = Game;
        var state = plotState;
        dbGameData = game.GetDBAreaGameData();
        UpdateCropInfo();
        var now = game.CurrentTime();
        var owed = ProductionTime.Owed(state, now, 0, cameBack: true);
        var carried = state.ProfitTime;
        var elapsed = Credit(SecondsBefore(now, owed), now);
        state.ProfitTime += elapsed;
        var step = ProfitTimeStep();
        var n = step > 0 ? Math.Floor(state.ProfitTime / step) : 0;
        if (state.AutoProfit)
        {
            state.ProfitTime -= n * step;
        }
        else if (n >= 1 || state.PlantProfit >= 1)
        {
            state.ProfitTime = 0;
            n = state.PlantProfit < 1 ? 1 : 0;
        }

        var profit = PayCycles(n, carried, step);
        if (profit >= 1)
        {
            ReportPayout(profit);
        }

        Farm?.OnCollectIdleProfit(profit);
        SaveState();
        SetPlant(state.PlantID!, (PlantGroup)state.PlantGroup, state.ProfitTime);
    }

    // ---- planting ----

    /// <summary>Places a plant on the plot (nothing when one is there already) and starts production.</summary>
    public void SetPlant(string plantID, PlantGroup type, double timer)
    {
        if (plotState is null)
        {
            return;
        }

        var game = Game;
        unlockInfo.SetActive(false);
        var info = type is PlantGroup.Tree or PlantGroup.Animal ? game.Catalogue.GetPlantInfo(plantID, type) : null;
        if (currentPlant is not null)
        {
            return;
        }

        plantInfo = info;
        currentPlant = AddChild(new SpriteNode("Plant", info?.PlantIcon, PlantSize) { SortingOrder = 5 });
        SetGroundSprite((int)type);

        plotState.PlantGroup = (int)type;
        plotState.PlantID = plantID;
        plotState.ProfitTimer = ProductionTime.StartMark(game.CurrentTime(), plotState.ProfitTimer, game.GetDBAreaGameData().GameTimeUTC);
        plotState.ProfitTime = Math.Max(0, timer);
        UpdateCropInfo();
        game.UpdatePlotsState(plotState);

        growProgress.SetActive(true);
        Farm?.OnDisplayHarvestButton();
        BoardIcon = info?.CropIcon;
        plantBoard.icon.Picture = BoardIcon;
        plantReady = true;
        spawnPool.Prepare(2);
        coinEffect.Prepare(2);
        StartPlantSound();
    }

    /// <summary>Unlocks the plot by buying its first plant at the plot's unlock price.</summary>
    public void BuyPlant(string plantID, PlantGroup type)
    {
        // a plot that is planted already, or not loaded yet, has nothing to sell
        if (plotState is null || plotConfig is null || currentPlant is not null)
        {
            return;
        }

        var game = Game;
        if (game.GetCurrentSC() < plotConfig.UnlockPrice)
        {
            return;
        }

        SetPlant(plantID, type, 0);
        FarmSound.PlaySoundFx("NewCrop");
        Farm?.UpdateMinPrice();
        game.UpdateSC(-plotConfig.UnlockPrice);
        game.CheckDailyGoal(GoalType.UnlockPlot, 1, PlotNumber);

        // the player row remembers which plots were ever unlocked, so a plot unlocked again after a
        // harvest does not count twice toward the achievements
        var player = game.GetDBGameData();
        var flags = (player.UnlockPlot ?? "").PadRight(9, '0').ToCharArray();
        var index = PlotNumber - 1;
        var firstTime = index >= 0 && index < flags.Length && flags[index] == '0';
        if (firstTime)
        {
            game.CheckAchievement(AchievementType.UnlockPlot, 1);
            flags[index] = '1';
            player.UnlockPlot = new string(flags);
            game.UpdateGameData(player);
        }

        Context?.Events.Publish(new PlotUnlocked(this, plantID, firstTime));
        Farm?.CheckTutorial(TutorialAction.UnlockPlot);
    }

    /// <summary>The ground of an empty plot: highlighted when the player can pay for it.</summary>
    public void UnlockPlot()
    {
        if (currentPlant is not null)
        {
            return;
        }

        var affordable = plotConfig is not null && RunningGame is { } game &&
                         game.GetCurrentSC() >= plotConfig.UnlockPrice && plotConfig.UnlockPrice >= 0;
        ground.Picture = affordable ? spriteUnlockPlot : spriteBlackPlot;
    }

    private void SetGroundSprite(int group)
    {
        switch (group)
        {
            case (int)PlantGroup.None:
                ground.Picture = spriteBlackPlot;
                break;
            case (int)PlantGroup.Tree:
                ground.Picture = spriteGreenPlot;
                break;
            case (int)PlantGroup.Animal:
                ground.Picture = spriteYellowPlot;
                break;
        }
    }

    public double GetUnlockPrice()
    {
        if (plotConfig is null && RunningGame is { } game)
        {
            plotConfig = game.Catalogue.GetPlotConfig(game.country, plotID);
        }

        return plotConfig?.UnlockPrice ?? -1;
    }

    // ---- collecting ----

    /// <summary>A tap or swipe over the plot: collects its coins when it holds at least one cycle's worth.</summary>
    public void OnGetProfit()
    {
        if (timeDelta < CollectDebounce)
        {
            return;
        }

        timeDelta = 0;
        if (currentPlant is not { } plant || !plant.ActiveSelf || plotState is null || plotConfig is null)
        {
            return;
        }

        if (plotState.PlantProfit < plotConfig.InitialProfit)
        {
            return;
        }

        var coins = plotState.PlantProfit;
        plotState.PlantProfit = 0;
        if (!plotState.AutoProfit)
        {
            plotState.ProfitTime = 0;
        }

        growProgress.SetCoins(0);
        Animator.Play("Pressed");
        SpawnPop();
        FlyCoin();
        FarmSound.PlaySoundFx("Coin");

        var game = Game;
        game.UpdatePlotsState(plotState);
        game.UpdateSC(coins);
        game.UpdateTapsRemain();
        Context?.Events.Publish(new PlotCollected(this, coins));
    }

    private void SpawnPop()
    {
        var icon = spawnPool.Get();
        icon.pool = spawnPool;
        icon.SpawnPopping();
    }

    /// <summary>A coin flies from the progress bar to the coin counter and goes back to its pool.</summary>
    private void FlyCoin()
    {
        var coin = coinEffect.Get();
        coin.LocalScale = Vector2.One;
        var from = Position + new Vector2(0, (GroundSize.Y / 2) + 0.4f);
        coin.Position = from;
        var to = Farm?.CoinTargetWorld() ?? from + new Vector2(-6, 10);
        var duration = Vector2.Distance(from, to) / CoinSpeed;
        coin.MoveTo(to, duration).SetEase(Engine.Tweens.Ease.Linear).OnComplete(() => coinEffect.Release(coin));
    }

    // ---- buying more plants ----

    /// <summary>
    /// Coins for q more plants: the sum of base × m^k over the next q plant counts, rounded down.
    /// </summary>
    public double Price4MorePlant(long quantity)
    {
        if (quantity <= 0 || plotState is null || plotConfig is null)
        {
            return 0;
        }

        double n = plotState.PlantQuantity;
        var m = plotConfig.PriceMultiplier;
        var basePrice = plotConfig.InitialPrice * plotState.PriceFactor;
        var denominator = (double)(1f - m);
        return Math.Floor(basePrice * (Math.Pow(m, n) - Math.Pow(m, n + quantity)) / denominator);
    }

    /// <summary>
    /// How many plants the coins buy: the largest k with <see cref="Price4MorePlant"/>(k) ≤ coins, or −1
    /// for negative coins. The price rises with k, so small counts are counted one by one and larger ones
    /// are found from the geometric series' closed form, then confirmed against the price itself.
    /// </summary>
    public long GetMaxPlant(double coins)
    {
        if (coins < 0)
        {
            return -1;
        }

        if (double.IsNaN(coins))
        {
            return 0;
        }

        const int countUpTo = 16;
        for (long k = 1; k <= countUpTo; k++)
        {
            if (!(Price4MorePlant(k) <= coins))
            {
                return k - 1;
            }
        }

        // affordable: countUpTo. Start from the estimate and bracket the answer.
        long lo = countUpTo;
        var guess = Math.Max(lo + 1, EstimateMaxPlant(coins));
        long hi;
        if (Affords(guess, coins))
        {
            lo = guess;
            hi = guess + 1;
            var stride = 1L;
            while (Affords(hi, coins))
            {
                lo = hi;
                stride = Math.Min(stride * 2, MaxPlantCap);
                if (hi >= MaxPlantCap)
                {
                    return MaxPlantCap;
                }

                hi = Math.Min(MaxPlantCap, hi + stride);
            }
        }
        else
        {
            hi = guess;
            var stride = 1L;
            var probe = hi - 1;
            while (probe > lo && !Affords(probe, coins))
            {
                hi = probe;
                stride *= 2;
                probe = Math.Max(lo, hi - stride);
            }

            lo = Math.Max(lo, probe);
        }

        // the answer is in [lo, hi): lo is affordable, hi is not
        while (hi - lo > 1)
        {
            var mid = lo + ((hi - lo) / 2);
            if (Affords(mid, coins))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>The most plants one purchase can add: a plot's count is a 32-bit number.</summary>
    public long MaxPlantCap => int.MaxValue - (long)(plotState?.PlantQuantity ?? 0);

    private bool Affords(long k, double coins) => Price4MorePlant(k) <= coins;

    /// <summary>
    /// The closed form: base × (m^(n+k) − m^n) / (m − 1) ≤ coins ⇔ n + k ≤ log_m(m^n + coins (m − 1) / base),
    /// worked in logarithms so that neither power overflows.
    /// </summary>
    private long EstimateMaxPlant(double coins)
    {
        if (plotState is null || plotConfig is null || coins <= 0)
        {
            return 0;
        }

        double m = plotConfig.PriceMultiplier;
        var basePrice = plotConfig.InitialPrice * plotState.PriceFactor;
        var mMinus1 = -(double)(1f - plotConfig.PriceMultiplier);
        if (!(m > 1) || !(basePrice > 0) || !(mMinus1 > 0))
        {
            return 0;
        }

        var lnM = Math.Log(m);
        var a = plotState.PlantQuantity * lnM;
        var b = Math.Log(coins) + Math.Log(mMinus1) - Math.Log(basePrice);
        var hiLog = Math.Max(a, b);
        var sum = hiLog + Math.Log(1 + Math.Exp(Math.Min(a, b) - hiLog));
        var k = Math.Floor((sum / lnM) - plotState.PlantQuantity);
        if (!double.IsFinite(k) || k < 0)
        {
            return 0;
        }

        return k >= MaxPlantCap ? MaxPlantCap : (long)k;
    }

    /// <summary>The plot's next milestone (its list index is its <see cref="MilestoneItem.Index"/>), or null after the last one.</summary>
    public MilestoneItem? GetNextMilestone()
    {
        var quantity = plotState?.PlantQuantity ?? 0;
        for (var i = 0; i < milestoneItems.Count; i++)
        {
            if (milestoneItems[i].Milestone > quantity)
            {
                return milestoneItems[i];
            }
        }

        return null;
    }

    /// <summary>List index of the next milestone; the list's length once every milestone is passed.</summary>
    private int NextMilestoneIndex() => GetNextMilestone()?.GetIndex() ?? milestoneItems.Count;

    /// <summary>
    /// Buys q more plants. Crossing milestones shortens the cycle and multiplies the profit, all crossed
    /// milestones together, with one message. Past the last milestone plants still sell, with no effect.
    /// </summary>
    public void OnMorePlant(int quantity)
    {
        milestoneIndex = NextMilestoneIndex();
        if (currentPlant is not null && plotState is not null)
        {
            // a purchase of nothing (a "Max" board that affords none) is no purchase
            if (quantity <= 0 || (long)plotState.PlantQuantity + quantity > int.MaxValue)
            {
                return;
            }

            var game = Game;
            var price = Price4MorePlant(quantity);
            if (game.GetCurrentSC() < price)
            {
                return;
            }

            SpawnPop();
            game.UpdateSC(-price);
            plotState.PlantQuantity += quantity;
            game.UpdatePlotsState(plotState);
            game.CheckDailyGoal(GoalType.PlantCrop, quantity, PlotNumber);
            Context?.Events.Publish(new PlantsBought(this, quantity));
            if (plotState.PlantQuantity > 5)
            {
                Farm?.CheckTutorial(TutorialAction.PlantMore);
            }
        }

        if (Farm is { } scene && scene.Plots.Contains(this))
        {
            scene.OnMorePlant(1);
        }
        else
        {
            OnUpdatePlantBoard(1);
        }

        PassMilestones(milestoneIndex);
    }

    /// <summary>
    /// Applies every milestone passed since the plot stood before the one at <paramref name="from"/>
    /// (list index): all crossed milestones together, with one message. Bought plants and plants an
    /// upgrade adds pass them alike.
    /// </summary>
    private void PassMilestones(int from)
    {
        var after = NextMilestoneIndex();
        if (after <= from)
        {
            return;
        }

        milestoneIndex = from;
        var cutTime = 1.0;
        var upProfit = 1.0;
        for (var i = milestoneIndex; i < after; i++)
        {
            var item = milestoneItems[i];
            if (item.Type == UpgradeType.CutTime)
            {
                cutTime *= 1 - (item.Value / 100);
            }
            else if (item.Type == UpgradeType.UpProfit)
            {
                upProfit *= item.Value;
            }
        }

        UpgradePlot(UpgradeType.CutTime, (float)((1 - cutTime) * 100));
        UpgradePlot(UpgradeType.UpProfit, (float)upProfit);
        Farm?.OpenMilestonePopup(BoardIcon, cutTime, upProfit);
        FarmSound.PlaySoundFx("ReachMilestone");
    }

    /// <summary>The plant tab opened or closed: a planted plot swaps its plant and bar for the board.</summary>
    public void OnOpenUpgradeBoard(bool open)
    {
        if (currentPlant is null)
        {
            plantBoard.SetActive(false);
            return;
        }

        currentPlant.SetActive(!open);
        growProgress.SetActive(!open);
        plantBoard.SetActive(open);
        if (open)
        {
            OnUpdatePlantBoard(1);
        }
    }

    /// <summary>Sets the board's count (−1 means as many as the coins buy) and whether it can be bought.</summary>
    public void OnUpdatePlantBoard(int quantity)
    {
        if (plotState is null || RunningGame is not { } game)
        {
            return;
        }

        var coins = game.GetCurrentSC();
        int count;
        bool affordable;
        if (quantity == -1)
        {
            count = (int)Math.Clamp(GetMaxPlant(coins), 0, int.MaxValue);
            affordable = count > 0;
        }
        else
        {
            count = quantity;
            affordable = Price4MorePlant(quantity) <= coins;
        }

        var next = GetNextMilestone();
        var fill = next is null ? 1f : (float)plotState.PlantQuantity / next.Milestone;
        if (quantity == -1 && count == 0)
        {
            // "Max" with too few coins for even one plant: out of reach at the price of one, never "+0" for "0"
            plantBoard.Show(0, plotState.PlantQuantity, GameBase.NumberFormatted(Price4MorePlant(1)), fill, false, MaxLabel);
            return;
        }

        plantBoard.Show(count, plotState.PlantQuantity, GameBase.NumberFormatted(Price4MorePlant(count)), fill, affordable);
    }

    /// <summary>Shows or hides the board without the plant tab (starting from nothing, scale 0).</summary>
    public void OpenPlantBoard(bool open)
    {
        plantBoard.LocalScale = Vector2.Zero;
        plantBoard.SetActive(open);
    }

    public SpriteNode? GetCurrentPlant() => currentPlant;

    // ---- upgrades ----

    /// <summary>Applies an upgrade (or a milestone) to the plot's factors and writes the state.</summary>
    public void UpgradePlot(UpgradeType type, float value)
    {
        if (plotState is null)
        {
            return;
        }

        switch (type)
        {
            case UpgradeType.Automates:
                plotState.AutoProfit = true;
                break;
            case UpgradeType.UpProfit:
                plotState.ProfitFactor *= value;
                break;
            case UpgradeType.CutPrice:
                plotState.PriceFactor *= 1f - (value / 100f);
                break;
            case UpgradeType.AddStack:
            {
                var from = NextMilestoneIndex();
                plotState.PlantQuantity = (int)Math.Min(int.MaxValue, (long)plotState.PlantQuantity + (long)value);
                Game.UpdatePlotsState(plotState);
                PassMilestones(from);
                return;
            }
            case UpgradeType.CutTime:
                plotState.TimeFactor *= 1f - (value / 100f);
                break;
        }

        Game.UpdatePlotsState(plotState);
    }

    /// <summary>The time machine: the coins of that many seconds of production, at once and without weather.</summary>
    public void GetProfitForTime(long seconds)
    {
        if (!plantReady || plotState is null || plotConfig is null)
        {
            return;
        }

        var step = ProfitTimeStep();
        var n = step > 0 ? MathF.Floor(seconds / step) : 0f;
        var moment = Moment(Game.CurrentTime());
        var profit = plotConfig.InitialProfit * plotState.PlantQuantity
                     * (plotState.ProfitFactor * StageFactor(ProductionStage.Booster, moment) * n * StageFactor(ProductionStage.Lasting, moment));
        plotState.PlantProfit = Math.Max(0, plotState.PlantProfit + profit);
        growProgress.SetCoins(plotState.PlantProfit);
        Game.UpdatePlotsState(plotState);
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

    // ---- plant sounds ----

    private void StartPlantSound()
    {
        StopRoutine(plantSound);
        plantSound = StartRoutine(PlantSoundLoop());
    }

    private IEnumerator PlantSoundLoop()
    {
        var random = Context?.Random ?? new Random();
        while (true)
        {
            yield return Wait.Seconds(SpawnBehavior.Uniform(random, 1f, 5f));
            var sounds = plantInfo?.PlantSound;
            if (string.IsNullOrEmpty(PlantID) || sounds is null || sounds.Count == 0)
            {
                yield break;
            }

            plotAudioStr = sounds[random.Next(0, sounds.Count)];
            var length = FarmSound.PlayAudioFx(plotAudioStr);
            yield return Wait.Seconds(length + SpawnBehavior.Uniform(random, 3f, 25f));
        }
    }
}
