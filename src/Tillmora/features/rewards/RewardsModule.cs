using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Rewards;

/// <summary>
/// The daily reward calendar behind the side widget's calendar button: a reward a calendar day for 28
/// days, then the calendar starts again.
/// </summary>
public sealed class RewardsModule : GameModule
{
    public override string Name => "Daily rewards";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(RewardPopup.Path, static () => new RewardPopup());

        // the side widget offers the calendar while the day of the month differs from the last one taken;
        // a day of the month taken in an earlier month is forgotten before it can hide today's reward
        setup.Events.Subscribe<GameStarted>(static e => DailyRewards.ForgetStaleDay(e.Game));
        setup.Events.Subscribe<FarmOpened>(static e =>
        {
            if (e.Farm.Context.Game is { IsLive: true } game)
            {
                DailyRewards.ForgetStaleDay(game);
            }
        });
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
        RewardPictures.All.Concat([UiPictures.ButtonGreen, UiPictures.ButtonBlue]);

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.ClaimReward];

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var data = catalogue.GameData;
        var days = data.rewardData.Data;
        for (var i = 0; i < days.Count; i++)
        {
            var day = days[i];
            var where = $"rewardData.Data day {i + 1}";
            if (!DailyRewards.PaidTypes.Contains(day.Type))
            {
                problems.Add($"{where}: a calendar day cannot give a {day.Type}; it would pay nothing.");
            }

            if (!float.IsFinite(day.Amount) || day.Amount <= 0)
            {
                problems.Add($"{where}: the amount must be above 0, found {day.Amount}.");
            }
            else if (day.Type is RewardType.CoinReward or RewardType.SeedReward && day.Amount < 1)
            {
                problems.Add($"{where}: a coin or seed reward multiplies the balance, so its amount must be 1 or more, found {day.Amount}.");
            }

            if (day.Icon.Length == 0)
            {
                problems.Add($"{where}: the reward has no icon.");
            }
        }

        foreach (var card in data.rewardData.Cards)
        {
            if (catalogue.GetPlantInfo(card) is null)
            {
                problems.Add($"rewardData.Cards: \"{card}\" is not a plant of plantData, so its card day would show no crop.");
            }
        }

        if (data.cropData.Count == 0 || data.cropData[0].Crops.Count == 0)
        {
            problems.Add("cropData[0] must list crops: the card days give their cards in turn.");
        }
    }
}
