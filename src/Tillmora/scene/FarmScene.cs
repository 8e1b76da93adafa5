using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Scene;

/// <summary>
/// Builds the "Game" scene: the farm of the current country with its camera, background, nine plots,
/// truck and pets, the farm screen and its HUD.
/// </summary>
public static class FarmScene
{
    /// <summary>The counts the plant tab's buttons set (−1 is "Max").</summary>
    public static readonly int[] PlantCounts = { 1, 10, 50, -1 };

    public const float SideButtonsTop = HudLayout.SideButtonsTop;

    /// <summary>Height of the plant tab's buttons above the bottom of the screen, and their spacing.</summary>
    public const float PlantButtonsY = 440f;
    public const float PlantButtonSpacing = 195f;

    /// <summary>Where a plant tab button's centre sits: across from the screen's centre line, up from its bottom.</summary>
    public static Vector2 PlantButtonCentre(int index) => new((index - ((PlantCounts.Length - 1) / 2f)) * PlantButtonSpacing, PlantButtonsY);

    public static void Build(Node root)
    {
        var camera = root.AddChild(new Camera2D { OrthographicSize = FarmLayout.CameraSize, Background = Color.FromHex("#8FD3F4") });
        root.AddChild(new SoundSystem(new[] { GameSounds.Effects() }));
        root.AddChild(new BackgroundMusic());

        var background = root.AddChild(new SpriteNode("Background", null, FarmLayout.BackgroundSize) { SortingOrder = -100, Color = Color.FromHex("#7DBF4E") });

        var plots = new Plot[9];
        for (var i = 0; i < plots.Length; i++)
        {
            plots[i] = root.AddChild(new Plot($"plot#{i + 1}") { LocalPosition = FarmLayout.PlotPosition(i + 1) });
        }

        var truck = root.AddChild(new Truck());
        truck.SetActive(false);

        // the guide asks for the plots, their boards and the truck's button by name; a plot's ground is
        // not there to point at while its board of more plants covers it
        var targets = GuideTargets.Of(Engine.Hosting.EngineHost.Current);
        foreach (var plot in plots)
        {
            targets.Add(GuideTargets.Plot(plot.PlotNumber), plot, () => plot.plantBoard.ActiveSelf ? null : plot.overlay);
            targets.Add(GuideTargets.PlotBoard(plot.PlotNumber), plot, () => plot.plantBoard);
        }

        targets.Add(GuideTargets.Harvest, truck, () => truck.harvestButton);

        var pets = new List<Pet>();
        if (GameContext.Current?.Game is { } game)
        {
            foreach (var info in game.gameData.petData)
            {
                var pet = root.AddChild(new Pet(info.PetID) { LocalPosition = FarmLayout.PetPosition(pets.Count) });
                pet.SetActive(false);
                pets.Add(pet);
            }
        }

        var farm = root.AddChild(new GameScene());
        farm.mainCamera = camera;
        farm.background = background;
        farm.plotsArr = plots;
        farm.Harvest.Truck = truck;
        farm.AllPlots.Pets = pets.ToArray();
        BuildHud(farm);
    }

    /// <summary>Where the guide's panel stands: up from the bottom of the HUD, over the tab bar and under the plant tab's buttons.</summary>
    public const float GuidePanelLift = 210f;

    /// <summary>Its height, which the plant tab's buttons stay above.</summary>
    public const float GuidePanelHeight = 170f;

    public const float PlantButtonHeight = 100f;

    /// <summary>The levels the farm's own HUD controls come with, and how far each is kept off screen before.</summary>
    public const int TabBarLevel = 2;

    public const int CalendarLevel = 6;
    public const int WheelLevel = 7;
    public const int GoalsLevel = 8;

