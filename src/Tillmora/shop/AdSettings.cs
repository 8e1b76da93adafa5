using Tillmora.Engine.Platform;

namespace Tillmora.Shop;

/// <summary>
/// How the game talks to its advertisement service, read from the preference store; every value that
/// is missing (or unusable) takes its default. The desktop ad player reads its countdown and offline
/// switch from here too.
/// </summary>
public sealed record AdSettings
{
    public const string GameIdKey = "ads.gameId";
    public const string RewardedPlacementKey = "ads.rewardedPlacement";
    public const string InterstitialPlacementKey = "ads.interstitialPlacement";
    public const string CountdownKey = "ads.countdownSeconds";
    public const string OfflineKey = "ads.offline";

    public const string DefaultGameId = "tillmora";
    public const string DefaultRewardedPlacement = "Android_Rewarded";
    public const string DefaultInterstitialPlacement = "Android_Interstitial";
    public const float DefaultCountdownSeconds = 5f;

    /// <summary>A countdown outside this range is taken as a mistake and replaced by the default.</summary>
    public const float MinCountdownSeconds = 1f;
    public const float MaxCountdownSeconds = 60f;

    public string GameId { get; init; } = DefaultGameId;

    public string RewardedPlacementId { get; init; } = DefaultRewardedPlacement;

    public string InterstitialPlacementId { get; init; } = DefaultInterstitialPlacement;

    /// <summary>How long the desktop ad card runs before it counts as watched.</summary>
    public float CountdownSeconds { get; init; } = DefaultCountdownSeconds;

    /// <summary>The desktop ad player behaves as if the network were down.</summary>
    public bool Offline { get; init; }

    public static AdSettings Read(IPreferences preferences)
    {
        // a whole number of seconds may be stored as an integer
        var countdown = preferences.GetFloat(CountdownKey, preferences.GetInt(CountdownKey, -1));
        if (!float.IsFinite(countdown) || countdown < MinCountdownSeconds || countdown > MaxCountdownSeconds)
        {
            countdown = DefaultCountdownSeconds;
        }

        return new AdSettings
        {
            GameId = Text(preferences, GameIdKey, DefaultGameId),
            RewardedPlacementId = Text(preferences, RewardedPlacementKey, DefaultRewardedPlacement),
            InterstitialPlacementId = Text(preferences, InterstitialPlacementKey, DefaultInterstitialPlacement),
            CountdownSeconds = countdown,
            Offline = preferences.GetInt(OfflineKey, 0) == 1,
        };
    }

    private static string Text(IPreferences preferences, string key, string fallback)
    {
        var value = preferences.GetString(key, fallback);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
