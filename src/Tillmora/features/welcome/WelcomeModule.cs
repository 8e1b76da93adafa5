using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.Welcome;

/// <summary>
/// The welcome-back offer: once per country in a run of the game, a farm played before that earned
/// while the game was closed offers those coins, doubled for a watched ad.
/// </summary>
public sealed class WelcomeModule : GameModule
{
    public override string Name => "Welcome back";

    /// <summary>
    /// The latest time a planted plot of the current country was credited before the open farm screen was
    /// made (0 when none was): when the player left. Read from the save as the farm is built, before the
    /// plots' first frame moves their timers on to now.
    /// </summary>
    public long LastPlayedTime { get; private set; }

    // the countries whose offer came in this run of the game state service
    private readonly HashSet<string> offered = new(StringComparer.Ordinal);

    /// <summary>Whether the offer of a country has come in this run (it comes once per country).</summary>
    public bool Offered(string country) => offered.Contains(country);

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(WelcomePopup.Path, static () => new WelcomePopup());
        setup.Events.Subscribe<GameStarted>(_ => offered.Clear());
        setup.Events.Subscribe<FarmBuilding>(e => LastPlayedTime = ReadLastPlayedTime(e.Farm.Context.Game));
        setup.Events.Subscribe<FarmOpened>(e => OfferOnce(e.Farm));
    }

    private void OfferOnce(GameScene farm)
    {
        if (farm.Context.Game is { } game && GameScene.CountryIndex(game) >= 0 && offered.Add(game.CurrentCountry))
        {
            farm.StartRoutine(farm.OpenWelcomePopup());
        }
    }

    private static long ReadLastPlayedTime(GameBase? game)
    {
        if (game is not { IsLive: true, Database: { } db })
        {
            return 0;
        }

        long latest = 0;
        foreach (var row in db.GetPlotStateList(game.CurrentCountry))
        {
            if (!string.IsNullOrEmpty(row.PlantID) && !row.Harvesting && SaveTime.Ticks(row.ProfitTimer) > SaveTime.Ticks(latest))
            {
                latest = row.ProfitTimer;
            }
        }

        return latest;
    }
}
