using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Farm;

namespace Tillmora.Scene;

/// <summary>The farm screen's side of the plots: the plant tab, milestone messages, the coin target.</summary>
public partial class GameScene
{
    /// <summary>The nine plots in plot-number order; when the screen has not set them, the plots of the open scene.</summary>
    public Plot[] plotsArr = Array.Empty<Plot>();

    /// <summary>Whether the plant tab (the buy-more boards) is open.</summary>
    public bool plantTabActive;

    /// <summary>The count every buy-more board buys (−1 for as many as the coins allow).</summary>
    public int plantBoardCount = 1;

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

    /// <summary>Opens or closes the plant tab: planted plots swap their plant for the buy-more board.</summary>
    public virtual void OnPlantTabPressed(bool active)
    {
        plantTabActive = active;
        foreach (var plot in Plots)
        {
            plot.OnOpenUpgradeBoard(active);
        }

        if (active)
        {
            OnMorePlant(1);
        }
    }

    /// <summary>Sets how many plants every board buys (−1 for "Max") and refreshes the boards.</summary>
    public virtual void OnMorePlant(int value)
    {
        plantBoardCount = value;
        foreach (var plot in Plots)
        {
            plot.OnUpdatePlantBoard(value);
        }
    }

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

    /// <summary>
    /// Called each time a plant is placed so the harvest truck can drive in. The truck comes with the
    /// farm's harvest; until then there is nothing to show.
    /// </summary>
    public virtual void OnDisplayHarvestButton()
    {
    }

    /// <summary>
    /// Refreshes the cheapest-purchase display of the bottom buttons; they come with the farm's HUD,
    /// until then there is nothing to refresh.
    /// </summary>
    public virtual void UpdateMinPrice()
    {
    }

    /// <summary>Shows the player's level title and experience; the player widget draws them once it exists.</summary>
    public virtual void RefreshPlayerWidget(LevelData level)
    {
        playerTitle = level.Title;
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
