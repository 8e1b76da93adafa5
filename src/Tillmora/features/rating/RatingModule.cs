using Tillmora.Farm;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Features.Rating;

/// <summary>
/// Asking the player to rate the game, and the rate-and-share popup it opens (also reached from the
/// settings). The prompt asks the screen for its turn (<see cref="AttentionOrder.RatePrompt"/>, the last
/// of all) when the farm opens and whenever the player makes progress; <see cref="RatePrompt"/> says
/// when its turn may come.
/// </summary>
public sealed class RatingModule : GameModule
{
    /// <summary>The preference set once the player has rated the game: no prompt ever again.</summary>
    public const string RatedKey = "rated";

    /// <summary>The preference holding when the prompt last showed (a stored time).</summary>
    public const string RateTimeKey = "ratetime";

    /// <summary>The preference that holds the address of the game's store page.</summary>
    public const string StorePageKey = "store_page";

    /// <summary>The store page when the preferences name none.</summary>
    public const string DefaultStorePage = "https://tillmora.example/store";

    /// <summary>The prompt's name in the screen's attention queue.</summary>
    public const string AttentionKey = "RatePrompt";

    public override string Name => "Rating";

    /// <summary>This game's prompt: its rule and what it has seen the player do.</summary>
    public RatePrompt Prompt { get; } = new();

    /// <summary>The address of the store page (a setting in the preferences).</summary>
    public static string StorePage()
    {
        var page = GameHelper.GetString4Key(StorePageKey, DefaultStorePage);
        return string.IsNullOrWhiteSpace(page) ? DefaultStorePage : page.Trim();
    }

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(RatePopup.Path, static () => new RatePopup());
        var context = setup.Context;
        var events = setup.Events;
        events.Subscribe<GameStarted>(e => Prompt.Begin(e.Game));
        events.Subscribe<FarmOpened>(e => Ask(context));
        events.Subscribe<HarvestDone>(_ => Heard(context, RatePrompt.Progress.Harvest));
        events.Subscribe<LevelReached>(_ => Heard(context, RatePrompt.Progress.Level));
        events.Subscribe<PlotCollected>(_ => Heard(context, RatePrompt.Progress.Collect));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => [UiPictures.ButtonGreen, UiPictures.ButtonBlue];

    private void Heard(GameContext context, RatePrompt.Progress progress)
    {
        if (context.Game is { IsLive: true } game)
        {
            Prompt.Note(game, progress);
            Ask(context);
        }
    }

    /// <summary>Puts the prompt in the queue (once: a waiting request stays the one) unless the game is rated or the tutorial not done.</summary>
    private void Ask(GameContext context)
    {
        if (context.Game is not { IsLive: true } game)
        {
            return;
        }

        Prompt.Observe(game);
        if (!Prompt.MayAsk(game))
        {
            return;
        }

        ScreenAttention.Of(context.Host).Request(
            AttentionKey,
            AttentionOrder.RatePrompt,
            RatePopup.Path,
            onOpened: _ =>
            {
                if (context.Game is { } shownIn)
                {
                    Prompt.Shown(shownIn);
                }
            },
            where: static screen => screen is GameScene { IsSunShown: false } farm && !farm.FarmIsHarvesting(),

            // asked of the game running when the turn comes: one started afresh (a full reset) keeps the request
            ready: () => context.Game is { IsLive: true } now && Prompt.Due(now));
    }
}
