namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Every picture the game draws, registered by family: interface pieces, the farm and its weather,
/// icons, crops, animals and pets, and the country backgrounds.
/// </summary>
public static class BuiltInPictures
{
    public static void RegisterAll(PictureLibrary lib)
    {
        Ui.Register(lib);
        Screens.Register(lib);
        Farm.Register(lib);
        Icons.Register(lib);
        Produce.Register(lib);
        Animals.Register(lib);
        Backgrounds.Register(lib);
        Settings.Register(lib);
    }
}
