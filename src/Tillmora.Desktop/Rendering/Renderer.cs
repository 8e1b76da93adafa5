using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tillmora.Desktop.Pictures;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Camera2D = Tillmora.Engine.World.Camera2D;
using EColor = Tillmora.Engine.Core.Color;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Draws the engine's tree into the window: the world through the main camera (its position is the
/// view's centre, its size half the view's height in world units), then each canvas back to front,
/// scaled from the reference canvas to the window. Group alpha and tints are applied, clipping nodes
/// cut their children with a scissor, everything blends with premultiplied alpha.
/// Each frame the tree becomes a list of quads first, compared with the list on screen: an unchanged
/// frame is neither drawn nor swapped, and when the back buffer keeps the last frame (software GL) only
/// the rectangles around the quads that changed are cleared and drawn again. Nothing a node does needs
/// to say what changed. The frame loop reuses its lists and caches text layouts per node, so drawing
/// does not allocate.
/// </summary>
internal sealed unsafe class Renderer : IRenderer, IDisposable
{
    /// <summary>At rest a frame that changed nothing is still swapped this often, to repair a window the display lost.</summary>
    public const double KeepAliveSeconds = 1.0;

    private static readonly EColor NoCameraBackground = EColor.FromHex("#2E4A2A");

    private readonly PictureTextures pictures;
    private readonly FontAtlas font;
    private readonly List<WorldItem> worldItems = new();
    private readonly ConditionalWeakTable<TextNode, TextLayout> layouts = new();
    private readonly FrameDiff diff = new();
    private readonly DamageRegion damage = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private DrawList shown = new();
    private DrawList next = new();
    private bool shownValid;
    private double lastSwap;
    private PixelRect clip = PixelRect.None;
    private int screenW;
    private int screenH;

    public Renderer(PictureTextures pictures, FontAtlas font)
    {
        this.pictures = pictures;
        this.font = font;
    }

    /// <summary>When set, the next frame is written to this PNG file once drawn (then cleared).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Raised with the path after a screenshot was written, or an error text when it failed.</summary>
    public Action<string, string?>? ScreenshotDone { get; set; }

    /// <summary>While set (the window is minimised) frames build and draw nothing.</summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// Whether the back buffer still holds the last frame after a swap, so that drawing only what
    /// changed is enough (see <see cref="SwapProbe"/>). Otherwise a changed frame is drawn whole.
    /// </summary>
    public bool BackBufferKept { get; set; }

    /// <summary>What the last frame did, for the frame loop's pacing and the trace.</summary>
    public FrameOutcome Last { get; private set; }

    /// <summary>Frames drawn (in part or whole) and swapped since start.</summary>
    public long DrawnFrames { get; private set; }

    public PictureTextures Pictures => pictures;

    /// <summary>
    /// A check of drawing only what changed, for tests: every this many partly drawn frames, the
    /// screen is read, drawn again whole and read again, and the two must agree to the pixel (frames
    /// drawn over the backdrop to within <see cref="BackdropRounding"/> a channel: blending into the
    /// off-screen texture rounds a little differently from blending on the screen). 0: off.
    /// </summary>
    public int CheckEvery { get; set; }

    /// <summary>How far a channel of a frame drawn over the backdrop may be from a whole redraw's.</summary>
    public const int BackdropRounding = 2;

    /// <summary>Partly drawn frames checked against a whole redraw, and how many of them differed.</summary>
    public int Checked { get; private set; }

    public int CheckFailures { get; private set; }

    /// <summary>Raised when a checked frame differs: the frame's pixels that differ, and the rectangles drawn.</summary>
    public Action<int, string>? CheckFailed { get; set; }

    private long partialFrames;

    /// <summary>Time the last frame spent on the check, which is no part of the game's own work.</summary>
    public double LastCheckSeconds { get; private set; }

    /// <summary>Makes the next frame draw the whole screen (the window was shown again or its buffer lost).</summary>
    public void Invalidate() => shownValid = false;

