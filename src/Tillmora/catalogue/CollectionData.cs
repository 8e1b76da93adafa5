/*
 * Titled list of collection items, empty rather than null when left unset.
 */
namespace Tillmora.Catalogue;

/// <summary>Reserved; read by nobody.</summary>
public sealed class CollectionData
{
    public string Title { get; init; } = "";
    public IReadOnlyList<CollectionItemInfo> Data { get; init; } = [];
}
