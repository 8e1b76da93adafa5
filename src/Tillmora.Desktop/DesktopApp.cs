using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tillmora.Desktop.Audio;
using Tillmora.Desktop.Pictures;
using Tillmora.Desktop.Rendering;
using Tillmora.Desktop.Services;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Save;

namespace Tillmora.Desktop;

/// <summary>
/// The game in a window: opens it, wires the desktop services into an engine host, and runs the frame
/// loop until the window closes, the game quits, a signal arrives or --frames is reached.
/// </summary>
internal sealed class DesktopApp
{
    public const string Title = "Tillmora";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>With a number N here, every Nth partly drawn frame is checked against a whole redraw (slow; for tests).</summary>
    public const string CheckDrawingVariable = "TILLMORA_CHECK_DRAWING";

    /// <summary>Frames longer than this are named in the trace.</summary>
    public const double SlowFrameSeconds = 0.030;

    /// <summary>The exit status after a crash.</summary>
    public const int CrashExitCode = 70;

    /// <summary>The exit status when another game (or an import) is running on the data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    private readonly LaunchOptions options;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly DesktopLog log;
    private readonly CancellationTokenSource warmupStop = new();
    private volatile bool signalled;

    public DesktopApp(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        this.options = options;
        this.output = output;
        this.errors = errors;
        log = new DesktopLog(output, echo: DebugTrace.Requested(Environment.GetEnvironmentVariable));
    }

    private void Log(string line) => log.Write(line);

    public int Run()
    {
        if (options.Gallery is { } sheet)
        {
            return WriteGallery(sheet);
        }

        if (options.Export is not null || options.Import is not null)
        {
            return Transfer();
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable, DisplayCheck.TryLoad);
            if (problem is not null)
            {
                errors.WriteLine(problem);
                return 1;
            }
        }

