namespace Tillmora.Features.Rewards;

/// <summary>The pictures the calendar draws besides the catalogue's reward icons and the shared frame.</summary>
public static class RewardPictures
{
    /// <summary>The mark of a day taken.</summary>
    public const string Check = "reward_check";

    /// <summary>The stamp over today's reward once it is taken.</summary>
    public const string Claimed = "reward_claimed";

    /// <summary>The crop shown on a card day of the week before it is known which crop it gives.</summary>
    public const string CropDefault = "reward_crop_default";

    /// <summary>The small film icon of a button that plays an advertisement.</summary>
    public const string AdIcon = "icon_ad";

    public static readonly IReadOnlyList<string> All = [Check, Claimed, CropDefault, AdIcon];
}
