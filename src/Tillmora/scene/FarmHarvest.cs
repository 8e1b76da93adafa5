using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The farm's harvest and its truck: the truck drives in once enough plots are planted, its button
/// opens the harvest popup, and the harvest turns the season's earnings into seeds while the truck
/// takes every plot's crop and the farm reopens for a new season. Held by the farm screen
/// (<see cref="GameScene.Harvest"/>); its routines and the flying crops belong to the screen, so
/// they end with it.
/// </summary>
public sealed class FarmHarvest
{
    /// <summary>More planted plots than this bring the harvest truck.</summary>
    public const int TruckAfterPlots = 5;

    public const float TruckArriveSeconds = 1.5f;
    public const float TruckLeaveSeconds = 2.5f;

    /// <summary>Seconds the harvest spends on each plot.</summary>
    public const float HarvestPlotSeconds = 0.4f;

    /// <summary>World units per second a harvested crop flies to the truck.</summary>
    public const float CropFlySpeed = 30f;

    public const float CropIconScale = 0.7f;

    private readonly GameScene farm;
    private bool popupRequested;

    /// <summary>Makes the harvest of a farm screen.</summary>
    public FarmHarvest(GameScene farm) => this.farm = farm;

    /// <summary>The truck that drives in for the harvest, when the farm has one.</summary>
    public Truck? Truck { get; set; }

    /// <summary>A harvest is running; the farm ignores input meanwhile.</summary>
    public bool IsHarvesting { get; set; }

    private GameBase Game => farm.Context.Game ?? throw new InvalidOperationException("The game state service is not running.");

    /// <summary>Called each time a plant is placed: with more than five plots planted the truck drives in.</summary>
    public void OnDisplayHarvestButton()
    {
        if (farm.AllPlots.GetTotalPlotWithPlant() <= TruckAfterPlots || Truck is null || Truck.ActiveSelf || !farm.ActiveInHierarchy || farm.Host is null)
        {
            return;
        }

        Truck.canvas.SetActive(false);
        Truck.Position = FarmLayout.TruckStart;
        Truck.SetActive(true);
        FarmSound.PlaySoundFx(GameSounds.FarmVehicleAppearWait);
        Truck.MoveTo(FarmLayout.TruckStop, TruckArriveSeconds).SetEase(Ease.OutQuad);
        farm.StartRoutine(TruckArrived());
    }

    private IEnumerator TruckArrived()
    {
        yield return Wait.Seconds(TruckArriveSeconds);
        if (Truck is null || IsHarvesting)
        {
            yield break;
        }

        Truck.canvas.SetActive(true);
        farm.Context.Events.Publish(new TruckArrived(farm));
    }

    /// <summary>The harvest button on the truck.</summary>
    public void OnHarvestTruck()
    {
        if (farm.IsSunShown)
        {
            return;
        }

        FarmSound.PlaySoundFx(GameSounds.Button);
        farm.AllPlots.OnPlantTabPressed(false);
        OpenHarvestPopup();
    }

    /// <summary>Opens the harvest popup unless one is open or on its way.</summary>
    public void OpenHarvestPopup()
    {
        if (popupRequested || farm.HasPopup<HarvestPopup>() || IsHarvesting)
        {
            return;
        }

        popupRequested = true;
        farm.OpenPopup<HarvestPopup>(GameScene.HarvestPopupPath, _ => popupRequested = false);
    }

    /// <summary>
    /// The farm harvest: the earnings since the last harvest become seeds, the coins go, every plot is
    /// emptied by the truck and the farm opens again for a new season. What the harvest grants is
    /// written before the truck leaves, so a game closed during the drive keeps it.
    /// </summary>
    public void OnHarvest()
    {
        if (IsHarvesting)
        {
            return;
        }

        var game = Game;

        // the guide moves on to the world map with it
        farm.Context.Events.Publish(new HarvestStarted(farm));

        foreach (var plot in farm.Plots)
        {
            plot.SetPlotHarvesting();
        }

        farm.StartRoutine(HarvestByTruck());

        var area = game.GetDBAreaGameData();
        area.ShopBoosterHarvest = false;
        area.UpgradeSeedProfit = SeedModifier.SeasonRate;
        area.HarvestsDone += 1;
        game.UpdateAreaGameData(area);

        var seeds = game.GetSeedsForHarvesting();
        game.UpdateCurrentSeeds(seeds);
        game.HarvestClearSC();

        game.CheckDailyGoal(GoalType.HarvestTime, 1, 0);
        game.CheckDailyGoal(GoalType.GainSeed, seeds, 0);
        game.CheckAchievement(AchievementType.HarvestFarm, 1);
        farm.infoWidget?.UpdateAll();
        farm.Context.Events.Publish(new HarvestDone(seeds, area.HarvestsDone));

        AnalyticsService.Live?.LogHarvest((int)Math.Min(int.MaxValue, area.HarvestsDone));
        game.Flush();
    }

    /// <summary>The truck takes every plot's crop in turn, drives off and the farm reopens through the loading scene.</summary>
    public IEnumerator HarvestByTruck()
    {
        IsHarvesting = true;
        if (Truck is { } t && !t.ActiveSelf)
        {
            // harvested from the HUD before the truck came: it is there for the loading all the same
            t.Position = FarmLayout.TruckStop;
            t.canvas.SetActive(false);
            t.SetActive(true);
        }

        Truck?.canvas.SetActive(false);
        SetTruckAnim(Truck.LoadingTrigger);

        var plots = farm.Plots.ToList();
        foreach (var plot in plots)
        {
            if (plot.GetCurrentPlant() is null)
            {
                plot.OnHarvest();
                continue;
            }

            var icon = farm.AddChild(new SpriteNode("HarvestIcon", plot.BoardIcon, new Vector2(1.4f, 1.4f)) { SortingOrder = 40 });
            icon.Position = plot.Position;
            icon.LocalScale = new Vector2(CropIconScale, CropIconScale);
            var target = (Truck?.Position ?? FarmLayout.TruckStop) + FarmLayout.TruckBed;
            var duration = Vector2.Distance(icon.Position, target) / CropFlySpeed;
            icon.MoveTo(target, duration).SetEase(Ease.InQuad);
            plot.OnHarvest();
            yield return Wait.Seconds(duration);
            Node.Destroy(icon);
            var rest = HarvestPlotSeconds - duration;
            if (rest > 0)
            {
                yield return Wait.Seconds(rest);
            }
        }

        FarmSound.PlaySoundFx(GameSounds.FarmVehicleAppearWait, true);
        Truck?.MoveTo(FarmLayout.TruckExit, TruckLeaveSeconds).SetEase(Ease.InQuad);
        yield return Wait.Seconds(TruckLeaveSeconds);

        if (Truck is not null)
        {
            Truck.Position = FarmLayout.TruckReset;
            Truck.SetActive(false);
        }

        SoundPlayer.StopSoundFx(GameSounds.FarmVehicleAppearWait);
        IsHarvesting = false;
        LoadingInfo.SetNextScene(SceneNames.Game);
        farm.Host!.Scenes.LoadAsync(SceneNames.Loading);
    }

    /// <summary>Fires a truck animation trigger.</summary>
    public void SetTruckAnim(string anim) => Truck?.Animator.SetTrigger(anim);

    /// <summary>The shop's harvest booster: the seeds of a harvest without the harvest.</summary>
    public void OnHarvestSpecial()
    {
        var game = Game;
        var seeds = game.GetSeedsForHarvesting();
        game.UpdateCurrentSeeds(seeds);
        game.CheckDailyGoal(GoalType.GainSeed, seeds, 0);
    }
}
