using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;

namespace Tillmora.Farm;

// What the plot shows: its ground, the unlock price, the progress bar and the buy-more board.
public partial class Plot
{
    // ---- what the plot shows ----

    public string spriteBlackPlot = BlackPicture;
    public string spriteGreenPlot = GreenPicture;
    public string spriteYellowPlot = YellowPicture;
    public string spriteUnlockPlot = UnlockPicture;

    /// <summary>The ground; its picture is one of the four plot sprites.</summary>
    public readonly SpriteNode ground;

    /// <summary>The plot's interface (drawn over the world) and the node in it that follows the plot.</summary>
    public readonly CanvasNode canvas;

    public readonly UINode overlay;
    public readonly PlantBoard plantBoard;
    public readonly GrowProgress growProgress;

    /// <summary>The panel with the unlock price (its child "Coins").</summary>
    public readonly UINode unlockInfo;

    public readonly ImageNode coinIcon;
    public readonly EffectPool<SpawnBehavior> spawnPool;
    public readonly EffectPool<SpriteNode> coinEffect;

    /// <summary>The planted crop's small icon (the board icon and the popping icons show it).</summary>
    public string? BoardIcon { get; private set; }

    /// <summary>The text of the unlock panel.</summary>
    public TextNode UnlockCoinsText => (TextNode)unlockInfo.Find("Coins")!;

    /// <summary>Keeps the plot's interface over the plot at the camera's current zoom.</summary>
    private void PlaceOverlay()
    {
        if (Host is not { } host)
        {
            return;
        }

        host.PlaceOverWorld(overlay, Position, OverlayUnitsPerWorld);
    }

    /// <summary>The ground of an empty plot: highlighted when the player can pay for it.</summary>
    public void UnlockPlot()
    {
        if (currentPlant is not null)
        {
            return;
        }

        var affordable = plotConfig is not null && RunningGame is { } game &&
                         game.GetCurrentSC() >= plotConfig.UnlockPrice && plotConfig.UnlockPrice >= 0;
        ground.Picture = affordable ? spriteUnlockPlot : spriteBlackPlot;
    }

    private void SetGroundSprite(int group)
    {
        switch (group)
        {
            case (int)PlantGroup.None:
                ground.Picture = spriteBlackPlot;
                break;
            case (int)PlantGroup.Tree:
                ground.Picture = spriteGreenPlot;
                break;
            case (int)PlantGroup.Animal:
                ground.Picture = spriteYellowPlot;
                break;
        }
    }

    /// <summary>The plant tab opened or closed: a planted plot swaps its plant and bar for the board.</summary>
    public void OnOpenUpgradeBoard(bool open)
    {
        if (currentPlant is null)
        {
            plantBoard.SetActive(false);
            return;
        }

        currentPlant.SetActive(!open);
        growProgress.SetActive(!open);
        plantBoard.SetActive(open);
        if (open)
        {
            OnUpdatePlantBoard(1);
        }
    }

    /// <summary>Sets the board's count (−1 means as many as the coins buy) and whether it can be bought.</summary>
    public void OnUpdatePlantBoard(int quantity)
    {
        if (plotState is null || RunningGame is not { } game)
        {
            return;
        }

        var coins = game.GetCurrentSC();
        int count;
        bool affordable;
        if (quantity == -1)
        {
            count = (int)Math.Clamp(GetMaxPlant(coins), 0, int.MaxValue);
            affordable = count > 0;
        }
        else
        {
            count = quantity;
            affordable = Price4MorePlant(quantity) <= coins;
        }

        var next = GetNextMilestone();
        var fill = next is null ? 1f : (float)plotState.PlantQuantity / next.Milestone;
        if (quantity == -1 && count == 0)
        {
            // "Max" with too few coins for even one plant: out of reach at the price of one, never "+0" for "0"
            plantBoard.Show(0, plotState.PlantQuantity, GameBase.NumberFormatted(Price4MorePlant(1)), fill, false, MaxLabel);
            return;
        }

        plantBoard.Show(count, plotState.PlantQuantity, GameBase.NumberFormatted(Price4MorePlant(count)), fill, affordable);
    }

    /// <summary>Shows or hides the board without the plant tab (starting from nothing, scale 0).</summary>
    public void OpenPlantBoard(bool open)
    {
        plantBoard.LocalScale = Vector2.Zero;
        plantBoard.SetActive(open);
    }

    public SpriteNode? GetCurrentPlant() => currentPlant;
}
