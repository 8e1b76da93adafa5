using System.Text.Json;
using Tillmora.Engine.Platform;
using Tillmora.Features.Rating;
using Tillmora.Features.Settings;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The settings in the real window with real X clicks: the rate prompt after the tutorial shares a
/// picture, the settings button opens the settings, switching music off reaches the save at once, and
/// the full reset (asked first) backs the farm up, wipes it, keeps the switch and the window's
/// preferences and starts again at the loading scene. The save is read with sqlite3.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SettingsWindowTests(VirtualDisplay display) : WindowTestBase(display, "settings")
{
    [FarmWindowFact]
    public void Music_switched_off_with_real_clicks_is_in_the_save_and_stays_through_a_confirmed_reset()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        var prefs = Path.Combine(data, FilePreferences.FileName);

        using (var game = PlayedGame.Start(x, data))
        {
            game.Quit();
        }

        // a farm past its tutorial, prompted to rate it before, with the window's place kept and the gift box seen
        SaveDb.Sql(save, "update DBGameData set TutorialStep = 10, CurrentSC = 900, PlayerLevel = 3 where Country = 'Vietnam'");
        File.WriteAllText(prefs, """
            { "format": 1, "values": { "window_width": { "int": 540 }, "window_height": { "int": 960 }, "window_x": { "int": 12 }, "window_y": { "int": 34 }, "LuckyBox": { "int": 1 }, "ratetime": { "text": "638000000000000000" }, "store_page": { "text": "https://example.org/tillmora" } } }
            """);

        var pictures = Path.Combine(Temp, "Pictures");
        using (var game = PlayedGame.Start(x, data, env => env["XDG_PICTURES_DIR"] = pictures, rated: false))
        {
            // rate and share, from the settings: share leaves the picture in the player's pictures folder
            game.Click(PlayedGame.OnCanvas(UserWidget.SettingButtonCentre(PlayedGame.Canvas, tallScreen: false)));
            game.WaitForPopup("SettingPopup");
            game.Click(PlayedGame.FromCentre(new(0, SettingPopup.RateY)));
            game.WaitForPopup("RatePopup");
            game.Click(PlayedGame.FromCentre(new(0, RatePopup.ShareY)));
            NotificationServer.Until(() => File.Exists(Path.Combine(pictures, RatePopup.ShareFileName)), "the shared picture");
            game.Key("Escape");
            game.WaitForPopup("SettingPopup");

            // closed and opened again, so no panel still fading out takes the next click
            game.Key("Escape");
            game.WaitForPopup("none");
            game.Click(PlayedGame.OnCanvas(UserWidget.SettingButtonCentre(PlayedGame.Canvas, tallScreen: false)));
            game.WaitForPopup("SettingPopup");
            Assert.Equal("1", SaveDb.Sql(save, "select GameMusic from DBGameSetting").Trim());
            game.Click(PlayedGame.FromCentre(new(SettingPopup.SwitchX, SettingPopup.MusicY)));
            SaveDb.WaitFor(save, "select GameMusic from DBGameSetting", v => v.Trim() == "0", "music off in the save");
            Assert.Equal("1", SaveDb.Sql(save, "select GameSound from DBGameSetting").Trim());

            // the reset asks first, then starts over at the loading scene
            game.Click(PlayedGame.FromCentre(new(0, SettingPopup.ResetY)));
            game.WaitForPopup("ResetPopup");
            game.Click(PlayedGame.FromCentre(new(0, ResetPopup.ConfirmY)));
            SaveDb.WaitFor(save, "select TutorialStep || ' ' || CurrentSC || ' ' || PlayerLevel from DBGameData where Country = 'Vietnam'", v => v.Trim() == "1 0.0 1", "the reset farm in the save", 20);
            game.WaitForSceneOpened("Game", 2, timeoutSeconds: 30);
            var scenes = game.Traces("scene").Select(static t => t.Value).ToList();
            Assert.Equal("Loading", scenes[scenes.LastIndexOf("Game") - 1]);

            Assert.Equal("0", SaveDb.Sql(save, "select GameMusic from DBGameSetting").Trim());
            using (var kept = JsonDocument.Parse(File.ReadAllText(prefs)))
            {
                var values = kept.RootElement.GetProperty("values");
                Assert.Equal(12, values.GetProperty("window_x").GetProperty("int").GetInt32());
                Assert.Equal(960, values.GetProperty("window_height").GetProperty("int").GetInt32());
                Assert.False(values.TryGetProperty("ratetime", out _));
                Assert.False(values.TryGetProperty("store_page", out _));
            }

            var backups = Directory.GetFiles(Path.Combine(data, "backups"), "tillmora-*.db");
            Assert.Contains(backups, b => SaveDb.Sql(b, "select TutorialStep from DBGameData where Country = 'Vietnam'").Trim() == "10");
            game.Quit();
        }
    }
}
