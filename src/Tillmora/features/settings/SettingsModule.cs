using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The settings (music, sound, reminders), the way to the rating feature's rate-and-share popup, the
/// statistics with their history in the save, an export of the farm, and the full reset. Registering
/// the settings popup is what makes the player widget's settings button live.
/// </summary>
public sealed class SettingsModule : GameModule
{
    /// <summary>Where exports of the farm go, in the data folder.</summary>
    public const string ExportFolder = "exports";

    public override string Name => "Settings";

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(SettingPopup.Path, static () => new SettingPopup());
        setup.Popup(ResetPopup.Path, static () => new ResetPopup());
        setup.Popup(StatsPopup.Path, static () => new StatsPopup());

        // the statistics are counted for as long as the game state service runs
        setup.Events.Subscribe<GameStarted>(static e => e.Game.AddChild(new PlayStats()));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => SettingsPictures.All;
}