    /// <summary>
    /// The permanent interface of the farm screen, laid out in the HUD's area (<see cref="HudArea"/>: the
    /// whole canvas on a portrait window, a band round the farm on a wide one) by <see cref="HudLayout"/>,
    /// with the HUD's slots that features fill and the controls it answers for by name.
    /// </summary>
    public static void BuildHud(GameScene farm)
    {
        var ui = farm.UIRoot.AddChild(new HudArea());
        var hud = new FarmHud(ui);
        farm.Hud = hud;

        var user = ui.AddChild(new UserWidget());
        user.Place(new Vector2(0, 1), new Vector2(HudLayout.Edge, -HudLayout.Edge), user.SizeDelta, new Vector2(0, 1));
        farm.userWidget = user;
        hud.AddControl(HudControls.Player, user.avatarButton);
        hud.AddControl(HudControls.PlayerTitle, user.title);
        hud.AddControl(HudControls.PlayerBar, user.expBar);
        hud.AddControl(HudControls.Achievements, user.achievementButton);
        hud.AddControl(HudControls.Settings, user.settingButton);

        var info = ui.AddChild(new InfoWidget());
        info.Place(new Vector2(1, 1), new Vector2(-HudLayout.Edge, -HudLayout.Edge), info.SizeDelta, new Vector2(1, 1));
        farm.infoWidget = info;
        hud.AddControl(HudControls.Coins, info.goldButton);
        hud.AddControl(HudControls.Diamonds, info.diamondButton);
        hud.AddControl(HudControls.Seeds, info.seedButton);

        var side = ui.AddChild(new NotificationWidget());
        side.Place(new Vector2(0, 1), HudLayout.LeftCell(0, 0), side.SizeDelta, new Vector2(0, 1));
        farm.notificationWidget = side;
        hud.AddControl(HudControls.Wheel, side.wheelButton, sideButton: true);
        hud.AddControl(HudControls.Calendar, side.calendarButton, sideButton: true);
        hud.AddControl(HudControls.Goals, side.checklistButton, sideButton: true);
        hud.AddControl(HudControls.Event, side.eventTab, sideButton: true);

        // the places features fill
        foreach (var slot in new[] { HudSlots.Weather, HudSlots.World, HudSlots.SideExtra, HudSlots.Rainbow, HudSlots.Country, HudSlots.Banner })
        {
            hud.AddSlot(slot);
        }

        var harvest = ui.AddChild(new ShopButtonWidget());
        harvest.Place(new Vector2(1, 1), HudLayout.RightCell(0, 1), harvest.SizeDelta, new Vector2(1, 1));
        farm.shopButtonWidget = harvest;
        hud.AddControl(HudControls.Harvest, harvest.button);

        var plantButtons = ui.AddChild(new UINode("PlantButtons"));
        plantButtons.Place(new Vector2(0.5f, 0), new Vector2(0, PlantButtonsY), new Vector2(780, PlantButtonHeight + 10));
        for (var i = 0; i < PlantCounts.Length; i++)
        {
            var count = PlantCounts[i];
            var button = plantButtons.AddChild(new AnimatedButton(count == -1 ? "Max" : "Plant" + count, UiPictures.ButtonBlue));
            button.Place(new Vector2(0.5f, 0.5f), new Vector2(PlantButtonCentre(i).X, 0), new Vector2(180, PlantButtonHeight));
            button.AddChild(new TextNode("Text", count == -1 ? "Max" : "+" + count, 48f)).Stretch(10, 8, 10, 8);
            button.onClick += () => farm.AllPlots.OnMorePlant(count);
            hud.AddControl(HudControls.PlantPrefix + (count == -1 ? "max" : count.ToString(System.Globalization.CultureInfo.InvariantCulture)), button);
        }

        plantButtons.SetActive(false);
        farm.plantButtons = plantButtons;

        var bar = ui.AddChild(new BottomButtons());
        farm.barButtons = bar;
        hud.AddControl(HudControls.Tabs, bar);
        for (var i = 0; i < HudControls.TabNames.Count; i++)
        {
            hud.AddControl(HudControls.TabNames[i], bar.Tab(i));
        }

        // the features of the farm's own HUD come with the levels; the features' modules add theirs
        hud.Gate("BottomButtons", () => bar, TabBarLevel, new Vector2(0, -FarmHud.HiddenOffset), "The tab bar: shop, upgrades, plants and cards");
        hud.Gate("Calendar", () => side.calendarButton, CalendarLevel, new Vector2(-FarmHud.HiddenOffset, 0), "A reward every day");
        hud.Gate("Wheel", () => side.wheelButton, WheelLevel, new Vector2(-FarmHud.HiddenOffset, 0), "The lucky wheel");
        hud.Gate("CheckList", () => side.checklistButton, GoalsLevel, new Vector2(-FarmHud.HiddenOffset, 0), "Daily goals");

        // once every feature has put its pieces in, the guide's panel goes where it hides no button
        GameContext.Current?.Events.Subscribe<FarmOpened>(farm, e => PlaceGuidePanel(e.Farm));
    }

    /// <summary>
    /// The guide's panel at the bottom right of the HUD, just over the tab bar: under the plant tab's
    /// buttons, clear of the truck on the left, and beside the farm on a wide window.
    /// </summary>
    public static void PlaceGuidePanel(GameScene farm)
    {
        if (IFarmTutorial.Of(farm)?.Panel is { } panel)
        {
            panel.Place(new Vector2(1, 0), new Vector2(-20, GuidePanelLift), new Vector2(panel.SizeDelta.X, GuidePanelHeight), new Vector2(1, 0));
        }
    }
}
