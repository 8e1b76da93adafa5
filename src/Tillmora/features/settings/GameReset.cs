using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The full reset: every bit of progress goes, the player's switches stay. The save is backed up first
/// (a reset the player regrets can be undone with that backup and --import); then every farm, goal,
/// achievement, pet, crop and statistic is put back to a new game's state, the game's preference keys
/// are deleted while the platform's own (the window's size and place) are kept, and the game starts
/// again at the loading scene with the catalogue loaded afresh.
/// </summary>
public static class GameReset
{
    /// <summary>The crops of the collection's first list a reset leaves locked; every other one is unlocked at level 1.</summary>
    public static readonly IReadOnlyList<string> LockedCrops = ["#lotus", "#pitaya"];

    /// <summary>
    /// Resets the game. Returns null once the restart is under way, or why nothing was changed (the save
    /// cannot be written just now, or no backup could be made).
    /// </summary>
    public static string? Run(GameBase game)
    {
        if (!game.IsLive || game.Host is not { } host)
        {
            return "The game is not running.";
        }

        var db = game.Database;
        game.Flush();
        if (db.WriteStatus.Failing)
        {
            return "Your farm cannot be saved just now, so nothing was reset. Try again once the red message is gone.";
        }

        var services = host.Services;
        SaveBackup backup;
        try
        {
            backup = db.MakeBackup(services.App.DataFolder, services.Clock.UtcNow);
        }
        catch (Exception ex) when (SaveErrors.IsWriteError(ex))
        {
            return $"No backup of your farm could be made ({ex.Message.TrimEnd('.')}), so nothing was reset.";
        }

        services.Log($"reset: the farm was backed up to {backup.Path}");
        ResetGameData(game);
        game.Flush();

        // the reminders were about the farm that is gone; the new game schedules its own
        game.OnDisableGameNotification();
        DeletePreferences(services.Preferences, services.OwnPreferenceKeys);

        // the service ends at the end of this frame (writing what it holds), and the loading scene that
        // replaces every open scene makes a new one, which loads the catalogue and the save afresh
        LoadingInfo.SetNextScene(SceneNames.Game);
        Node.Destroy(game);
        host.Scenes.Load(SceneNames.Loading);
        return null;
    }

    /// <summary>Puts every record of the save back to a new game's state; the settings row is left as it is.</summary>
    public static void ResetGameData(GameBase game)
    {
        foreach (var country in NewGameDatabase.Countries)
        {
            game.ClearCountryPlotState(country);
            game.ClearEventData(country);
            game.ClearCountryPlotUpgrade(country);
        }

        foreach (var stored in game.GetDBGameDataList())
        {
            // a row the service holds in memory is reset in place, so no later flush writes old values back
            var row = game.CachedGameData(stored.Country) ?? stored;
            game.ResetGameData(row);
        }

        foreach (var goal in game.GetDBDailyGoals())
        {
            goal.GoalType = DBDailyGoal.EmptySlot;
            goal.GoalIndex = 0;
            goal.CreatedTime = 0;
            goal.CompletionCount = 0;
            goal.TotalCompletion = 0;
            goal.State = 0;
            game.UpdateDailyGoals(goal);
        }

        foreach (var achievement in game.GetDBAchievements())
        {
            achievement.CompletedValue = 0;
            achievement.State = (int)AchievementState.None;
            game.UpdateAchievement(achievement);
        }

        foreach (var pet in game.Catalogue.GameData.petData)
        {
            var info = game.GetDBPetInfo(pet.PetID);
            info.Unlocked = false;
            game.UpdatePetInfo(info);
        }

        if (game.Catalogue.GameData.cropData.Count > 0)
        {
            foreach (var crop in game.Catalogue.GameData.cropData[0].Crops)
            {
                var info = game.GetDBCropInfo(crop.PlantID);
                info.Level = 1;
                info.PlantCards = 0;
                info.DayCard = 0;
                info.Bought = false;
                info.Unlocked = !LockedCrops.Contains(crop.PlantID, StringComparer.Ordinal);
                game.UpdateCropInfo(info);
            }
        }

        // the statistics start again with the farm
        game.FindDescendant<PlayStats>()?.Forget();
        var connection = game.Database.Connection;
        SaveTransaction.Run(connection, () =>
        {
            // with a WHERE clause: a bare DELETE empties the table without telling the save which rows went
            connection.Execute("DELETE FROM \"" + nameof(DBPlayHour) + "\" WHERE \"ID\" IS NOT NULL");
            connection.Execute("DELETE FROM \"" + nameof(DBPlayTotals) + "\" WHERE \"ID\" IS NOT NULL");
        });
    }

    /// <summary>Deletes every preference key but the platform's own, which keep their values.</summary>
    public static void DeletePreferences(IPreferences preferences, IReadOnlyList<string> keep)
    {
        var kept = new List<(string Key, object Value)>();
        foreach (var key in keep)
        {
            if (!preferences.HasKey(key))
            {
                continue;
            }

            // a key holds one kind at a time: asking with two defaults tells which one it holds
            if (preferences.GetInt(key, 0) == preferences.GetInt(key, 1))
            {
                kept.Add((key, preferences.GetInt(key)));
            }
            else if (preferences.GetFloat(key, 0f).Equals(preferences.GetFloat(key, 1f)))
            {
                kept.Add((key, preferences.GetFloat(key)));
            }
            else
            {
                kept.Add((key, preferences.GetString(key)));
            }
        }

        preferences.DeleteAll();
        foreach (var (key, value) in kept)
        {
            switch (value)
            {
                case int i:
                    preferences.SetInt(key, i);
                    break;
                case float f:
                    preferences.SetFloat(key, f);
                    break;
                case string s:
                    preferences.SetString(key, s);
                    break;
            }
        }

        preferences.Save();
    }
}
