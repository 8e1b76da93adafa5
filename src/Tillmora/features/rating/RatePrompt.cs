using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Save;

namespace Tillmora.Features.Rating;

/// <summary>
/// When the game may ask to be rated. The prompt is for a player who has come to like the farm, so it
/// waits for a calm moment after real progress and never follows the tutorial's end (the farm is empty
/// then, just harvested, and the weather not yet on screen). It is due when all of these hold:
/// <list type="bullet">
/// <item>the player has never rated the game (<see cref="RatingModule.RatedKey"/>);</item>
/// <item>it last showed <see cref="EveryDays"/> days ago or more, or never (<see cref="RatingModule.RateTimeKey"/>);</item>
/// <item>the tutorial has been done for at least <see cref="SettleMinutes"/> minutes of this run of the
/// game (counted from when this run first saw it done, so neither the tutorial's end nor the first
/// moments of a session bring it);</item>
/// <item>since then, in this run and since the prompt last showed, the player made real progress: a
/// harvest, a level reached, or coins collected from the plots <see cref="CollectsForProgress"/> times;</item>
/// <item>and the screen is calm: it asks the attention queue for its turn, the last in order, on the farm
/// screen only, not while the sun shines or the truck harvests.</item>
/// </list>
/// The time it showed is kept only once its popup is there, so a prompt the game could not show yet is
/// not counted as shown.
/// </summary>
public sealed class RatePrompt
{
    /// <summary>The prompt comes at most every this many days until the player rates the game.</summary>
    public const double EveryDays = 3;

    /// <summary>Minutes the tutorial must have been done, in this run, before the prompt may come.</summary>
    public const double SettleMinutes = 10;

    /// <summary>Coins collected from the plots that count as progress on their own.</summary>
    public const int CollectsForProgress = 10;

    private long doneSince;
    private bool harvested;
    private bool levelled;
    private int collects;

    /// <summary>What the player did that the prompt counts as progress.</summary>
    public enum Progress
    {
        Harvest,
        Level,
        Collect,
    }

    /// <summary>Whether the player made progress since the tutorial was seen done (and since the prompt last showed).</summary>
    public bool HasProgress => harvested || levelled || collects >= CollectsForProgress;

    /// <summary>A game service has started (the game's start, or a fresh start after a full reset): nothing seen before counts.</summary>
    public void Begin(GameBase game)
    {
        doneSince = 0;
        harvested = false;
        levelled = false;
        collects = 0;
        Observe(game);
    }

    /// <summary>Notes the moment this run first sees the tutorial done (the settling time counts from there).</summary>
    public void Observe(GameBase game)
    {
        if (doneSince == 0 && TutorialDone(game))
        {
            doneSince = game.CurrentTime();
        }
    }

    /// <summary>Counts what the player did, once the tutorial is done: what the tutorial itself asks for is no progress of the player's own.</summary>
    public void Note(GameBase game, Progress progress)
    {
        Observe(game);
        if (doneSince == 0)
        {
            return;
        }

        switch (progress)
        {
            case Progress.Harvest:
                harvested = true;
                break;
            case Progress.Level:
                levelled = true;
                break;
            case Progress.Collect:
                collects++;
                break;
        }
    }

    /// <summary>Whether the prompt is worth waiting for: the game is not rated and the tutorial is done.</summary>
    public bool MayAsk(GameBase game) => !GameHelper.GetBool4Key(RatingModule.RatedKey) && TutorialDone(game);

    /// <summary>Whether the prompt may show now (the screen's calm is the queue's to judge).</summary>
    public bool Due(GameBase game)
    {
        Observe(game);
        if (doneSince == 0 || !HasProgress || GameHelper.GetBool4Key(RatingModule.RatedKey))
        {
            return false;
        }

        var now = game.CurrentTime();
        if (Plot.SecondsBetween(doneSince, now) < SettleMinutes * 60)
        {
            return false;
        }

        var last = GameHelper.GetLong4Key(RatingModule.RateTimeKey);
        return last == 0 || Plot.SecondsBetween(last, now) >= EveryDays * 24 * 3600;
    }

    /// <summary>The prompt is on screen: its time is kept, and the next one needs progress of its own.</summary>
    public void Shown(GameBase game)
    {
        GameHelper.SetLong4Key(RatingModule.RateTimeKey, game.CurrentTime());
        harvested = false;
        levelled = false;
        collects = 0;
    }

    /// <summary>Whether the player stands at the tutorial's last step, the one that ends it.</summary>
    public static bool TutorialDone(GameBase game)
    {
        var list = game.Catalogue.GameData.tutorialData;
        var step = game.GetDBGameData().TutorialStep;
        return step >= 1 && step <= list.Count && list[step - 1].Action == TutorialAction.TutorDone;
    }
}
