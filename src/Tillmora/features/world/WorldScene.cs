using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Features.Events;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>
/// The world map: one tile per country over a map the player can zoom out with the wheel. A tile's play
/// button travels to that country's farm (the home tile goes home), its event button shows the country's
/// event; the back button returns to the farm the player came from.
/// </summary>
public class WorldScene : BaseScreen
{
    public static readonly Color Sea = Color.FromHex("#6EC6F0");

    /// <summary>The world map of the game running on this thread's host, while it exists.</summary>
    public static WorldScene? instance => BaseScreen.Current as WorldScene;

    public readonly List<Area> areas = new();

    /// <summary>The map's canvas: the tiles, which grow and shrink with the zoom around the screen's centre.</summary>
    public readonly UINode worldCanvas;

    public readonly AnimatedButton backButton;

    public WorldScene()
        : base("WorldScene")
    {
        worldCanvas = UIRoot.AddChild(new UINode("WorldCanvas"));
        worldCanvas.Stretch();

        var ribbon = UIRoot.AddChild(new ImageNode("Ribbon", UiPictures.Ribbon) { RaycastTarget = false });
        ribbon.Place(new Vector2(0.5f, 0.5f), WorldLayout.TitleCentre, new Vector2(700, 140));
        ribbon.AddChild(new TextNode("Title", "World map", 64f)).Stretch(30, 10, 30, 10);

        backButton = PopupFrame.AddButton(UIRoot, "BackButton", UiPictures.ButtonBlue, "Back to the farm", WorldLayout.BackButtonCentre, new Vector2(560, 130));
        backButton.onClick += OnBackPressed;
    }

    /// <summary>The camera the map is seen through, and its zoom.</summary>
    public Camera2D? Camera { get; set; }

    public ZoomFunction? Zoom { get; set; }

    /// <summary>The world map a node of the map belongs to.</summary>
    public static WorldScene? Of(Node node) => node.FindAncestor<WorldScene>() ?? instance;

    /// <summary>Builds the "World" scene: camera with its zoom, the map, the sound, the screen and a tile per country.</summary>
    public static void Build(Node root)
    {
        var camera = root.AddChild(new Camera2D { OrthographicSize = WorldLayout.CameraSize, Background = Sea });
        var zoom = camera.AddChild(new ZoomFunction());
        root.AddChild(new SoundSystem(new[] { GameSounds.Effects() }));
        root.AddChild(new BackgroundMusic());
        root.AddChild(new SpriteNode("Map", WorldPictures.Map, WorldLayout.MapSize) { SortingOrder = -100 });

        var world = root.AddChild(new WorldScene { Camera = camera, Zoom = zoom });
        var game = GameContext.Current?.Game;
        foreach (var country in CountryNames.All)
        {
            var picture = game?.Catalogue.GameData.countryData.FirstOrDefault(c => c.Title == country)?.Background;
            var area = world.worldCanvas.AddChild(new Area(country, picture));
            area.Place(new Vector2(0.5f, 0.5f), WorldLayout.TileCentre(country), WorldLayout.TileSize);
            world.areas.Add(area);
        }
    }

    protected override void Start()
    {
        base.Start();

        // The interface canvas scales to fit the whole reference area on every screen shape (a 4:3 screen
        // is fitted by its height already), so the tiles need no shape of their own.
        GameContext.Of(this)?.Game?.CheckGameSound();
    }

    protected override void Update(float deltaTime)
    {
        // Escape closes the popup on top first; only with none open does it leave the map
        var popupOpen = CurrentPopups.Count > 0;
        base.Update(deltaTime);

        // the tiles follow the map as the camera zooms out and back
        if (Camera is { } camera && Zoom is { Bounded: true } zoom && camera.OrthographicSize > 0)
        {
            var scale = zoom.ZoomMinBound / camera.OrthographicSize;
            worldCanvas.LocalScale = new Vector2(scale, scale);
        }

        var keys = Host!.Input.KeysFor(this);
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Keys.Escape && !popupOpen)
            {
                OnBackPressed();
            }
        }
    }

    /// <summary>A tile's play button: sets off for the country's farm (asking first when it would start afresh).</summary>
    public void SelectArea(string country)
    {
        if (GameContext.Of(this)?.Game is { IsLive: true } game)
        {
            CountryTrip.Enter(game, this, country);
        }
    }

    /// <summary>The tile of a country looks at the clock again.</summary>
    public void ChangeAreaState(string country)
    {
        foreach (var area in areas)
        {
            if (area.GetAreaCountry() == country)
            {
                area.CheckDay();
            }
        }
    }

    /// <summary>The tile of a country, or null.</summary>
    public Area? AreaOf(string country) => areas.FirstOrDefault(a => a.country == country);

    /// <summary>Back to the farm of the country the player came from.</summary>
    public void OnBackPressed()
    {
        if (CurrentPopups.Count > 0 || GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        CountryTrip.Go(game, game.CurrentCountry);
    }
}
