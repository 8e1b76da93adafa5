using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tillmora.Desktop.Pictures;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Baked pictures on the graphics card, by name. A picture is baked at about twice the size it is drawn
/// at (premultiplied, mipmapped, trilinear), in steps of the square root of two, and baked again only
/// when drawn more than a quarter larger than that.
/// Baking is kept out of the frames: <see cref="StartBaking"/> bakes every registered picture on worker
/// threads while the loading screen runs (at the size earlier runs needed it, else at a guess from the
/// canvas scale), taking unchanged ones from the cache folder, and the game waits on
/// <see cref="StartupDone"/> before opening the farm; frames upload what is ready within a small budget.
/// On the card are the pictures earlier runs drew and every one no larger than the window (all of them
/// on a first run): larger ones no run drew wait in the cache folder and come up from a worker when
/// first drawn (nothing is drawn for them meanwhile). A picture that has to grow is baked again on a worker while the smaller
/// texture stands in. Only a picture the cache cannot give (one registered after start, a cache folder
/// that cannot be used) is painted inside a frame; <see cref="FrameBakes"/> counts them.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    public const int MaxSide = 2048;

    /// <summary>Time a frame may spend uploading finished bakes (at least one is uploaded).</summary>
    public const double UploadBudgetSeconds = 0.006;

    /// <summary>Pictures up to this many pixels come up from the cache inside the frame that first draws them.</summary>
    public const int LoadInFramePixels = 256 * 1024;

    private const int RebakeWorkers = 2;

    private readonly PictureLibrary library;
    private readonly Dictionary<string, Baked> baked = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Finished> ready = new();
    private readonly HashSet<string> rebaking = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> inCache = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim rebakeSlots = new(RebakeWorkers);
    private readonly PictureCache? cache;
    private readonly PicturePlan plan;
    private readonly string? planPath;
    private readonly Action<string> log;
    private readonly Stopwatch startupClock = new();
    private int libraryVersion;
    private int startupLeft;
    private int startupTotal;
    private int guessStep;
    private Texture2D disc;

    public PictureTextures(PictureLibrary library, PictureCache? cache = null, Action<string>? log = null)
    {
        this.library = library;
        this.cache = cache;
        this.log = log ?? (_ => { });
        libraryVersion = library.Version;
        planPath = cache is null ? null : Path.Combine(cache.Folder, PicturePlan.FileName);
        plan = PicturePlan.Load(planPath);
        guessStep = PicturePlan.GuessStep(0.5f);
    }

    public PictureLibrary Library => library;

    /// <summary>How many bakes were uploaded (start-up, growth and in-frame ones).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Pictures painted inside a frame because neither a texture nor the cache held them.</summary>
    public int FrameBakes { get; private set; }

    /// <summary>Pictures brought up from the cache folder inside a frame (small ones, first drawn this run).</summary>
    public int FrameLoads { get; private set; }

    /// <summary>True once every start-up bake is on the card (and when start-up baking never ran).</summary>
    public bool StartupDone => Volatile.Read(ref startupLeft) == 0;

    /// <summary>The canvas scale the guesses are made from; the renderer sets it each frame.</summary>
    public float CanvasScale
    {
        set => guessStep = PicturePlan.GuessStep(value);
    }

    /// <summary>A white disc filling its texture, for rounded rectangles drawn in nine pieces.</summary>
    public Texture2D Disc
    {
        get
        {
            if (disc.Id == 0)
            {
                var p = new Painter(256, 256, 256, 256);
                p.Fill(Shape.Circle(128, 128, 127), Engine.Core.Color.White);
                var data = new byte[PictureBake.MipBytes(256, 256)];
                p.WriteRgba(data);
                disc = Upload(data, 256, 256, PictureBake.BuildMips(data, 256, 256));
            }

            return disc;
        }
    }

    /// <summary>
    /// Bakes every registered picture on worker threads, largest first, for a window whose canvas scale
    /// is <paramref name="canvasScale"/>. Frames upload them as they finish (see <see cref="UploadReady"/>).
    /// </summary>
    public void StartBaking(float canvasScale, long screenPixels)
    {
        guessStep = PicturePlan.GuessStep(canvasScale);
        var version = libraryVersion;
        var jobs = new List<(PictureLibrary.Entry Entry, float Scale, long Pixels)>();
        foreach (var name in library.Names)
        {
            var entry = library.Resolve(name);
            var scale = Clamp(entry, PicturePlan.ScaleOf(plan.StepFor(name, guessStep)));
            var (w, h) = PictureBake.PixelSize(entry, scale);
            jobs.Add((entry, scale, (long)w * h));
        }

        jobs.Sort(static (a, b) => b.Pixels.CompareTo(a.Pixels));
        startupTotal = jobs.Count;
        Volatile.Write(ref startupLeft, jobs.Count);
        startupClock.Start();

        // on the card: what earlier runs drew and whatever is no larger than the window, or everything
        // when no run has drawn anything yet (or there is no cache to come back to); larger pictures
        // no run drew (other countries' backgrounds) are baked into the cache only
        var keepAll = plan.Count == 0 || cache is null;
        var queue = new ConcurrentQueue<(PictureLibrary.Entry Entry, float Scale, long Pixels)>(jobs);
        var token = stop.Token;
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        for (var i = 0; i < workers; i++)
        {
            // below the frame loop's priority: the loading screen keeps its pace while they work
            var worker = new Thread(() =>
            {
                while (!token.IsCancellationRequested && queue.TryDequeue(out var job))
                {
                    var keep = keepAll || job.Pixels <= screenPixels || plan.Knows(job.Entry.Name);
                    var bake = BakeSafely(job.Entry, job.Scale);
                    if (!keep && bake is not null)
                    {
                        lock (inCache)
                        {
                            inCache[job.Entry.Name] = bake.Scale;
                        }
                    }

                    ready.Enqueue(new Finished(version, job.Entry.Name, keep ? bake : null, Startup: true));
                }
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "picture baker" };
            worker.Start();
        }
    }

    /// <summary>Uploads finished bakes: at least one, then more while the frame's budget lasts.</summary>
    public void UploadReady()
    {
        if (ready.IsEmpty)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        while (ready.TryDequeue(out var done))
        {
            if (!done.Startup)
            {
                rebaking.Remove(done.Name);
            }

            if (done.Bake is { } bake && done.Version == libraryVersion &&
                !(baked.TryGetValue(bake.Name, out var had) && had.Scale >= bake.Scale))
            {
                if (had.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(had.Texture);
                }

                baked[bake.Name] = new Baked(Upload(bake.Data, bake.Width, bake.Height, bake.Levels), bake.Scale);
                BakeCount++;
            }

            if (done.Startup && Interlocked.Decrement(ref startupLeft) == 0)
            {
                FinishStartup();
            }

            if (Stopwatch.GetElapsedTime(started).TotalSeconds > UploadBudgetSeconds)
            {
                break;
            }
        }
    }

    private void FinishStartup()
    {
        var seconds = startupClock.Elapsed.TotalSeconds;
        log($"pictures: {startupTotal} baked in {seconds:0.00} s on workers ({cache?.Hits ?? 0} from the cache folder), {baked.Count} on the card");

        // the bake buffers (several times the pictures' size) are garbage now: give the memory back
        // while the loading screen still shows, rather than carry it for the rest of the run
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// The texture of a picture drawn at about this many screen pixels; one with Id 0 (draw nothing)
    /// while a large picture is still coming up from the cache.
    /// </summary>
    public Texture2D Get(string name, float drawnWidth, float drawnHeight, out PictureLibrary.Entry entry)
    {
        if (libraryVersion != library.Version)
        {
            Clear();
            libraryVersion = library.Version;
        }

        entry = library.Resolve(name);
        var needed = Clamp(entry, 2f * MathF.Max(drawnWidth / entry.Width, drawnHeight / entry.Height));
        var cap = Cap(entry);
        var step = PicturePlan.StepOf(needed);
        plan.Needed(entry.Name, step, guessStep);
        if (baked.TryGetValue(entry.Name, out var b) && (b.Scale * 1.25f >= needed || b.Scale >= cap * 0.999f))
        {
            return b.Texture;
        }

        var scale = Clamp(entry, PicturePlan.ScaleOf(step));
        if (b.Texture.Id != 0)
        {
            // drawn larger than baked: the smaller texture stands in until a worker has the larger one
            RequestRebake(entry, scale);
            return b.Texture;
        }

        if (CachedScale(entry.Name) is { } cachedScale)
        {
            var (w, h) = PictureBake.PixelSize(entry, cachedScale);
            if ((long)w * h > LoadInFramePixels)
            {
                // a large picture no earlier run drew: up from the cache on a worker, nothing until then
                RequestRebake(entry, MathF.Max(scale, cachedScale));
                return default;
            }

            if (BakeSafely(entry, cachedScale) is { } loaded)
            {
                var fromCache = Upload(loaded.Data, loaded.Width, loaded.Height, loaded.Levels);
                baked[entry.Name] = new Baked(fromCache, loaded.Scale);
                BakeCount++;
                if (loaded.FromCache)
                {
                    FrameLoads++;
                }
                else
                {
                    FrameBakes++;
                }

                if (loaded.Scale * 1.25f < needed && loaded.Scale < cap * 0.999f)
                {
                    RequestRebake(entry, scale);
                }

                return fromCache;
            }
        }

        var bake = BakeSafely(entry, scale);
        var tex = bake is null
            ? UploadPlaceholder()
            : Upload(bake.Data, bake.Width, bake.Height, bake.Levels);

        // a picture that cannot be painted keeps its placeholder rather than being tried again each frame
        baked[entry.Name] = new Baked(tex, bake?.Scale ?? cap);
        BakeCount++;
        FrameBakes++;
        return tex;
    }

    /// <summary>
    /// For a picture stretched by its middle: its corners are drawn at their natural size however large
    /// the rectangle, and its edges and middle only stretch, so it never needs more pixels than it has
    /// at its natural size.
    /// </summary>
    public void AtMostNatural(string name, Vector2 pixelsPerUnit, ref float drawnWidth, ref float drawnHeight)
    {
        var entry = library.Resolve(name);
        if (entry.Slice > 0)
        {
            drawnWidth = MathF.Min(drawnWidth, entry.Width * pixelsPerUnit.X);
            drawnHeight = MathF.Min(drawnHeight, entry.Height * pixelsPerUnit.Y);
        }
    }

    /// <summary>The scale a picture that is not on the card was baked into the cache at, if it was.</summary>
    private float? CachedScale(string name)
    {
        lock (inCache)
        {
            return inCache.TryGetValue(name, out var scale) ? scale : null;
        }
    }

    private void RequestRebake(PictureLibrary.Entry entry, float scale)
    {
        if (!rebaking.Add(entry.Name))
        {
            return;
        }

        var version = libraryVersion;
        var token = stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await rebakeSlots.WaitAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            try
            {
                ready.Enqueue(new Finished(version, entry.Name, BakeSafely(entry, scale), Startup: false));
            }
            finally
            {
                rebakeSlots.Release();
            }
        });
    }

    /// <summary>A bake, or null (and a log line) when the picture's draw routine fails.</summary>
    private PictureBake? BakeSafely(PictureLibrary.Entry entry, float scale)
    {
        try
        {
            return PictureBake.Make(library, entry, scale, cache);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log($"pictures: '{entry.Name}' could not be painted: {ex.Message}");
            return null;
        }
    }

    private Texture2D UploadPlaceholder()
    {
        var bake = PictureBake.Make(library, library.Resolve(PictureLibrary.MissingName), 1f, null);
        return Upload(bake.Data, bake.Width, bake.Height, bake.Levels);
    }

    private static float Cap(PictureLibrary.Entry entry) => MaxSide / MathF.Max(entry.Width, entry.Height);

    private static float Clamp(PictureLibrary.Entry entry, float scale) =>
        Math.Clamp(scale, 4f / MathF.Min(entry.Width, entry.Height), Cap(entry));

    private static unsafe Texture2D Upload(byte[] data, int w, int h, int levels)
    {
        Texture2D tex;
        fixed (byte* p = data)
        {
            var id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
            tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Clear()
    {
        foreach (var b in baked.Values)
        {
            Raylib.UnloadTexture(b.Texture);
        }

        baked.Clear();
    }

    public void Dispose()
    {
        stop.Cancel();
        Clear();
        if (disc.Id != 0)
        {
            Raylib.UnloadTexture(disc);
            disc = default;
        }

        if (planPath is not null)
        {
            plan.Save(planPath);
        }
    }

    private readonly record struct Baked(Texture2D Texture, float Scale);

    private sealed record Finished(int Version, string Name, PictureBake? Bake, bool Startup);
}
