/*
 * Runs the farm scene headlessly through a FarmSceneRig with a FixedDisplay and checks where the
 * HUD's controls stand on the canvas. Everything builds a busy farm, Walk lists what the HUD shows
 * with the box each item fills, and the tests compare those boxes with each other, with the
 * window, with the fence and with the farm's labels. The motion tests instead take boxes from
 * before a step aside, or from Reference, a farm that starts with its level gates open, and
 * compare them once the HUD is at rest. Each test owns its rig, so the host's clock must be
 * advanced past a slide before positions are read.
 */
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Weather;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Feel;

/// <summary>
/// The farm HUD owns its space: every control its slots and panels declare, with what it holds (badges,
/// countdowns, counts), stands apart from every other on the screen at every supported window size in
/// both orientations (and on tall windows, where the HUD's top stands lower), its labels off the fence at the top of the farm's yard; the sun takes them all off
/// the screen and brings them back where they were; the level gates slide a control in once, from hidden,
/// however they meet the sun.
/// </summary>
public class HudSpaceTests
{
    /// <summary>The smallest window to full HD, portrait and landscape, and two tall windows (whose HUD starts lower).</summary>
    private static readonly (int Width, int Height)[] Sizes = [(480, 640), (640, 480), (540, 960), (960, 540), (1080, 1920), (1600, 900), (1366, 768), (1920, 1080), (500, 1000), (480, 1100)];

    /// <summary>
    /// Static fields initialise in textual order, so Sizes has to stand above this field and the
    /// next; below them it would still be null when Cases and SizeCases loop over it.
    /// </summary>
    public static readonly TheoryData<int, int, bool> Windows = Cases();

    public static readonly TheoryData<int, int> WindowSizes = SizeCases();

