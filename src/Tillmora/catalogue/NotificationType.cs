namespace Tillmora.Catalogue;

/// <summary>Kind of local notification.</summary>
public enum NotificationType
{
    Default = 0,
    DailyReward = 1,
    LuckySpin = 2,
    CollectCoins = 3,
    ActiveRain = 4
}
