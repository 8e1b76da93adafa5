namespace Tillmora.Catalogue;

/// <summary>The milestones of one plot.</summary>
public sealed class MilestonePlot
{
    private readonly IReadOnlyList<MilestoneItem> items = [];

    public string PlotID { get; init; } = "";

    /// <summary>In ascending order of plant count; each item's <see cref="MilestoneItem.Index"/> is its position here.</summary>
    public IReadOnlyList<MilestoneItem> Items
    {
        get => items;
        init => items = Numbered(value);
    }

    private static IReadOnlyList<MilestoneItem> Numbered(IReadOnlyList<MilestoneItem> value)
    {
        // A null is left for the loader's null check to report.
        if (value is null)
        {
            return null!;
        }

        var numbered = new MilestoneItem[value.Count];
        for (var i = 0; i < numbered.Length; i++)
        {
            var item = value[i];
            numbered[i] = item is null || item.Index == i
                ? item!
                : new MilestoneItem { Milestone = item.Milestone, Type = item.Type, Value = item.Value, Index = i };
        }

        return Array.AsReadOnly(numbered);
    }
}