    public void Render(EngineHost host)
    {
        // finished bakes go up even while minimised: the loading screen waits for them
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        LastCheckSeconds = 0;
        LastBackdropShare = -1;
        pictures.CanvasScale = host.CanvasScale;
        pictures.UploadReady();
        font.UploadReady();
        if (Suspended && ScreenshotPath is null)
        {
            Last = FrameOutcome.Suspended;
            return;
        }

        Build(host, next);
        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        damage.Reset(next.Screen);
        if (!shownValid)
        {
            damage.MarkFull();
        }
        else if (BackBufferKept)
        {
            diff.Compare(shown, next, damage);
        }
        else if (!next.SameAs(shown))
        {
            damage.MarkFull();
        }

        var now = clock.Elapsed.TotalSeconds;
        if (damage.IsEmpty && ScreenshotPath is null)
        {
            (shown, next) = (next, shown);
            if (BackBufferKept && now - lastSwap >= KeepAliveSeconds)
            {
                // nothing to draw: showing the kept buffer again costs the swap alone
                Raylib.SwapScreenBuffer();
                lastSwap = now;
            }

            Last = new FrameOutcome(false, 0f, Ms(began, built), 0);
            return;
        }

        var share = damage.Share;
        Rlgl.LoadIdentity();
        if (damage.IsFull && !backdropWarm && BackBufferKept)
        {
            WarmBackdrop(next.Width, next.Height);
        }

        var underneath = PrepareBackdrop();
        LastBackdropShare = underneath > 0 ? backdropDamage.Share : -1;
        if (underneath > 0)
        {
            SubmitOverBackdrop(next, damage, underneath);
            BackdropFrames++;
            screenFromBackdrop = true;
        }
        else
        {
            Submit(next, damage);
            screenFromBackdrop &= !damage.IsFull;
        }

        if (CheckEvery > 0 && (!damage.IsFull || underneath > 0) && ++partialFrames % CheckEvery == 0)
        {
            var checkStart = System.Diagnostics.Stopwatch.GetTimestamp();
            CheckPartial(next, screenFromBackdrop ? BackdropRounding : 0);
            LastCheckSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(checkStart).TotalSeconds;
        }

        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var error = WritePng(img, path);
            Raylib.UnloadImage(img);
            ScreenshotDone?.Invoke(path, error);
        }

