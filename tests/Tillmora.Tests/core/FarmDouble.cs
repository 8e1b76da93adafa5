using Tillmora.Catalogue;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Core;

/// <summary>
/// A farm screen that only records what the game service asks of it, in order. Disposing it destroys
/// it, so no test leaves a farm behind for the next one.
/// </summary>
public sealed class FarmDouble : GameScene, IDisposable
{
    private readonly HeadlessHost host;

    private FarmDouble(HeadlessHost host)
    {
        this.host = host;
        infoWidget = new RecordingInfoWidget(Calls);
    }

    public List<string> Calls { get; } = new();

    /// <summary>Puts a recording farm screen into the open scene and runs the frame that wakes it.</summary>
    public static FarmDouble Open(GameFixture f)
    {
        var farm = new FarmDouble(f.Host);
        f.Host.SceneRoot!.AddChild(farm);
        f.Host.Frames();
        Assert.Same(farm, instance);

        // the farm's own start redraws every counter; tests look at what comes after
        farm.Calls.Clear();
        return farm;
    }

    public override void OnCoinsAmountChanged() => Calls.Add("afford");

    public override void OnSeedsAmountChanged() => Calls.Add("seeds-changed");

    public override void CheckTutorial(TutorialAction action) => Calls.Add("tutorial:" + action);

    public void Dispose()
    {
        Destroy(this);
        host.Frames();
    }

    private sealed class RecordingInfoWidget : InfoWidget
    {
        private readonly List<string> calls;

        public RecordingInfoWidget(List<string> calls) => this.calls = calls;

        public override void UpdateCoins() => calls.Add("coins");

        public override void UpdateSeeds() => calls.Add("seeds");
    }
}
