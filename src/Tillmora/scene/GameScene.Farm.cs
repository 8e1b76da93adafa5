using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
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

    /// <summary>
    /// Opens or closes the plant tab: planted plots swap their plant for the buy-more board, the count
    /// buttons show, and the side widgets step aside while it is open.
    /// </summary>
    public virtual void OnPlantTabPressed(bool active)
    {
        plantTabActive = active;
        plantButtons?.SetActive(active);
        foreach (var plot in Plots)
        {
            plot.OnOpenUpgradeBoard(active);
        }

        if (active)
        {
            OnMorePlant(1);
        }

        Context.Events.Publish(new PlantTabChanged(this, active));
        Hud?.SetPlanting(active);
    }

    /// <summary>Sets how many plants every board buys (−1 for "Max"), refreshes the boards and marks the chosen button.</summary>
    public virtual void OnMorePlant(int value)
    {
        plantBoardCount = value;
        foreach (var plot in Plots)
        {
            plot.OnUpdatePlantBoard(value);
        }

        if (plantButtons is null)
        {
            return;
        }

        var label = value == -1 ? "Max" : "+" + value;
        var chosen = new Engine.Core.Color(200f / 255f, 200f / 255f, 200f / 255f, 1f);
        foreach (var child in plantButtons.Children)
        {
            if (child is Engine.UI.ImageNode button)
            {
                button.Color = (button.Find("Text") as Engine.UI.TextNode)?.Text == label ? chosen : Engine.Core.Color.White;
            }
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
