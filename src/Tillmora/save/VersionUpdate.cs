using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Save;

/// <summary>
/// The first thing a start does with the save: brings a save of an earlier release up to this one
/// (<see cref="SaveMigrations"/>), on the copy in memory the game is going to play on, and remembers
/// in the preference "version" the release that ran. The save's file changes only once the result has
/// passed the save check (<see cref="DataService.StartPlay"/>), after the old file was copied aside;
/// a step that fails leaves the file exactly as it was.
/// </summary>
public static class VersionUpdate
{
    /// <summary>The preference that holds the version text of the release that last started.</summary>
    public const string VersionKey = "version";

    /// <summary>Brings the save up to date with the running host's preferences and application version.</summary>
    public static SaveMigrationResult UpdateData(DataService dataService)
    {
        var services = EngineHost.Current.Services;
        return UpdateData(dataService, services.Preferences, services.App.Version);
    }

    /// <summary>
    /// Brings the save of <paramref name="dataService"/> up to date. The release the preferences
    /// remember helps place a save of an earlier release, but the save itself decides: a lost or reset
    /// preferences file still leaves an old save brought up to date. Throws
    /// <see cref="SaveFileException"/> when a step fails.
    /// </summary>
    public static SaveMigrationResult UpdateData(DataService dataService, IPreferences preferences, string appVersion, IReadOnlyList<SaveMigration>? steps = null)
    {
        ArgumentNullException.ThrowIfNull(dataService);
        ArgumentNullException.ThrowIfNull(preferences);
        var remembered = preferences.HasKey(VersionKey) ? preferences.GetString(VersionKey, "") : null;
        var result = dataService.Migrate(remembered, steps);
        if (remembered != appVersion)
        {
            preferences.SetString(VersionKey, appVersion);
        }

        return result;
    }
}
