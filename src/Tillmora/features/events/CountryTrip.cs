using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// Going to a country's farm from the world map or an event's preview: only where the player may go now;
/// where a new event must start, with the player's agreement first when that clears a farm they played;
/// then the country switch (the farm left is written first) and the trip through the loading scene.
/// </summary>
public static class CountryTrip
{
    /// <summary>Seconds of the fade to the loading scene.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>
    /// Sets off for a country's farm; returns false when it cannot be entered now. A country whose event is
    /// over starts its next one first; when that would clear a farm with progress, the player is asked on
    /// <paramref name="screen"/> and the trip goes only if they agree.
    /// </summary>
    public static bool Enter(GameBase game, BaseScreen? screen, string country)
    {
        if (!CountryEvents.CanEnter(game, country))
        {
            return false;
        }

        if (!CountryEvents.NeedsFreshStart(game, country))
        {
            return Go(game, country);
        }

        if (!CountryEvents.WouldLoseProgress(game, country))
        {
            CountryEvents.StartAfresh(game, country);
            return Go(game, country);
        }

        AskFreshStart(screen, country, () =>
        {
            if (game.IsLive && CountryEvents.CanEnter(game, country))
            {
                CountryEvents.StartAfresh(game, country);
                Go(game, country);
            }
        });
        return true;
    }

    /// <summary>Asks the player before a farm is cleared; nothing happens without a screen to ask on.</summary>
    public static void AskFreshStart(BaseScreen? screen, string country, Action agreed)
    {
        if (screen is null || screen.IsDestroying || !HudPopups.Available(FreshStartPopup.Path))
        {
            return;
        }

        HudPopups.Open(FreshStartPopup.Path, onOpened: p => (p as FreshStartPopup)?.Ask(country, agreed), screen: screen);
    }

    /// <summary>Switches to the country and fades through the loading scene to its farm; false when a scene change is already under way.</summary>
    public static bool Go(GameBase game, string country)
    {
        if (ScreenTransition.Fade(SceneNames.Loading, FadeSeconds, Color.Black) is null)
        {
            return false;
        }

        LoadingInfo.SetNextScene(SceneNames.Game);
        game.SetCountry(country);

        // arriving counts as playing there: the event runs on from now
        if (country != GameBase.HomeCountry)
        {
            game.SetDBGameTime(game.CurrentTime());
        }

        return true;
    }
}
