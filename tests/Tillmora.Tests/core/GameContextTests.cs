/*
 * Checks that a game's services, events, balance and save belong to its own context, and that
 * modules and listeners can join and leave it without disturbing the rest. The tests change
 * something through the game or its events, run host frames so the change takes effect, then read
 * widgets, rows or listener counts. The nested module works through two events: it builds its slot
 * while the farm is being built and counts when a plot is collected, so it must be registered
 * before the farm is built.
 */
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Core;

public class GameContextTests
{
    [Fact]
    public void Two_games_in_one_process_share_no_service_no_fact_and_no_balance()
    {
        using var a = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        using var b = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        Assert.NotSame(a.F.Context, b.F.Context);
        Assert.NotSame(a.Game, b.Game);
        Assert.NotSame(a.Farm, b.Farm);
        Assert.NotSame(a.F.Context.Random, b.F.Context.Random);
        Assert.NotSame(a.Game.Catalogue, b.Game.Catalogue);
        Assert.NotSame(a.F.Context.Module<Tillmora.Features.Weather.WeatherModule>(), b.F.Context.Module<Tillmora.Features.Weather.WeatherModule>());

        // The listener sits in game B while the coins change in game A, so any count above zero
        // would mean the two share an event hub.
        var heardInB = 0;
        b.F.Context.Events.Subscribe<CoinsChanged>(_ => heardInB++);
        a.Coins = 100;
        a.Game.UpdateSC(5);
        a.Host.Frames();
        b.Host.Frames();
        Assert.Equal(0, heardInB);
        Assert.Equal(105, a.Coins);
        Assert.Equal(0, b.Coins);
        Assert.Equal("105", a.Farm.infoWidget!.coinText.Text);
        Assert.Equal("0", b.Farm.infoWidget!.coinText.Text);

        // each game writes its own save
        a.Game.Flush();
        Assert.Equal(105, a.Game.gameDB.GetGameData().CurrentSC);
        Assert.Equal(0, b.Game.gameDB.GetGameData().CurrentSC);

        // the static face finds the game of the host that ran last on this thread
        b.Host.Frames();
        Assert.Same(b.Game, GameBase.instance);
        a.Host.Frames();
        Assert.Same(a.Game, GameBase.instance);
        Assert.Same(a.Farm, Tillmora.Scene.GameScene.instance);
    }

    [Fact]
    public void A_module_fills_its_own_hud_slot_keeps_it_off_screen_until_its_level_and_hears_collects()
    {
        var module = new CountingModule();
        // The module is added in the rig's set-up callback so that its subscription exists by the
        // time the farm announces that it is being built.
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);
            game.Context.Add(module);
        });

        var hud = rig.Farm.Hud!;
        var slot = Assert.IsType<HudSlot>(hud.Slot(CountingModule.SlotName));
        var counter = Assert.IsType<TextNode>(hud.Content(CountingModule.SlotName));
        Assert.Same(slot, counter.Parent);
        // The closed slot stands at (20, -700) - (-300, 0) = (320, -700), which is its shown place
        // moved by the offset the module passes to the gate.
        Assert.Equal(CountingModule.Shown - CountingModule.Hidden, slot.AnchoredPosition);

        // The collect happens before the level is unlocked, so the counter must keep counting
        // while its slot is still held back.
        var plot = rig.Plant(1, "#rice");
        rig.Host.Seconds(1.6);
        rig.ClickPlot(1);
        Assert.Equal(1, module.Collected);
        Assert.Equal("1", counter.Text);

        // the level that opens it slides it in once no popup is open
        rig.Farm.Hud!.Unlock(CountingModule.Level);
        rig.Host.Seconds(GameSceneSlide);
        Assert.Equal(CountingModule.Shown, slot.AnchoredPosition);
        Assert.Equal(0, plot.plotState!.PlantProfit);
    }

    /// <summary>
    /// The extra tenth of a second lets the slide finish, since the test compares the final
    /// position exactly.
    /// </summary>
    private const double GameSceneSlide = FarmHud.SlideSeconds + 0.1;

    [Fact]
    public void A_listener_owned_by_a_node_stops_hearing_when_the_node_goes_and_a_failing_listener_stops_no_other()
    {
        using var f = new GameFixture();
        var events = f.Context.Events;
        // The game has listeners of its own for this event, so the final count is compared with
        // this baseline and not with zero.
        var gameListeners = events.ListenerCount<LevelReached>();
        var owner = f.Host.SceneRoot!.AddChild(new Node("Owner"));
        var heard = new List<string>();
        events.Subscribe<LevelReached>(owner, e => heard.Add("owned " + e.Level));
        // Subscribed between the other two, so "disposable 2" in the list shows that publishing
        // carries on past the failure. The exception still reaches the publisher afterwards, with
        // its own type and message.
        events.Subscribe<LevelReached>(_ => throw new InvalidOperationException("broken listener"));
        using (events.Subscribe<LevelReached>(e => heard.Add("disposable " + e.Level)))
        {
            var error = Assert.Throws<InvalidOperationException>(() => events.Publish(new LevelReached(2, 1)));
            Assert.Equal("broken listener", error.Message);
        }

        // Destroying the owner ends its subscription, and the using block has already ended the
        // other. Level 3 is therefore heard by neither, and the failing listener, which is never
        // removed, is the one left above the baseline.
        Node.Destroy(owner);
        f.Host.Frames();
        Assert.Throws<InvalidOperationException>(() => events.Publish(new LevelReached(3, 2)));
        Assert.Equal(new[] { "owned 2", "disposable 2" }, heard);
        Assert.Equal(gameListeners + 1, events.ListenerCount<LevelReached>());
    }

    /// <summary>A feature made only of what a module may use: a slot of its own, a level gate and a fact it listens to.</summary>
    private sealed class CountingModule : GameModule
    {
        public const string SlotName = "Counter";
        public const int Level = 3;
        public static readonly Vector2 Shown = new(20, -700);
        public static readonly Vector2 Hidden = new(-300, 0);

        /// <summary>
        /// Stays null until the farm is being built; the collect handler relies on that event
        /// having come first.
        /// </summary>
        private TextNode? counter;

        public int Collected { get; private set; }

        public override string Name => "Counter";

        public override void Register(ModuleSetup setup)
        {
            setup.Events.Subscribe<FarmBuilding>(e =>
            {
                var slot = e.Hud.AddSlot(SlotName, new Vector2(0, 1), Shown, new Vector2(120, 60), new Vector2(0, 1));
                counter = e.Hud.Fill(SlotName, new TextNode("Collected", "0", 40f));
                // The gate gets a function that returns the slot, the level that opens it, and the
                // offset -(-300, 0) = (300, 0) that it is held at until then.
                e.Hud.Gate(SlotName, () => slot, Level, -Hidden);
            });
            setup.Events.Subscribe<PlotCollected>(e =>
            {
                Collected++;
                counter!.Text = Collected.ToString(System.Globalization.CultureInfo.InvariantCulture);
            });
        }
    }
}
