namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Every picture the game draws, registered by family: interface pieces, the farm and its weather,
/// icons, crops, animals and pets, the country backgrounds, and the game's own icon.
/// icons, crops, animals and pets, the country backgrounds and the world map.
/// </summary>
public static class BuiltInPictures
{
    public static void RegisterAll(PictureLibrary lib)
    {
        Ui.Register(lib);
        Screens.Register(lib);
        Farm.Register(lib);
        Weather.Register(lib);
        Icons.Register(lib);
        Produce.Register(lib);
        Animals.Register(lib);
        FestivalCrops.Register(lib);
        Backgrounds.Register(lib);
        AppIcon.Register(lib);
        Rewards.Register(lib);
        Shop.Register(lib);
        World.Register(lib);
        Settings.Register(lib);
    }
}
