/*
 * Holds one collection entry's texts, settable only during initialisation and empty by default.
 */
namespace Tillmora.Catalogue;

/// <summary>Reserved; read by nobody.</summary>
public sealed class CollectionItemInfo
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
}
