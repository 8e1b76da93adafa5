using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Features.Rewards;

/// <summary>
/// Pays a reward and spends what paid for it (the day of the calendar, the spin of the wheel, the gift)
/// in one transaction of the save: the crop and plot rows the reward writes, and the cached game-data
/// rows (coins, diamonds, seeds, experience and the mark that the reward was taken) flushed inside it.
/// A game closed or killed at any moment therefore finds either both in the save or neither, so a
/// reward is never paid twice and never lost.
/// </summary>
internal static class RewardSave
{
    public static void Commit(GameBase game, Action payAndSpend)
    {
        try
        {
            SaveTransaction.Run(game.Database.Connection, () =>
            {
                payAndSpend();
                game.Flush();
            });
        }
        catch
        {
            // the rows in memory hold the payment; written again with the next flush once the disk takes writes
            game.KeepCachedRowsChanged();
            throw;
        }
    }
}
