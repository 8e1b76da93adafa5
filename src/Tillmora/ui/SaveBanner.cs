using Tillmora.Core;

namespace Tillmora.Ui;

/// <summary>
/// Shows what the save says while it cannot be written, on a <see cref="StatusBanner"/> over every
/// screen: the banner goes under the game state service, which outlives scene changes, when the game
/// starts, and lives as long as it.
/// </summary>
public static class SaveBanner
{
    /// <summary>Listens to a game's start and to its save's status for the rest of its life.</summary>
    public static void Listen(GameContext context)
    {
        context.Events.Subscribe<GameStarted>(started =>
        {
            var banner = started.Game.AddChild(new StatusBanner("SaveBanner"));
            context.Events.Subscribe<SaveStatusChanged>(banner, changed => banner.Message = changed.Message);
        });
    }
}
