namespace Tillmora.Features.Shop;

/// <summary>The pictures the shop draws with besides the catalogue's offer icons and the interface's own.</summary>
public static class ShopPictures
{
    /// <summary>The card an offer stands on.</summary>
    public const string Slot = "shop_slot";

    /// <summary>A slot without an offer.</summary>
    public const string EmptySlot = "shop_slot_empty";

    public const string TabSelected = "shop_tab_selected";
    public const string TabNormal = "shop_tab_normal";

    /// <summary>On the button that draws new crop cards for an advertisement.</summary>
    public const string Refresh = "icon_refresh";

    public static readonly IReadOnlyList<string> All = [Slot, EmptySlot, TabSelected, TabNormal, Refresh];
}
