using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Save;
using Tillmora.Services;

namespace Tillmora.Core;

/// <summary>
/// The game state service: owns the save database, keeps the long-lived save rows in memory, writes
/// changed game-data rows back at most every 1.1 seconds, has the farm's clock checked against the
/// device clock (<see cref="ClockCheck"/>), and gives every other part of the game its record access.
/// What it has to say goes out as facts, which the screen shows. One lives per game (per engine host),
/// found through <see cref="GameContext"/>; it survives scene changes and a second copy destroys itself.
/// </summary>
public partial class GameBase : Node
{
    /// <summary>The home farm; the game always starts there.</summary>
    public const string HomeCountry = "Vietnam";

    public const float FlushSeconds = 1.1f;

    /// <summary>The game state service of the game running on this thread's host, or null.</summary>
    public static GameBase? instance => GameContext.Current?.Game;

    public float updateGDDelta = FlushSeconds;

    public GameData gameData = null!;
    public LevelConfig gameLevel = null!;
    public PlotUpgradeData plotsUpgrade = null!;
    public DataService gameDB = null!;

    public DBGameData dBGameData = null!;
    public DBGameData dBAreaGameData = null!;
    public DBGameSetting dBGameSetting = null!;
    public List<DBDailyGoal> dBDailyGoals = new();
    public List<DBAchievement> dBAchievements = new();
    public List<DBEventData> dBEventData = new();

    public string country = HomeCountry;
    public bool updateGD;
    public bool updateareaGD;

    private GameContext? context;
    private ClockCheck? clockCheck;

    public GameBase()
        : base("GameBase")
    {
    }

    /// <summary>The catalogue the service was made with (its three roots are the fields above).</summary>
    public GameCatalogue Catalogue { get; private set; } = null!;

    /// <summary>The game this service belongs to: its events, random source and modules.</summary>
    public GameContext Context => context ?? throw new InvalidOperationException("The game state service has not joined a game yet.");

    /// <summary>Whether this copy is the live service (a second copy destroys itself when it wakes).</summary>
    public bool IsLive => context is not null && ReferenceEquals(context.Game, this) && !IsDestroying;

    protected override void Awake()
    {
        context = GameContext.For(Host!);

        // a second service destroys itself and keeps the first one's caches
        if (context.Game is { IsDestroying: false } running && !ReferenceEquals(running, this))
        {
            Destroy(this);
            return;
        }

        context.SetGame(this);
        Host!.MakePersistent(this);

        Host.Services.Display.QualityLevel = 1;

        if (GameOpening.Open(context) is not var (catalogue, save))
        {
            context.ClearGame(this);
            Destroy(this);
            return;
        }

        Catalogue = catalogue;
        gameData = catalogue.GameData;
        gameLevel = catalogue.LevelConfig;
        plotsUpgrade = catalogue.PlotUpgradeData;
        gameDB = save;
        country = HomeCountry;

        Host.Quitting += FlushAll;
        Host.FocusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (!IsLive)
        {
            return;
        }

        if (!GameOpening.StartPlay(this))
        {
            context!.ClearGame(this);
            gameDB.Dispose();
            Destroy(this);
            return;
        }

        AddChild(new SaveKeeper(gameDB, (status, message) => Context.Events.Publish(new SaveStatusChanged(status, message))));
        clockCheck = new ClockCheck(this);

        dBGameSetting = gameDB.GetGameSetting();
        dBGameData ??= gameDB.GetGameData();
        dBAreaGameData = GetDBAreaGameData();
        dBDailyGoals = gameDB.GetDailyGoals();
        dBAchievements = gameDB.GetAchievements();

        if (dBGameData.RecordFirstStart(Host!.Services.Clock.UtcNow))
        {
            UpdateGameData(dBGameData);
        }

        Context.Events.Publish(new GameStarted(this));
    }

    protected override void Update(float deltaTime)
    {
        if (!IsLive)
        {
            return;
        }

        clockCheck?.Update(deltaTime);
        updateGDDelta += deltaTime;
        if (updateGDDelta >= FlushSeconds)
        {
            updateGDDelta = 0;
            Flush();
        }
    }

    protected override void OnDestroy()
    {
        if (context is not null && ReferenceEquals(context.Game, this))
        {
            FlushAll();
            gameDB?.Dispose();
            context.ClearGame(this);
        }

        if (Host is { } host)
        {
            host.Quitting -= FlushAll;
            host.FocusChanged -= OnFocusChanged;
        }
    }

    // ---- clock ----

    /// <summary>Now, as a stored timestamp (UTC ticks with the kind bits).</summary>
    public long CurrentTime() => SaveTime.ToSave((Host ?? EngineHost.Current).Services.Clock.UtcNow);

    /// <summary>Moves the farm's clock forward to a time (never back) and writes the row at once.</summary>
    public void SetDBGameTime(long value)
    {
        if (dBAreaGameData.GameTimeUTC < value)
        {
            dBAreaGameData.GameTimeUTC = value;
            gameDB.UpdateDB(dBAreaGameData);
        }
    }

    // ---- flush ----

    /// <summary>Writes the changed cached game-data rows (the player row first).</summary>
    public void Flush()
    {
        if (updateGD)
        {
            gameDB.UpdateDB(dBGameData);
            updateGD = false;
        }

        if (updateareaGD)
        {
            gameDB.UpdateDB(dBAreaGameData);
            updateareaGD = false;
        }

        // everything changed since the last flush reaches the file together (a failure waits in the save's status)
        gameDB.WriteOut();
    }

