using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Farm;

/// <summary>
/// The current country's plot rows and bought upgrade groups, read in two queries. Listing the board's
/// steps asks for every plot and every group (some seventy look-ups); one query each costs about as
/// much as the whole listing should, so the listing and the tab bar's cheapest price read this instead.
/// It answers as <see cref="GameBase.GetDBPlotState"/> and <see cref="GameBase.GetDBPlotUpgrade"/> would:
/// the first row (lowest ID) of each key.
/// </summary>
public sealed class UpgradeRecords
{
    private readonly Dictionary<string, DBPlotsState> plots = new(StringComparer.Ordinal);
    private readonly Dictionary<(string PlotID, int Type, int Group), DBPlotUpgrade> upgrades = new();

    private UpgradeRecords()
    {
    }

    public static UpgradeRecords Read(GameBase game)
    {
        var records = new UpgradeRecords();
        foreach (var row in game.gameDB.GetPlotStateList(game.country))
        {
            if (row.PlotID is { } id)
            {
                records.plots.TryAdd(id, row);
            }
        }

        foreach (var row in game.gameDB.GetPlotUpgrades())
        {
            if (row.Country == game.country && row.PlotID is { } id)
            {
                records.upgrades.TryAdd((id, row.Type, row.GroupUpgradeIndex), row);
            }
        }

        return records;
    }

    public DBPlotsState? PlotState(string plotID) => plots.GetValueOrDefault(plotID);

    public DBPlotUpgrade? PlotUpgrade(string plotID, int type, int groupIndex) => upgrades.GetValueOrDefault((plotID, type, groupIndex));
}
