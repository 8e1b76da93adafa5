using Tillmora.Features.Collection;
using Tillmora.Features.Events;
using Tillmora.Features.GiftBox;
using Tillmora.Features.Lucky;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Notifications;
using Tillmora.Features.Rating;
using Tillmora.Features.Rewards;
using Tillmora.Features.Settings;
using Tillmora.Features.Shop;
using Tillmora.Features.Tutorial;
using Tillmora.Features.Weather;
using Tillmora.Features.Welcome;
using Tillmora.Features.World;

using Tillmora.Catalogue;

namespace Tillmora.Features;

/// <summary>
/// Every feature of the game, one line each. A new feature lives in its own folder under features/ and
/// joins the game by a line here; the order is the order its listeners hear the game's facts (the guide
/// shows before the welcome-back offer). What opens by itself takes its turn in the screen's attention
/// queue, in its own order, whatever the order here.
/// </summary>
public static class GameModules
{
    public static IEnumerable<GameModule> Create() =>
    [
        new TutorialModule(),
        new WeatherModule(),
        new Goals.GoalsModule(),
        new CollectionModule(),
        new Achievements.AchievementsModule(),
        new WorldModule(),
        new EventsModule(),
        new WelcomeModule(),
        new NewSeasonModule(),
        new GiftBoxModule(),
        new RewardsModule(),
        new LuckyModule(),
        new ShopModule(),
        new NotificationsModule(),
        new SettingsModule(),
        new RatingModule(),
    ];

    /// <summary>Every picture the catalogue and the modules name.</summary>
    public static IReadOnlyList<string> PictureNames(GameCatalogue catalogue, IEnumerable<GameModule> modules) =>
        catalogue.PictureNames().Concat(modules.SelectMany(m => m.PictureNames(catalogue))).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Every sound the catalogue and the modules name.</summary>
    public static IReadOnlyList<string> SoundNames(GameCatalogue catalogue, IEnumerable<GameModule> modules) =>
        catalogue.SoundNames().Concat(modules.SelectMany(m => m.SoundNames(catalogue))).Distinct(StringComparer.Ordinal).ToList();
}
