using Tillmora.Core;

namespace Tillmora.Farm;

/// <summary>What multiplies a plot's production in a game, kept in its context.</summary>
public static class ProductionContext
{
    extension(GameContext context)
    {
        /// <summary>What multiplies a plot's production, the farm's lasting factors first, then the modules' in registration order.</summary>
        public IReadOnlyList<IProductionModifier> ProductionModifiers => ListOf(context).Items;

        internal void AddModifier(IProductionModifier modifier) => ListOf(context).Items.Add(modifier);
    }

    // the lasting factors every farm has, in the order the profit formula multiplies them
    private static ModifierList ListOf(GameContext context) =>
        context.Parts.GetOrAdd(static () => new ModifierList { Items = { new ShopBoosterModifier(), new SeedModifier() } });

    private sealed class ModifierList
    {
        public List<IProductionModifier> Items { get; } = new();
    }
}
