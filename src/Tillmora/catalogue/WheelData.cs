/*
 * Gathers the wheel's texts and its sectors, each with its own Percent.
 */
namespace Tillmora.Catalogue;

/// <summary>The lucky-spin wheel.</summary>
public sealed class WheelData
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public IReadOnlyList<WheelItemInfo> Data { get; init; } = [];
}
