using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Scene;

namespace Tillmora.Ui;

/// <summary>
/// What the guide can point at, by name: whoever owns a control the guide may ask for (a plot, a tab, a
/// weather button, a popup's button) registers it here under a name, and answers with the control when
/// asked (or null while it has nothing to show). The guide asks for names only, so it never reaches into
/// the farm screen or another feature for a widget. One registry lives per game host; an entry goes with
/// its owner, and of several live entries under one name the latest answers (the popup opened last).
/// A name nobody registered is asked of the farm's HUD, which answers for its own controls (the weather
/// buttons, the world map, the tabs) under the names of <see cref="HudControls"/>.
/// </summary>
public sealed class GuideTargets
{
    public const string Rain = HudControls.Rain;
    public const string Sun = HudControls.Sun;
    public const string World = HudControls.World;

    /// <summary>The truck's harvest button.</summary>
    public const string Harvest = "harvest";

    /// <summary>The first card of the crop choice.</summary>
    public const string CropChoiceFirst = "crop-choice:first";

    /// <summary>The buy button of the upgrade board's first coin card, while the coins reach it.</summary>
    public const string UpgradeFirstBuy = "upgrade:first:buy";

    /// <summary>The ad buttons of the rain's and the sun's popups.</summary>
    public const string RainAd = "rain-popup:ad";

    public const string SunAd = "sun-popup:ad";

    private readonly List<(string Name, Node Owner, Func<UINode?> Find)> entries = new();
    private readonly EngineHost host;

    private GuideTargets(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>The registry of a host, made on first use.</summary>
    public static GuideTargets Of(EngineHost host) => host.Context.GetOrAdd(() => new GuideTargets(host));

    /// <summary>A plot's ground ("plot:3").</summary>
    public static string Plot(int number) => "plot:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A plot's board of more plants, shown while the plant tab is open ("plot:3:board").</summary>
    public static string PlotBoard(int number) => Plot(number) + ":board";

    /// <summary>A tab of the bar ("tab:upgrades").</summary>
    public static string Tab(int index) => index >= 0 && index < HudControls.TabNames.Count ? HudControls.TabNames[index] : "tab:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A tab's badge, the red dot that says something can be had there ("tab:upgrades:badge").</summary>
    public static string TabBadge(int index) => Tab(index) + ":badge";

    /// <summary>The names with a live owner now.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            Prune();
            return entries.Select(static e => e.Name).Distinct(StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>Registers a control that is its own owner: it answers while it lives.</summary>
    public void Add(string name, UINode target) => Add(name, target, () => target);

    /// <summary>Registers a name that <paramref name="owner"/> answers for as long as it lives.</summary>
    public void Add(string name, Node owner, Func<UINode?> find)
    {
        Prune();
        entries.Add((name, owner, find));
    }

    /// <summary>The control under a name now (a registered owner's, else the farm HUD's), or null when none has one to show.</summary>
    public UINode? Find(string name)
    {
        if (FindRegistered(name, out var found))
        {
            return found;
        }

        return Hud()?.Control(name) is { IsDestroyed: false, IsDestroying: false } control ? control : null;
    }

    /// <summary>Whoever answers for a name now (a plot for its ground, a HUD control for itself), or null.</summary>
    public Node? Owner(string name)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal) && !Gone(entries[i].Owner))
            {
                return entries[i].Owner;
            }
        }

        return Hud()?.Control(name);
    }

    private FarmHud? Hud() => GameContext.Of(host)?.Farm is { IsDestroyed: false } farm ? farm.Hud : null;

    // whether a live owner has registered the name, and what it answers with
    private bool FindRegistered(string name, out UINode? found)
    {
        found = null;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var (n, owner, find) = entries[i];
            if (!string.Equals(n, name, StringComparison.Ordinal))
            {
                continue;
            }

            if (Gone(owner))
            {
                entries.RemoveAt(i);
                continue;
            }

            found = find() is { IsDestroyed: false, IsDestroying: false } node ? node : null;
            return true;
        }

        return false;
    }

    private static bool Gone(Node owner) => owner.IsDestroyed || owner.IsDestroying;

    private void Prune() => entries.RemoveAll(static e => Gone(e.Owner));
}
