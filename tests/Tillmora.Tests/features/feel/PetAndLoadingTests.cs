/*
 * Runs the farm and the loading screen without a window and watches what they put out: the picture
 * a pet shows after each frame, and the starts of the loading tune on a recording audio device.
 * The two tests share nothing; LoadingTunes builds and clears away a host of its own for each
 * call.
 */
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Tests.Scene;
using Tillmora.Tests.Services;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Feel;

/// <summary>A pet on the farm plays its frames; the loading screen plays its tune.</summary>
public class PetAndLoadingTests
{
    [Fact]
    public void An_unlocked_pet_shows_each_of_its_frames_in_turn_and_keeps_going()
    {
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);
            var pet = game.GetDBPetInfo(GameBase.SeedPetID);
            pet.Unlocked = true;
            game.UpdatePetInfo(pet);
        });
        var dog = rig.Farm.petsArr.Single(static p => p.Name == GameBase.SeedPetID);
        Assert.True(dog.ActiveInHierarchy);
        var frames = dog.petInfo!.AnimFrameNames();

        // two turns of the figure, one picture a frame of the game
        var shown = new List<string>();
        // Frames needed for two turns at 60 a second, plus 2 to spare: four pictures of 0.25
        // seconds would take 2 * 4 * 0.25 * 60 + 2 = 122.
        for (var i = 0; i < (int)(2 * frames.Count * Pet.FrameSeconds * 60) + 2; i++)
        {
            rig.Host.Frames();
            // Only changes are recorded, so a picture held over many frames enters the list once.
            if (shown.Count == 0 || shown[^1] != dog.Picture)
            {
                shown.Add(dog.Picture!);
            }
        }

        // The animation may be anywhere in its turn when watching starts, so the order is checked
        // from the first picture seen. IndexOf gives -1 for an unknown one.
        var start = frames.ToList().IndexOf(shown[0]);
        Assert.True(start >= 0, $"{shown[0]} is not one of the pet's frames");
        Assert.True(shown.Count >= (2 * frames.Count) - 1, $"only {shown.Count} pictures in two turns: {string.Join(", ", shown)}");
        for (var i = 0; i < shown.Count; i++)
        {
            // The remainder wraps round the turn: with four frames and a start of 3, the expected
            // order is 3, 0, 1, 2, 3.
            Assert.Equal(frames[(start + i) % frames.Count], shown[i]);
        }
    }

    [Fact]
    public void The_loading_screen_plays_its_tune_once_and_not_with_the_sound_switched_off()
    {
        Assert.Equal(1, LoadingTunes(soundOn: true));
        Assert.Equal(0, LoadingTunes(soundOn: false));
    }

    /// <summary>How many times the loading tune starts in the splash's first second.</summary>
    private static int LoadingTunes(bool soundOn)
    {
        // A folder of its own for each call keeps one run's save from reaching the next.
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-loading-" + Guid.NewGuid().ToString("N"));
        var audio = new TimedAudioDevice();
        var preferences = new MemoryPreferences();
        var host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, audio: audio, preferences: preferences, clock: new ManualClock()));
        try
        {
            GameSetup.Configure(host);
            if (!soundOn)
            {
                // the switch as the settings leave it in the save
                host.Scenes.Register("Setup", static root => root.AddChild(new GameBase()));
                host.Scenes.LoadImmediately("Setup");
                host.Frames();
                var game = GameContext.Of(host)!.Game!;
                var setting = game.GetDBGameSetting();
                setting.GameSound = false;
                game.UpdateGameSetting(setting);
                // This game has to be gone before the loading scene starts, so that the scene
                // brings up its own and reads the switch from the save.
                Engine.Core.Node.Destroy(game);
                host.Frames();
            }

            host.Scenes.LoadImmediately(SceneNames.Loading);
            host.Seconds(1);
            // Starts are summed over all voices with this clip, so a second start counts on the
            // same voice or on another.
            return audio.Voices.Where(static v => v.Clip == GameSounds.Loading).Sum(static v => v.Starts);
        }
        finally
        {
            // The instance is static and may belong to another host, so it is destroyed only when
            // it is this host's game.
            if (GameBase.instance is { } g && ReferenceEquals(g.Host, host))
            {
                Engine.Core.Node.Destroy(g);
                host.Frames();
            }

            try
            {
                // A folder that can't be deleted is left in the temp directory and does not fail
                // the test.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
