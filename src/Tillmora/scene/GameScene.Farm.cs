using System.Numerics;
using Tillmora.Farm;

namespace Tillmora.Scene;

/// <summary>The farm screen's side of the plots: the plots it drives, milestone messages, the coin target.</summary>
public partial class GameScene
{
    /// <summary>The nine plots in plot-number order; when the screen has not set them, the plots of the open scene.</summary>
    public Plot[] plotsArr = Array.Empty<Plot>();

    /// <summary>Whether the plant tab is open, and the count every buy-more board buys (see <see cref="FarmPlots"/>).</summary>
    public bool plantTabActive => AllPlots.PlantTabOpen;
    public int plantBoardCount => AllPlots.BoardCount;

    /// <summary>The farmer title last shown by the player widget.</summary>
    public string playerTitle = "";

    /// <summary>The plots this screen drives.</summary>
    public IReadOnlyList<Plot> Plots
    {
        get
        {
            if (plotsArr.Length > 0)
            {
                return plotsArr;
            }

            var found = Host?.SceneRoot?.FindDescendants<Plot>() ?? new List<Plot>();
            found.Sort(static (a, b) => a.PlotNumber.CompareTo(b.PlotNumber));
            return found;
        }
    }

    /// <summary>The plant tab and its count (see <see cref="FarmPlots"/>).</summary>
    public void OnPlantTabPressed(bool active) => AllPlots.OnPlantTabPressed(active);
    public void OnMorePlant(int value) => AllPlots.OnMorePlant(value);

    /// <summary>Shows the milestone message over the farm.</summary>
    public virtual void OpenMilestonePopup(string? icon, double cutTime, double upProfit)
    {
        var host = Host;
        if (host is null || !host.Resources.Exists(MilestonePopup.Path))
        {
            return;
        }

        var popup = (MilestonePopup)host.Resources.Get(MilestonePopup.Path).Instantiate(UIRoot);
        popup.OnMilestoneReached(icon, cutTime, upProfit);
    }

    /// <summary>Where collected coins fly to, in world units: the coin counter, or the top left of the view.</summary>
    public virtual Vector2 CoinTargetWorld()
    {
        var host = Host;
        if (host is null)
        {
            return Vector2.Zero;
        }

        var canvasPoint = infoWidget is { } widget && widget.ActiveInHierarchy
            ? widget.CanvasCenter
            : new Vector2(120, host.CanvasSize.Y - 120);
        return host.ScreenToWorld(host.CanvasToScreen(canvasPoint));
    }
}
