using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>
/// The way to the other countries' farms: the world map scene, its button on the farm screen, the farm's
/// badge saying which country it is, and the zoom of the farm's and the map's cameras.
/// </summary>
public sealed class WorldModule : GameModule
{
    /// <summary>The HUD slot of the country badge: beside the settings button, under the player's bar.</summary>
    public const string CountrySlot = HudSlots.Country;

    public override string Name => "World map";

    public override void Register(ModuleSetup setup)
    {
        setup.Scene(GameScene.WorldScene, WorldScene.Build);
        setup.Events.Subscribe<FarmBuilding>(static e =>
        {
            AddWorldButton(e.Farm, e.Hud);
            AddCountryBadge(e.Hud);
            if (e.Farm.FarmCamera is { } camera && camera.FindDescendant<ZoomFunction>() is null)
            {
                camera.AddChild(new ZoomFunction());
            }
        });
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
        [UiPictures.RoundButton, UiPictures.World, UiPictures.Pill, UiPictures.Ribbon, UiPictures.ButtonGreen, UiPictures.ButtonBlue, UiPictures.ButtonGrey,
         WorldPictures.Map, WorldPictures.Lock, WorldPictures.Glow, WorldPictures.Tile, .. WorldPictures.Flags];

    /// <summary>Where the world-map button sits on the farm: its centre, in canvas units from the canvas's top right corner.</summary>
    public static Vector2 ButtonFromTopRight()
    {
        return HudLayout.RightCentre(1, 1);
    }

    private static void AddWorldButton(GameScene farm, FarmHud hud)
    {
        if (hud.Fill(HudSlots.World, new Engine.UI.UINode("WorldWidget")) is not { } world)
        {
            return;
        }

        farm.UseWorldTransition(farm.AddChild(new ScreenTransition(GameScene.WorldScene)));
        var button = world.AddChild(new AnimatedButton("WorldButton", UiPictures.RoundButton));
        button.Stretch();
        button.AddChild(new NotiIcon("Icon", UiPictures.World)).Stretch(12, 12, 12, 12);
        // leaving the farm while a popup shows would drop what it offers (the welcome-back coins)
        button.onClick += () =>
        {
            if (farm.CurrentPopups.Count == 0)
            {
                farm.OpenWorldMap();
            }
        };
        button.Interactable = farm.Host!.Scenes.Exists(GameScene.WorldScene);
        hud.AddControl(HudControls.World, world, sideButton: true);
    }

    private static void AddCountryBadge(FarmHud hud)
    {
        if (hud.Fill(CountrySlot, new CountryWidget()) is { } badge)
        {
            hud.AddControl(HudControls.Country, badge);
        }
    }
}
