using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// What the guide can point at, by name: whoever owns a control the guide may ask for (a plot, a tab, a
/// weather button, a popup's button) registers it here under a name, and answers with the control when
/// asked (or null while it has nothing to show). The guide asks for names only, so it never reaches into
/// the farm screen or another feature for a widget. One registry lives per game host; an entry goes with
/// its owner, and of several live entries under one name the latest answers (the popup opened last).
/// </summary>
public sealed class GuideTargets
{
    public const string Rain = "rain";
    public const string Sun = "sun";
    public const string World = "world";

    /// <summary>The truck's harvest button.</summary>
    public const string Harvest = "harvest";

    /// <summary>The first card of the crop choice.</summary>
    public const string CropChoiceFirst = "crop-choice:first";

    /// <summary>The buy button of the upgrade board's first coin card, while the coins reach it.</summary>
    public const string UpgradeFirstBuy = "upgrade:first:buy";

    /// <summary>The ad buttons of the rain's and the sun's popups.</summary>
    public const string RainAd = "rain-popup:ad";

    public const string SunAd = "sun-popup:ad";

    /// <summary>The tab bar's tabs by their index in <see cref="BottomButtons"/>.</summary>
    private static readonly string[] TabNames = ["shop", "upgrades", "farm", "plants", "cards"];

    private readonly List<(string Name, Node Owner, Func<UINode?> Find)> entries = new();

    /// <summary>The registry of a host, made on first use.</summary>
    public static GuideTargets Of(EngineHost host) => host.Context.GetOrAdd(static () => new GuideTargets());

    /// <summary>A plot's ground ("plot:3").</summary>
    public static string Plot(int number) => "plot:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A plot's board of more plants, shown while the plant tab is open ("plot:3:board").</summary>
    public static string PlotBoard(int number) => Plot(number) + ":board";

    /// <summary>A tab of the bar ("tab:upgrades").</summary>
    public static string Tab(int index) => "tab:" + (index >= 0 && index < TabNames.Length ? TabNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture));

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

    /// <summary>The control under a name now, or null when no live owner has one to show.</summary>
    public UINode? Find(string name)
    {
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

            return find() is { IsDestroyed: false, IsDestroying: false } node ? node : null;
        }

        return null;
    }

    /// <summary>Whoever answers for a name now (a plot for its ground), or null.</summary>
    public Node? Owner(string name)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal) && !Gone(entries[i].Owner))
            {
                return entries[i].Owner;
            }
        }

        return null;
    }

    private static bool Gone(Node owner) => owner.IsDestroyed || owner.IsDestroying;

    private void Prune() => entries.RemoveAll(static e => Gone(e.Owner));
}