    /// <summary>Writes what is held in memory now: used when the window closes or loses focus.</summary>
    public void FlushAll()
    {
        // also while the service is being destroyed: that is when it writes what it holds for the last time
        if (gameDB is null || context is null || !ReferenceEquals(context.Game, this))
        {
            return;
        }

        Flush();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            FlushAll();
        }
    }

    // ---- cached game data ----

    /// <summary>The player row (the first game-data row), loaded when not cached.</summary>
    public DBGameData GetDBGameData() => dBGameData ??= gameDB.GetGameData();

    /// <summary>The current country's row, loaded (and cached) when the cache holds another country.</summary>
    public DBGameData GetDBAreaGameData()
    {
        if (dBAreaGameData is not null && dBAreaGameData.Country == country)
        {
            return dBAreaGameData;
        }

        if (gameDB is null)
        {
            return dBAreaGameData!;
        }

        // The home farm's row is the player row: keep one object for both, so a change made through
        // either cache can never be dropped when the other is written.
        if (dBGameData is not null && dBGameData.Country == country)
        {
            dBAreaGameData = dBGameData;
            return dBAreaGameData;
        }

        dBAreaGameData = gameDB.GetGameData(country)
            ?? throw new InvalidOperationException($"The save has no game-data row for the country \"{country}\".");
        return dBAreaGameData;
    }

    /// <summary>Replaces the player row (and the country row when they are the same country); flushed later.</summary>
    public void UpdateGameData(DBGameData gData)
    {
        dBGameData = gData;
        if (dBAreaGameData is not null && dBAreaGameData.Country == gData.Country)
        {
            dBAreaGameData = gData;
        }

        updateGD = true;
    }

    /// <summary>Replaces the country row (and the player row when they are the same country); flushed later.</summary>
    public void UpdateAreaGameData(DBGameData gData)
    {
        dBAreaGameData = gData;
        if (dBGameData is not null && dBGameData.Country == gData.Country)
        {
            dBGameData = gData;
            updateGD = true;
        }
        else
        {
            updateareaGD = true;
        }
    }

    public DBGameData? GetCountryGameData(string c) => gameDB.GetGameData(c);

    public List<DBGameData> GetDBGameDataList() => gameDB.GetGameDataList();

    public DBGameSetting GetDBGameSetting() => gameDB.GetGameSetting();

    public void UpdateGameSetting(DBGameSetting gameSetting)
    {
        gameDB.UpdateDB(gameSetting);
        dBGameSetting = gameSetting;
    }

    /// <summary>Mutes the scene's music exactly when the player has switched music off.</summary>
    public void CheckGameSound() => SoundPlayer.SetMusicEnabled((dBGameSetting ?? GetDBGameSetting()).GameMusic);

    // ---- goals, achievements, events ----

    public List<DBDailyGoal> GetDBDailyGoals() => gameDB.GetDailyGoals();

    public void UpdateDailyGoals(DBDailyGoal dailyGoal)
    {
        gameDB.UpdateDB(dailyGoal);
        dBDailyGoals = gameDB.GetDailyGoals();
    }

    public List<DBAchievement> GetDBAchievements() => gameDB.GetAchievements();

    public DBAchievement? GetDBAchievement(int achievType, int achievIndex)
    {
        foreach (var a in dBAchievements)
        {
            if (a.AchievementType == achievType && a.AchievementIndex == achievIndex)
            {
                return a;
            }
        }

        return null;
    }

    public void UpdateAchievement(DBAchievement achievement)
    {
        gameDB.UpdateDB(achievement);
        dBAchievements = gameDB.GetAchievements();
    }

    public DBEventData GetDBEventData(int eventIndex, string c) => gameDB.GetEventData(eventIndex, c);

    public List<DBEventData> GetDBEventCountryData(string c) => gameDB.GetEventCountryData(c);

    public void UpdateEventData(DBEventData eventData)
    {
        gameDB.UpdateDB(eventData);
        dBEventData = gameDB.GetEventCountryData(country);
    }

    public void InsertEventData(DBEventData eventData)
    {
        gameDB.InsertEventData(eventData);
        dBEventData = gameDB.GetEventCountryData(country);
    }

    public void ClearEventData(string c) => gameDB.ClearEventData(c);

    // ---- plots, crops, pets ----

    public DBPlotsState? GetDBPlotState(string plotID) => gameDB.GetPlotState(plotID, country);

    public void UpdatePlotsState(DBPlotsState plotsState) => gameDB.UpdateDB(plotsState);

    public DBPlotUpgrade? GetDBPlotUpgrade(string plotID, int type, int groupIndex) => gameDB.GetPlotUpgrade(plotID, type, groupIndex, country);

    public void UpdatePlotUpgrade(string plotID, int type, int groupIndex, int upgradeIndex) =>
        gameDB.InsertPlotUpgrade(plotID, type, groupIndex, upgradeIndex, country);

    public void ClearPlotUpgrade(string plotID) => gameDB.ClearPlotUpgrade(plotID, country);

    public void ClearCountryPlotUpgrade(string c) => gameDB.RemoveCountryPlotUpgrade(c);

    public DBCropInfo GetDBCropInfo(string plantID) => gameDB.GetCropInfo(plantID);

    public void UpdateCropInfo(DBCropInfo cropInfo)
    {
        gameDB.UpdateDB(cropInfo);
        context?.Events.Publish(new CropChanged(cropInfo));
    }

    public List<DBCropInfo>? GetDBCropForDay(int day) => gameDB.GetCropForDay(day);

    public void RemoveDBCropForDay(int day) => gameDB.RemoveCropForDay(day);

    public DBPetInfo GetDBPetInfo(string petID) => gameDB.GetPetInfo(petID);

    public void UpdatePetInfo(DBPetInfo petInfo) => gameDB.UpdateDB(petInfo);

    /// <summary>Sets the tutorial step in memory; it is written with the next flush of the player row.</summary>
    public void UpdateTutorStep(int step) => dBGameData.TutorialStep = step;
}