        // EndDrawing would poll input right after the swap; the frame loop polls itself
        // (see InputPump), so only flush and swap here
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        lastSwap = now;
        DrawnFrames++;
        (shown, next) = (next, shown);
        shownValid = true;
        Last = new FrameOutcome(true, share, Ms(began, built), Ms(built, System.Diagnostics.Stopwatch.GetTimestamp()) - (float)(LastCheckSeconds * 1000));
    }

    // ---- the backdrop: what lies under a popup's dimming panel, kept off screen ----

    private RenderTexture2D backdrop;
    private DrawList backdropShown = new();
    private DrawList backdropNext = new();
    private bool backdropValid;

    // how much a black dimming panel right above the backdrop darkens it (0: none, or not black)
    private byte backdropDim;

    // whether some of the screen still shows pixels copied from the backdrop
    private bool screenFromBackdrop;
    private readonly FrameDiff backdropDiff = new();
    private readonly DamageRegion backdropDamage = new();

    /// <summary>Frames drawn over the backdrop (the texture, then only what lies above the panel).</summary>
    public long BackdropFrames { get; private set; }

    /// <summary>For the trace: where the last frame could be cut for the backdrop (-1: no dimming panel).</summary>
    public int LastCut { get; private set; } = -1;

    /// <summary>For the trace: the share of the backdrop the last frame drew into it, -1 when it drew without one.</summary>
    public float LastBackdropShare { get; private set; } = -1;

    /// <summary>
    /// Brings the backdrop up to date for the next frame and says how many of its first items it
    /// stands for (0: draw the frame as it is). Under a dimming panel the backdrop holds everything
    /// below it; when the panel has just gone, a whole redraw of a frame the backdrop nearly holds
    /// is drawn from it too, so a popup's closing costs what changed under it, not the whole farm.
    /// The first time, the backdrop is copied from the screen (which shows the frame without the
    /// panel) and only what changed since is drawn into it.
    /// </summary>
    private int PrepareBackdrop()
    {
        var cut = Backdrop.CutOf(next, Rlgl.GetTextureIdDefault());
        LastCut = cut;
        int count;
        backdropDim = 0;
        if (cut >= 0)
        {
            count = cut;
            if (next[cut].Colour is { R: 0, G: 0, B: 0 } black)
            {
                // a black panel only darkens: the copy of the backdrop does it, one layer instead of two
                backdropDim = black.A;
            }
        }
        else if (backdropValid && damage.IsFull && next.Count > 0)
        {
            count = next.Count;
        }
        else
        {
            backdropValid = false;
            return 0;
        }

        if (!BackdropTarget(next.Width, next.Height))
        {
            return 0;
        }

        backdropNext.CopyFrom(next, count);
        if (!backdropValid && BackBufferKept && shownValid && shown.Width == next.Width && shown.Height == next.Height)
        {
            ScreenToBackdrop(next.Width, next.Height);
            backdropShown.CopyFrom(shown, shown.Count);
            backdropValid = true;
        }

        if (backdropValid)
        {
            backdropDiff.Compare(backdropShown, backdropNext, backdropDamage);
        }
        else
        {
            backdropDamage.Reset(next.Screen);
            backdropDamage.MarkFull();
        }

        if (cut < 0 && backdropDamage.IsFull)
        {
            // the frame has moved on from what the backdrop holds: draw it as it is
            backdropValid = false;
            return 0;
        }

        if (!backdropDamage.IsEmpty)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(backdrop);
            Submit(backdropNext, backdropDamage);
            Raylib.EndTextureMode();
            Rlgl.LoadIdentity();
        }

        (backdropShown, backdropNext) = (backdropNext, backdropShown);
        backdropValid = true;
        return count;
    }

    private bool backdropWarm;

    /// <summary>
    /// Goes once through everything the backdrop does, on one pixel of a frame about to be drawn whole:
    /// the software renderer prepares its code for each new way of drawing the first time it meets it,
    /// which would otherwise land in the first popup's opening frame.
    /// </summary>
    private void WarmBackdrop(int w, int h)
    {
        backdropWarm = true;
        if (!BackdropTarget(w, h))
        {
            return;
        }

        var pixel = new PixelRect(0, 0, 1, 1);
        ScreenToBackdrop(1, 1);
        Raylib.BeginTextureMode(backdrop);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        SetScissor(pixel);
        Emit(new DrawItem
        {
            Texture = Rlgl.GetTextureIdDefault(),
            TopLeft = new Vector2(0, 0),
            BottomLeft = new Vector2(0, 1),
            BottomRight = new Vector2(1, 1),
            TopRight = new Vector2(1, 0),
            U1 = 1,
            V1 = 1,
            Colour = new PremulColor(0, 0, 0, 1),
            Clip = PixelRect.None,
        });
        SetScissor(PixelRect.None);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.LoadIdentity();

        // the copy onto the screen, on a pixel the whole frame then draws again
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        SetScissor(pixel);
        CopyBackdrop(w, h, 128);
        SetScissor(PixelRect.None);
        Raylib.EndBlendMode();
        backdropValid = false;
    }

    /// <summary>Copies the screen's bottom-left <paramref name="w"/> x <paramref name="h"/> pixels (all of it, or the warm-up's one) into the backdrop.</summary>
    private void ScreenToBackdrop(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, backdrop.Id);
        Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.ColorBufferBit);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    private bool BackdropTarget(int w, int h)
    {
        if (backdrop.Id != 0 && (backdrop.Texture.Width != w || backdrop.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(backdrop);
            backdrop = default;
            backdropValid = false;
        }

        if (backdrop.Id == 0)
        {
            backdrop = Raylib.LoadRenderTexture(w, h);
            backdropValid = false;
        }

        return backdrop.Id != 0;
    }

    /// <summary>Draws a list whose first <paramref name="underneath"/> items are in the backdrop: the backdrop, then the rest.</summary>
    private void SubmitOverBackdrop(DrawList list, DamageRegion region, int underneath)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var items = list.Items;
        var bounds = list.AllBounds;
        for (var k = 0; k < region.Count; k++)
        {
            var r = region.IsFull ? PixelRect.None : region[k];
            SetScissor(r);
            CopyBackdrop(list.Width, list.Height, backdropDim);
            for (var i = backdropDim > 0 ? underneath + 1 : underneath; i < items.Length; i++)
            {
                if (r.IsNone || bounds[i].Overlaps(r))
                {
                    SetScissor(r.Intersect(items[i].Clip));
                    Emit(items[i]);
                }
            }
        }

        SetScissor(PixelRect.None);
        Raylib.EndBlendMode();
    }

    /// <summary>The backdrop onto the screen as it is (no blending), darkened as a black panel of <paramref name="dim"/> would, within the current scissor.</summary>
    private void CopyBackdrop(int w, int h, byte dim)
    {
        var keep = (byte)(255 - dim);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        // render textures are stored bottom row first
        Emit(new DrawItem
        {
            Texture = backdrop.Texture.Id,
            TopLeft = new Vector2(0, 0),
            BottomLeft = new Vector2(0, h),
            BottomRight = new Vector2(w, h),
            TopRight = new Vector2(w, 0),
            U0 = 0,
            V0 = 1,
            U1 = 1,
            V1 = 0,
            Colour = new PremulColor(keep, keep, keep, 255),
            Clip = PixelRect.None,
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static float Ms(long from, long to) => (float)System.Diagnostics.Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private void CheckPartial(DrawList list, int tolerance)
    {
        Rlgl.DrawRenderBatchActive();
        var partial = Raylib.LoadImageFromScreen();
        var whole = new DamageRegion();
        whole.Reset(list.Screen);
        whole.MarkFull();
        Submit(list, whole);
        Rlgl.DrawRenderBatchActive();
        var full = Raylib.LoadImageFromScreen();
        var differ = 0;
        var a = (byte*)partial.Data;
        var b = (byte*)full.Data;
        var n = Math.Min(partial.Width * partial.Height, full.Width * full.Height);
        var samples = new System.Text.StringBuilder();
        for (var i = 0; i < n; i++)
        {
            if (Math.Abs(a[i * 4] - b[i * 4]) > tolerance || Math.Abs(a[(i * 4) + 1] - b[(i * 4) + 1]) > tolerance || Math.Abs(a[(i * 4) + 2] - b[(i * 4) + 2]) > tolerance)
            {
                if (differ++ < 4)
                {
                    samples.Append(System.Globalization.CultureInfo.InvariantCulture, $" at {i % partial.Width},{i / partial.Width} {a[i * 4]},{a[(i * 4) + 1]},{a[(i * 4) + 2]} not {b[i * 4]},{b[(i * 4) + 1]},{b[(i * 4) + 2]};");
                }
            }
        }

        Raylib.UnloadImage(partial);
        Raylib.UnloadImage(full);
        Checked++;
        if (differ > 0)
        {
            CheckFailures++;
            CheckFailed?.Invoke(differ, string.Join(" ", damage.Rects.Select(r => $"{r.X},{r.Y},{r.W}x{r.H}")) + ";" + samples);
        }
    }

    /// <summary>
    /// Draws a list: the whole of it, or for each damaged rectangle a clear and every quad that
    /// touches it, cut to the rectangle.
    /// </summary>
    private void Submit(DrawList list, DamageRegion region)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var clear = new Raylib_cs.Color(list.ClearColour.R, list.ClearColour.G, list.ClearColour.B, (byte)255);
        if (region.IsFull)
        {
            SetScissor(PixelRect.None);
            Raylib.ClearBackground(clear);
            var items = list.Items;
            for (var i = 0; i < items.Length; i++)
            {
                SetScissor(items[i].Clip);
                Emit(items[i]);
            }
        }
        else
        {
            var bounds = list.AllBounds;
            for (var k = 0; k < region.Count; k++)
            {
                var r = region[k];
                SetScissor(r);
                Raylib.ClearBackground(clear);
                var items = list.Items;
                for (var i = 0; i < items.Length; i++)
                {
                    if (bounds[i].Overlaps(r))
                    {
                        SetScissor(r.Intersect(items[i].Clip));
                        Emit(items[i]);
                    }
                }
            }
        }

        SetScissor(PixelRect.None);
        Raylib.EndBlendMode();
    }

    private static void Emit(in DrawItem q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(q.Colour.R, q.Colour.G, q.Colour.B, q.Colour.A);
        Rlgl.TexCoord2f(q.U0, q.V0);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(q.U0, q.V1);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(q.U1, q.V1);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(q.U1, q.V0);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the current tree off screen and returns it as PNG bytes (for sharing a picture).</summary>
    public byte[]? RenderToPng(EngineHost host)
    {
        var rt = Raylib.LoadRenderTexture(host.ScreenWidth, host.ScreenHeight);
        if (rt.Id == 0)
        {
            return null;
        }

        try
        {
            var list = new DrawList();
            Build(host, list);
            var whole = new DamageRegion();
            whole.Reset(list.Screen);
            whole.MarkFull();
            Raylib.BeginTextureMode(rt);
            Submit(list, whole);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);

            // render textures are stored bottom row first
            Raylib.ImageFlipVertical(ref img);
            var bytes = EncodePng(img);
            Raylib.UnloadImage(img);
            return bytes;
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    private static string? WritePng(Image img, string path)
    {
        var bytes = EncodePng(img);
        if (bytes is null)
        {
            return "the picture could not be encoded";
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private static byte[]? EncodePng(Image img)
    {
        var size = 0;
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var data = Raylib.ExportImageToMemory(img, ext, &size);
        if (data is null || size <= 0)
        {
            return null;
        }

        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }

    /// <summary>Turns the tree into the frame's list of quads.</summary>
    private void Build(EngineHost host, DrawList list)
    {
        screenW = host.ScreenWidth;
        screenH = host.ScreenHeight;
        var cam = host.MainCamera;
        list.Begin(screenW, screenH, PremulColor.From((cam?.Background ?? NoCameraBackground).WithAlpha(1f)));
        target = list;
        clip = PixelRect.None;
        if (cam is not null)
        {
            DrawWorld(host, cam);
        }

        var s = host.CanvasScale;
        var canvasToScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, screenH);
        var canvases = host.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.ActiveInHierarchy && !c.IsDestroying)
            {
                DrawUI(c, canvasToScreen, c.EffectiveAlpha);
            }
        }

        clip = PixelRect.None;
    }

    private DrawList target = new();

    // ---- world ----

    private void DrawWorld(EngineHost host, Camera2D cam)
    {
        var upp = cam.UnitsPerPixel(screenH);
        var centre = cam.Position;
        var worldToScreen = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(1f / upp, -1f / upp) *
                            Matrix3x2.CreateTranslation(screenW / 2f, screenH / 2f);
        worldItems.Clear();
        CollectWorld(host.PersistentRoot, worldToScreen, 1f);
        if (host.SceneRoot is { } root)
        {
            CollectWorld(root, worldToScreen, 1f);
        }

        worldItems.Sort(static (a, b) =>
        {
            var s = a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder);
            return s != 0 ? s : a.Order.CompareTo(b.Order);
        });
        foreach (var item in worldItems)
        {
            var sp = item.Sprite;
            var r = sp.LocalRect;
            var tint = PremulColor.From(sp.Color, item.Alpha);
            if (tint.IsInvisible)
            {
                continue;
            }

            if (sp.Picture is null)
            {
                Plain(item.Matrix, r, 0, tint);
            }
            else
            {
                Picture(sp.Picture, item.Matrix, r, tint, sp.FlipX, preserveAspect: false);
            }
        }

        worldItems.Clear();
    }

    private void CollectWorld(Node n, in Matrix3x2 parent, float alpha)
    {
        if (!n.ActiveSelf || n.IsDestroying || n is CanvasNode)
        {
            return;
        }

        var a = alpha * n.Alpha;
        if (a <= 0.001f)
        {
            return;
        }

        var m = n.LocalMatrix * parent;
        if (n is SpriteNode sp)
        {
            worldItems.Add(new WorldItem(sp, m, a, worldItems.Count));
        }

        var children = n.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], m, a);
        }
    }

    // ---- interface ----

    private void DrawUI(Node n, in Matrix3x2 m, float alpha)
    {
        switch (n)
        {
            case ParticleEmitter pe:
                DrawParticles(pe, m, alpha);
                break;
            case TextNode t:
                DrawText(t, m, alpha);
                break;
            case FillBar bar:
                DrawFillBar(bar, m, alpha);
                break;
            case ButtonNode b:
                DrawImage(b, b.CurrentPicture, b.CurrentTint, m, alpha);
                break;
            case ImageNode img:
                DrawImage(img, img.Picture, img.Color, m, alpha);
                break;
        }

        var children = n.Children;
        if (children.Count == 0)
        {
            return;
        }

        var saved = clip;
        if (n is UINode { ClipChildren: true } clipper)
        {
            var r = clipper.LocalRect;
            var (bx, by, bw, bh) = Quads.ScreenBounds(m, r.X, r.Y, r.XMax, r.YMax);
            var b = new PixelRect(bx, by, Math.Max(0, bw), Math.Max(0, bh));
            clip = saved.IsNone ? b : saved.Intersect(b);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroying)
            {
                continue;
            }

            var a = alpha * c.Alpha;
            if (a <= 0.001f)
            {
                continue;
            }

            DrawUI(c, c.LocalMatrix * m, a);
        }

        clip = saved;
    }

    private void DrawImage(ImageNode img, string? picture, EColor tint, in Matrix3x2 m, float alpha)
    {
        var colour = PremulColor.From(tint, alpha);
        if (colour.IsInvisible)
        {
            return;
        }

        var r = img.LocalRect;
        if (picture is null)
        {
            Plain(m, r, img.CornerRadius, colour);
        }
        else
        {
            Picture(picture, m, r, colour, img.FlipX, img.PreserveAspect, sliced: true);
        }
    }

    private void DrawFillBar(FillBar bar, in Matrix3x2 m, float alpha)
    {
        var r = bar.LocalRect;
        var back = PremulColor.From(bar.BackgroundColor, alpha);
        if (!back.IsInvisible)
        {
            if (bar.BackgroundPicture is null)
            {
                Plain(m, r, bar.CornerRadius, back);
            }
            else
            {
                Picture(bar.BackgroundPicture, m, r, back, false, false, sliced: true);
            }
        }

        var f = bar.FillAmount;
        var fill = PremulColor.From(bar.FillColor, alpha);
        if (f <= 0 || fill.IsInvisible)
        {
            return;
        }

        var part = bar.Vertical ? new Rect(r.X, r.Y, r.Width, r.Height * f) : new Rect(r.X, r.Y, r.Width * f, r.Height);
        if (bar.FillPicture is null)
        {
            Plain(m, part, bar.CornerRadius, fill);
            return;
        }

        var tex = pictures.Get(bar.FillPicture, r.Width * Quads.PixelsPerUnit(m).X, r.Height * Quads.PixelsPerUnit(m).Y, out _);
        if (tex.Id == 0)
        {
            return;
        }

        if (bar.Vertical)
        {
            target.Quad(tex.Id, m, part.X, part.Y, part.XMax, part.YMax, 0, 1 - f, 1, 1, fill, clip);
        }
        else
        {
            target.Quad(tex.Id, m, part.X, part.Y, part.XMax, part.YMax, 0, 0, f, 1, fill, clip);
        }
    }

    private void DrawParticles(ParticleEmitter pe, in Matrix3x2 m, float alpha)
    {
        var ps = pe.Particles;
        for (var i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            var t = p.Progress;
            var size = pe.StartSize + ((pe.EndSize - pe.StartSize) * t);
            var colour = PremulColor.From(EColor.Lerp(pe.StartColor, pe.EndColor, t), alpha);
            if (colour.IsInvisible || size <= 0)
            {
                continue;
            }

            var pm = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * m;
            var r = new Rect(-size / 2, -size / 2, size, size);
            if (pe.Picture is null)
            {
                Plain(pm, r, size / 2, colour);
            }
            else
            {
                Picture(pe.Picture, pm, r, colour, false, true);
            }
        }
    }

    private void DrawText(TextNode t, in Matrix3x2 m, float alpha)
    {
        if (string.IsNullOrEmpty(t.Text))
        {
            return;
        }

        var colour = PremulColor.From(t.Color, alpha);
        if (colour.IsInvisible)
        {
            return;
        }

        var r = t.LocalRect;
        var layout = layouts.GetValue(t, static _ => new TextLayout());
        layout.Update(t.Text, t.FontSize, r.Width, r.Height, t.Wrap, t.ShrinkToFit, font);
        var lh = layout.LineHeight;
        var top = t.VAlign switch
        {
            TextVAlign.Top => r.YMax,
            TextVAlign.Bottom => r.Y + layout.BlockHeight,
            _ => r.Y + (r.Height / 2) + (layout.BlockHeight / 2),
        };

        // glyph boxes are a font-size tall; centre them in the taller line
        top -= (lh - layout.Size) / 2;
        if (t.Outline is { } outlineColour)
        {
            var oc = PremulColor.From(outlineColour, alpha);
            if (!oc.IsInvisible)
            {
                var d = MathF.Max(layout.Size * FontAtlas.OutlineShare, FontAtlas.MinOutlinePixels / MathF.Max(Quads.PixelsPerUnit(m).X, 1e-3f));
                if (font.HasOutlines)
                {
                    // eight translucent copies overlapped into a nearly opaque outline; the baked one
                    // is a single layer, so it gets the opacity about three overlaps gave
                    var single = Math.Clamp(outlineColour.A * alpha, 0f, 1f);
                    var layered = 1f - ((1f - single) * (1f - single) * (1f - single));
                    var bc = PremulColor.From(outlineColour.WithAlpha(1f), layered);
                    DrawLines(t, layout, r, top, 0, 0, m, bc, d * FontAtlas.BaseSize / MathF.Max(layout.Size, 1e-3f));
                }
                else
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                        DrawLines(t, layout, r, top, cos * d, sin * d, m, oc);
                    }
                }
            }
        }

        DrawLines(t, layout, r, top, 0, 0, m, colour);
    }

    /// <summary>Adds a text's lines: its letters, or with <paramref name="outlineReach"/> their baked outlines.</summary>
    private void DrawLines(TextNode t, TextLayout layout, Rect r, float top, float dx, float dy, in Matrix3x2 m, PremulColor colour, float outlineReach = 0)
    {
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.XMax - line.Width,
                _ => r.X + ((r.Width - line.Width) / 2),
            };
            if (outlineReach > 0)
            {
                font.AppendOutlineLine(target, clip, t.Text, line.Start, line.Length, x, top - (i * layout.LineHeight), layout.Size, m, colour, outlineReach);
            }
            else
            {
                font.AppendLine(target, clip, t.Text, line.Start, line.Length, x + dx, top - (i * layout.LineHeight) + dy, layout.Size, m, colour);
            }
        }
    }

    // ---- primitives ----

    private void Picture(string name, in Matrix3x2 m, Rect r, PremulColor colour, bool flipX, bool preserveAspect, bool sliced = false)
    {
        var ppu = Quads.PixelsPerUnit(m);
        var drawnW = r.Width * ppu.X;
        var drawnH = r.Height * ppu.Y;
        if (sliced && !preserveAspect && !flipX)
        {
            pictures.AtMostNatural(name, ppu, ref drawnW, ref drawnH);
        }

        var tex = pictures.Get(name, drawnW, drawnH, out var entry);
        if (tex.Id == 0)
        {
            // still coming up from the cache
            return;
        }

        if (sliced && entry.Slice > 0 && !preserveAspect && !flipX)
        {
            NineSlice(tex.Id, entry, m, r, colour);
            return;
        }

        if (preserveAspect && r.Width > 0 && r.Height > 0)
        {
            var aspect = entry.Width / entry.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                r = new Rect(r.X + ((r.Width - w) / 2), r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                r = new Rect(r.X, r.Y + ((r.Height - h) / 2), r.Width, h);
            }
        }

        if (flipX)
        {
            target.Quad(tex.Id, m, r.X, r.Y, r.XMax, r.YMax, 1, 0, 0, 1, colour, clip);
        }
        else
        {
            target.Quad(tex.Id, m, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, colour, clip);
        }
    }

    /// <summary>
    /// An interface picture stretched by its middle: its corners keep their natural size (in canvas
    /// units, smaller only when the rectangle is too small for them), its edges stretch one way, its
    /// middle both ways.
    /// </summary>
    private void NineSlice(uint texture, PictureLibrary.Entry entry, in Matrix3x2 m, Rect r, PremulColor colour)
    {
        var b = MathF.Min(entry.Slice, MathF.Min(r.Width, r.Height) / 2);
        var u = entry.Slice / entry.Width;
        var v = entry.Slice / entry.Height;
        Span<float> xs = stackalloc float[] { r.X, r.X + b, r.XMax - b, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - b, r.Y + b, r.Y };
        Span<float> us = stackalloc float[] { 0f, u, 1f - u, 1f };
        Span<float> vs = stackalloc float[] { 0f, v, 1f - v, 1f };
        for (var row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0.001f)
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.001f)
                {
                    continue;
                }

                target.Quad(texture, m, xs[col], ys[row + 1], xs[col + 1], ys[row], us[col], vs[row], us[col + 1], vs[row + 1], colour, clip);
            }
        }
    }

    /// <summary>A rectangle of one colour, its corners rounded by a radius in local units (drawn in nine pieces of a disc).</summary>
    private void Plain(in Matrix3x2 m, Rect r, float radius, PremulColor colour)
    {
        var rad = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        if (rad <= 0.01f)
        {
            target.Quad(Rlgl.GetTextureIdDefault(), m, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, colour, clip);
            return;
        }

        var id = pictures.Disc.Id;
        Span<float> xs = stackalloc float[] { r.X, r.X + rad, r.XMax - rad, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - rad, r.Y + rad, r.Y };
        Span<float> uv = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (var row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0.001f)
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.001f)
                {
                    continue;
                }

                target.Quad(id, m, xs[col], ys[row + 1], xs[col + 1], ys[row], uv[col], uv[row], uv[col + 1], uv[row + 1], colour, clip);
            }
        }
    }

    private PixelRect scissor = PixelRect.None;

    /// <summary>Cuts what follows to a rectangle (or nothing); the batch is flushed only when it changes.</summary>
    private void SetScissor(PixelRect value)
    {
        if (value == scissor)
        {
            return;
        }

        scissor = value;
        if (value.IsNone)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Raylib.BeginScissorMode(value.X, value.Y, Math.Max(0, value.W), Math.Max(0, value.H));
        }
    }

    public void Dispose()
    {
        if (backdrop.Id != 0)
        {
            Raylib.UnloadRenderTexture(backdrop);
            backdrop = default;
        }

        pictures.Dispose();
        font.Dispose();
    }

    private readonly record struct WorldItem(SpriteNode Sprite, Matrix3x2 Matrix, float Alpha, int Order);
}

/// <summary>
/// What one frame did: whether it drew and swapped, the share of the screen it drew, and the
/// milliseconds spent building the list (with uploads of finished bakes) and drawing it.
/// </summary>
internal readonly record struct FrameOutcome(bool Drew, float Share, float BuildMs, float DrawMs)
{
    public static readonly FrameOutcome Suspended = new(false, 0f, 0, 0);
}
