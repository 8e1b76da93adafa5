using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// The country events: the event popup with its goals, the reward popup, the question asked before a
/// played farm starts afresh, and the goals counting the reports of the country being played (its own
/// and those a daily goal would count at home).
/// </summary>
public sealed class EventsModule : GameModule
{
    public override string Name => "Country events";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(EventPopup.Path, static () => new EventPopup());
        setup.Popup(EventItemEarned.Path, static () => new EventItemEarned());
        setup.Popup(FreshStartPopup.Path, static () => new FreshStartPopup());
        var context = setup.Context;
        setup.Events.Subscribe<EventProgress>(e =>
        {
            if (context.Game is { IsLive: true } game)
            {
                CountryEvents.OnProgress(game, e);
            }
        });

        // what a daily goal could count, done away from home, is the event's to count: heard here
        // rather than handed on by the goals, so the events need no goals to run
        setup.Events.Subscribe<GoalProgress>(e =>
        {
            if (e.Country != GameBase.HomeCountry && context.Game is { IsLive: true } game)
            {
                CountryEvents.OnProgress(game, new EventProgress(e.Type, e.Value, e.Plot, e.Country));
            }
        });
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
        [.. EventPictures.Rewards, EventPictures.Claimed, "panel_card", "panel_card_done", UiPictures.ButtonGreen, UiPictures.ButtonBlue, UiPictures.ButtonGrey];

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.Goal, GameSounds.ClaimReward];

    /// <summary>
    /// Every event country has its event: seven goals with at least one level each, paying a reward the
    /// game can give, and a final goal of claiming them that pays crop cards; and there are crops to pay
    /// cards to.
    /// </summary>
    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var data = catalogue.GameData;
        foreach (var country in CountryNames.EventCountries)
        {
            var found = data.eventData.FirstOrDefault(e => e.Title == country);
            if (found is null)
            {
                problems.Add($"eventData has no event for the country \"{country}\".");
                continue;
            }

            if (found.Data.Count != CountryEvents.GoalCount + 1)
            {
                problems.Add($"The event of \"{country}\" has {found.Data.Count} goals; it needs {CountryEvents.GoalCount} and the final one.");
                continue;
            }

            for (var i = 0; i < CountryEvents.GoalCount; i++)
            {
                var group = found.Data[i];
                if (group.Type is GoalType.CompleteAllGoals or GoalType.None)
                {
                    problems.Add($"Goal {i + 1} of the event of \"{country}\" has the type {group.Type}, which nothing reports.");
                }

                if (group.Data.Count == 0)
                {
                    problems.Add($"Goal {i + 1} of the event of \"{country}\" has no levels.");
                }

                foreach (var level in group.Data)
                {
                    if (level.Type is RewardType.XpReward or RewardType.RainReward or RewardType.None)
                    {
                        problems.Add($"Goal {i + 1} of the event of \"{country}\" pays {level.Type}, which an event cannot give.");
                    }
                }
            }

            var last = found.Data[^1];
            if (last.Type != GoalType.CompleteAllGoals || last.Data.Count == 0 || last.Data[0].Type != RewardType.CardReward)
            {
                problems.Add($"The last goal of the event of \"{country}\" must be CompleteAllGoals paying a CardReward in its first level.");
            }
        }

        if (data.cropData.Count == 0 || data.cropData[0].Crops.Count == 0)
        {
            problems.Add("cropData has no crops for the events' card rewards.");
        }
    }
}
