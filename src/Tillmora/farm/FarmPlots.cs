using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Services;

namespace Tillmora.Farm;

/// <summary>
/// The farm's plots taken together: what is done to all of them at once (upgrades, the time machine,
/// re-reading their records, the plant tab's buy-more boards), the crop choice an empty plot opens,
/// the pets that stand among them, and the idle profit they work out when the farm opens. Held by the
/// farm screen (<see cref="GameScene.AllPlots"/>), whose plots it drives and whose popups it asks for.
/// </summary>
public sealed class FarmPlots
{
    /// <summary>The pet that multiplies the idle earnings, and by how much.</summary>
    public const string IdlePetID = "#sadie";

    public const double IdlePetFactor = 5;

    private readonly GameScene farm;
    private bool cropPopupRequested;

    /// <summary>Makes the plot operations of a farm screen.</summary>
    public FarmPlots(GameScene farm) => this.farm = farm;

    /// <summary>Idle profit the plots collected when the farm started, paid by the welcome-back offer.</summary>
    public double TotalProfitIdle { get; set; }

    /// <summary>One figure per pet, named by the pet's id.</summary>
    public Pet[] Pets { get; set; } = Array.Empty<Pet>();

    /// <summary>Whether the plant tab (the buy-more boards) is open.</summary>
    public bool PlantTabOpen { get; private set; }

    /// <summary>The count every buy-more board buys (−1 for as many as the coins allow).</summary>
    public int BoardCount { get; private set; } = 1;

    private IReadOnlyList<Plot> Plots => farm.Plots;

    private GameBase Game => farm.Context.Game ?? throw new InvalidOperationException("The game state service is not running.");

    /// <summary>Adds a plot's idle profit to the total offered on return (five times it with the idle pet).</summary>
    public void OnCollectIdleProfit(double profit)
    {
        var pet = farm.Context.Game is { } game && game.GetDBPetInfo(IdlePetID).Unlocked;
        TotalProfitIdle += pet ? profit * IdlePetFactor : profit;
    }

    /// <summary>Number of plots that have a plant.</summary>
    public int GetTotalPlotWithPlant()
    {
        var n = 0;
        foreach (var plot in Plots)
        {
            if (plot.GetCurrentPlant() is not null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The time machine: every plot gets the coins of that many seconds at once.</summary>
    public void BonusProfitByTimeMachine(long seconds)
    {
        foreach (var plot in Plots)
        {
            plot.GetProfitForTime(seconds);
        }
    }

    /// <summary>An upgrade bought for one plot.</summary>
    public void UpgradePlot(string plotID, UpgradeType type, float value)
    {
        foreach (var plot in Plots)
        {
            if (plot.plotID == plotID)
            {
                plot.UpgradePlot(type, value);
                return;
            }
        }
    }

    /// <summary>An upgrade bought for the whole farm.</summary>
    public void UpgradeAllPlot(UpgradeType type, float value)
    {
        foreach (var plot in Plots)
        {
            plot.UpgradePlot(type, value);
        }
    }

    /// <summary>Plots with this identifier re-read their saved state.</summary>
    public void UpdatePlotStateInfo(string plotID)
    {
        foreach (var plot in Plots)
        {
            if (plot.plotID == plotID)
            {
                plot.UpdatePlotStateInfo();
            }
        }
    }

    /// <summary>After a crop level-up every plot re-reads its crop record.</summary>
    public void UpdateCropLevel()
    {
        foreach (var plot in Plots)
        {
            plot.UpdateCropInfo();
        }
    }

    /// <summary>Shows each pet exactly while its record is unlocked.</summary>
    public void OnCheckPets()
    {
        if (farm.Context.Game is not { } game)
        {
            return;
        }

        foreach (var pet in Pets)
        {
            pet.SetActive(game.GetDBPetInfo(pet.Name).Unlocked);
        }
    }

    /// <summary>
    /// Opens or closes the plant tab: planted plots swap their plant for the buy-more board, the count
    /// buttons show, and the side widgets step aside while it is open.
    /// </summary>
    public void OnPlantTabPressed(bool active)
    {
        PlantTabOpen = active;
        farm.plantButtons?.SetActive(active);
        foreach (var plot in Plots)
        {
            plot.OnOpenUpgradeBoard(active);
        }

        if (active)
        {
            OnMorePlant(1);
        }

        farm.Context.Events.Publish(new PlantTabChanged(farm, active));
        farm.Hud?.SetPlanting(active);
    }

    /// <summary>Sets how many plants every board buys (−1 for "Max"), refreshes the boards and marks the chosen button.</summary>
    public void OnMorePlant(int value)
    {
        BoardCount = value;
        foreach (var plot in Plots)
        {
            plot.OnUpdatePlantBoard(value);
        }

        if (farm.plantButtons is null)
        {
            return;
        }

        var label = value == -1 ? "Max" : "+" + value;
        var chosen = new Engine.Core.Color(200f / 255f, 200f / 255f, 200f / 255f, 1f);
        foreach (var child in farm.plantButtons.Children)
        {
            if (child is Engine.UI.ImageNode button)
            {
                button.Color = (button.Find("Text") as Engine.UI.TextNode)?.Text == label ? chosen : Engine.Core.Color.White;
            }
        }
    }

    /// <summary>An empty plot the player can pay for opens the crop choice, unless something else is going on.</summary>
    public void TryOpenCropChoice(Plot plot)
    {
        if (cropPopupRequested || farm.HasPopup<SelectCropPopup>() || farm.Harvest.IsHarvesting || farm.IsSunShown)
        {
            return;
        }

        var price = plot.GetUnlockPrice();
        if (price < 0 || Game.GetCurrentSC() < price)
        {
            return;
        }

        FarmSound.PlaySoundFx(GameSounds.Wood);
        cropPopupRequested = true;
        farm.OpenPopup<SelectCropPopup>(GameScene.SelectCropPopupPath, popup =>
        {
            cropPopupRequested = false;
            popup.currentPlot = plot;
        });
    }
}
