using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Core;

// The facts a game publishes through its GameEvents. Each is published once, by the code where it
// happens; the HUD, the tutorial and the features listen.

/// <summary>The save is open, brought up to this release on the copy the game plays on, and nothing has been read from it yet: features add the tables they keep in it now.</summary>
public readonly record struct SaveOpened(GameBase Game);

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

/// <summary>A plot's stored coins were collected.</summary>
public readonly record struct PlotCollected(Plot Plot, double Coins);

/// <summary>A plot produced coins (the payout of one or more cycles) in credited time that began at the stored time <paramref name="Now"/> (its factors are those of that time).</summary>
public readonly record struct CoinsProduced(Plot Plot, double Coins, long Now);

/// <summary>A plot was unlocked by buying its first plant; <paramref name="FirstTime"/> when this plot was never unlocked before.</summary>
public readonly record struct PlotUnlocked(Plot Plot, string PlantID, bool FirstTime);

/// <summary>More plants were bought for a plot.</summary>
public readonly record struct PlantsBought(Plot Plot, int Quantity);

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

/// <summary>A popup was asked for on a screen (it opens now or once the popup on top closes).</summary>
public readonly record struct PopupOpening(BaseScreen Screen, string Path);

/// <summary>A popup has left its screen's stack.</summary>
public readonly record struct PopupClosed(BaseScreen Screen, Popup Popup);

/// <summary>The farm screen and its HUD are built, before the plots' first frame: features add their HUD pieces now.</summary>
public readonly record struct FarmBuilding(GameScene Farm, FarmHud Hud);

/// <summary>The farm screen is starting (its camera, background and counters are set); features show what they show at start.</summary>
public readonly record struct FarmOpened(GameScene Farm);

/// <summary>The plant tab opened or closed.</summary>
public readonly record struct PlantTabChanged(GameScene Farm, bool Open);

/// <summary>The harvest truck has stopped by the farm and shows its harvest button.</summary>
public readonly record struct TruckArrived(GameScene Farm);

/// <summary>The truck started taking the harvest.</summary>
public readonly record struct HarvestStarted(GameScene Farm);

/// <summary>A crop's record changed (its cards, level or lock) and was written.</summary>
public readonly record struct CropChanged(DBCropInfo Crop);

/// <summary>A reminder of one kind was asked for (<paramref name="Hours"/> above 0 replaces its interval).</summary>
public readonly record struct NotificationPushed(NotificationType Type, float Hours);

/// <summary>Every reminder of the game is to be cancelled.</summary>
public readonly record struct NotificationsCancelled;
