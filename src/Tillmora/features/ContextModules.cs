using Tillmora.Core;

namespace Tillmora.Features;

/// <summary>
/// The feature modules of a game, kept in its context: the game state below knows no module, and
/// hears from them only what they publish.
/// </summary>
public static class ContextModules
{
    extension(GameContext context)
    {
        /// <summary>The feature modules, in the order they were registered.</summary>
        public IReadOnlyList<GameModule> Modules => ListOf(context).Items;

        /// <summary>
        /// Joins a module to this game (the game's own modules join when it is set up; a host may add one
        /// of its own). It hears the game's facts from now on, and checks the catalogue when the game loads it.
        /// </summary>
        public void Add(GameModule module)
        {
            ArgumentNullException.ThrowIfNull(module);
            ListOf(context).Items.Add(module);
            context.Events.Subscribe<CatalogueLoaded>(loaded => module.CheckCatalogue(loaded.Catalogue, loaded.Problems));
            module.Register(new ModuleSetup(context, module));
        }

        /// <summary>The registered module of a type, or null.</summary>
        public T? Module<T>()
            where T : GameModule
        {
            foreach (var m in ListOf(context).Items)
            {
                if (m is T t)
                {
                    return t;
                }
            }

            return null;
        }
    }

    private static ModuleList ListOf(GameContext context) => context.Parts.GetOrAdd(static () => new ModuleList());

    private sealed class ModuleList
    {
        public List<GameModule> Items { get; } = new();
    }
}
