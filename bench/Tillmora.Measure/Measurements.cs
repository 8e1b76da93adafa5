/*
 * Runs the game as a child process and writes its CPU use, frame rates, start-up times and
 * resident memory to the report as Markdown. A measurement typically starts the game over a data
 * folder of its own, waits for the farm, samples for a set time and then ends the game. Figures
 * come from outside, through process counters and X11, and from inside, through the trace lines
 * the game prints, which are selected by the child's own clock. Prepared farms are built on first
 * need and then only copied, so one run cannot change another's starting state. Dispose deletes
 * the folders, so it must come after the last measurement.
 */
using System.Diagnostics;
using System.Globalization;
using static Tillmora.Measure.Stats;

namespace Tillmora.Measure;

/// <summary>The measurements, each over fresh copies of prepared data folders.</summary>
internal sealed class Measurements : IDisposable
{
    /// <summary>Seconds after the farm opens before a CPU sample starts (the farm settles, the rest begins).</summary>
    private const double SettleSeconds = 8;

    private readonly Options o;
    private readonly string display;
    private readonly Report report;
    /// <summary>
    /// The process id keeps two measuring programs running at once out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tillmora-measure-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Null until a measurement first asks for this farm; afterwards the path of a template that is
    /// copied and not played on again.
    /// </summary>
    private string? fullFarm;
    private string? awayFarm;
    /// <summary>
    /// Shared by NewData and Copy, so the names run1, run2 and so on are not reused within a
    /// process.
    /// </summary>
    private int folders;

    public Measurements(Options o, string display, Report report)
    {
        this.o = o;
        this.display = display;
        this.report = report;
        Directory.CreateDirectory(root);
    }

    // ---- CPU ----

    public void Cpu()
    {
        var (w, h) = o.Size;
        var rows = new Dictionary<string, List<Sample>>();
        // Files the sample under its case and reports it at once, so progress shows before the
        // table is ready. Frame counts are added only when the sample has them, which the empty
        // window's does not.
        void Add(string name, Sample s)
        {
            if (!rows.TryGetValue(name, out var list))
            {
                rows[name] = list = new List<Sample>();
            }

            list.Add(s);
            report.Line($"  {name}: {F(s.Cores, "0.000")} cores" + (s.Fps is { } f ? $", {F(f, "0")} frames run and {F(s.Drawn ?? double.NaN, "0")} drawn a second" : ""));
        }

        report.Line($"## CPU at {w} x {h} (cores: CPU seconds per second of the game's whole process)");
        // Each round measures the five cases once, one after another, so a slow change in the
        // machine's load touches all the rows and not just one.
        for (var run = 1; run <= o.Runs; run++)
        {
            report.Line($"run {run}:");
            Add("empty raylib window, cleared at 60 fps", EmptyCpu(w, h));
            Add("new farm at rest", GameCpu(NewData(), Activity.Rest));
            Add("full farm (nine automated plots) at rest", GameCpu(Copy(FullFarm()), Activity.Rest));
            Add("full farm while playing (4 taps a second)", GameCpu(Copy(FullFarm()), Activity.Playing));
            Add("full farm minimised", GameCpu(Copy(FullFarm()), Activity.Minimised));
        }

        // Relies on the empty window being the first case added: nothing is removed from the
        // dictionary, so its entries come out in the order they went in. A case added before it
        // would become the divisor of the last column.
        var empty = Median(rows.First().Value.Select(s => s.Cores));
        report.Line("");
        report.Line("| | cores (median) | runs | against the empty window |");
        report.Line("|---|---|---|---|");
        foreach (var (name, list) in rows)
        {
            var med = Median(list.Select(s => s.Cores));
            // The last column is this case's median over the empty window's: 0.060 cores against
            // 0.030 prints 2.00 x.
            report.Line($"| {name} | {F(med, "0.000")} | {string.Join(", ", list.Select(s => F(s.Cores, "0.000")))} | {F(med / empty, "0.00")} x |");
        }

        report.Line("");
    }

    private enum Activity
    {
        Rest,
        Playing,
        Minimised,
    }

