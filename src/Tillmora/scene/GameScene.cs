using Tillmora.Catalogue;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// The farm screen of the current country: owns the plots, routes taps and swipes to them, runs the
/// harvest and decides which features the HUD shows. Reached through <see cref="instance"/> while the
/// farm screen exists. The farm itself is still being built: the members here are the ones the rest
/// of the game already calls, and they do nothing until the farm fills them in.
/// </summary>
public partial class GameScene : BaseScreen
{
    public static GameScene? instance;

    public GameScene()
        : base("GameScene")
    {
    }

    /// <summary>The coin, seed and diamond counters.</summary>
    public InfoWidget? infoWidget;

    /// <summary>Idle profit the plots collected when the farm started, paid by the welcome-back offer.</summary>
    public double totalProfitIdle;

    /// <summary>A harvest is running; input is ignored.</summary>
    public bool isHarvesting;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Re-evaluates what the player can afford after the coins changed.</summary>
    public virtual void OnCoinsAmountChanged()
    {
    }

    /// <summary>Re-evaluates the upgrade badge after the seeds changed.</summary>
    public virtual void OnSeedsAmountChanged()
    {
    }

    /// <summary>Moves the tutorial on when the player did what the current step asks.</summary>
    public virtual void CheckTutorial(TutorialAction action)
    {
    }

    /// <summary>Adds a plot's idle profit to the total offered on return.</summary>
    public virtual void OnCollectIdleProfit(double profit) => totalProfitIdle += profit;

    /// <summary>Slides in the HUD feature unlocked at a level.</summary>
    public virtual void UnlockContent(int level)
    {
    }

    public bool FarmIsHarvesting() => isHarvesting;
}
