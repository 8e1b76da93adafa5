using System.Collections;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;

namespace Tillmora.Farm;

// Taking the plot's stored coins on a tap or a swipe, and the effects around it: the popping icons,
// the flying coin, the plant's own sounds.
public partial class Plot
{
    // ---- collecting ----

    /// <summary>A tap or swipe over the plot: collects its coins when it holds at least one cycle's worth.</summary>
    public void OnGetProfit()
    {
        if (timeDelta < CollectDebounce)
        {
            return;
        }

        timeDelta = 0;
        if (currentPlant is not { } plant || !plant.ActiveSelf || plotState is null || plotConfig is null)
        {
            return;
        }

        if (plotState.PlantProfit < plotConfig.InitialProfit)
        {
            return;
        }

        var coins = plotState.PlantProfit;
        plotState.PlantProfit = 0;
        if (!plotState.AutoProfit)
        {
            plotState.ProfitTime = 0;
        }

        growProgress.SetCoins(0);
        Animator.Play("Pressed");
        SpawnPop();
        FlyCoin();
        FarmSound.PlaySoundFx("Coin");

        var game = Game;
        game.UpdatePlotsState(plotState);
        game.UpdateSC(coins);
        game.UpdateTapsRemain();
        Context?.Events.Publish(new PlotCollected(this, coins));
    }

    private void SpawnPop()
    {
        var icon = spawnPool.Get();
        icon.pool = spawnPool;
        icon.SpawnPopping();
    }

    /// <summary>A coin flies from the progress bar to the coin counter and goes back to its pool.</summary>
    private void FlyCoin()
    {
        var coin = coinEffect.Get();
        coin.LocalScale = Vector2.One;
        var from = Position + new Vector2(0, (GroundSize.Y / 2) + 0.4f);
        coin.Position = from;
        var to = Farm?.CoinTargetWorld() ?? from + new Vector2(-6, 10);
        var duration = Vector2.Distance(from, to) / CoinSpeed;
        coin.MoveTo(to, duration).SetEase(Engine.Tweens.Ease.Linear).OnComplete(() => coinEffect.Release(coin));
    }

    // ---- plant sounds ----

    private void StartPlantSound()
    {
        StopRoutine(plantSound);
        plantSound = StartRoutine(PlantSoundLoop());
    }

    private IEnumerator PlantSoundLoop()
    {
        var random = Context?.Random ?? new Random();
        while (true)
        {
            yield return Wait.Seconds(SpawnBehavior.Uniform(random, 1f, 5f));
            var sounds = plantInfo?.PlantSound;
            if (string.IsNullOrEmpty(PlantID) || sounds is null || sounds.Count == 0)
            {
                yield break;
            }

            plotAudioStr = sounds[random.Next(0, sounds.Count)];
            var length = FarmSound.PlayAudioFx(plotAudioStr);
            yield return Wait.Seconds(length + SpawnBehavior.Uniform(random, 3f, 25f));
        }
    }
}
