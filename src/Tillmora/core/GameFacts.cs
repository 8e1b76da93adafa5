using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Core;

// The facts a game publishes through its GameEvents. Each is published once, by the code where it
// happens; the HUD, the tutorial and the features listen. Those that carry a plot, the farm screen or a
// popup live with them, above the game state (farm/FarmFacts.cs, scene/FarmScreenFacts.cs,
// ui/PopupFacts.cs).

/// <summary>The save is open, brought up to this release on the copy the game plays on, and nothing has been read from it yet: features add the tables they keep in it now.</summary>
public readonly record struct SaveOpened(GameBase Game);

/// <summary>
/// The game's catalogue is loaded and nothing has been played with it yet: whoever relies on entries of
/// it adds a problem to <paramref name="Problems"/> for each one missing or wrong, and any problem stops
/// the game with them.
/// </summary>
public readonly record struct CatalogueLoaded(GameCatalogue Catalogue, ICollection<string> Problems);

/// <summary>The game state service has loaded the save and is running.</summary>
public readonly record struct GameStarted(GameBase Game);

/// <summary>The current country's coins changed by <paramref name="Amount"/> (negative: spent).</summary>
public readonly record struct CoinsChanged(double Amount, double Balance);

/// <summary>The player's diamonds changed.</summary>
public readonly record struct DiamondsChanged(double Amount, double Balance);

/// <summary>The current country's seeds changed.</summary>
public readonly record struct SeedsChanged(double Amount, double Balance);

/// <summary>Experience was added (also 0, to refresh what shows it); <paramref name="Level"/> is the level it reaches.</summary>
public readonly record struct ExperienceChanged(long Experience, LevelData Level);

/// <summary>The player reached a higher level.</summary>
public readonly record struct LevelReached(int Level, int PreviousLevel);

/// <summary>An upgrade card was bought (for one plot, or "plot#10" for the whole farm).</summary>
public readonly record struct UpgradeBought(string PlotID, UpgradeType Type, PriceType PriceType, double Price);

/// <summary>A farm harvest began: its seeds are granted and the truck is on its way.</summary>
public readonly record struct HarvestDone(double Seeds, long HarvestsDone);

/// <summary>An action a daily goal can count (reported through <see cref="GameBase.CheckDailyGoal"/>).</summary>
public readonly record struct GoalProgress(GoalType Type, double Value, int Plot, string Country);

/// <summary>An action the current country's event goals can count (reported through <see cref="GameBase.CheckEvent"/>).</summary>
public readonly record struct EventProgress(GoalType Type, double Value, int Plot, string Country);

/// <summary>Progress toward the achievements of a type (reported through <see cref="GameBase.CheckAchievement"/>).</summary>
public readonly record struct AchievementProgress(AchievementType Type, double Value);

/// <summary>An achievement level was reached and paid; <paramref name="Title"/> is its achievement's title (announced through <see cref="GameBase.OpenAchivementUnlockedPopup"/>).</summary>
public readonly record struct AchievementUnlocked(string Title, AchievementItemInfo Level);

/// <summary>The player did something a tutorial step may wait for.</summary>
public readonly record struct TutorialActionReported(TutorialAction Action);

/// <summary>The current country changed.</summary>
public readonly record struct CountrySwitched(string From, string To);

/// <summary>A crop's record changed (its cards, level or lock) and was written.</summary>
public readonly record struct CropChanged(DBCropInfo Crop);

/// <summary>A reminder of one kind was asked for (<paramref name="Hours"/> above 0 replaces its interval).</summary>
public readonly record struct NotificationPushed(NotificationType Type, float Hours);

/// <summary>Every reminder of the game is to be cancelled.</summary>
public readonly record struct NotificationsCancelled;

/// <summary>
/// The device clock is behind <paramref name="FarmTime"/>, the latest time the current farm has seen
/// (stored): the farm's time is held until the clock catches up. Published at every clock check while
/// it is behind; the screen tells the player.
/// </summary>
public readonly record struct ClockBehind(long FarmTime);

/// <summary>The device clock has caught up with the farm's time after being behind it.</summary>
public readonly record struct ClockCaughtUp;

/// <summary>
/// Whether the save is being written changed: <paramref name="Message"/> is what the player is to be
/// told while it is not (null once it writes again).
/// </summary>
public readonly record struct SaveStatusChanged(SaveStatus Status, string? Message);
