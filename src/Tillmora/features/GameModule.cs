using Tillmora.Catalogue;

namespace Tillmora.Features;

/// <summary>
/// A feature of the game (weather, goals, the tutorial, ...), kept in its own folder under features/
/// and joined to the rest by one line in <see cref="GameModules"/>. When a game is made the module
/// registers its popups and scenes, listens to the game's events (the farm screen being built is one:
/// that is when it fills its HUD slot), and adds any production modifier it brings. The checks of the
/// game find it through the module list: its catalogue data, the pictures and sounds it names, and its
/// popups standing on the popup frame.
/// </summary>
public abstract class GameModule
{
    private readonly List<string> popupPaths = new();
    private readonly List<string> sceneNames = new();

    /// <summary>A short name, for messages.</summary>
    public abstract string Name { get; }

    /// <summary>The popup paths this module registered.</summary>
    public IReadOnlyList<string> PopupPaths => popupPaths;

    /// <summary>The scenes this module registered.</summary>
    public IReadOnlyList<string> SceneNames => sceneNames;

    /// <summary>Called once when the game is made: register templates, listen to events, add modifiers.</summary>
    public abstract void Register(ModuleSetup setup);

    /// <summary>Adds a problem for every entry of the catalogue this module relies on that is missing or wrong.</summary>
    public virtual void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
    }

    /// <summary>Every picture the module draws with, including those the catalogue names for it.</summary>
    public virtual IEnumerable<string> PictureNames(GameCatalogue catalogue) => [];

    /// <summary>Every sound the module plays.</summary>
    public virtual IEnumerable<string> SoundNames(GameCatalogue catalogue) => [];

    internal void NotePopup(string path) => popupPaths.Add(path);

    internal void NoteScene(string name) => sceneNames.Add(name);
}
