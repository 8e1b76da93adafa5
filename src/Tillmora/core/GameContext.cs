using Tillmora.Catalogue;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Scene;

namespace Tillmora.Core;

/// <summary>
/// Everything one game shares among its parts: the events its parts publish and listen to, its random
/// source, its feature modules and the production modifiers they bring, and the game state service and
/// farm screen while they run. One lives per engine host and is found through it, so two games in one
/// process never see each other.
/// </summary>
public sealed class GameContext
{
    private readonly List<GameModule> modules = new();
    private readonly List<IProductionModifier> modifiers = new();
    private GameBase? game;
    private GameScene? farm;

    private GameContext(EngineHost host)
    {
        Host = host;

        // the lasting factors every farm has, in the order the profit formula multiplies them
        modifiers.Add(new ShopBoosterModifier());
        modifiers.Add(new SeedModifier());
    }

    public EngineHost Host { get; }

    /// <summary>The facts the game's parts publish and listen to.</summary>
    public GameEvents Events { get; } = new();

    /// <summary>The game's one source of chance.</summary>
    public Random Random => Host.Services.Random;

    /// <summary>The game state service while it runs (null before it starts and after it is gone).</summary>
    public GameBase? Game => game is { IsDestroyed: false } ? game : null;

    /// <summary>The farm screen while it exists.</summary>
    public GameScene? Farm => farm is { IsDestroyed: false } ? farm : null;

    /// <summary>The running game's catalogue.</summary>
    public GameCatalogue? Catalogue => Game?.Catalogue;

    /// <summary>The feature modules, in the order they were registered.</summary>
    public IReadOnlyList<GameModule> Modules => modules;

    /// <summary>What multiplies a plot's production, core factors first, then the modules' in registration order.</summary>
    public IReadOnlyList<IProductionModifier> ProductionModifiers => modifiers;

    /// <summary>The game of the host running on this thread, or null.</summary>
    public static GameContext? Current => EngineHost.HasCurrent ? Of(EngineHost.Current) : null;

    /// <summary>The game a host runs, or null when it runs none.</summary>
    public static GameContext? Of(EngineHost? host) => host?.Context.Get<GameContext>();

    /// <summary>The game of a node's host (or, for a node not yet in a tree, of the host running now).</summary>
    public static GameContext? Of(Node? node) => Of(node?.Host ?? (EngineHost.HasCurrent ? EngineHost.Current : null));

    /// <summary>The game a host runs, made with every feature module the first time it is asked for.</summary>
    public static GameContext For(EngineHost host) => For(host, null);

    /// <summary>
    /// The game a host runs, made the first time with <paramref name="modules"/> (every feature module
    /// when null): a host that leaves a feature out plays without it.
    /// </summary>
    public static GameContext For(EngineHost host, IEnumerable<GameModule>? modules)
    {
        if (Of(host) is { } existing)
        {
            return existing;
        }

        var context = new GameContext(host);
        host.Context.Set(context);
        foreach (var module in modules ?? GameModules.Create())
        {
            context.Add(module);
        }

        return context;
    }

    /// <summary>
    /// Joins a module to this game (the game's own modules join when it is made; a host may add one of
    /// its own). It hears the game's facts from now on.
    /// </summary>
    public void Add(GameModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        modules.Add(module);
        module.Register(new ModuleSetup(this, module));
    }

    /// <summary>The registered module of a type, or null.</summary>
    public T? Module<T>()
        where T : GameModule
    {
        foreach (var m in modules)
        {
            if (m is T t)
            {
                return t;
            }
        }

        return null;
    }

    internal void AddModifier(IProductionModifier modifier) => modifiers.Add(modifier);

    internal void SetGame(GameBase? value) => game = value;

    internal void ClearGame(GameBase value)
    {
        if (ReferenceEquals(game, value))
        {
            game = null;
        }
    }

    internal void SetFarm(GameScene? value) => farm = value;

    internal void ClearFarm(GameScene value)
    {
        if (ReferenceEquals(farm, value))
        {
            farm = null;
        }
    }
}
