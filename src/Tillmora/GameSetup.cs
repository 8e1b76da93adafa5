using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora;

/// <summary>
/// Wires the game into an engine host: registers the core scenes and templates, makes the host's game
/// and joins to it the screen's messages for what the layers below tell the player (the clock, the
/// save, a level) and the feature modules, which register their own; and names the scene the game
/// opens with. Hosts (the desktop window, the headless test host) call this once at start.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene a fresh start opens.</summary>
    public static string FirstScene => SceneNames.Loading;

    /// <summary>Wires the game into a host with every feature module, or only with <paramref name="modules"/>.</summary>
    public static void Configure(EngineHost host, IEnumerable<Features.GameModule>? modules = null)
    {
        host.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        host.Scenes.Register(SceneNames.Loading, LoadingScene.Build);
        host.Scenes.Register(SceneNames.Game, FarmScene.Build);
        host.Resources.Register(CheckTimePopup.Path, static () => new CheckTimePopup());
        host.Resources.Register(LevelPopup.Path, static () => new LevelPopup());
        host.Resources.Register(MilestonePopup.Path, static () => new MilestonePopup());
        host.Resources.Register(SelectCropPopup.Path, static () => new SelectCropPopup());
        host.Resources.Register(HarvestPopup.Path, static () => new HarvestPopup());
        host.Resources.Register(SeedPopup.Path, static () => new SeedPopup());
        host.Resources.Register(UpgradePopup.Path, static () => new UpgradePopup());

        // the game: what its state and its save tell the player, which the screen shows, and its feature
        // modules, which register their own popups and scenes (made once per host)
        if (GameContext.Of(host) is null)
        {
            var context = GameContext.For(host);
            ClockMessage.Listen(context);
            SaveBanner.Listen(context);
            LevelUpAnnouncer.Join(context);
            foreach (var module in modules ?? GameModules.Create())
            {
                context.Add(module);
            }
        }
    }
}
