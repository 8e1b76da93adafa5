using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Achievements;

/// <summary>
/// Achievements: lifelong milestones of three levels each, one per <see cref="AchievementType"/>.
/// Every report the game makes (<see cref="GameBase.CheckAchievement"/>) moves them; a level reached
/// unlocks at once, pays its diamonds and experience and is announced; nothing has to be claimed. The
/// trophy button of the player's corner opens the list.
/// </summary>
public sealed class AchievementsModule : GameModule
{
    public override string Name => "Achievements";

    /// <summary>The rules over the game's achievement records.</summary>
    public AchievementBook Book { get; private set; } = null!;

    /// <summary>What shows the reached levels.</summary>
    public AchievementAnnouncer Announcer { get; private set; } = null!;

    public override void Register(ModuleSetup setup)
    {
        Book = new AchievementBook(setup.Context);
        Announcer = new AchievementAnnouncer(setup.Context);
        setup.Popup(AchievementPopup.Path, static () => new AchievementPopup());
        setup.Popup(GetAchievementPopup.Path, static () => new GetAchievementPopup());

        setup.Events.Subscribe<GameStarted>(_ => Book.StartSave());
        setup.Events.Subscribe<AchievementProgress>(e => Book.Report(e.Type, e.Value));
        setup.Events.Subscribe<AchievementUnlocked>(e => Announcer.Add(e));
        setup.Events.Subscribe<FarmOpened>(_ =>
        {
            // a level gained while its popup could not show is counted now
            Book.FollowPlayer();
            Announcer.Schedule();
        });
        setup.Events.Subscribe<PopupClosed>(e =>
        {
            if (e.Popup is LevelPopup)
            {
                // the level-up popup reports the level it opened with; levels it took on while showing count here
                Book.FollowPlayer();
            }
        });
    }

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        // the groups themselves (one per type, three rising levels) are checked with the catalogue
        foreach (var group in catalogue.GameData.achievementData.Data)
        {
            if (!group.Description.Contains(AchievementPopup.ValuePlaceholder, StringComparison.Ordinal))
            {
                problems.Add($"achievementData group {group.Type}: Description \"{group.Description}\" must say where the threshold goes ({AchievementPopup.ValuePlaceholder})");
            }

            foreach (var level in group.Data)
            {
                if (level.RewardDiamond < 0 || level.RewardExp < 0)
                {
                    problems.Add($"achievementData group {group.Type} level \"{level.Title}\": rewards must not be negative");
                }
            }
        }
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
    [
        UiPictures.Achievement, UiPictures.Diamond, AchievementItem.XpPicture, AchievementItem.CardPicture, AchievementItem.DonePicture,
        .. AchievementItem.StarPictures,
        .. catalogue.GameData.achievementData.Data.SelectMany(static g => g.Data.Select(static l => l.Icon).Append(g.Icon)),
    ];

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.NewAchievement];
}
