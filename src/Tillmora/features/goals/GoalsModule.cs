using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Goals;

/// <summary>
/// The daily goals: they count what the game reports on the home farm (away from home the country's
/// event counts them), the goals popup behind the side widget's checklist draws, shows and pays
/// them, and the rainbow button beside it calls the rainbow once nine goals were reached.
/// </summary>
public sealed class GoalsModule : GameModule
{
    public const string Path = NotificationWidget.GoalsPopupPath;

    /// <summary>The HUD place of the rainbow button.</summary>
    public const string RainbowSlot = HudSlots.Rainbow;

    /// <summary>The level gate the rainbow button shares with the checklist, and its level when the farm has none.</summary>
    public const string ChecklistGate = "CheckList";

    public const int RainbowLevel = 8;

    public override string Name => "Daily goals";

    /// <summary>This game's goals.</summary>
    public DailyGoals Goals { get; } = new();

    /// <summary>Where the side widget's checklist (which opens the goals) has its centre, from the top left of the screen.</summary>
    public static Vector2 ChecklistCentreFromTopLeft => HudLayout.LeftCentre(0, 1);

    /// <summary>Where the rainbow button's centre sits from the top left of the screen.</summary>
    public static Vector2 RainbowCentreFromTopLeft => HudLayout.LeftCentre(2, 0);

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(Path, static () => new GoalsPopup());
        setup.Events.Subscribe<GoalProgress>(e =>
        {
            if (setup.Context.Game is { IsLive: true } game)
            {
                Goals.OnProgress(game, e);
            }
        });
        setup.Events.Subscribe<GameStarted>(e => e.Game.AddChild(new GoalsKeeper(Goals)));
        setup.Events.Subscribe<FarmBuilding>(static e => AddRainbowButton(e.Hud));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) =>
    [
        RainbowWidget.Picture, GoalItem.RefreshPicture, GoalItem.ClockPicture, GoalItem.XpPicture, UiPictures.Diamond,
        UiPictures.RoundButton, UiPictures.Badge, UiPictures.Pill, UiPictures.ButtonBlue, UiPictures.ButtonGreen,
    ];

    public override IEnumerable<string> SoundNames(GameCatalogue catalogue) => [GameSounds.Goal, GameSounds.Rainbow, GameSounds.ClaimReward];

    /// <summary>
    /// The goal catalogue as this feature reads it, beyond its shape (checked with the catalogue): no
    /// group of a type counted only by the events, a target for every goal, the texts' placeholders, no
    /// more plots to unlock than a farm has, and enough groups a new player can always reach to fill
    /// every slot.
    /// </summary>
    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var groups = catalogue.GameData.goalData.Data;
        var alwaysOpen = 0;
        foreach (var group in groups)
        {
            var where = $"goalData group {group.Type}";
            if (group.Type is GoalType.ParticipateInEvent or GoalType.CompleteAllGoals or GoalType.None)
            {
                problems.Add($"{where}: this type is counted by the country events only; a daily goal of it could never be reached.");
                continue;
            }

            if (!group.Title.Contains("#value", StringComparison.Ordinal) || (group.Type == GoalType.PlantCrop && !group.Title.Contains("#quantity", StringComparison.Ordinal)))
            {
                problems.Add($"{where}: the title \"{group.Title}\" must show the target with #value" + (group.Type == GoalType.PlantCrop ? " and the plants with #quantity." : "."));
            }

            if (string.IsNullOrEmpty(group.Icon))
            {
                problems.Add($"{where} has no icon.");
            }

            var share = group.Type is GoalType.SunnyCollect or GoalType.GainCoin or GoalType.GainSeed or GoalType.GainDiamond;
            foreach (var level in group.Data)
            {
                if (share ? !(level.Value > 0) : level.TotalCompletion < 1)
                {
                    problems.Add($"{where} level {level.Level}: " + (share ? $"Value {level.Value} must be a share above 0 of what the player has." : $"TotalCompletion {level.TotalCompletion} must be 1 or more."));
                }

                if (group.Type == GoalType.UnlockPlot && level.TotalCompletion > 9)
                {
                    problems.Add($"{where} level {level.Level}: a farm has 9 plots, {level.TotalCompletion} cannot be unlocked.");
                }

                if (level.RewardDiamond < 0 || level.RewardExp < 0)
                {
                    problems.Add($"{where} level {level.Level}: rewards cannot be negative.");
                }
            }

            if (group.Type is GoalType.SunnyActive or GoalType.RainyActive or GoalType.WeatherActive or GoalType.HarvestTime && group.Harvest <= 1)
            {
                alwaysOpen++;
            }
        }

        if (alwaysOpen < NewGameDatabase.DailyGoalSlots)
        {
            problems.Add($"goalData needs at least {NewGameDatabase.DailyGoalSlots} of the sun, rain, weather and harvest groups without a harvest asked for, so that every goal slot can always be filled; found {alwaysOpen}.");
        }
    }

    /// <summary>The rainbow button in the HUD's rainbow place on the home farm, kept off screen with the checklist below its level.</summary>
    private static void AddRainbowButton(FarmHud hud)
    {
        if (hud.Fill(RainbowSlot, new RainbowWidget()) is not { } widget)
        {
            return;
        }

        hud.AddControl(HudControls.Rainbow, widget.button, sideButton: true);
        var level = hud.GateLevel(ChecklistGate) ?? RainbowLevel;

        // it stands third on the row: far enough to the left to be out of sight with its countdown
        hud.Gate(RainbowSlot, () => widget.IsDestroyed ? null : widget.button, level, new Vector2(-2 * FarmHud.HiddenOffset, 0), "The rainbow: fill it with goals");
    }
}

/// <summary>Writes the goals' counted progress once a second, when the game loses focus or quits, and when the game service goes.</summary>
internal sealed class GoalsKeeper : Node
{
    private readonly DailyGoals goals;
    private float sinceWrite;

    public GoalsKeeper(DailyGoals goals)
        : base("GoalsKeeper")
    {
        this.goals = goals;
    }

    private GameBase? Game => Parent as GameBase;

    protected override void Awake()
    {
        if (Host is { } host)
        {
            host.Quitting += Write;
            host.FocusChanged += OnFocusChanged;
        }
    }

    protected override void Update(float deltaTime)
    {
        sinceWrite += deltaTime;
        if (sinceWrite >= DailyGoals.WriteEverySeconds)
        {
            sinceWrite = 0;
            Write();
        }
    }

    protected override void OnDestroy()
    {
        Write();
        if (Host is { } host)
        {
            host.Quitting -= Write;
            host.FocusChanged -= OnFocusChanged;
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            Write();
        }
    }

    private void Write()
    {
        // also while the game service is going: its save closes only after its children are gone
        if (goals.HasUnwritten && Game is { IsDestroyed: false } game)
        {
            goals.WriteProgress(game);
        }
    }
}
