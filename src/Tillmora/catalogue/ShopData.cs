/*
 * Groups one tab's offers under a title, empty by default.
 */
namespace Tillmora.Catalogue;

/// <summary>One shop tab.</summary>
public sealed class ShopData
{
    public string Title { get; init; } = "";
    public IReadOnlyList<ShopItemInfo> Data { get; init; } = [];
}
