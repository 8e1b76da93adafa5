using System.Globalization;
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Input;
using Tillmora.Engine.UI;

namespace Tillmora.Shop;

/// <summary>
/// The desktop ad: a full-screen card above everything that promotes one of the game's features and
/// counts down. It takes every press meant for the game below. When the countdown ends it reports the
/// ad watched; the close button (or Escape) ends it early as skipped. It removes itself either way.
/// </summary>
public sealed class AdCard : CanvasNode
{
    /// <summary>Above every canvas of the game, popups and transitions included.</summary>
    public const int CardSortOrder = 10000;

    public static readonly Color Backdrop = Color.FromHex("#1E4D2B");
    public static readonly Color CardColour = Color.FromHex("#FFF1D0");

    /// <summary>
    /// The constructor picks an entry by its index, so inserting or reordering entries changes what
    /// an existing promotion number shows. The wrap uses the array's length, so a longer list needs
    /// no other change.
    /// </summary>
    private static readonly (string Picture, string Headline, string Text)[] Promotions =
    {
        ("weather_sun", "Let the sun shine", "Call the sun and every plot grows twice as fast. Call the rain and every plot earns twice the coins."),
        ("icon_coin", "Automate your plots", "An automated plot keeps working and stacks its coins by itself, even while you are away."),
        ("icon_seed", "Harvest for seeds", "Harvest your farm to turn the season's coins into seeds that raise production for good."),
        ("icon_diamond", "Five farms to run", "Travel from Vietnam to the USA, Russia, Japan and Italy, and win crop cards in each event."),
    };

    private readonly float duration;
    /// <summary>
    /// Set by End and not cleared again, so a card serves for a single showing.
    /// </summary>
    private bool ended;

    public AdCard(float countdownSeconds, int promotion = 0)
        : base("AdCard")
    {
        // The lower bound keeps the division in ShowRemaining away from zero; a countdown of 0 or
        // -5 becomes 0.1 seconds.
        duration = Math.Max(0.1f, countdownSeconds);
        Remaining = duration;
        SortOrder = CardSortOrder;

        var backdrop = AddChild(new PanelNode("Backdrop", Backdrop) { CornerRadius = 0 });
        backdrop.Stretch();

        // Wraps any promotion number into the array. In C# the remainder keeps the sign, so with
        // four entries -1 gives -1, then 3 after adding the length; 5 gives 1, then 5, and the
        // outer remainder brings it back to 1.
        var (picture, headline, text) = Promotions[((promotion % Promotions.Length) + Promotions.Length) % Promotions.Length];
        Headline = headline;

        var label = AddChild(new TextNode("AdLabel", "Advertisement", 40f) { Color = new Color(1f, 1f, 1f, 0.75f), Outline = null, Align = TextAlign.Left });
        label.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(500, 70), new Vector2(0f, 1f));

        CloseButton = AddChild(new ButtonNode("CloseButton", "button_grey"));
        CloseButton.Place(new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(120, 120), new Vector2(1f, 1f));
        CloseButton.AddChild(new TextNode("Text", "X", 60f)).Stretch();
        CloseButton.Clicked += Skip;

        var card = AddChild(new PanelNode("Card", CardColour) { CornerRadius = 60f });
        card.Place(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900, 1180));
        var brand = card.AddChild(new TextNode("Brand", "Tillmora", 120f) { Color = Color.FromHex("#4E8F2F") });
        brand.Place(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(800, 160));
        var icon = card.AddChild(new ImageNode("Icon", picture) { RaycastTarget = false, PreserveAspect = true });
        icon.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(300, 300));
        var title = card.AddChild(new TextNode("Headline", headline, 76f) { Color = Color.FromHex("#5A3410"), Outline = null });
        title.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(820, 110));
        var body = card.AddChild(new TextNode("Text", text, 46f) { Color = Color.FromHex("#5A3410"), Outline = null, Wrap = true });
        body.Place(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(780, 250));

        Progress = AddChild(new FillBar("Progress") { FillColor = Color.FromHex("#F7C531") });
        Progress.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(900, 44));
        CountdownText = AddChild(new TextNode("Countdown", "", 56f) { Color = Color.White });
        CountdownText.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(900, 90));
        // Has to come after Progress and CountdownText are created, because it writes to both.
        ShowRemaining();
    }

    /// <summary>Raised once when the card ends: true when the countdown ran out, false when it was closed early.</summary>
    public event Action<bool>? Finished;

    /// <summary>Seconds of the countdown left.</summary>
    public float Remaining { get; private set; }

    public string Headline { get; }

    public ButtonNode CloseButton { get; }

    public TextNode CountdownText { get; }

    public FillBar Progress { get; }

    /// <summary>Ends the ad before the countdown, without the reward.</summary>
    public void Skip() => End(false);

    // the card owns the keys while it shows: Escape skips the ad and leaves the popup under it alone
    protected override void Awake() => Host!.Input.BeginModal(this);

    protected override void OnDestroy() => Host?.Input.EndModal(this);

    protected override void Update(float deltaTime)
    {
        if (ended)
        {
            return;
        }

        var keys = Host!.Input.KeysFor(this);
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Keys.Escape)
            {
                End(false);
                return;
            }
        }

        Remaining = Math.Max(0f, Remaining - deltaTime);
        ShowRemaining();
        if (Remaining <= 0f)
        {
            End(true);
        }
    }

    private void ShowRemaining()
    {
        // Rounds up, so 4.2 seconds left reads as 5 and the earned text appears only once nothing
        // is left.
        var seconds = (int)MathF.Ceiling(Remaining);
        CountdownText.Text = seconds > 0
            ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
            : "Reward earned!";
        // Grows from 0 to 1 as time runs out: with 7.5 of 30 seconds left it is 0.75.
        Progress.FillAmount = 1f - (Remaining / duration);
    }

    private void End(bool watched)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Host?.Input.EndModal(this);
        CloseButton.Interactable = false;
        Finished?.Invoke(watched);
        Destroy(this);
    }
}