        var app = DesktopFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);
        try
        {
            DesktopFolders.Create(app);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(CannotUseFolder(app, ex));
            return 1;
        }

        // one game per data folder, held until the process ends (the system lets go of it however it ends)
        using var folderLock = SaveFolderLock.TryTake(app.DataFolder);
        if (folderLock.HeldElsewhere)
        {
            errors.WriteLine(SaveMessages.AlreadyRunning(app.DataFolder));
            return AlreadyRunningExitCode;
        }

        log.OpenIn(app.DataFolder);

        if (folderLock.Problem is { } lockProblem)
        {
            // a folder that takes no new file: opening the save says what is wrong with it
            Log($"save: the data folder could not be locked: {lockProblem}");
        }

        folderLock.RemoveLeftovers(app.DataFolder);

        // the clips are made before the window opens, so the window answers input from its first frame
        var clips = SoundBank.Build(CatalogueSounds(app.ContentFolder));

        NativeOutput.RouteRaylib(Log);

        // No multisampling: under software GL it multiplies the cost of every frame; pictures are baked
        // large and filtered instead. AlwaysRun keeps raylib from blocking while minimised.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var prefs = OpenPreferences(app);
        var start = options.Size is { } size
            ? new WindowPlacement(size.Width, size.Height)
            : WindowPlacement.Load(prefs, DefaultWidth, DefaultHeight, Array.Empty<(int, int, int, int)>());
        SoftwareGl.LimitThreads((long)start.Width * start.Height);
        Raylib.InitWindow(start.Width, start.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Tillmora could not open its window: the display refused it (is the X server running and reachable?).");
            return 1;
        }

        if (options.Size is null)
        {
            PlaceWindow(prefs);
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                errors.WriteLine(CrashReport.Message(CrashReport.Write(app.DataFolder, ex, new SystemClock().UtcNow, app.Version)));
            }
        };

        try
        {
            return RunWindow(app, clips, prefs);
        }
        catch (Exception ex)
        {
            // nothing caught it: keep a report on this machine and say so, rather than vanish
            var message = CrashReport.Message(CrashReport.Write(app.DataFolder, ex, new SystemClock().UtcNow, app.Version));
            errors.WriteLine(message);
            CrashScreen.Show(message, () => signalled, options.Frames is null ? 600 : 3);
            return CrashExitCode;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunWindow(AppInfo app, IReadOnlyDictionary<string, short[]> clips, IPreferences prefs)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);

        var library = new PictureLibrary(Log);
        BuiltInPictures.RegisterAll(library);
        AppIcon.SetOnWindow(library);
        var font = FontAtlas.Load(Log);
        var cache = PictureCache.Open(app.CacheFolder, typeof(PictureLibrary).Assembly.ManifestModule.ModuleVersionId.ToString("N"), Log);
        var pictures = new PictureTextures(library, cache, Log);
        var renderer = new Renderer(pictures, font) { BackBufferKept = SwapProbe.BackBufferKept(Log) };
        reportRenderer = renderer;
        using var audio = NativeOutput.Capture(app.CacheFolder, Log, () => new RaylibAudioDevice(clips, Log));
        var display = new WindowDisplay();
        var capture = new WindowCapture();
        var clock = new SystemClock();
        var clipboard = new RaylibClipboard();
        using var notifications = new DesktopNotifications(app.DataFolder, clock, Log, Environment.GetEnvironmentVariable);
        var services = new PlatformServices
        {
            Clock = clock,
            App = app,
            Preferences = prefs,
            Display = display,
            Audio = audio,
            Ads = new Tillmora.Shop.LocalAdPlayer(),
            Analytics = new FileAnalytics(app.DataFolder, clock, Log),
            Notifications = notifications,
            Share = new PicturesShareSheet(PicturesFolder.Resolve(Environment.GetEnvironmentVariable), clipboard, Log),
            Purchases = new Tillmora.Shop.LocalStore(),
            Clipboard = clipboard,
            ScreenCapture = capture,
            Pictures = library,
            OwnPreferenceKeys = [WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.XKey, WindowPlacement.YKey],
            Log = Log,
        };

        var host = new EngineHost(services) { ErrorMode = ErrorMode.Log, Renderer = renderer };

        // every picture is baked on workers while the loading screen runs; the farm waits for them
        pictures.StartBaking(host.CanvasScale, (long)host.ScreenWidth * host.ScreenHeight);
        JitWarmup.Start(new[] { typeof(GameSetup).Assembly, typeof(EngineHost).Assembly, typeof(DesktopApp).Assembly }, Log, warmupStop.Token);
        host.Scenes.ActivationGate = () => pictures.StartupDone;
        capture.Source = () => renderer.RenderToPng(host);
        var screenshotFailed = false;
        renderer.ScreenshotDone = (path, error) =>
        {
            if (error is null)
            {
                log.Tell($"screenshot written to {path}");
            }
            else
            {
                screenshotFailed = true;
                errors.WriteLine($"Tillmora could not write the screenshot {path}: {error}");
            }
        };

        GameSetup.Configure(host);

        // which scene is open: a line for the log (and for the window tests, which read it through the
        // trace), and the frame-time report per scene
        host.Scenes.SceneLoaded += name =>
        {
            Log($"scene {name}");
            sceneOpened = name;
        };
        var first = options.Scene ?? GameSetup.FirstScene;
        if (!host.Scenes.Exists(first))
        {
            errors.WriteLine($"Tillmora.Desktop: there is no scene '{first}'");
            errors.WriteLine(CommandLine.Usage);
            renderer.Dispose();
            return CommandLine.UsageExitCode;
        }

        host.Scenes.LoadImmediately(first);

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var hangup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);

        var runTime = Stopwatch.StartNew();
        try
        {
            var frames = Loop(host, renderer, display);
            if (options.Screenshot is { } shot && options.Frames is null)
            {
                // closed by the player or a signal: draw one more frame for the picture
                renderer.ScreenshotPath = shot;
                host.Step(0f);
                frames++;
            }

            if (host.FatalError is { } fatal)
            {
                errors.WriteLine(fatal);
                CrashScreen.Show(fatal, () => signalled, options.Frames is null ? 600 : 3);
                return 1;
            }

            var seconds = runTime.Elapsed.TotalSeconds;
            ReportScene(renderer);
            Log($"{frames} frames in {seconds:0.0} s ({frames / Math.Max(seconds, 1e-3):0.0} a second), {renderer.DrawnFrames} drawn; " +
                $"a frame's work took {BusySeconds * 1000 / Math.Max(frames, 1):0.0} ms on average, {LongestBusy * 1000:0.0} ms at most");
        }
        finally
        {
            warmupStop.Cancel();
            host.NotifyQuitting();
            renderer.Dispose();
            NoteWindowPlacement();
            if (options.Size is null && lastWindowed is { } placement)
            {
                // the size and place the player left the window at, not the full screen it may be in now
                placement.Save(prefs);
            }

            // a save that could not be used says so already, and what to do; the preferences are a detail of it
            if (host.FatalError is null && prefs is FilePreferences { WriteError: { } prefsProblem })
            {
                errors.WriteLine("Tillmora: " + prefsProblem);
            }
        }

        if (host.FatalError is { } atQuit)
        {
            // the game could not write what it held as it closed: the player must know where the farm is
            errors.WriteLine(atQuit);
            if (!signalled)
            {
                CrashScreen.Show(atQuit, () => signalled, options.Frames is null ? 30 : 3, untilInput: true);
            }

            return 1;
        }

        return screenshotFailed ? 1 : 0;
    }

    /// <summary>Puts the window where it was last time, when that place is still on a monitor.</summary>
    private static void PlaceWindow(IPreferences prefs)
    {
        var monitors = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var place = WindowPlacement.Load(prefs, DefaultWidth, DefaultHeight, monitors);
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(place.Width, place.Height);
        }

        if (place.X is { } x && place.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }
    }

    /// <summary>The window's size and place the last time it was an ordinary window (not full screen, maximised or minimised).</summary>
    private WindowPlacement? lastWindowed;

    private void NoteWindowPlacement()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ||
            Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        lastWindowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    private static string CannotUseFolder(IAppInfo app, Exception ex) =>
        $"Tillmora cannot use the data folder {app.DataFolder}: {ex.Message.TrimEnd('.')}. Nothing was changed. Start Tillmora with --data-dir and a folder it may write in.";

    /// <summary>--export and --import: copy the save out, or check a file and put it in place; no window.</summary>
    private int Transfer()
    {
        var app = DesktopFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);
        if (options.Export is { } exportTo)
        {
            var target = Path.GetFullPath(exportTo);
            try
            {
                SaveTransfer.Export(app.DataFolder, target);
                output.WriteLine($"The farm in {app.DataFolder} was exported to {target}.");
                return 0;
            }
            catch (SaveTransferException ex)
            {
                errors.WriteLine("Tillmora: " + ex.Message);
                return 1;
            }
        }

        var source = Path.GetFullPath(options.Import!);
        try
        {
            DesktopFolders.Create(app);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(CannotUseFolder(app, ex));
            return 1;
        }

        using var folderLock = SaveFolderLock.TryTake(app.DataFolder);
        if (folderLock.HeldElsewhere)
        {
            errors.WriteLine($"Tillmora is running on the farm in {app.DataFolder}. Close the game, then import again; nothing was changed.");
            return AlreadyRunningExitCode;
        }

        if (!folderLock.Held)
        {
            errors.WriteLine($"Tillmora cannot import into {app.DataFolder}: {folderLock.Problem}. Nothing was changed.");
            return 1;
        }

        folderLock.RemoveLeftovers(app.DataFolder);
        NewGameContent content;
        try
        {
            content = NewGameContent.FromCatalogue(Tillmora.Catalogue.GameCatalogue.Load(app.ContentFolder).GameData);
        }
        catch (Tillmora.Catalogue.CatalogueException ex)
        {
            errors.WriteLine($"Tillmora's game data is damaged. {ex.Message} Reinstalling the game mends it; nothing was imported.");
            return 1;
        }

        try
        {
            var kept = SaveTransfer.Import(source, app.DataFolder, content, new SystemClock().UtcNow);
            output.WriteLine(kept is null
                ? $"{source} is now the farm in {app.DataFolder}."
                : $"{source} is now the farm in {app.DataFolder}; the farm it replaced was kept as {kept}.");
            return 0;
        }
        catch (SaveTransferException ex)
        {
            errors.WriteLine("Tillmora: " + ex.Message);
            return 1;
        }
    }

    /// <summary>Writes the sheet of every picture; needs no window.</summary>
    private int WriteGallery(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var library = new PictureLibrary(Log);
        BuiltInPictures.RegisterAll(library);
        var error = GallerySheet.Write(library, FontAtlas.FindFontFile(), path);
        if (error is not null)
        {
            errors.WriteLine($"Tillmora could not write the gallery {path}: {error}");
            return 1;
        }

        log.Tell($"gallery of {library.Names.Count} pictures written to {path}");
        return 0;
    }

    /// <summary>The sounds the catalogue and the game's features name; none when it cannot be read (the game reports that itself).</summary>
    private IReadOnlyList<string> CatalogueSounds(string contentFolder)
    {
        try
        {
            return Tillmora.Features.GameModules.SoundNames(Tillmora.Catalogue.GameCatalogue.Load(contentFolder), Tillmora.Features.GameModules.Create());
        }
        catch (Exception ex)
        {
            Log($"sounds: the catalogue's sound names could not be read: {ex.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Time spent in frames (update, draw, swap), when input is not polled.</summary>
    private double BusySeconds { get; set; }

    private double LongestBusy { get; set; }

    /// <summary>
    /// The preference file in the data folder. A damaged or unreadable file is left as it is: the game
    /// says so and keeps this run's preferences in memory only.
    /// </summary>
    private IPreferences OpenPreferences(IAppInfo app)
    {
        try
        {
            return FilePreferences.InFolder(app.DataFolder);
        }
        catch (PreferencesFileException ex)
        {
            errors.WriteLine($"Tillmora: {ex.Message} Preferences are not saved this run.");
            return new MemoryPreferences();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalled = true;
    }

    /// <summary>
    /// Runs frames until something ends the run; returns how many ran. Frames are paced here rather
    /// than by raylib, whose frame cap busy-waits: between frames the loop sleeps on the X connection
    /// until the display sends something or the next frame is due, and polls input each time it wakes,
    /// so no press or release is missed, and any input cuts a resting wait short (see
    /// <see cref="FramePacer"/>).
    /// </summary>
    private long Loop(EngineHost host, Renderer renderer, WindowDisplay display)
    {
        var pump = new InputPump(host.Input);
        var trace = DebugTrace.FromEnvironment(Environment.GetEnvironmentVariable, line => Console.Out.WriteLine(line));
        var tour = PopupTour.FromEnvironment(Environment.GetEnvironmentVariable, host, Log);
        if (Environment.GetEnvironmentVariable(CheckDrawingVariable) is { Length: > 0 } every && int.TryParse(every, out var checkEvery) && checkEvery > 0)
        {
            // a test's check that drawing only what changed shows what a whole redraw would
            renderer.CheckEvery = checkEvery;
            renderer.CheckFailed = (pixels, rects) => Log($"drawing check: a partly drawn frame differs from a whole redraw in {pixels} pixels (drawn again: {rects})");
        }
        Log(pump.UsesXQueue ? "input: left button read from the X event queue" : "input: polled");
        Log(renderer.BackBufferKept ? "drawing: only what changed (the back buffer keeps the last frame)" : "drawing: changed frames whole");
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock.Elapsed.TotalSeconds);
        var last = clock.Elapsed.TotalSeconds;
        var next = last;
        long frames = 0;
        var focused = true;
        var minimised = false;
        var resting = false;
        var presses = 0;
        var second = new SecondStats(last);
        var lastMemoryNote = last;
        while (!signalled && !host.QuitRequested && host.FatalError is null && !pump.CloseRequested && !Raylib.WindowShouldClose())
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var uploads = renderer.Pictures.BakeCount;
            var dt = (float)(frameStart - last);
            last = frameStart;
            frames++;
            if (trace is not null)
            {
                trace.Frame = frames;
            }

            var lastFrame = options.Frames is { } n && frames >= n;
            if (lastFrame && options.Screenshot is { } shot)
            {
                renderer.ScreenshotPath = shot;
            }

            renderer.Suspended = minimised;
            host.Step(dt);
            trace?.AfterFrame();
            tour?.AfterFrame(host);
            if (host.TakeFullscreenToggle())
            {
                NoteWindowPlacement();
                Raylib.ToggleBorderlessWindowed();
                renderer.Invalidate();
            }

            if (pump.Poll())
            {
                pacer.Input(clock.Elapsed.TotalSeconds);
            }

            pump.Reconcile();

            // a test's drawing check is not the frame's own work
            var busy = clock.Elapsed.TotalSeconds - frameStart - renderer.LastCheckSeconds;
            BusySeconds += busy;
            LongestBusy = Math.Max(LongestBusy, busy);
            NoteSceneFrame(busy, renderer.Last.Drew);
            if (lastFrame)
            {
                break;
            }

            if (frames % 30 == 1)
            {
                NoteWindowPlacement();
            }

            var nowFocused = Raylib.IsWindowFocused();
            var nowMinimised = Raylib.IsWindowMinimized();
            if (nowFocused != focused || nowMinimised != minimised)
            {
                var wasActive = focused && !minimised;
                focused = nowFocused;
                minimised = nowMinimised;
                renderer.Invalidate();
                if (wasActive != (focused && !minimised))
                {
                    host.NotifyFocus(focused && !minimised);
                }
            }

            var now = clock.Elapsed.TotalSeconds;
            pacer.Frame(now, renderer.Last.Drew, renderer.Last.Share);
            if (trace is not null)
            {
                if (pacer.Resting != resting)
                {
                    resting = pacer.Resting;
                    trace.Note(resting ? "rest=on" : "rest=off");
                }

                if (busy > SlowFrameSeconds)
                {
                    var r = renderer.Last;
                    var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
                    trace.Note(string.Create(CultureInfo.InvariantCulture, $"slow-frame={busy * 1000:0.0}ms game={Math.Max(0, (busy * 1000) - r.BuildMs - r.DrawMs):0.0}ms build={r.BuildMs:0.0}ms draw={r.DrawMs:0.0}ms share={r.Share:0.00} backdrop={renderer.LastBackdropShare:0.00} cut={renderer.LastCut} uploads={renderer.Pictures.BakeCount - uploads} collections={gcs}"));
                }

                if (second.Add(now, busy, renderer.Last, GC.GetAllocatedBytesForCurrentThread()) is { } report)
                {
                    trace.Note(report);
                }

                if (now - lastMemoryNote >= 30)
                {
                    lastMemoryNote = now;
                    var info = GC.GetGCMemoryInfo();
                    trace.Note(string.Create(CultureInfo.InvariantCulture, $"memory=managed-mb:{GC.GetTotalMemory(false) / 1048576.0:0.0} heap-mb:{info.HeapSizeBytes / 1048576.0:0.0} committed-mb:{info.TotalCommittedBytes / 1048576.0:0.0} working-set-mb:{Environment.WorkingSet / 1048576.0:0.0} collections:{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
                }
            }

            var interval = pacer.Interval(focused, minimised, display.TargetFrameRate);
            next += interval;
            if (next < now - interval)
            {
                // fell behind (a long frame): start afresh rather than rush frames to catch up
                next = now;
            }

            while (next - clock.Elapsed.TotalSeconds > 0 && !signalled && !pump.CloseRequested)
            {
                // at most 50 ms at a time, so that a signal is seen soon
                var wait = (int)Math.Min(50, Math.Floor((next - clock.Elapsed.TotalSeconds) * 1000));
                X11Buttons.WaitForEvents(wait);
                if (pump.Poll())
                {
                    next = pacer.Wake(clock.Elapsed.TotalSeconds, frameStart, next, display.TargetFrameRate);
                }

                if (trace is not null && pump.Presses != presses)
                {
                    presses = pump.Presses;
                    trace.Note($"press={pump.LastPress.X:0},{pump.LastPress.Y:0}");
                }
            }

            if (trace is not null)
            {
                if (pump.Presses != presses)
                {
                    presses = pump.Presses;
                    trace.Note($"press={pump.LastPress.X:0},{pump.LastPress.Y:0}");
                }

                if (resting && !pacer.Resting)
                {
                    resting = false;
                    trace.Note("rest=off");
                }
            }
        }

        return frames;
    }

    // ---- the frame-time report, per scene ----

    private string? sceneOpened;
    private string? sceneName;
    private long sceneFrames;
    private long sceneDrawn;
    private double sceneLongest;
    private int sceneBakesAtStart;
    private int sceneLoadsAtStart;
    private (int Checked, int Failed) sceneChecksAtStart;
    private long sceneBackdropAtStart;
    private Renderer? reportRenderer;

    /// <summary>Counts a frame for the scene it showed; a frame that built a new scene counts for the new one.</summary>
    private void NoteSceneFrame(double busy, bool drew)
    {
        if (sceneOpened is { } opened)
        {
            sceneOpened = null;
            if (reportRenderer is { } r)
            {
                ReportScene(r);
            }

            sceneName = opened;
            sceneFrames = 0;
            sceneDrawn = 0;
            sceneLongest = 0;
            sceneBakesAtStart = reportRenderer?.Pictures.FrameBakes ?? 0;
            sceneLoadsAtStart = reportRenderer?.Pictures.FrameLoads ?? 0;
            sceneChecksAtStart = (reportRenderer?.Checked ?? 0, reportRenderer?.CheckFailures ?? 0);
            sceneBackdropAtStart = reportRenderer?.BackdropFrames ?? 0;
        }

        sceneFrames++;
        sceneDrawn += drew ? 1 : 0;
        sceneLongest = Math.Max(sceneLongest, busy);
    }

    /// <summary>Logs the open scene's frames: how many ran and drew, the longest, and pictures baked inside frames.</summary>
    private void ReportScene(Renderer renderer)
    {
        if (sceneName is null || sceneFrames == 0)
        {
            return;
        }

        var checks = renderer.CheckEvery > 0
            ? $", {renderer.Checked - sceneChecksAtStart.Checked} checked against a whole redraw ({renderer.CheckFailures - sceneChecksAtStart.Failed} differed)"
            : "";
        Log(string.Create(CultureInfo.InvariantCulture, $"frames in {sceneName}: {sceneFrames} run, {sceneDrawn} drawn, longest {sceneLongest * 1000:0.0} ms, {renderer.Pictures.FrameBakes - sceneBakesAtStart} pictures baked inside frames, {renderer.Pictures.FrameLoads - sceneLoadsAtStart} brought up from the cache, {renderer.BackdropFrames - sceneBackdropAtStart} drawn over a popup's backdrop{checks}"));
        sceneFrames = 0;
    }

    /// <summary>
    /// Frames run and drawn in each second, for the trace: counts, the mean share drawn, time spent
    /// building and drawing, and the bytes the frame loop's thread allocated a frame (the trace's own
    /// lines included).
    /// </summary>
    private sealed class SecondStats(double start)
    {
        private double from = start;
        private int run;
        private int drawn;
        private int full;
        private double share;
        private double build;
        private double draw;
        private double longest;
        private long allocatedAtStart = -1;

        public string? Add(double now, double busy, FrameOutcome frame, long allocated)
        {
            if (allocatedAtStart < 0)
            {
                allocatedAtStart = allocated;
            }

            run++;
            drawn += frame.Drew ? 1 : 0;
            full += frame.Drew && frame.Share >= 1f ? 1 : 0;
            share += frame.Share;
            build += frame.BuildMs;
            draw += frame.DrawMs;
            longest = Math.Max(longest, busy);
            if (now - from < 1.0)
            {
                return null;
            }

            var s = now - from;
            var line = string.Create(
                CultureInfo.InvariantCulture,
                $"fps={run / s:0.0} drawn={drawn / s:0.0} full={full} share={share / Math.Max(1, run):0.000} build-ms={build / Math.Max(1, run):0.00} draw-ms={draw / Math.Max(1, drawn):0.00} longest-ms={longest * 1000:0.0} alloc-b={(allocated - allocatedAtStart) / Math.Max(1, run)}");
            from = now;
            allocatedAtStart = allocated;
            run = drawn = full = 0;
            share = build = draw = 0;
            longest = 0;
            return line;
        }
    }

    private sealed class WindowCapture : IScreenCapture
    {
        public Func<byte[]?>? Source { get; set; }

        public byte[]? CapturePng() => Source?.Invoke();
    }
}