    /// <summary>
    /// Fps and Drawn stay null for the empty window, and for a game that printed no frame report
    /// during the sample.
    /// </summary>
    private readonly record struct Sample(double Cores, double? Fps = null, double? Drawn = null);

    /// <summary>
    /// Starts this same program again with --empty-window, so the yardstick is a separate process
    /// measured just as the game is. LP_NUM_THREADS, the thread count of Mesa's software renderer,
    /// keeps the caller's value and falls back to 2.
    /// </summary>
    private Sample EmptyCpu(int w, int h)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2" };
        using var child = Child.Start(Environment.ProcessPath!, new[] { "--empty-window", w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture) }, env);
        Thread.Sleep(3000);
        var cores = SampleCpu(child, o.Seconds);
        child.Signal("TERM");
        child.WaitExit(5);
        return new Sample(cores);
    }

    /// <summary>
    /// Takes one CPU sample of a fresh game. The order matters: the farm settles first, then the
    /// window is minimised or the tapping starts, then a further wait keeps that change itself out
    /// of the sample.
    /// </summary>
    private Sample GameCpu(string data, Activity activity)
    {
        var (w, h) = o.Size;
        using var game = Game.Start(o, display, data, w, h).WaitForFarm();
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        if (activity == Activity.Minimised)
        {
            X11.Minimise(display, game.Window);
            Thread.Sleep(2000);
        }

        using var stopPlaying = new CancellationTokenSource();
        Thread? player = null;
        if (activity == Activity.Playing)
        {
            // The taps come from a background thread because SampleCpu blocks this one while it
            // sleeps. Being a background thread, it cannot keep the program alive if the
            // measurement fails.
            player = new Thread(() => Play(game, stopPlaying.Token)) { IsBackground = true };
            player.Start();
            Thread.Sleep(1000);
        }

        // Both moments are read from the child's clock, the one its output lines are stamped with,
        // so FrameTrace can pick the reports that fall inside the CPU sample.
        var from = game.Process.Elapsed;
        var cores = SampleCpu(game.Process, o.Seconds);
        var to = game.Process.Elapsed;
        // The tapping must stop before the game is ended, or the thread would send clicks to a
        // window that is gone.
        stopPlaying.Cancel();
        player?.Join(5000);
        var (fps, drawn, _) = FrameTrace(game, from, to);
        if (activity == Activity.Minimised)
        {
            X11.Restore(display, game.Window);
        }

        game.Terminate();
        return new Sample(cores, fps, drawn);
    }

    /// <summary>A player collecting: a tap on the next plot four times a second, the pointer moving between.</summary>
    private static void Play(Game game, CancellationToken stop)
    {
        var plot = 0;
        while (!stop.IsCancellationRequested)
        {
            // Cycles through plots 1 to 9: 0 gives 1, 8 gives 9, and 9 gives 1 again.
            plot = (plot % 9) + 1;
            var at = game.Plot(plot);
            game.Move((at.X - 20, at.Y - 10));
            game.Click(at);
            // The two xdotool calls take time on top of these 200 ms, which brings the rate below
            // five taps a second. Waiting on the token's handle lets a cancel end the pause at
            // once.
            stop.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(200));
        }
    }

    private static double SampleCpu(Child child, double seconds)
    {
        // Divides the CPU time used by the time that really passed, since a sleep may run over. A
        // process that used 0.6 CPU seconds in 10 seconds gives 0.060 cores, and one with several
        // busy threads can exceed 1.
        var sw = Stopwatch.StartNew();
        var a = child.CpuSeconds();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var b = child.CpuSeconds();
        return (b - a) / sw.Elapsed.TotalSeconds;
    }

    /// <summary>The game's own per-second frame counts between two moments (medians), and its longest frame.</summary>
    private static (double? Fps, double? Drawn, double? Longest) FrameTrace(Game game, double from, double to)
    {
        var lines = game.Process.Lines.Where(l => l.At >= from && l.At <= to && l.Line.StartsWith("trace fps=", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        // With no report in the interval the values are null, which callers print as NaN or leave
        // out, instead of taking a median of nothing.
        if (lines.Count == 0)
        {
            return (null, null, null);
        }

        // Reads the number after "name=" up to the next space or the end of the line: from "trace
        // fps=60 drawn=12" the field drawn gives 12. The name must be on the line.
        double Field(string line, string name)
        {
            var i = line.IndexOf(name + "=", StringComparison.Ordinal) + name.Length + 1;
            var j = line.IndexOf(' ', i);
            return double.Parse(line[i..(j < 0 ? line.Length : j)], CultureInfo.InvariantCulture);
        }

        return (Median(lines.Select(l => Field(l, "fps"))), Median(lines.Select(l => Field(l, "drawn"))), lines.Max(l => Field(l, "longest-ms")));
    }

    // ---- frame rates by size ----

    public void FrameRates()
    {
        report.Line("## Frame rates on a full farm with the welcome-back popup open, the pointer moving");
        report.Line("| window | presented a second (X damage) | run a second (game) | drawn a second (game) | longest frame (ms) |");
        report.Line("|---|---|---|---|---|");
        foreach (var (w, h) in o.Sizes)
        {
            // The copy comes from the farm left an hour ago, since that absence is what makes the
            // welcome-back popup open. The wait for its trace line below confirms that it is open
            // before anything is counted.
            var data = Copy(AwayFarm());
            using var game = Game.Start(o, display, data, w, h).WaitForFarm();
            game.WaitForTrace("popup", "WelcomePopup");
            Thread.Sleep(2000);
            using var counter = new X11.FrameCounter(display, game.Window);
            using var stop = new CancellationTokenSource();
            var mover = new Thread(() =>
            {
                var i = 0;
                while (!stop.IsCancellationRequested)
                {
                    // Moves between two points 40 pixels apart, so each call is a real movement:
                    // at a width of 540, x alternates between 250 and 290.
                    game.Move((w / 2 + ((i++ % 2) * 40) - 20, h / 8));
                    stop.Token.WaitHandle.WaitOne(100);
                }
            }) { IsBackground = true };
            mover.Start();
            Thread.Sleep(1000);
            var from = game.Process.Elapsed;
            // The counter has been running since it was made, so its value here is subtracted
            // later and only frames within the sample count.
            var f0 = counter.Frames;
            var sw = Stopwatch.StartNew();
            // Samples for half the configured time but at least 5 seconds: 30 gives 15, and 6
            // gives 5.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(5, o.Seconds / 2)));
            var presented = (counter.Frames - f0) / sw.Elapsed.TotalSeconds;
            var to = game.Process.Elapsed;
            stop.Cancel();
            mover.Join(2000);
            var (fps, drawn, longest) = FrameTrace(game, from, to);
            report.Line($"| {w} x {h} | {F(presented, "0.0")} | {F(fps ?? double.NaN, "0.0")} | {F(drawn ?? double.NaN, "0.0")} | {F(longest ?? double.NaN, "0.0")} |");
            game.Terminate();
        }

        report.Line("");
    }

    /// <summary>
    /// Every popup the game has opened and closed in turn on a full farm (the game's popup tour), the
    /// pointer moving so the farm never rests: the frames run each second while they open and close,
    /// the slowest second, and the longest frame after the farm opened.
    /// </summary>
    public void PopupOpenings()
    {
        report.Line("## Every popup opened and closed in turn on a full farm, the pointer moving");
        report.Line("| window | popups | frames run a second, median (game) | slowest second | seconds under 55 | longest frame (ms) |");
        report.Line("|---|---|---|---|---|---|");
        var slowest = new List<string>();
        foreach (var (w, h) in o.Sizes)
        {
            var data = Copy(FullFarm());
            using var game = Game.Start(o, display, data, w, h, new Dictionary<string, string> { ["TILLMORA_POPUP_TOUR"] = "1" }).WaitForFarm();
            using var stop = new CancellationTokenSource();
            var mover = new Thread(() =>
            {
                var i = 0;
                while (!stop.IsCancellationRequested)
                {
                    // along the top edge, where no button is
                    game.Move(((w / 2) + ((i++ % 2) * 40) - 20, 4));
                    stop.Token.WaitHandle.WaitOne(100);
                }
            }) { IsBackground = true };
            mover.Start();
            var from = game.Process.Elapsed;
            // Blocks until the game says the tour is over, for at most 180 seconds; the time of
            // that line closes the interval used for the figures below.
            var to = game.Process.WaitFor("popup tour: every popup opened once", 180);
            stop.Cancel();
            mover.Join(2000);
            var popups = game.Process.Lines.Count(l => l.Line.StartsWith("popup tour: opening ", StringComparison.Ordinal));
            // A frame report covers the second before it, so lines from the first second after the
            // start are dropped: they would include time before the interval.
            var seconds = game.Process.Lines.Where(l => l.At > from + 1 && l.At <= to && l.Line.StartsWith("trace fps=", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Line["trace fps=".Length..l.Line.IndexOf(' ', "trace fps=".Length)], CultureInfo.InvariantCulture))
                .ToList();
            var (_, after) = FarmFrames(game);
            // Min fails on an empty list, so a tour without frame reports gets a row that says so.
            report.Line(seconds.Count == 0
                ? $"| {w} x {h} | {popups} | no frame report | | | |"
                : $"| {w} x {h} | {popups} | {F(Median(seconds), "0.0")} | {F(seconds.Min(), "0.0")} | {seconds.Count(s => s < 55)} of {seconds.Count} | {F(after, "0.0")} |");
            if (o.KeepOutput is { } keep)
            {
                Directory.CreateDirectory(keep);
                File.WriteAllText(Path.Combine(keep, $"popups-{w}x{h}.txt"), game.Process.Output);
            }

            // Slow frames are gathered here and printed after the loop, because a list item
            // between two rows would break the Markdown table.
            foreach (var l in game.Process.Lines.Where(l => l.At > from && l.At <= to && l.Line.StartsWith("trace slow-frame=", StringComparison.Ordinal)))
            {
                if (SlowFrameMs(l.Line) > 50)
                {
                    slowest.Add($"{w} x {h}: {l.Line["trace ".Length..]}");
                }
            }

            game.Terminate();
        }

        report.Line("");
        foreach (var line in slowest)
        {
            report.Line($"- over 50 ms at {line}");
        }

        if (slowest.Count > 0)
        {
            report.Line("");
        }
    }

    // ---- start-up, the end, memory ----

    public void Startup()
    {
        var (w, h) = o.Size;
        report.Line($"## Start-up at {w} x {h}: from start to the farm, its frames, SIGTERM");
        var cold = new List<double>();
        var warm = new List<double>();
        var term = new List<double>();
        var rss = new List<double>();
        var coldFirst = new List<double>();
        var warmFirst = new List<double>();
        var afterFirstFarmFrame = new List<double>();
        for (var run = 1; run <= o.Runs; run++)
        {
            // Both passes of a run share this folder. The first finds no picture cache and leaves
            // one behind, which is what makes the second pass the warm one.
            var data = NewData();
            foreach (var pass in new[] { "cold", "warm" })
            {
                using var game = Game.Start(o, display, data, w, h).WaitForFarm();

                // the farm is on screen with the first frame the window presents after the farm scene
                // was made (a frame that bakes pictures first presents late)
                using var counter = new X11.FrameCounter(display, game.Window);
                var seenAt = game.Process.Elapsed;
                var wait = System.Diagnostics.Stopwatch.StartNew();
                // Gives up after 10 seconds. FirstFrameAt is then still NaN, and so is the time
                // computed from it.
                while (double.IsNaN(counter.FirstFrameAt) && wait.Elapsed.TotalSeconds < 10)
                {
                    Thread.Sleep(5);
                }

                // Moves the counter's time onto the child's clock: if the counter started when the
                // child was 3.10 s old and saw its first frame 0.25 s later, the farm was shown at
                // 3.35 s.
                var shownAt = seenAt + (counter.FirstFrameAt - counter.Started);
                (pass == "cold" ? cold : warm).Add(shownAt);
                // The warm pass waits 20 seconds because its resident memory is read right after,
                // at the age the table's heading names.
                Thread.Sleep(pass == "cold" ? 5000 : 20000);
                if (pass == "warm")
                {
                    rss.Add(game.Process.ResidentBytes() / 1048576.0);
                }

                var (firstFrame, afterFirst) = FarmFrames(game);
                (pass == "cold" ? coldFirst : warmFirst).Add(firstFrame);
                afterFirstFarmFrame.Add(afterFirst);
                // The game is ended before its output is searched below, so lines it prints while
                // shutting down are found too.
                term.Add(game.Terminate());
                var frames = game.Process.Lines.Select(l => l.Line).LastOrDefault(l => l.StartsWith("frames in Game:", StringComparison.Ordinal));
                var pictures = game.Process.Lines.Select(l => l.Line).FirstOrDefault(l => l.StartsWith("pictures:", StringComparison.Ordinal));
                var summary = game.Process.Lines.Select(l => l.Line).LastOrDefault(l => l.Contains("ms at most", StringComparison.Ordinal));
                // Keeps only the part after the last comma of the summary line, the one that ends
                // in the longest frame.
                var longest = summary is null ? "" : "longest frame of the run " + summary[(summary.LastIndexOf(", ", StringComparison.Ordinal) + 2)..];
                report.Line($"  run {run}, {pass} cache: farm scene made after {F(game.FarmAt, "0.00")} s, on screen after {F(shownAt, "0.00")} s; first farm frame {F(firstFrame, "0.0")} ms, longest after it {F(afterFirst, "0.0")} ms; {frames ?? "(no per-scene frame report)"}; {pictures ?? ""} {longest}");
            }
        }

        report.Line("");
        report.Line($"| farm on screen after, empty cache (s) | with the cache (s) | first farm frame, empty cache / with it (ms) | longest farm frame after the first, every run (ms) | SIGTERM to exit (s) | resident memory 20 s after the farm opened (MiB) |");
        report.Line("|---|---|---|---|---|---|");
        report.Line($"| {F(Median(cold))} | {F(Median(warm))} | {F(Median(coldFirst), "0.0")} / {F(Median(warmFirst), "0.0")} | {F(Median(afterFirstFarmFrame), "0.0")} median, {F(afterFirstFarmFrame.Max(), "0.0")} at most | {F(Median(term), "0.000")} | {F(Median(rss), "0")} |");
        report.Line("");
    }

    /// <summary>
    /// From the game's trace: how long the farm's first frames took (the one in which it starts and
    /// reports itself ready, and the next, which first draws it: the longer of the two) and the longest
    /// frame after them, in ms. The trace names frames over
    /// its slow-frame threshold (30 ms); a frame it does not name took less, and counts as 30.
    /// </summary>
    private static (double First, double After) FarmFrames(Game game)
    {
        // Reads the number after the last " frame=" and gives -1 for a line without one; -1 comes
        // before any real frame, so such a slow frame is not counted as a late one.
        static long FrameOf(string line)
        {
            var i = line.LastIndexOf(" frame=", StringComparison.Ordinal);
            return i < 0 ? -1 : long.Parse(line[(i + 7)..].Split(' ')[0], CultureInfo.InvariantCulture);
        }

        var lines = game.Process.Lines.Select(l => l.Line).ToList();
        var ready = lines.FirstOrDefault(l => l.StartsWith("trace farm=ready ", StringComparison.Ordinal));
        // Without the ready line there is no frame to count from, so both results are NaN.
        if (ready is null)
        {
            return (double.NaN, double.NaN);
        }

        var first = FrameOf(ready);
        // Pairs each slow frame's number with its length. If the farm is ready in frame 120 and
        // the trace names 120 at 85 ms, 121 at 140 ms and 130 at 42 ms, the result is 140 for the
        // first and 42 after it.
        var slow = lines.Where(l => l.StartsWith("trace slow-frame=", StringComparison.Ordinal))
            .Select(l => (Frame: FrameOf(l), Ms: SlowFrameMs(l)))
            .ToList();
        const double threshold = 30;
        // the farm's nodes start in that frame and it is first drawn in the next: both are its first frame
        var firstMs = slow.Where(s => s.Frame == first || s.Frame == first + 1).Select(s => s.Ms).DefaultIfEmpty(threshold).Max();
        var afterMs = slow.Where(s => s.Frame > first + 1).Select(s => s.Ms).DefaultIfEmpty(threshold).Max();
        return (firstMs, afterMs);
    }

    /// <summary>The milliseconds of a "trace slow-frame=" line.</summary>
    private static double SlowFrameMs(string line) =>
        double.Parse(line["trace slow-frame=".Length..line.IndexOf("ms", StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    public void Memory()
    {
        var (w, h) = o.Size;
        report.Line($"## Memory of a full automated farm at rest over {o.Memory:0} minutes ({w} x {h})");
        using var game = Game.Start(o, display, Copy(FullFarm()), w, h).WaitForFarm();
        var sw = Stopwatch.StartNew();
        var samples = new List<(double Minutes, double MiB)>();
        // Stops early if the game exits, so a crash does not hold the loop for the full time.
        while (sw.Elapsed.TotalMinutes < o.Memory && !game.Process.HasExited)
        {
            samples.Add((sw.Elapsed.TotalMinutes, game.Process.ResidentBytes() / 1048576.0));
            report.Line($"  after {F(samples[^1].Minutes, "0.0")} min: {F(samples[^1].MiB, "0.0")} MiB resident");
            // Aims at twenty samples, kept between 5 and 60 seconds apart: 10 minutes gives one
            // every 30 seconds, while 60 minutes would give 180 and is held at 60.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(60, Math.Max(5, o.Memory * 60 / 20))));
        }

        samples.Add((sw.Elapsed.TotalMinutes, game.Process.ResidentBytes() / 1048576.0));

        // the game's own view: managed heap and collections, first and last, to tell garbage awaiting a
        // collection from memory kept
        var own = game.Process.Lines.Select(l => l.Line).Where(l => l.StartsWith("trace memory=", StringComparison.Ordinal)).ToList();
        if (own.Count > 0)
        {
            report.Line($"  the game's first memory line: {own[0]}");
            report.Line($"  the game's last memory line: {own[^1]}");
        }

        game.Terminate();
        // Leaves out the first minute, when the game is still filling its memory, and reports a
        // trend only if at least two samples remain. A run shorter than a minute prints no such
        // line.
        var settled = samples.Where(s => s.Minutes >= 1).ToList();
        if (settled.Count > 1)
        {
            report.Line($"from minute 1 to the end: {F(settled[0].MiB, "0.0")} to {F(settled[^1].MiB, "0.0")} MiB, at most {F(settled.Max(s => s.MiB), "0.0")}");
        }

        report.Line("");
    }

    // ---- data folders ----

    /// <summary>A new player's data folder (past the gift box and the rate prompt, which would open over the farm).</summary>
    private string NewData()
    {
        var data = Path.Combine(root, $"run{++folders}");
        Saves.PastFirstPopups(data);
        return data;
    }

    private string FullFarm()
    {
        // Building the template plays the game once and edits its save, so it is done on first use
        // and the path is kept. Callers must pass the path through Copy, or their run would alter
        // the template for later ones.
        if (fullFarm is null)
        {
            fullFarm = Path.Combine(root, "full");
            Saves.FullFarm(o, display, fullFarm, away: false);
        }

        return fullFarm;
    }

    private string AwayFarm()
    {
        if (awayFarm is null)
        {
            awayFarm = Path.Combine(root, "away");
            // The hour away is written as a fixed time when the template is made, so a copy used
            // later has been away slightly longer, and the popup still has its absence to report.
            Saves.FullFarm(o, display, awayFarm, away: true);
        }

        return awayFarm;
    }

    /// <summary>A fresh copy of a prepared data folder (save, preferences and picture cache).</summary>
    private string Copy(string from)
    {
        var to = Path.Combine(root, $"run{++folders}");
        // Walks files only, so an empty folder is not carried over. File.Copy refuses to
        // overwrite, which holds here because the numbered target is new.
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        return to;
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be removed because of an I/O error is left behind, so it does
            // not cost the finished measurements.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
