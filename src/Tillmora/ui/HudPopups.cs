using System.Runtime.CompilerServices;
using Tillmora.Engine.Hosting;
using Tillmora.Scene;
using Tillmora.Core;

namespace Tillmora.Ui;

/// <summary>
/// How the farm's widgets open their popups: only with a screen present, only when the popup's
/// template exists (popups still to come make their buttons show as unavailable), never a second one
/// of the same kind (open, or asked for and still loading), and, for the guarded ones, not while the
/// sun is shining on the farm.
/// </summary>
public static class HudPopups
{
    private static readonly ConditionalWeakTable<BaseScreen, HashSet<string>> Pending = new();

    /// <summary>The popup's name: the last part of its resource path ("Popups/ShopPopup" is "ShopPopup").</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Whether the game has a template for the popup.</summary>
    public static bool Available(string path) => EngineHost.HasCurrent && EngineHost.Current.Resources.Exists(path);

    /// <summary>Whether a popup of that path is open (and not closing) on the screen, or on its way.</summary>
    public static bool IsOpen(BaseScreen screen, string path)
    {
        if (Pending.TryGetValue(screen, out var pending) && pending.Contains(path))
        {
            return true;
        }

        var name = NameOf(path);
        foreach (var popup in screen.UIRoot.FindDescendants<Popup>())
        {
            if (popup.Name == name && !popup.IsClosing)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Opens the popup if every rule allows it; returns whether it was asked for.</summary>
    public static bool Open(string path, bool sunGuard = false, Action<Popup>? onOpened = null, BaseScreen? screen = null, bool over = false)
    {
        screen ??= BaseScreen.Current;
        if (screen is null || screen.IsDestroying || !Available(path) || IsOpen(screen, path))
        {
            return false;
        }

        if (sunGuard && GameContext.Of(screen)?.Farm is { IsDestroyed: false } farm && farm.IsSunShown)
        {
            return false;
        }

        var pending = Pending.GetOrCreateValue(screen);
        pending.Add(path);
        screen.OpenPopup(path, popup =>
        {
            pending.Remove(path);
            onOpened?.Invoke(popup);
        }, over);
        return true;
    }
}
