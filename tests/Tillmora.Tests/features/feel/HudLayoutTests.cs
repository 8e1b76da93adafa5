/*
 * Measures the live farm screen and compares the rectangles of what it shows. Played builds a farm
 * with every feature; HudPieces, Counters and FarmPieces turn its nodes into lists of names and
 * canvas rectangles; AssertApart compares the pieces of one list, AssertClear those of two lists,
 * and AssertInside checks a list against the window. The lists hold the rectangles of the moment
 * they were made, so a test gathers them again after it opens a tab. Sizes given to FixedDisplay
 * are window pixels while the rectangles are in canvas units, and the farm's world positions are
 * converted before they are compared.
 */
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Feel;

/// <summary>
/// The farm screen's HUD, read from the node tree of the real farm with every feature at window sizes
/// from the smallest the game supports to full HD in both orientations: no two of its pieces overlap,
/// nothing overlaps the counters (the plots' labels and boards, the truck, the pets, the milestone
/// message included), and on wide windows it stays round the farm with tabs of their portrait shape.
/// </summary>
public class HudLayoutTests
{
    /// <summary>
    /// Width, then height, in window pixels. Canvas units differ from them: a window 540 wide has a
    /// canvas 1080 wide.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 480, 640 }, { 540, 960 }, { 1080, 1920 }, { 1600, 900 }, { 1920, 1080 } };

