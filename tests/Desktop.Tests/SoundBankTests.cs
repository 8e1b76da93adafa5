/*
 * Tests the generated sound clips as raw 16-bit samples, without playing them, along with the
 * files behind analytics and crash reports. The clip tests call SoundBank.Build and measure
 * length, peak, distinctness and the seam of loops. The file test works in its own temporary
 * folder with a fixed clock, so size and timestamp can be checked exactly.
 */
using Tillmora.Desktop.Audio;
using Tillmora.Desktop.Services;
using Tillmora.Engine.Platform;
using Tillmora.Services;

namespace Tillmora.Desktop.Tests;

public class SoundBankTests
{
    /// <summary>
    /// Passed to Build and then looked up in its result. A name repeated here, or shared with
    /// GameSounds, would fail the distinct count below.
    /// </summary>
    private static readonly string[] CatalogueSounds = { "Moo", "Oink", "Baa", "Bleat", "Cluck", "Quack", "Bark", "Meow", "Neigh", "Buzz", "Leaves", "Water", "Wind", "Grunt", "Bells", "Blossom", "SomethingNew" };

    [Fact]
    public void Every_sound_the_game_names_has_its_own_audible_clip()
    {
        var clips = SoundBank.Build(CatalogueSounds);
        var names = GameSounds.EffectNames.Concat(CatalogueSounds).Append(GameSounds.Music).ToList();
        foreach (var name in names)
        {
            Assert.True(clips.TryGetValue(name, out var pcm), $"no clip for {name}");
            // The factor is in seconds: a clip must last longer than 40 ms.
            Assert.True(pcm!.Length > 0.04 * ToneSynth.SampleRate, $"{name} is too short");
            // Widened to int first, because Math.Abs throws for the smallest short.
            Assert.True(pcm.Max(s => Math.Abs((int)s)) > 3000, $"{name} is nearly silent");
            Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue, $"{name} clips");
        }

        // no two sounds are the same clip
        var distinct = names.Select(n => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clips[n].AsSpan()))).Distinct().Count();
        // Arrays compare by reference, so the samples are turned into strings that Distinct can
        // compare by content.
        Assert.Equal(names.Count, distinct);
    }

    [Theory]
    [InlineData(GameSounds.Rain)]
    [InlineData(GameSounds.Sun)]
    [InlineData(GameSounds.FarmVehicleAppearWait)]
    [InlineData(GameSounds.Music)]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var pcm = SoundBank.Build(Array.Empty<string>())[name];
        // the step from the last sample to the first is no bigger than the steps inside the clip
        var largestStep = Enumerable.Range(1, pcm.Length - 1).Max(i => Math.Abs(pcm[i] - pcm[i - 1]));
        var seam = Math.Abs(pcm[0] - pcm[^1]);
        // The clip's own steps set the limit, so a loud or rough loop may have a larger seam than
        // a soft one; the extra 1 allows for rounding.
        Assert.True(seam <= largestStep + 1, $"the seam jumps {seam}; inside, the largest step is {largestStep}");
    }

    [Fact]
    public void The_analytics_log_moves_aside_when_full_and_keeps_one_line_per_event()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var analytics = new FileAnalytics(folder, new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)), _ => { });
            // Fills the log to exactly its limit, so the next event has to move it aside.
            File.WriteAllText(analytics.LogPath, new string('x', (int)FileAnalytics.MaxBytes));
            analytics.LogEvent("Harvest1st");
            // The unchanged length shows that the event was written after the move, not added to
            // the old file.
            Assert.Equal(FileAnalytics.MaxBytes, new FileInfo(analytics.LogPath + ".1").Length);
            var line = Assert.Single(File.ReadAllLines(analytics.LogPath));
            Assert.StartsWith("2026-05-01T12:00:00", line);
            Assert.EndsWith("Harvest1st", line);

            var report = CrashReport.Write(folder, new InvalidOperationException("the barn fell over"), new DateTime(2026, 5, 1, 12, 0, 1, DateTimeKind.Utc), "1.2.3");
            Assert.NotNull(report);
            Assert.Contains("the barn fell over", File.ReadAllText(report!));
            Assert.Contains(report!, CrashReport.Message(report));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
