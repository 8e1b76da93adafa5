using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The settings (music, sound, reminders), rating and sharing with the rate prompt, the statistics with
/// their history in the save, an export of the farm, and the full reset. Registering the settings and
/// rate popups is what makes the player widget's settings button and the farm's rate prompt live.
/// </summary>
public sealed class SettingsModule : GameModule
{
    /// <summary>The preference that holds the address of the game's store page.</summary>
    public const string StorePageKey = "store_page";

    /// <summary>The store page when the preferences name none.</summary>
    public const string DefaultStorePage = "https://tillmora.example/store";

    /// <summary>Where exports of the farm go, in the data folder.</summary>
    public const string ExportFolder = "exports";

    public override string Name => "Settings";

    /// <summary>The address of the store page (a setting in the preferences).</summary>
    public static string StorePage()
    {
        var page = GameHelper.GetString4Key(StorePageKey, DefaultStorePage);
        return string.IsNullOrWhiteSpace(page) ? DefaultStorePage : page.Trim();
    }

    public override void Register(ModuleSetup setup)
    {
        setup.Popup(SettingPopup.Path, static () => new SettingPopup());
        setup.Popup(RatePopup.Path, static () => new RatePopup());
        setup.Popup(ResetPopup.Path, static () => new ResetPopup());
        setup.Popup(StatsPopup.Path, static () => new StatsPopup());

        // the statistics are counted for as long as the game state service runs
        setup.Events.Subscribe<GameStarted>(static e => e.Game.AddChild(new PlayStats()));
    }

    public override IEnumerable<string> PictureNames(GameCatalogue catalogue) => SettingsPictures.All;
}
