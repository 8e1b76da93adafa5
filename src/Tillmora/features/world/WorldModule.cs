using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>The way to the other countries' farms: the world-map button on the farm screen.</summary>
public sealed class WorldModule : GameModule
{
    public override string Name => "World map";

    public override void Register(ModuleSetup setup) =>
        setup.Events.Subscribe<FarmBuilding>(static e => AddWorldButton(e.Farm, e.Hud));

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => [UiPictures.RoundButton, UiPictures.World];

    private static void AddWorldButton(GameScene farm, FarmHud hud)
    {
        if (hud.Fill(HudSlots.World, new Engine.UI.UINode("WorldWidget")) is not { } world)
        {
            return;
        }

        farm.worldTransition = farm.AddChild(new ScreenTransition(GameScene.WorldScene));
        var button = world.AddChild(new AnimatedButton("WorldButton", UiPictures.RoundButton));
        button.Stretch();
        button.AddChild(new NotiIcon("Icon", UiPictures.World)).Stretch(12, 12, 12, 12);
        button.onClick += farm.OpenWorldMap;
        button.Interactable = farm.Host!.Scenes.Exists(GameScene.WorldScene);
    }
}
