using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Rewards;

/// <summary>A save folder and preference store that outlive one run of the game, so a test can start it again over them.</summary>
public sealed class SavedGame : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tillmora-rewards-" + Guid.NewGuid().ToString("N"));

    public MemoryPreferences Preferences { get; } = new();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The real farm scene of a player past the tutorial at level 8 (so the calendar and the wheel are on the
/// side widget), with the real ad wrapper over the desktop ad player, over a save folder that can be
/// started again: <see cref="Kill"/> ends the run as a killed process does (nothing more reaches the
/// save), <see cref="Quit"/> as a closed window does.
/// </summary>
public sealed class RewardRig : IDisposable
{
    /// <summary>How long the desktop ad card counts down in these tests.</summary>
    public const float AdSeconds = 1f;

    public const string Scene = "RewardStart";

    private readonly SavedGame? ownSave;
    private bool ended;
    private bool quit;

    public RewardRig(DateTime utcStart, SavedGame? save = null, Action<GameBase>? prepare = null, string version = "1.0.0", bool offline = false, int seed = 7)
    {
        if (save is null)
        {
            ownSave = new SavedGame();
            save = ownSave;
        }

        Save = save;
        Clock = new ManualClock(utcStart);
        Player = new LocalAdPlayer(new AdSettings { CountdownSeconds = AdSeconds, Offline = offline });
        var services = HeadlessHost.CreateServices(dataFolder: save.Folder, clock: Clock, preferences: save.Preferences, ads: Player, random: new Random(seed));
        Host = new HeadlessHost(new PlatformServices
        {
            Clock = services.Clock,
            App = new AppInfo(version, services.App.DataFolder, services.App.CacheFolder, services.App.ContentFolder),
            Preferences = services.Preferences,
            Display = services.Display,
            Audio = services.Audio,
            Ads = services.Ads,
            Analytics = services.Analytics,
            Notifications = services.Notifications,
            Share = services.Share,
            Pictures = services.Pictures,
            Random = services.Random,
            Log = Log.Add,
        });
        GameSetup.Configure(Host);
        Host.Scenes.Register(Scene, static root => root.AddChild(new BaseScreen("Screen")));
        Host.Scenes.LoadImmediately(Scene);
        Host.SceneRoot!.AddChild(new GameBase());
        Host.SceneRoot.AddChild(new GameAds());
        Host.Frames();

        Context.Events.Subscribe<GoalProgress>(Goals.Add);
        Context.Events.Subscribe<NotificationPushed>(e => Reminders.Add(e.Type));
        Context.Events.Subscribe<CropChanged>(e => CropsWritten.Add(e.Crop.PlantID!));

        var player = Game.GetDBGameData();
        FarmSceneRig.SkipTutorial(Game);
        player.PlayerLevel = Math.Max(player.PlayerLevel, 8);
        player.PlayerEXP = Math.Max(player.PlayerEXP, Game.ExpForLevel(player.PlayerLevel));
        prepare?.Invoke(Game);

        // what was prepared is in the save before the farm starts, as a save left by an earlier run is
        Game.UpdateGameData(Game.GetDBGameData());
        Game.UpdateAreaGameData(Game.GetDBAreaGameData());
        Game.Flush();

        Host.Scenes.LoadImmediately(SceneNames.Game);
        Host.Frames(2);
    }

    public SavedGame Save { get; }

    public HeadlessHost Host { get; }

    public ManualClock Clock { get; }

    public LocalAdPlayer Player { get; }

    public List<string> Log { get; } = new();

    public List<GoalProgress> Goals { get; } = new();

    public List<Tillmora.Catalogue.NotificationType> Reminders { get; } = new();

    public List<string> CropsWritten { get; } = new();

    public GameContext Context => GameContext.For(Host);

    public GameBase Game => Context.Game ?? throw new InvalidOperationException("The game service is not running.");

    public GameScene Farm => Context.Farm ?? throw new InvalidOperationException("No farm screen is open.");

    public NotificationWidget Side => Farm.notificationWidget!;

    /// <summary>The player row as the save file holds it now (the service keeps no cache of its queries).</summary>
    public DBGameData Saved => Game.gameDB.GetGameData();

    /// <summary>A crop's row as the save file holds it now.</summary>
    public DBCropInfo SavedCrop(string plantID) => Game.gameDB.GetCropInfo(plantID);

    /// <summary>A stored time some seconds from now (negative for the past).</summary>
    public long FromNow(double seconds) => SaveTime.ToSave(Clock.UtcNow.AddSeconds(seconds));

    /// <summary>Runs until the desktop ad player has initialised and loaded its rewarded ad.</summary>
    public void UntilAdsReady() => Host.Seconds(LocalAdPlayer.InitializeDelay + LocalAdPlayer.LoadDelay + 0.1);

    /// <summary>Runs frames until a popup of the type is on top and has started, and returns it.</summary>
    public T UntilPopup<T>(int maxFrames = 240)
        where T : Popup
    {
        Host.FramesUntil(() => Farm.TopPopup is T { IsStarted: true }, maxFrames);
        return (T)Farm.TopPopup!;
    }

    public void UntilNoPopup(int maxFrames = 900) => Host.FramesUntil(() => Farm.CurrentPopups.Count == 0, maxFrames);

    /// <summary>Clicks a button and runs the frames its action waits for.</summary>
    public void Press(UINode button)
    {
        Host.Click(button);
        Host.Seconds(0.15);
    }

    /// <summary>The run ends as a killed process's does: whatever the game holds in memory is lost, the save stays as it is.</summary>
    public void Kill()
    {
        ended = true;
        Game.gameDB.Dispose();
    }

    /// <summary>
    /// The run ends as a closed window's does: the game is told it quits and writes what it holds; no frame
    /// runs after it (the save can still be read until the rig is disposed).
    /// </summary>
    public void Quit()
    {
        ended = true;
        quit = true;
        Host.NotifyQuitting();
    }

    /// <summary>Presses Escape, as the keyboard does, and runs that frame.</summary>
    public void Escape()
    {
        Host.Input.Enqueue(InputEvent.KeyDown(Keys.Escape));
        Host.Frames();
    }

    public void Dispose()
    {
        if (quit)
        {
            Game.gameDB.Dispose();
        }
        else if (!ended && Context.Game is { } game)
        {
            Node.Destroy(game);
            Host.Frames();
        }

        ownSave?.Dispose();
    }
}