    /// <summary>A player with every HUD feature: level 8, the guide done (so the world map shows), nine plots with coins on them.</summary>
    private static FarmSceneRig Played(int width, int height)
    {
        // The level and the finished guide are written before the farm starts, so it opens with
        // its features already in place.
        var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                var player = game.GetDBGameData();
                player.PlayerLevel = 8;
                // The experience is set to match the level, so the two saved figures agree.
                player.PlayerEXP = game.ExpForLevel(8);
            },
            display: new FixedDisplay(width, height));
        string[] crops = ["#rice", "#tomato", "#chicken", "#apricot", "#pig", "#pine", "#cow", "#strawberry", "#horse"];
        for (var i = 0; i < crops.Length; i++)
        {
            // Plots are numbered from 1 and the array from 0. Indexes 2, 4, 6 and 8 are the
            // chicken, pig, cow and horse, which have to be planted as animals.
            rig.Plant(i + 1, crops[i], i is 2 or 4 or 6 or 8 ? Tillmora.Catalogue.PlantGroup.Animal : Tillmora.Catalogue.PlantGroup.Tree);
        }

        rig.Coins = 123_456_789;
        foreach (var plot in rig.Farm.plotsArr)
        {
            // an automated plot holding coins shows its bar and its amount together
            plot.plotState!.PlantProfit = 98_765;
            plot.plotState.AutoProfit = true;
        }

        // Gives the prompts such a farm brings up time to open, so that they are closed here and
        // do not cover the HUD during a test.
        rig.Host.Seconds(1.5);
        CloseEveryPopup(rig);
        return rig;
    }

    /// <summary>The rate prompt and the achievements' messages a farm like this opens go, as a player would send them.</summary>
    internal static void CloseEveryPopup(FarmSceneRig rig)
    {
        // Closing one popup can let the next waiting message open, so the loop ends only when
        // nothing is open and nothing waits. The limit of 20 rounds makes a popup that keeps
        // coming back fail at the assert below instead of hanging the run.
        for (var i = 0; i < 20 && (rig.Farm.CurrentPopups.Count > 0 || rig.F.Context.Module<Tillmora.Features.Achievements.AchievementsModule>()!.Announcer.Waiting.Count > 0); i++)
        {
            // There may be no popup at this moment while a message still waits; the round then
            // only lets time pass.
            rig.Farm.TopPopup?.Close();
            rig.Host.Seconds(0.7);
        }

        Assert.Empty(rig.Farm.CurrentPopups);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_pieces_of_the_hud_overlap_and_nothing_overlaps_the_counters(int width, int height)
    {
        using var rig = Played(width, height);
        var farm = rig.Farm;
        var pieces = HudPieces(farm);
        // These four checks guard the test itself: a piece that was not gathered cannot clash, so
        // a HUD with its features missing would pass unnoticed.
        Assert.Contains(pieces, static p => p.Name == "world");
        Assert.Contains(pieces, static p => p.Name == "weather/Cloud");
        Assert.Contains(pieces, static p => p.Name == "Rainbow/RainbowButton" || p.Name.StartsWith("Rainbow", StringComparison.Ordinal));
        Assert.Contains(pieces, static p => p.Name == "Country");
        AssertApart(pieces, $"{width}x{height}");
        AssertInside(pieces, rig, $"{width}x{height}");

        var counters = Counters(farm);
        var world = FarmPieces(rig);
        // Another guard against an empty comparison. Nine plots with a ground, a bar and an amount
        // each already give 27 pieces.
        Assert.True(world.Count > 20, $"only {world.Count} pieces of the farm found");
        AssertClear(counters, world, $"{width}x{height}, the farm");

        // the plant tab: the boards, the count buttons and, when a purchase passes a milestone, its message
        rig.Host.Click(farm.barButtons!.Tab(BottomButtons.PlantTab));
        rig.Host.Seconds(0.3);
        Assert.True(farm.plantTabActive);
        var plot = rig.Plot(1);
        // One short of ten, so the purchase made by clicking the board passes a milestone and
        // brings up its message.
        plot.plotState!.PlantQuantity = 9;
        rig.Host.Click(plot.plantBoard.background);
        rig.Host.Seconds(0.6);
        var message = Assert.Single(farm.UIRoot.FindDescendants<MilestonePopup>());
        var messageBox = MessageBox(message);

        // Gathered again because the plant tab has changed what the HUD shows; the earlier list
        // still describes the screen before it.
        pieces = HudPieces(farm);
        Assert.Contains(pieces, static p => p.Name == "plant/Max");
        AssertApart(pieces, $"{width}x{height}, plant tab");
        var boards = FarmPieces(rig).Where(static p => p.Name.EndsWith("/board", StringComparison.Ordinal)).ToList();
        Assert.Equal(9, boards.Count);
        AssertClear(counters, FarmPieces(rig), $"{width}x{height}, the boards");
        // The message is held against the boards, the counters and the plant tab's buttons, not
        // against the rest of the HUD.
        AssertClear([("milestone", messageBox)], [.. boards, .. counters, .. pieces.Where(static p => p.Name.StartsWith("plant/", StringComparison.Ordinal))], $"{width}x{height}, the milestone message");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_new_players_farm_keeps_the_guides_panel_apart_from_the_hud_and_hides_what_its_level_has_not_brought(int width, int height)
    {
        // Without a prepared save the player is new: level 1 with the guide running.
        using var rig = new FarmSceneRig(display: new FixedDisplay(width, height));
        rig.Host.Seconds(1);
        var farm = rig.Farm;
        var panel = IFarmTutorial.Of(farm)!.Panel!;
        Assert.True(panel.ActiveInHierarchy, "the guide's first step shows");

        var pieces = HudPieces(farm);
        Assert.Contains(pieces, static p => p.Name == "guide");
        AssertApart(pieces, $"{width}x{height}, new player");

        // the panel stands in the HUD's band round the farm, not out in a wide window's corner
        var band = HudArea.RectFor(rig.Host.CanvasSize);
        var guide = panel.CanvasRect;
        // A rectangle lies inside another when its lowest and highest corners do, so two points
        // are enough.
        Assert.True(band.Contains(guide.Min) && band.Contains(guide.Max), $"the guide's panel {guide} stands outside the HUD's band {band} at {width}x{height}");

        // level 1: the tab bar and the five feature buttons are out of sight, beyond the HUD's edges
        var area = HudArea.RectFor(rig.Host.CanvasSize);
        // The array allows null so that a missing widget fails at the NotNull check with a clear
        // result, rather than being taken for a hidden one.
        foreach (var hidden in new UINode?[] { farm.calendar, farm.wheel, farm.checkList, farm.rain, farm.sun })
        {
            Assert.NotNull(hidden);
            // These nodes are moved out of the HUD's area, so their position is tested and not
            // whether they are active. Less than one square unit of overlap allows for rounding.
            Assert.True(Overlap(hidden.CanvasRect, area) < 1, $"{hidden.Name} shows at level 1 at {width}x{height}");
        }

        Assert.True(farm.barButtons!.CanvasRect.YMax <= 1, "the tab bar shows at level 1");

        // the plant tab's buttons stand clear of the guide's panel (a step asks for them)
        farm.OnPlantTabPressed(true);
        // Opened by a direct call, since at level 1 the tab bar is out of sight and cannot be
        // clicked; the wait lets the buttons arrive.
        rig.Host.Seconds(0.6);
        AssertApart(HudPieces(farm), $"{width}x{height}, new player's plant tab");
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void A_wide_window_keeps_the_hud_round_the_farm_and_the_tabs_in_their_shape(int width, int height)
    {
        using var rig = Played(width, height);
        var farm = rig.Farm;
        var canvas = rig.Host.CanvasSize;
        var centre = canvas.X / 2;

        // the farm's yard, from the plots' outer edges to the fence on either side
        var left = rig.Host.WorldToCanvas(FarmLayout.PlotPosition(1) - new Vector2(Plot.GroundSize.X, 0)).X;
        var right = rig.Host.WorldToCanvas(FarmLayout.PlotPosition(3) + new Vector2(Plot.GroundSize.X, 0)).X;
        foreach (var (name, box) in HudPieces(farm))
        {
            // The distance to the nearer side of the yard. With the yard's left side at 600, a box
            // ending at 500 has a gap of 100; a box that reaches over the yard gets a negative gap
            // and passes.
            var gap = MathF.Max(left - box.XMax, box.X - right);
            Assert.True(gap < 450, $"{name} stands {gap:0} units from the farm at {width}x{height}");
        }

        foreach (var tab in farm.barButtons!.barButtons)
        {
            var box = tab.CanvasRect;
            // Width over height, so a tab stretched across a wide window fails even when its
            // centre is still in place.
            Assert.InRange(box.Width / box.Height, 1.1f, 1.5f);
            Assert.InRange(box.Center.X, centre - BottomButtons.MaxWidth / 2, centre + BottomButtons.MaxWidth / 2);
        }

        // the named positions the window tests click are where the pieces are
        for (var i = 0; i < 5; i++)
        {
            // TabCentre works from the canvas size alone, without the node tree, so it must be
            // kept in step with where the bar really puts its tabs.
            Assert.True(Vector2.Distance(BottomButtons.TabCentre(i, canvas), farm.barButtons.Tab(i).CanvasCenter) < 1);
        }

        Assert.True(Vector2.Distance(InfoWidget.DiamondCentre(canvas), farm.infoWidget!.diamondButton.CanvasCenter) < 1);
    }

    [Fact]
    public void The_hud_follows_the_window_from_portrait_to_full_screen_and_back()
    {
        // The display is kept in a variable because its size is changed while the farm runs, as a
        // resized window would.
        var display = new FixedDisplay(540, 960);
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial, display: display);
        var farm = rig.Farm;
        Assert.Equal(1080, farm.barButtons!.CanvasRect.Width, 1);

        display.Width = 1920;
        display.Height = 1080;
        // The host takes up the new size as it runs frames, so nothing may be measured before
        // these.
        rig.Host.Frames(2);
        var canvas = rig.Host.CanvasSize;
        // In portrait the bar fills the canvas; in a wide window it stops growing at MaxWidth.
        Assert.Equal(BottomButtons.MaxWidth, farm.barButtons.CanvasRect.Width, 1);
        Assert.Equal(HudArea.RectFor(canvas).XMax - 15, farm.infoWidget!.CanvasRect.XMax, 1);
        // Shows that the counters did not simply follow the window's right edge, which a check
        // against the HUD's area alone would leave less plain.
        Assert.True(farm.infoWidget.CanvasRect.XMax < canvas.X - 600);

        display.Width = 540;
        display.Height = 960;
        rig.Host.Frames(2);
        // Back in portrait the HUD's area is the full 1080 units again, so the 15 unit margin puts
        // the edge at 1065.
        Assert.Equal(1080 - 15, farm.infoWidget.CanvasRect.XMax, 1);
    }

    // ---- what the screen is made of ----

    /// <summary>The HUD's pieces that show now (active, and inside the HUD's area that cuts what lies beyond it).</summary>
    internal static List<(string Name, Rect Box)> HudPieces(GameScene farm)
    {
        var area = HudArea.RectFor(farm.Host!.CanvasSize);
        var pieces = new List<(string, Rect)>();
        // Adds a node only if it exists, is active and has more than half of its surface inside
        // the HUD's area. A 100 x 100 button with a strip of 40 units inside shows 4000 of 10000
        // and is left out. This drops buttons that are active but slid out of sight.
        void Add(string name, UINode? node)
        {
            if (node is { ActiveInHierarchy: true } && Overlap(node.CanvasRect, area) > 0.5f * Area(node.CanvasRect))
            {
                pieces.Add((name, node.CanvasRect));
            }
        }

        foreach (var child in farm.userWidget!.Children.OfType<UINode>())
        {
            Add("user/" + child.Name, child);
        }

        // The counters go in without the visibility test, so they take part in the comparison in
        // every state of the HUD.
        foreach (var counter in Counters(farm))
        {
            pieces.Add(counter);
        }

        var side = farm.notificationWidget!;
        Add("wheel", side.wheelButton);
        Add("calendar", side.calendarButton);
        Add("checklist", side.checklistButton);
        Add("event", side.eventTab);
        Add("harvest", farm.shopButtonWidget!.button);
        foreach (var slot in farm.Hud!.Slots)
        {
            // A slot with no content, or with content that is hidden, takes up no room on the
            // screen.
            if (slot.Content is not { ActiveInHierarchy: true } content)
            {
                continue;
            }

            var buttons = content.FindDescendants<AnimatedButton>();
            // The world slot counts as one piece whatever buttons it holds. Other slots are split
            // into their buttons, since the space between these is free, and a slot without
            // buttons counts as a whole.
            if (slot.Name == HudSlots.World)
            {
                Add("world", slot);
            }
            else if (buttons.Count > 0)
            {
                foreach (var button in buttons)
                {
                    // The weather slot is listed under a fixed name, which the lookup of
                    // weather/Cloud in the overlap test depends on.
                    Add((slot.Name == HudSlots.Weather ? "weather" : slot.Name) + "/" + button.Name, button);
                }
            }
            else
            {
                Add(slot.Name, slot);
            }
        }

        foreach (var tab in farm.barButtons!.barButtons)
        {
            Add("tab/" + tab.Name, tab);
        }

        // With no guide, or no panel, this passes null, which Add ignores.
        Add("guide", IFarmTutorial.Of(farm)?.Panel);
        if (farm.plantButtons is { ActiveInHierarchy: true } plant)
        {
            foreach (var button in plant.Children.OfType<UINode>())
            {
                Add("plant/" + button.Name, button);
            }
        }

        return pieces;
    }

    /// <summary>The coin, diamond and seed counters.</summary>
    internal static List<(string Name, Rect Box)> Counters(GameScene farm)
    {
        // Also used as the first list for AssertClear, so the same three rectangles are tested
        // against the HUD and against the farm.
        var info = farm.infoWidget!;
        return [("coins", info.goldButton.CanvasRect), ("diamonds", info.diamondButton.CanvasRect), ("seeds", info.seedButton.CanvasRect)];
    }

    /// <summary>What the farm shows of its plots, truck and pets, on the canvas.</summary>
    internal static List<(string Name, Rect Box)> FarmPieces(FarmSceneRig rig)
    {
        var pieces = new List<(string, Rect)>();
        foreach (var plot in rig.Farm.plotsArr)
        {
            // These four are canvas nodes and have a canvas rectangle already. Which of them are
            // active depends on the plot's state, so only the ones showing are added.
            foreach (var (name, node) in new (string, UINode)[] { ("bar", plot.growProgress.progress), ("amount", plot.growProgress.coins), ("board", plot.plantBoard), ("price", plot.unlockInfo) })
            {
                if (node.ActiveInHierarchy)
                {
                    pieces.Add((plot.plotID + "/" + name, node.CanvasRect));
                }
            }

            // The ground is a world object and is converted. It is added for each plot, locked or
            // not.
            pieces.Add((plot.plotID + "/ground", WorldBox(rig, plot.Position, Plot.GroundSize)));
        }

        if (rig.Farm.truck is { ActiveInHierarchy: true } truck)
        {
            // The truck's body is measured in the world and its harvest button on the canvas, so
            // they go in as two pieces.
            pieces.Add(("truck", WorldBox(rig, truck.Position, FarmLayout.TruckSize)));
            pieces.Add(("truck/harvest", truck.harvestButton.CanvasRect));
        }

        foreach (var pet in rig.Farm.petsArr)
        {
            pieces.Add((pet.Name, WorldBox(rig, pet.Position, pet.Size)));
        }

        return pieces;
    }

    /// <summary>The milestone message as it shows: its panel and the ribbon over it.</summary>
    private static Rect MessageBox(MilestonePopup message)
    {
        // The ribbon is a child of the panel but may reach past its edge, so the box is the
        // smallest one that holds both. First throws if the image named Ribbon is renamed or
        // removed.
        var panel = message.frame.Panel.CanvasRect;
        var ribbon = message.frame.Panel.FindDescendants<ImageNode>().First(static i => i.Name == "Ribbon").CanvasRect;
        return Rect.FromMinMax(Vector2.Min(panel.Min, ribbon.Min), Vector2.Max(panel.Max, ribbon.Max));
    }

    private static Rect WorldBox(FarmSceneRig rig, Vector2 centre, Vector2 size)
    {
        // Two opposite corners are converted and then sorted with Min and Max, so the box is right
        // even if an axis runs the other way on the canvas.
        var a = rig.Host.WorldToCanvas(centre - (size / 2));
        var b = rig.Host.WorldToCanvas(centre + (size / 2));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static float Area(Rect r) => r.Width * r.Height;

    /// <summary>
    /// Gives the shared surface in square canvas units. Callers count on boxes that stand apart
    /// having an empty intersection.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width * i.Height;
    }

    /// <summary>
    /// Compares each pair once, as j starts after i: four pieces make six comparisons.
    /// </summary>
    private static void AssertApart(List<(string Name, Rect Box)> pieces, string where)
    {
        var clashes = new List<string>();
        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var cut = pieces[i].Box.Intersect(pieces[j].Box);
                // Both sides of the shared box must pass half a unit, so pieces that touch or
                // differ by rounding do not clash: 0.3 x 200 passes, 1 x 1 does not.
                if (cut.Width > 0.5f && cut.Height > 0.5f)
                {
                    clashes.Add($"{pieces[i].Name} and {pieces[j].Name} ({cut.Width:0} x {cut.Height:0})");
                }
            }
        }

        // All clashes are collected before the test fails, so one run names every pair with the
        // size of its overlap.
        Assert.True(clashes.Count == 0, $"at {where}: " + string.Join("; ", clashes));
    }

    /// <summary>
    /// Compares each piece of the first list with each of the second, but not the pieces within
    /// either list; AssertApart is for that.
    /// </summary>
    private static void AssertClear(List<(string Name, Rect Box)> these, List<(string Name, Rect Box)> others, string where)
    {
        var clashes = new List<string>();
        foreach (var (name, box) in these)
        {
            foreach (var (other, otherBox) in others)
            {
                var cut = box.Intersect(otherBox);
                // Pieces with the same name count as the same piece found in both lists. Names
                // therefore have to be distinct, or a real clash would be passed over.
                if (name != other && cut.Width > 0.5f && cut.Height > 0.5f)
                {
                    clashes.Add($"{name} and {other} ({cut.Width:0} x {cut.Height:0})");
                }
            }
        }

        Assert.True(clashes.Count == 0, $"at {where}: " + string.Join("; ", clashes));
    }

    private static void AssertInside(List<(string Name, Rect Box)> pieces, FarmSceneRig rig, string where)
    {
        var canvas = rig.Host.CanvasSize;
        foreach (var (name, box) in pieces)
        {
            // Tested against the whole canvas and not the HUD's narrower area, with half a unit
            // allowed at each edge for rounding.
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= canvas.X + 0.5f && box.YMax <= canvas.Y + 0.5f, $"{name} reaches past the window at {where}: {box}");
        }
    }
}
