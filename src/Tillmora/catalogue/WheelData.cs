namespace Tillmora.Catalogue;

/// <summary>The lucky-spin wheel.</summary>
public sealed class WheelData
{
    public string Title = "";
    public string Description = "";
    public List<WheelItemInfo> Data = new();
}
