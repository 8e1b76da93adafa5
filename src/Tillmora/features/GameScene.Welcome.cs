using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Scene;

/// <summary>The farm screen's side of the welcome-back offer: when the farm was last running.</summary>
public partial class GameScene
{
    /// <summary>
    /// The latest time a planted plot of the current country was credited before this screen was made
    /// (0 when none was): when the player left. Taken from the save as the screen is made, before the
    /// plots' first frame moves their timers on to now.
    /// </summary>
    public readonly long lastPlayedTime = LastPlayedTime();

    private static long LastPlayedTime()
    {
        if (GameBase.instance is not { IsLive: true, gameDB: { } db } game)
        {
            return 0;
        }

        long latest = 0;
        foreach (var row in db.GetPlotStateList(game.country))
        {
            if (!string.IsNullOrEmpty(row.PlantID) && !row.Harvesting && SaveTime.Ticks(row.ProfitTimer) > SaveTime.Ticks(latest))
            {
                latest = row.ProfitTimer;
            }
        }

        return latest;
    }
}
