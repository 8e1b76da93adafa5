using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Scene;

namespace Tillmora.Farm;

/// <summary>Where a bought upgrade lands: one plot of the farm screen, or all of them.</summary>
public static class UpgradeEffects
{
    /// <summary>The first plot of the farm with the identifier gets the upgrade.</summary>
    public static void UpgradePlot(GameScene farm, string plotID, UpgradeType type, float value)
    {
        foreach (var plot in farm.Plots)
        {
            if (plot.plotID == plotID)
            {
                plot.UpgradePlot(type, value);
                return;
            }
        }
    }

    /// <summary>Every plot of the farm gets the upgrade, planted or not.</summary>
    public static void UpgradeAllPlot(GameScene farm, UpgradeType type, float value)
    {
        foreach (var plot in farm.Plots)
        {
            plot.UpgradePlot(type, value);
        }
    }

    /// <summary>The number in "plot#N" (0 when there is none).</summary>
    public static int PlotNumberOf(string plotID) =>
        plotID.StartsWith("plot#", StringComparison.Ordinal) && int.TryParse(plotID.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
