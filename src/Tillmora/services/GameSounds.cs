namespace Tillmora.Services;

/// <summary>The names of the game's sound effects and of its music track, and the collection that holds them.</summary>
public static class GameSounds
{
    public const string Button = "Button";
    public const string BuySuccess = "BuySuccess";
    public const string ClaimReward = "ClaimReward";
    public const string Coin = "Coin";
    public const string CollectEXP = "CollectEXP";
    public const string ConvertSeedHarvest = "ConvertSeedHarvest";
    public const string FarmVehicleAppearWait = "FarmVehicleAppearWait";
    public const string Goal = "Goal";
    public const string LevelUp = "LevelUp";
    public const string NewAchievement = "NewAchievement";
    public const string NewCrop = "NewCrop";
    public const string Rain = "Rain";
    public const string Rainbow = "Rainbow";
    public const string ReachMilestone = "ReachMilestone";
    public const string Sun = "Sun";
    public const string WheelSpinning = "WheelSpinning";
    public const string WheelStop = "WheelStop";
    public const string Wood = "Wood";
    public const string Fireworks = "Fireworks";

    /// <summary>The loading screen's tune, played once as it shows.</summary>
    public const string Loading = "Loading";

    /// <summary>The clip the background music player loops.</summary>
    public const string Music = "Music";

    /// <summary>Every effect name, in the order of the game's sound list.</summary>
    public static readonly IReadOnlyList<string> EffectNames = new[]
    {
        Button, BuySuccess, ClaimReward, Coin, CollectEXP, ConvertSeedHarvest, FarmVehicleAppearWait, Goal, LevelUp,
        NewAchievement, NewCrop, Rain, Rainbow, ReachMilestone, Sun, WheelSpinning, WheelStop, Wood, Fireworks, Loading,
    };

    /// <summary>The effects every scene with sound carries.</summary>
    public static SoundCollection Effects() => new("Effects", EffectNames.ToArray());
}
