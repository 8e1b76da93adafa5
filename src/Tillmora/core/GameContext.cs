using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;

namespace Tillmora.Core;

/// <summary>
/// Everything one game shares among its parts: the events its parts publish and listen to, its random
/// source, the game state service while it runs, and the parts the layers above keep for the game (the
/// farm screen, the feature modules, the production modifiers), which each layer reaches through members
/// it declares on the context itself. One lives per engine host and is found through it, so two games in
/// one process never see each other.
/// </summary>
public sealed class GameContext
{
    private GameBase? game;

    private GameContext(EngineHost host)
    {
        Host = host;
    }

    public EngineHost Host { get; }

    /// <summary>The facts the game's parts publish and listen to.</summary>
    public GameEvents Events { get; } = new();

    /// <summary>The game's one source of chance.</summary>
    public Random Random => Host.Services.Random;

    /// <summary>The game state service while it runs (null before it starts and after it is gone).</summary>
    public GameBase? Game => game is { IsDestroyed: false } ? game : null;

    /// <summary>The running game's catalogue.</summary>
    public GameCatalogue? Catalogue => Game?.Catalogue;

    /// <summary>
    /// What the layers above the game state keep for this game, one per type. The game state knows none
    /// of them: the farm screen, the modules and the modifiers are reached through the members their own
    /// layers declare on the context (<c>context.Farm</c>, <c>context.Modules</c>, ...).
    /// </summary>
    public HostServices Parts { get; } = new();

    /// <summary>The game of the host running on this thread, or null.</summary>
    public static GameContext? Current => EngineHost.HasCurrent ? Of(EngineHost.Current) : null;

    /// <summary>The game a host runs, or null when it runs none.</summary>
    public static GameContext? Of(EngineHost? host) => host?.Context.Get<GameContext>();

    /// <summary>The game of a node's host (or, for a node not yet in a tree, of the host running now).</summary>
    public static GameContext? Of(Node? node) => Of(node?.Host ?? (EngineHost.HasCurrent ? EngineHost.Current : null));

    /// <summary>
    /// The game a host runs, made the first time it is asked for; the game's setup
    /// (<c>GameSetup.Configure</c>) makes it first and joins the feature modules to it.
    /// </summary>
    public static GameContext For(EngineHost host)
    {
        if (Of(host) is { } existing)
        {
            return existing;
        }

        var context = new GameContext(host);
        host.Context.Set(context);
        return context;
    }

    internal void SetGame(GameBase? value) => game = value;

    internal void ClearGame(GameBase value)
    {
        if (ReferenceEquals(game, value))
        {
            game = null;
        }
    }
}
