using Tillmora.Engine.Platform;

namespace Tillmora.Shop;

/// <summary>The store link the invitation carries, read from the preference store (a blank value takes the default).</summary>
public sealed record ShareSettings
{
    public const string StoreLinkKey = "share.storeLink";

    /// <summary>Until the game has a store page of its own, the invitation points here; change it with the setting.</summary>
    public const string DefaultStoreLink = "https://tillmora.example/play";

    public string StoreLink { get; init; } = DefaultStoreLink;

    public static ShareSettings Read(IPreferences preferences)
    {
        var link = preferences.GetString(StoreLinkKey, DefaultStoreLink);
        return new ShareSettings { StoreLink = string.IsNullOrWhiteSpace(link) ? DefaultStoreLink : link.Trim() };
    }
}
