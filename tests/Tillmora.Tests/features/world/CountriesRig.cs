using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Features.World;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.World;

/// <summary>
/// The real game going between its scenes on the headless host: the home farm opened first (as after the
/// splash), the tutorial done and the HUD unlocked unless asked otherwise, and the loading scene's later
/// visits taking the player on. The save can be prepared before the farm is built.
/// </summary>
public sealed class CountriesRig : IDisposable
{
    /// <summary>A Wednesday: the USA, Japan and Italy are open, Russia opens at midnight.</summary>
    public static readonly DateTime Wednesday = new(2026, 3, 11, 12, 0, 0, DateTimeKind.Utc);

    public CountriesRig(DateTime? utcStart = null, Action<GameBase>? prepareSave = null, bool tutorialDone = true)
    {
        F = new GameFixture(utcStart ?? Wednesday);
        F.Host.SceneRoot!.AddChild(new LoadingInfo(SceneNames.Game) { firstOpen = false });
        F.Host.Frames();
        if (tutorialDone)
        {
            var player = Game.GetDBGameData();
            player.TutorialStep = Game.gameData.tutorialData.Count;
            player.PlayerLevel = 8;
            Game.UpdateGameData(player);

            // a player past the tutorial is asked to rate the game; these tests are not about that
            Tillmora.Save.GameHelper.SetBool4Key(Tillmora.Features.Rating.RatingModule.RatedKey, true);
        }

        prepareSave?.Invoke(Game);
        Host.Scenes.LoadImmediately(SceneNames.Game);
        Host.Frames(2);
    }

    public GameFixture F { get; }

    public HeadlessHost Host => F.Host;

    public GameBase Game => F.Game;

    public GameScene Farm => F.Context.Farm ?? throw new InvalidOperationException("No farm screen is open.");

    public WorldScene World => Host.SceneRoot?.FindDescendant<WorldScene>() ?? throw new InvalidOperationException("The world map is not open.");

    public AnimatedButton WorldButton => (AnimatedButton)Farm.worldWidget!.Find("WorldButton")!;

    /// <summary>Runs frames until a scene is open, started and no longer behind the fade.</summary>
    public void UntilScene(string name) => Host.FramesUntil(
        () => Host.Scenes.ActiveSceneName == name
              && Host.SceneRoot!.FindDescendant<BaseScreen>() is { IsStarted: true }
              && Host.PersistentRoot.FindDescendant<TransitionCurtain>() is null,
        900);

    /// <summary>Clicks the farm's world button and waits for the map.</summary>
    public WorldScene OpenWorldMap()
    {
        Host.Click(WorldButton);
        UntilScene(GameScene.WorldScene);
        return World;
    }

    /// <summary>Clicks a country's play button on the map and waits for its farm.</summary>
    public GameScene Enter(string country)
    {
        Host.Click(World.AreaOf(country)!.playButton);
        UntilScene(SceneNames.Game);
        return Farm;
    }

    /// <summary>Runs frames until a popup of the type is on top of the open screen (and its first frame), and returns it.</summary>
    public T UntilPopup<T>(int maxFrames = 120)
        where T : Popup
    {
        Host.FramesUntil(() => BaseScreen.Current?.TopPopup is T, maxFrames);
        Host.Frames();
        return (T)BaseScreen.Current!.TopPopup!;
    }

    public void Dispose() => F.Dispose();
}
