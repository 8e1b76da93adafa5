using Tillmora.Core;

namespace Tillmora.Scene;

/// <summary>The farm screen of a game while it exists, kept in its context.</summary>
public static class FarmScreenContext
{
    extension(GameContext context)
    {
        /// <summary>The farm screen while it exists.</summary>
        public GameScene? Farm => context.Parts.Get<GameScene>() is { IsDestroyed: false } farm ? farm : null;

        internal void SetFarm(GameScene? value) => context.Parts.Set(value);

        internal void ClearFarm(GameScene value) => context.Parts.Clear(value);
    }
}
