using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// Opens what a game cannot be played without: its catalogue, checked by whoever relies on it, and its
/// save, brought up to this release on the copy the game plays on. When either cannot be opened, the
/// player is told why and the game stops; the save file is left exactly as it was.
/// </summary>
internal static class GameOpening
{
    /// <summary>The game's checked catalogue and its save, or null when the game has stopped.</summary>
    public static (GameCatalogue Catalogue, DataService Save)? Open(GameContext context)
    {
        var host = context.Host;
        var app = host.Services.App;
        GameCatalogue? catalogue = null;
        try
        {
            // each game loads a catalogue of its own (read-only, so nothing one game does shows in another)
            catalogue = GameCatalogue.Load(app.ContentFolder);
            var problems = new List<string>();
            context.Events.Publish(new CatalogueLoaded(catalogue, problems));
            if (problems.Count > 0)
            {
                throw CatalogueException.FromProblems(problems);
            }

            return (catalogue, new DataService(DataService.DefaultDatabaseName, app.DataFolder, NewGameContent.FromCatalogue(catalogue.GameData), host.Services.Log));
        }
        catch (Exception ex) when (ex is SaveFileException or CatalogueException)
        {
            host.Fail(ex is SaveFileException saveProblem
                ? SaveMessages.CannotOpen(saveProblem, SaveBackups.NewestGood(app.DataFolder, catalogue is null ? null : NewGameContent.FromCatalogue(catalogue.GameData)))
                : $"Tillmora's game data is damaged. {ex.Message} Reinstalling the game mends it; your save has not been changed.");
            return null;
        }
    }

    /// <summary>
    /// Brings a save of an earlier release up to this one, lets the features add what they keep in it,
    /// then checks the copy and plays on it (every flush writes it back); false when the game has stopped.
    /// </summary>
    public static bool StartPlay(GameBase game)
    {
        var host = game.Host!;
        var clock = host.Services.Clock;
        try
        {
            VersionUpdate.UpdateData(game.gameDB);
            game.Context.Events.Publish(new SaveOpened(game));
            game.gameDB.StartPlay(() => clock.UtcNow);
            return true;
        }
        catch (SaveFileException ex)
        {
            host.Fail(SaveMessages.CannotOpen(ex, SaveBackups.NewestGood(host.Services.App.DataFolder, game.gameDB.Content)));
            return false;
        }
    }
}
