using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// The game state service: owns the save database, keeps the long-lived save rows in memory, writes
/// changed game-data rows back at most every 1.1 seconds, guards the farm's clock against the device
/// clock being turned back, and gives every other part of the game its record access. One lives per
/// game (per engine host), found through <see cref="GameContext"/>; it survives scene changes and a
/// second copy destroys itself.
/// </summary>
public partial class GameBase : Node
{
    /// <summary>The home farm; the game always starts there.</summary>
    public const string HomeCountry = "Vietnam";

    public const float ClockCheckSeconds = 5.0f;
    public const float FlushSeconds = 1.1f;

    /// <summary>The game state service of the game running on this thread's host, or null.</summary>
    public static GameBase? instance => GameContext.Current?.Game;

    public float updateTimeDelta;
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
    public bool[] owpList = new bool[5];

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

        var app = Host.Services.App;
        try
        {
            Catalogue = LoadCatalogue(app.ContentFolder);
            gameData = Catalogue.GameData;
            gameLevel = Catalogue.LevelConfig;
            plotsUpgrade = Catalogue.PlotUpgradeData;
            CheckCatalogue(Catalogue);
            gameDB = new DataService(DataService.DefaultDatabaseName, app.DataFolder, NewGameContent.FromCatalogue(gameData), Host.Services.Log);
        }
        catch (Exception ex) when (ex is SaveFileException or CatalogueException)
        {
            // Nothing can be played without the save and the catalogue. The save file is left exactly
            // as it was; the player is told why the game stops.
            context.ClearGame(this);
            Host.Fail(ex is SaveFileException saveProblem
                ? SaveMessages.CannotOpen(saveProblem, SaveBackups.NewestGood(app.DataFolder, gameData is null ? null : NewGameContent.FromCatalogue(gameData)))
                : $"Tillmora's game data is damaged. {ex.Message} Reinstalling the game mends it; your save has not been changed.");
            Destroy(this);
            return;
        }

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

        var clock = Host!.Services.Clock;
        try
        {
            // a save of an earlier release is brought up to this one first, on the copy in memory the
            // game plays on; the features add what they keep in the save there too
            VersionUpdate.UpdateData(gameDB);
            Context.Events.Publish(new SaveOpened(this));

            // then check the copy and play on it; every flush writes it back
            gameDB.StartPlay(() => clock.UtcNow);
        }
        catch (SaveFileException ex)
        {
            context!.ClearGame(this);
            Host.Fail(SaveMessages.CannotOpen(ex, SaveBackups.NewestGood(Host.Services.App.DataFolder, gameDB.Content)));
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

        RecordFirstStartDate();
        Context.Events.Publish(new GameStarted(this));
    }

    protected override void Update(float deltaTime)
    {
        if (!IsLive)
        {
            return;
        }

        updateTimeDelta += deltaTime;
        updateGDDelta += deltaTime;
        if (updateTimeDelta >= ClockCheckSeconds)
        {
            updateTimeDelta = 0;
            clockCheck?.Check();
        }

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
            ReleaseDatabase();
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

    private void RecordFirstStartDate()
    {
        if (dBGameData.FirstDateOpenGame != 0)
        {
            return;
        }

        var now = (Host ?? EngineHost.Current).Services.Clock.UtcNow;
        var first = now.AddDays(-1).AddHours(-now.Hour).AddMinutes(-now.Minute).AddSeconds(-now.Second);
        dBGameData.FirstDateOpenGame = SaveTime.ToSave(first);
        UpdateGameData(dBGameData);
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

    private void ReleaseDatabase()
    {
        gameDB?.Dispose();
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

    // ---- start-up helpers ----

    /// <summary>Whoever relies on entries of the catalogue (every feature module) checks them; any problem stops the game.</summary>
    private void CheckCatalogue(GameCatalogue catalogue)
    {
        var problems = new List<string>();
        Context.Events.Publish(new CatalogueLoaded(catalogue, problems));

        if (problems.Count > 0)
        {
            throw CatalogueException.FromProblems(problems);
        }
    }

    // Each game loads a catalogue of its own (a few milliseconds once the loader has run once in the
    // process); it is read-only, so nothing one game does can show in another.
    private static GameCatalogue LoadCatalogue(string contentFolder) => GameCatalogue.Load(contentFolder);
}
