using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Achievements;

/// <summary>
/// The list of achievements, in the order of their types: for each its stars and its progress toward
/// the next level, or its completed look. Nothing is claimed here; reached levels have paid already.
/// </summary>
public class AchievementPopup : Popup
{
    public const string Path = UserWidget.AchievementPopupPath;

    /// <summary>Where an achievement's description puts the threshold of the level shown.</summary>
    public const string ValuePlaceholder = "#value#";

    public const float RowHeight = 350f;

    public static readonly Vector2 PanelSize = new(1000, 1560);

    public readonly PopupFrame frame;
    public readonly ScrollView scrollView;

    /// <summary>Makes one row.</summary>
    public Func<AchievementItem> rowTemplate = static () => new AchievementItem();

    private readonly List<AchievementItem> rows = new();

    public AchievementPopup()
        : base("AchievementPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Achievements");
        scrollView = frame.Panel.AddChild(new ScrollView("ScrollView"));
        scrollView.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(920, 1380));
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>The rows, one per achievement, in order.</summary>
    public IReadOnlyList<AchievementItem> Rows => rows;

    public void OnCloseButtonPressed() => Close();

    protected override void Start()
    {
        Build();
        base.Start();
    }

    /// <summary>One row per achievement, showing the first level not reached yet (the last when all are).</summary>
    public void Build()
    {
        var context = GameContext.Of(this);
        if (context?.Game is not { IsLive: true } game)
        {
            return;
        }

        // the lifetime coins' progress follows the player row; bring it up to date before showing it
        context.Module<AchievementsModule>()?.Book.FollowPlayer();
        var groups = game.Catalogue.GameData.achievementData.Data;
        for (var b = 0; b < groups.Count; b++)
        {
            var group = groups[b];
            if (group.Data.Count == 0)
            {
                continue;
            }

            scrollView.SetContentLength((rows.Count * RowHeight) + RowHeight);
            var row = scrollView.Content.AddChild(rowTemplate());
            row.Place(new Vector2(0.5f, 1f), new Vector2(0, -(rows.Count * RowHeight) - (RowHeight / 2)), new Vector2(AchievementItem.Width, AchievementItem.Height));
            rows.Add(row);
            Show(row, game, group);
        }
    }

    private static void Show(AchievementItem row, GameBase game, AchievementGroupData group)
    {
        var reached = AchievementBook.ReachedLevels(game, group);
        var shownIndex = Math.Min(reached, group.Data.Count - 1);
        var shown = group.Data[shownIndex];
        var done = game.GetDBAchievement((int)group.Type, shownIndex)?.CompletedValue ?? 0;

        row.ConfigItem(reached == group.Data.Count, reached);
        row.title.Text = group.Title;
        row.description.Text = group.Description.Replace(ValuePlaceholder, GameBase.NumberFormatted(shown.Value), StringComparison.Ordinal);
        row.icon.Picture = reached > 0 ? group.Data[reached - 1].Icon : group.Icon;
        row.CompleteText.Text = GameBase.NumberFormatted(done) + " / ";
        row.TotalText.Text = GameBase.NumberFormatted(shown.Value);
        row.Bar.FillAmount = shown.Value > 0 ? (float)Math.Clamp(done / shown.Value, 0, 1) : 1f;
        row.XpText.Text = GameBase.NumberFormatted(shown.RewardExp);
        row.DiamondText.Text = GameBase.NumberFormatted(shown.RewardDiamond);
    }
}
