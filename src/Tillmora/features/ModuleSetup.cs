using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Farm;

namespace Tillmora.Features;

/// <summary>What a module may add to the game it joins, handed to <see cref="GameModule.Register"/>.</summary>
public sealed class ModuleSetup
{
    private readonly GameModule module;

    internal ModuleSetup(GameContext context, GameModule module)
    {
        Context = context;
        this.module = module;
    }

    /// <summary>The game being made: its events, its random source, its host.</summary>
    public GameContext Context { get; }

    public GameEvents Events => Context.Events;

    /// <summary>Registers a popup template at its resource path ("Popups/" and the popup's name).</summary>
    public void Popup(string path, Func<Node> factory)
    {
        Context.Host.Resources.Register(path, factory);
        module.NotePopup(path);
    }

    /// <summary>Registers a scene by name.</summary>
    public void Scene(string name, Action<Node> build)
    {
        Context.Host.Scenes.Register(name, build);
        module.NoteScene(name);
    }

    /// <summary>Adds a factor to every plot's production.</summary>
    public void Modifier(IProductionModifier modifier) => Context.AddModifier(modifier);
}