    private static TheoryData<int, int> SizeCases()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Sizes)
        {
            data.Add(w, h);
        }

        return data;
    }

    /// <summary>
    /// Gives two rows for each size, one with timers and one with badges, so the ten sizes make
    /// twenty cases.
    /// </summary>
    private static TheoryData<int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in Sizes)
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }

        return data;
    }

    /// <summary>
    /// A farm with every HUD feature: level 8, the guide done (the world map shows), nine planted plots,
    /// the rainbow gauge part filled; with <paramref name="timers"/> the wheel, the rain and the rainbow
    /// count down, else the wheel and the daily reward wait with their badges.
    /// </summary>
    private static FarmSceneRig Everything(int width, int height, bool timers)
    {
        // Level and experience are set as a pair: experience that belongs to a higher level than
        // the saved one brings up the level-up popup, as the level-up test below relies on.
        var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                var player = game.GetDBGameData();
                player.PlayerLevel = 8;
                player.PlayerEXP = game.ExpForLevel(8);
                player.GoalsRainbowCount = 5;
                var now = game.CurrentTime();
                if (timers)
                {
                    // Marking the spin as just used makes the wheel count down. Left alone, the
                    // wheel shows its new-spin badge instead, and the tests assert that exactly
                    // one of the two is active.
                    player.LastTimeUsedLuckySpinOffer = now;
                    player.GoalsRainbowTime = WeatherBoosts.After(now, 3 * 3600);
                    game.GetDBAreaGameData().WeatherCloudTime = WeatherBoosts.After(now, 3600);
                }
            },
            display: new FixedDisplay(width, height));
        // Plots are numbered from 1, so this fills plots 1 to 9.
        for (var i = 1; i <= 9; i++)
        {
            rig.Plant(i, "#rice");
        }

        // Time runs first so that popups due at the start can open; closing them before that would
        // leave later ones over the HUD.
        rig.Host.Seconds(1.5);
        HudLayoutTests.CloseEveryPopup(rig);
        return rig;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_stands_apart_inside_the_window_with_its_labels_off_the_fence(int width, int height, bool timers)
    {
        using var rig = Everything(width, height, timers);
        var hud = rig.Farm.Hud!;
        var where = $"{width}x{height}" + (timers ? " with timers" : " with badges");
        var controls = Walk(hud);
        var names = controls.Select(static c => c.Name).ToHashSet();
        // Presence is checked before spacing, because a control that is not shown has no box and
        // would pass the overlap checks below unnoticed.
        foreach (var name in new[] { HudControls.Rain, HudControls.Sun, HudControls.Calendar, HudControls.Wheel, HudControls.Goals, HudControls.Rainbow, HudControls.World, HudControls.Country, HudControls.Harvest, HudControls.TabShop, HudControls.TabCards })
        {
            Assert.True(names.Contains(name), $"{name} does not show at {where}");
        }

        var wheel = rig.Farm.notificationWidget!;
        // Confirms that the set-up reached the intended state: countdowns with timers, the badge
        // without. The boxes measured below depend on which of them is active.
        Assert.Equal(timers, wheel.countdownGroup.ActiveInHierarchy);
        Assert.Equal(!timers, wheel.newSpinIcon.ActiveInHierarchy);
        Assert.Equal(timers, ((WeatherWidget)hud.Content(HudSlots.Weather)!).cloudTimerPill.ActiveInHierarchy);

        var clashes = new List<string>();
        for (var i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                // A control nested in another overlaps it by design, so pairs on the same branch
                // of the node tree are skipped.
                if (Within(a.Node, b.Node) || Within(b.Node, a.Node))
                {
                    continue;
                }

                var cut = a.Box.Intersect(b.Box);
                // Two boxes clash only when the shared area exceeds half a unit both ways: a
                // shared strip of 40 x 0.3 counts as touching edges, 40 x 0.6 as a clash.
                if (cut.Width > 0.5f && cut.Height > 0.5f)
                {
                    clashes.Add($"{a.Name} and {b.Name} ({cut.Width:0} x {cut.Height:0})");
                }
            }
        }

        Assert.True(clashes.Count == 0, $"at {where}: " + string.Join("; ", clashes));

        var window = new Rect(0, 0, rig.Host.CanvasSize.X, rig.Host.CanvasSize.Y);
        var area = hud.Root.CanvasRect;
        // The box has to fit both the whole canvas and the HUD root's own rectangle, which need
        // not be the same.
        foreach (var (name, _, box) in controls)
        {
            Assert.True(Inside(box, window) && Inside(box, area), $"{name} {box} reaches past the window {window} or the HUD's area {area} at {where}");
        }

        // the fence is part of the farm's picture; the plots' own labels stand under it
        var fence = HudLayout.FenceOnCanvas(rig.Host.WorldToCanvas);
        // Keeps the farm pieces whose names end in "/bar" or "/amount". The names come from the
        // scene, so the check that the list is not empty stops a rename from turning the loop
        // below into one that tests nothing.
        var farmLabels = HudLayoutTests.FarmPieces(rig).Where(static p => p.Name.EndsWith("/bar", StringComparison.Ordinal) || p.Name.EndsWith("/amount", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(farmLabels);
        foreach (var (name, node, _) in controls)
        {
            // Only labels are held against the fence and the plots' labels; a control's other
            // parts may lie over them.
            foreach (var label in Labels(node))
            {
                var box = label.CanvasRect;
                var onFence = box.Intersect(fence);
                Assert.False(onFence.Width > 0.5f && onFence.Height > 0.5f, $"{name}'s label \"{label.Text}\" {box} stands on the fence {fence} at {where}");
                foreach (var (piece, pieceBox) in farmLabels)
                {
                    var cut = box.Intersect(pieceBox);
                    Assert.False(cut.Width > 0.5f && cut.Height > 0.5f, $"{name}'s label \"{label.Text}\" stands on {piece} at {where}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_sun_takes_every_control_off_the_screen_keeps_its_countdown_over_it_and_brings_them_back(int width, int height)
    {
        using var rig = Everything(width, height, timers: true);
        var hud = rig.Farm.Hud!;
        // ToDictionary throws on a repeated key, so the names Walk returns must be unique.
        var before = Walk(hud).ToDictionary(static c => c.Name, static c => c.Box);

        var area = rig.Game.GetDBAreaGameData();
        area.WeatherSunTime = WeatherBoosts.After(rig.Game.CurrentTime(), WeatherBoosts.SunSeconds);
        rig.Game.UpdateAreaGameData(area);
        // The wait adds the HUD's slide and the sunrise to a margin of 1.2 seconds, so both
        // movements are over before anything is measured.
        rig.Host.Seconds(1.2 + FarmHud.AsideSeconds + WeatherWidget.SunriseSeconds);
        Assert.True(hud.IsSteppedAside);
        Assert.True(rig.Farm.IsSunShown);

        var screen = hud.Root.CanvasRect;
        // Goes through the declared controls rather than Walk, so those that are inactive at this
        // moment are checked as well.
        foreach (var (name, node) in hud.Controls)
        {
            var box = Extent(node);
            var cut = box.Intersect(screen);
            Assert.False(cut.Width > 0.5f && cut.Height > 0.5f, $"{name} {box} stays on screen {screen} while the sun shines at {width}x{height}");
        }

        // Slots are measured too, since a slot can hold content that declares no control and the
        // loop above would miss it.
        foreach (var slot in hud.Slots)
        {
            var cut = Extent(slot).Intersect(screen);
            Assert.False(cut.Width > 0.5f && cut.Height > 0.5f, $"the slot {slot.Name} stays on screen while the sun shines at {width}x{height}");
        }

        var widget = (WeatherWidget)hud.Content(HudSlots.Weather)!;
        // The sun stands in the world and its countdown on the canvas, so the sun's position plus
        // its offset is converted first. The two centres may differ by less than 2 canvas units.
        var sun = rig.Host.WorldToCanvas(widget.sunWeather!.Position + WeatherWidget.SunTimerOffset);
        Assert.True(widget.sunTimer.ActiveInHierarchy);
        Assert.True(Vector2.Distance(sun, widget.sunTimer.CanvasCenter) < 2, $"the sun's countdown {widget.sunTimer.CanvasCenter} stands away from the sun {sun} at {width}x{height}");

        // it sets: the HUD comes back to exactly where it stood
        rig.Host.Seconds(WeatherBoosts.SunSeconds);
        // A popup may be open by now, so the top one is closed if there is one before the HUD gets
        // time to slide back.
        rig.Farm.TopPopup?.Close();
        rig.Host.Seconds(FarmHud.AsideSeconds + 0.5);
        Assert.False(hud.IsSteppedAside);
        var after = Walk(hud).ToDictionary(static c => c.Name, static c => c.Box);
        foreach (var (name, box) in before)
        {
            // A control that is missing from the second walk fails here too, because TryGetValue
            // returns false. Position is judged by the box's Min corner, to within 0.01.
            Assert.True(after.TryGetValue(name, out var back) && Vector2.Distance(back.Min, box.Min) < 0.01f, $"{name} came back to {back}, not {box}");
        }
    }

    [Fact]
    public void The_plant_tab_hides_every_side_button_the_rainbow_with_them_and_brings_them_back()
    {
        using var rig = Everything(540, 960, timers: false);
        var hud = rig.Farm.Hud!;
        string[] side = [HudControls.Rain, HudControls.Sun, HudControls.Calendar, HudControls.Wheel, HudControls.Goals, HudControls.Rainbow, HudControls.World];
        rig.Host.Click(rig.Farm.barButtons!.Tab(BottomButtons.PlantTab));
        rig.Host.Seconds(0.3);
        Assert.True(rig.Farm.plantTabActive);
        // A hidden control has no target rectangle, so null stands for hidden; the harvest button
        // and the plant tab's own "max" button must still have one.
        Assert.All(side, n => Assert.Null(hud.TargetRect(n)));
        Assert.NotNull(hud.TargetRect(HudControls.Harvest));
        Assert.NotNull(hud.TargetRect(HudControls.PlantPrefix + "max"));

        rig.Host.Click(rig.Farm.barButtons.Tab(BottomButtons.FarmTab));
        rig.Host.Seconds(0.3);
        // OnScreen is the stricter question on the way back: the buttons must be visible, not
        // merely have a place.
        Assert.All(side, n => Assert.True(hud.OnScreen(n), n + " did not come back"));
    }

    /// <summary>The gated controls of the farm's HUD, and where each stands on a farm of level 8.</summary>
    private static readonly string[] GatedControls = [HudControls.Tabs, HudControls.Rain, HudControls.Sun, HudControls.Calendar, HudControls.Wheel, HudControls.Goals, HudControls.Rainbow];

    /// <summary>
    /// Builds a farm that starts at level 8, so its gates are open from the beginning and the boxes
    /// show the resting places without a slide. Rect is a value type, so the results outlive the
    /// rig, which is disposed on return. A control without a rectangle throws at Value, which fails
    /// the calling test.
    /// </summary>
    private static Dictionary<string, Rect> Reference(int width, int height)
    {
        using var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                game.GetDBGameData().PlayerLevel = 8;
                game.GetDBGameData().PlayerEXP = game.ExpForLevel(8);
            },
            display: new FixedDisplay(width, height));
        rig.Host.Seconds(0.5);
        return GatedControls.ToDictionary(static n => n, n => rig.Farm.Hud!.TargetRect(n)!.Value);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void A_level_up_found_at_the_farms_start_slides_each_control_in_once_to_its_place(int width, int height)
    {
        // Taken at the same window size as the rig below, since the places depend on it.
        var reference = Reference(width, height);

        // saved at level 3 with the experience of level 8: the farm starts with the controls of 4 to 8 hidden
        using var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                game.GetDBGameData().PlayerLevel = 3;
                game.GetDBGameData().PlayerEXP = game.ExpForLevel(8);
            },
            display: new FixedDisplay(width, height));
        var hud = rig.Farm.Hud!;
        var popup = rig.UntilPopup<LevelPopup>();
        Assert.Equal(8, rig.Game.GetDBGameData().PlayerLevel);
        // Skip(1) leaves out HudControls.Tabs, so that entry has to stay first in GatedControls.
        Assert.All(GatedControls.Skip(1), n => Assert.False(hud.OnScreen(n), n + " shows behind the level-up"));

        rig.Host.Click(popup.okButton);
        HudLayoutTests.CloseEveryPopup(rig);
        // Closing the popups lets the slides run; the extra 0.2 seconds carries the clock past
        // their end, which IsMoving then confirms.
        rig.Host.Seconds(FarmHud.SlideSeconds + 0.2);
        Assert.False(hud.IsMoving);
        AssertAt(reference, hud, "after the level-up");

        // a second unlock of the same levels moves nothing
        hud.Unlock(8);
        // Waits a full slide again, so a control wrongly sent off a second time would have had
        // time to move.
        rig.Host.Seconds(FarmHud.SlideSeconds + 0.2);
        AssertAt(reference, hud, "after a second unlock");
    }

    [Fact]
    public void A_gate_that_opens_while_the_hud_is_aside_comes_back_with_it_to_its_place()
    {
        var reference = Reference(540, 960);
        using var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                game.GetDBGameData().PlayerLevel = 4;
                game.GetDBGameData().PlayerEXP = game.ExpForLevel(4);
            },
            display: new FixedDisplay(540, 960));
        rig.Host.Seconds(0.5);
        HudLayoutTests.CloseEveryPopup(rig);
        var hud = rig.Farm.Hud!;
        // Level 4 is below the sun's gate, so the control starts hidden and Unlock(8) below has
        // something to open.
        Assert.True(hud.IsLocked(WeatherModule.SunGate));
        Assert.False(hud.OnScreen(HudControls.Sun));

        // aside, the sun's level comes halfway through; the HUD comes back while the gate still slides
        hud.StepAside(true);
        // Half of each duration makes the movements overlap: the gate opens midway through the
        // step aside, and the HUD is called back midway through the gate's slide. The final wait
        // covers both in full, so an offset left over by either would show against the reference.
        rig.Host.Seconds(FarmHud.AsideSeconds / 2);
        hud.Unlock(8);
        rig.Host.Seconds(FarmHud.SlideSeconds / 2);
        Assert.False(hud.OnScreen(HudControls.Sun));
        hud.StepAside(false);
        rig.Host.Seconds(FarmHud.SlideSeconds + FarmHud.AsideSeconds);
        Assert.False(hud.IsMoving);
        AssertAt(reference, hud, "after the step aside");
    }

    /// <summary>
    /// Fails when a control has no rectangle now, as the pattern does not match null, or when its
    /// Min corner is 0.01 or more from the reference. The text in when tells apart several calls in
    /// one test.
    /// </summary>
    private static void AssertAt(Dictionary<string, Rect> reference, FarmHud hud, string when)
    {
        foreach (var (name, box) in reference)
        {
            var now = hud.TargetRect(name);
            Assert.True(now is { } r && Vector2.Distance(r.Min, box.Min) < 0.01f, $"{name} stands at {now}, not {box}, {when}");
        }
    }

    // ---- walking the HUD ----

    /// <summary>
    /// What the HUD shows: every declared control that is active, and every filled slot that declared
    /// none, each with the box of everything it holds.
    /// </summary>
    internal static List<(string Name, UINode Node, Rect Box)> Walk(FarmHud hud)
    {
        var list = new List<(string, UINode, Rect)>();
        foreach (var (name, node) in hud.Controls)
        {
            if (node.ActiveInHierarchy)
            {
                list.Add((name, node, Extent(node)));
            }
        }

        foreach (var slot in hud.Slots)
        {
            // Within counts a node as inside itself, so a slot that is itself a declared control,
            // or holds one, is left out, even when that control is inactive. The "slot:" prefix
            // below keeps a slot's name from colliding with a control's.
            if (slot.Content is { ActiveInHierarchy: true } && !hud.Controls.Values.Any(c => Within(c, slot)))
            {
                list.Add(("slot:" + slot.Name, slot, Extent(slot)));
            }
        }

        return list;
    }

    /// <summary>
    /// Uses the HUD's own measure, so the tests and the HUD agree on what a control covers.
    /// </summary>
    private static Rect Extent(UINode node) => FarmHud.Extent(node);

    /// <summary>
    /// Yields the node itself when it is a text, then the active texts beneath it. Empty texts are
    /// skipped, as they draw nothing that could cover the fence.
    /// </summary>
    private static IEnumerable<TextNode> Labels(UINode node)
    {
        if (node is TextNode { Text.Length: > 0 } own)
        {
            yield return own;
        }

        foreach (var text in node.FindDescendants<TextNode>(includeInactive: false))
        {
            if (text.Text.Length > 0)
            {
                yield return text;
            }
        }
    }

    /// <summary>
    /// Climbs the Parent links from node, beginning with node itself, and returns false once it has
    /// passed the root.
    /// </summary>
    private static bool Within(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Allows half a unit on each side: with an area starting at 0, a box starting at -0.4 is
    /// inside and one at -0.6 is not.
    /// </summary>
    private static bool Inside(Rect box, Rect area) =>
        box.X >= area.X - 0.5f && box.Y >= area.Y - 0.5f && box.XMax <= area.XMax + 0.5f && box.YMax <= area.YMax + 0.5f;
}
