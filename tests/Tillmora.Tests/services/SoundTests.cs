/*
 * Checks sound effects and music against a recording audio device whose clips last a set time,
 * with a manual clock so that time moves only when a test runs frames. The constructor prepares
 * the host and scenes, but nothing is loaded until Open, and Game and System can be used only
 * after that. SetSwitches writes the sound and music switches to the save, and the tests then look
 * at the device's voices and at how many pool players are busy. Each test gets its own data
 * folder, which Dispose removes.
 */
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Tests.Services;

public sealed class SoundTests : IDisposable
{
    private const string Scene = "SoundScene";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-sound-" + Guid.NewGuid().ToString("N"));
    private readonly TimedAudioDevice audio = new();
    private readonly MemoryPreferences preferences = new();
    private readonly HeadlessHost host;

    public SoundTests()
    {
        // The folder name holds a fresh Guid, so tests never share a save.
        host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, audio: audio, preferences: preferences, clock: new ManualClock()));
        GameSetup.Configure(host);
        host.Scenes.Register(Scene, root =>
        {
            root.AddChild(new GameBase());
            // Two players is small enough for three overlapping sounds to force the pool to grow.
            root.AddChild(new SoundSystem(new[] { GameSounds.Effects() }, poolSize: 2));
            root.AddChild(new BackgroundMusic());
            root.AddChild(new BaseScreen("Screen"));
        });
        // This scene has a screen but no sound system, for checking what SoundPlayer does without
        // one.
        host.Scenes.Register("Quiet", root => root.AddChild(new BaseScreen("Screen")));
        audio.Lengths["Coin"] = 0.5f;
        audio.Lengths["LevelUp"] = 1.0f;
    }

    private GameBase Game => GameBase.instance!;

    private SoundSystem System => SoundPlayer.System!;

    public void Dispose()
    {
        // GameBase.instance is static, so it is destroyed only if it belongs to this test's host.
        // This comes before the delete because the game keeps its database in the folder.
        if (GameBase.instance is { } g && ReferenceEquals(g.Host, host))
        {
            Engine.Core.Node.Destroy(g);
            host.Frames();
        }

        try
        {
            // A test that never opened the scene may have no folder. The resulting
            // DirectoryNotFoundException is an IOException, so it is swallowed below like a file
            // still in use.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Open()
    {
        host.Scenes.LoadImmediately(Scene);
        host.Frames();
    }

    private void SetSwitches(bool sound, bool music)
    {
        var setting = Game.GetDBGameSetting();
        setting.GameSound = sound;
        setting.GameMusic = music;
        Game.UpdateGameSetting(setting);
    }

    [Fact]
    public void Sound_off_during_the_rain_mutes_the_loop_without_stopping_it_and_cuts_the_one_shots()
    {
        Open();
        SetSwitches(sound: true, music: true);
        SoundPlayer.PlaySoundFx("Rain", true);
        SoundPlayer.PlaySoundFx("LevelUp", false);
        host.Frames(3);
        var rain = audio.Voices.Single(v => v.Clip == "Rain" && v.IsPlaying);
        Assert.Contains("LevelUp", audio.Audible());

        SoundPlayer.SetSoundEnabled(false);
        Assert.True(rain.IsPlaying);
        Assert.True(rain.Mute);
        Assert.DoesNotContain(audio.Voices, v => v.Clip == "LevelUp" && v.IsPlaying);
        // The one busy player is the muted rain; the one-shot has given its player back at once
        // instead of waiting for its clip to end.
        Assert.Equal(1, System.Pool.BusyCount);

        // Two seconds outlasts the one-second LevelUp clip, while the rain has to keep running
        // silently.
        host.Seconds(2);
        SoundPlayer.SetSoundEnabled(true);
        Assert.Equal(new[] { "Music", "Rain" }, audio.Audible());
        // A single start proves that switching sound on unmuted the same loop and did not play it
        // again.
        Assert.Equal(1, rain.Starts);

        // stopping it is the only way it goes; stopping it again changes nothing
        SoundPlayer.StopSoundFx("Rain");
        Assert.False(rain.IsPlaying);
        Assert.Equal(0, System.Pool.BusyCount);
        SoundPlayer.StopSoundFx("Rain");
        Assert.Equal(0, System.Pool.BusyCount);
        Assert.Equal(new[] { "Music" }, audio.Audible());
    }

    [Fact]
    public void With_sound_off_in_the_save_nothing_takes_a_player_and_the_switch_is_read_on_every_play()
    {
        Open();
        SetSwitches(sound: false, music: true);
        SoundPlayer.PlaySoundFx("Coin", false);
        SoundPlayer.PlaySoundFx("Sun", true);
        SoundPlayer.PlayAudioFx("Cow_Moo", false);
        // Sound off means no player is taken at all, even for the looping Sun, so there is no
        // muted loop to come back later.
        Assert.Equal(0, System.Pool.BusyCount);
        Assert.DoesNotContain(audio.Voices, v => v.Starts > 0 && v.Clip is "Coin" or "Sun" or "Cow_Moo");

        // the switch is written straight to the save, not through the cached row
        Game.gameDB.Connection.Execute("update DBGameSetting set GameSound = 1");
        SoundPlayer.PlaySoundFx("Coin", false);
        // The play sees the new value although no setting object was updated, so the switch has to
        // be read from the database on each play.
        Assert.Equal(1, System.Pool.BusyCount);
        Assert.Contains("Coin", audio.Audible());
    }

    [Fact]
    public void A_one_shot_returns_to_the_pool_a_tenth_of_a_second_after_its_clip_and_the_pool_grows_when_all_are_busy()
    {
        Open();
        SetSwitches(sound: true, music: true);
        Assert.Equal(2, System.Pool.All.Count);

        SoundPlayer.PlaySoundFx("Coin", false);
        // Coin lasts 0.5 seconds and the extra tenth makes 0.6. At 0.55 the clip is over but the
        // player is still held; at 0.65 it is free.
        host.Seconds(0.55);
        Assert.Equal(1, System.Pool.BusyCount);
        host.Seconds(0.1);
        Assert.Equal(0, System.Pool.BusyCount);

        SoundPlayer.PlaySoundFx("Coin", false);
        SoundPlayer.PlaySoundFx("Coin", false);
        SoundPlayer.PlaySoundFx("Goal", false);
        // No frame runs between the three plays, so none can finish. The third finds both players
        // busy and adds one.
        Assert.Equal(3, System.Pool.BusyCount);
        Assert.Equal(3, System.Pool.All.Count);
        Assert.Equal(3, audio.Voices.Count(v => v.IsPlaying && v.Clip is "Coin" or "Goal"));

        // unknown names and clips the device lacks play nothing
        SoundPlayer.PlaySoundFx("NoSuchSound", false);
        // TimedAudioDevice reports every clip whose name begins with "Missing" as absent, so this
        // request must not take a player.
        SoundPlayer.PlayAudioFx("MissingClip", false);
        SoundPlayer.PlayAudioFx(null, false);
        Assert.Equal(3, System.Pool.BusyCount);

        SoundPlayer.PlayAudioFx("Cow_Moo", false);
        Assert.Contains("Cow_Moo", audio.Audible());
    }

    [Fact]
    public void Music_starts_muted_by_the_old_preference_and_follows_the_music_switch_when_checked()
    {
        // Set before Open because the music reads this key when it starts.
        preferences.SetInt(BackgroundMusic.MusicEnabledKey, 0);
        Open();
        var music = audio.Voices.Single(v => v.Clip == "Music");
        Assert.True(music.IsPlaying);
        Assert.True(music.Mute);

        SetSwitches(sound: true, music: true);
        // Applies the saved music switch to the voice. Muting leaves the voice playing, so the
        // tune carries on instead of starting over.
        Game.CheckGameSound();
        Assert.False(music.Mute);

        SetSwitches(sound: true, music: false);
        Game.CheckGameSound();
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_sound_player_follows_the_screen_that_started_last()
    {
        Open();
        var first = SoundPlayer.System;
        Assert.NotNull(first);

        host.Scenes.Load("Quiet");
        host.Frames(2);
        // Leaving the scene clears the static reference, so the two calls below must do nothing
        // rather than fail, and the music has gone silent as well.
        Assert.Null(SoundPlayer.System);
        SoundPlayer.PlaySoundFx("Coin", false);
        SoundPlayer.SetMusicEnabled(false);
        Assert.Empty(audio.Audible());
    }

    [Fact]
    public void A_sound_named_twice_across_collections_is_a_content_error()
    {
        // Coin is already among the standard effects, so the constructor refuses the second one
        // and names it in the message.
        var ex = Assert.Throws<InvalidOperationException>(() =>
            new SoundSystem(new[] { GameSounds.Effects(), new SoundCollection("Extra", "Coin") }));
        Assert.Contains("\"Coin\"", ex.Message);
    }
}
