/*
 * Ties the lucky wheel into the game: it registers the popup under its path, names the pictures
 * and sounds the wheel uses, and checks the wheel's catalogue data. The check adds each problem to
 * the collection instead of throwing, so one pass can report several. It matters because LuckySpin
 * draws and pays without reporting bad data.
 */
using Tillmora.Catalogue;
using Tillmora.Features.Rewards;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Lucky;

/// <summary>The lucky wheel behind the side widget's wheel button: a spin every 2 hours, paid by a watched ad.</summary>
public sealed class LuckyModule : GameModule
{
    public override string Name => "Lucky spin";

    public override void Register(ModuleSetup setup) => setup.Popup(LuckyPopup.Path, static () => new LuckyPopup());

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
        LuckyPictures.All.Concat([RewardPictures.AdIcon, UiPictures.ButtonGreen, UiPictures.ButtonGrey]);

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.WheelSpinning, GameSounds.WheelStop];

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var segments = catalogue.GameData.wheelData.Data;

        // the draw runs over the sum of the weights; held to 1000, each weight is its segment's chance in a thousand
        var total = segments.Sum(static s => (long)s.Percent);
        // The sum alone is not enough: weights of 1100 and -100 add up to 1000, yet Draw counts
        // the negative one as 0 and draws out of 1100.
        if (segments.Any(static s => s.Percent < 0) || total != LuckySpin.WeightTotal)
        {
            problems.Add($"wheelData: the weights are chances out of {LuckySpin.WeightTotal}; they must be 0 or more and add up to exactly {LuckySpin.WeightTotal}, found {total}.");
        }

        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            var where = $"wheelData.Data segment {i + 1}";
            // PaidTypes has to match the cases in LuckySpin.Pay, where another type pays 0 while
            // the spin is still spent.
            if (!LuckySpin.PaidTypes.Contains(segment.Type))
            {
                problems.Add($"{where}: the wheel cannot pay a {segment.Type}; the segment would win nothing.");
            }

            // NaN passes a plain "<= 0" test, hence the finite test first.
            if (!float.IsFinite(segment.Amount) || segment.Amount <= 0)
            {
                problems.Add($"{where}: the amount must be above 0, found {segment.Amount}.");
            }
            else if (segment.Type is RewardType.CoinReward or RewardType.SeedReward && segment.Amount < 1)
            {
                // Pay adds balance × (amount − 1): 1.5 on 200 coins adds 100. An amount of exactly
                // 1 gives 0, which Pay replaces with its small random prize.
                problems.Add($"{where}: a coin or seed prize multiplies the balance, so its amount must be 1 or more, found {segment.Amount}.");
            }

            if (segment.Icon.Length == 0)
            {
                problems.Add($"{where}: the prize has no icon.");
            }
        }
    }
}
