using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// Shows a level the player reached in the level popup: one popup for however many levels come before
/// it shows (it shows the newest), and a level reached while it shows extends it. The achievements hear
/// of the level when the popup opens.
/// </summary>
public sealed class LevelUpMessage
{
    private readonly GameContext context;
    private BaseScreen? scene;
    private WeakReference<LevelPopup>? levelPopup;
    private bool levelPopupRequested;
    private LevelData? pendingLevel;

    private LevelUpMessage(GameContext context)
    {
        this.context = context;
    }

    /// <summary>Listens to a game's levels for the rest of its life.</summary>
    public static void Listen(GameContext context)
    {
        var message = new LevelUpMessage(context);
        context.Events.Subscribe<GameStarted>(_ => message.scene = BaseScreen.Current);
        context.Events.Subscribe<FarmOpened>(opened => message.scene = opened.Farm);
        context.Events.Subscribe<LevelReached>(message.OnLevelReached);
    }

    private void OnLevelReached(LevelReached reached)
    {
        if (context.Game is not { } game || game.gameLevel.Find(reached.Level) is not { } lvData)
        {
            return;
        }

        ShowLevelUp(game, lvData, reached.PreviousLevel);
    }

    private bool IsLevelPopupShown(out LevelPopup? shown)
    {
        shown = null;
        if (levelPopup is not null && levelPopup.TryGetTarget(out var p) && !p.IsClosing && !p.IsDestroyed && !p.IsDestroying)
        {
            shown = p;
            return true;
        }

        return false;
    }

    private void ShowLevelUp(GameBase game, LevelData lvData, int prevLevel)
    {
        if (levelPopupRequested && (scene is null || scene.IsDestroyed || scene.IsDestroying))
        {
            // the screen that was to open it has gone
            levelPopupRequested = false;
        }

        if (levelPopupRequested)
        {
            // the popup is on its way: it will show the newest level
            pendingLevel = lvData;
            return;
        }

        if (IsLevelPopupShown(out var shown))
        {
            shown!.ExtendTo(lvData);
            return;
        }

        if (scene is null || scene.IsDestroyed || scene.IsDestroying)
        {
            scene = BaseScreen.Current;
        }

        if (scene is null || scene.HasPopup<LevelPopup>())
        {
            return;
        }

        levelPopupRequested = true;
        pendingLevel = lvData;
        scene.OpenPopup<LevelPopup>(LevelPopup.Path, popup =>
        {
            levelPopupRequested = false;
            levelPopup = new WeakReference<LevelPopup>(popup);
            popup.OnLevelup(pendingLevel ?? lvData, prevLevel);
            pendingLevel = null;
            popup.OnOpen += () => game.CheckAchievement(AchievementType.UpLevel, game.GetDBGameData().PlayerLevel);
        });
    }
}
