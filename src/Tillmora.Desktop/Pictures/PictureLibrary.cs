using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// Every picture the game can name: a draw routine and a natural size (canvas units) per name. The
/// renderer bakes a picture into a texture the first time it is drawn, at twice the size it is drawn
/// at, and again only when it is drawn much larger. A name nobody registered is drawn as a loud
/// placeholder and reported once in the log, never as a grey box.
/// </summary>
public sealed class PictureLibrary : IPictureCatalog
{
    /// <summary>The placeholder drawn for names nobody registered.</summary>
    public const string MissingName = "missing_picture";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Action<string> log;

    public PictureLibrary(Action<string>? log = null)
    {
        this.log = log ?? (_ => { });
        Register(MissingName, 128, 128, DrawMissing);
    }

    /// <summary>Adds (or replaces) a picture: its natural width and height and how to draw it.</summary>
    public void Register(string name, float width, float height, Action<Painter> draw) => Register(name, width, height, 0, draw);

    /// <summary>
    /// Adds a picture that stretches by its middle: drawn larger or smaller than its natural size, its
    /// corners keep their shape out to <paramref name="slice"/> natural units from each edge (panels,
    /// bars and buttons of any size).
    /// </summary>
    public void Register(string name, float width, float height, float slice, Action<Painter> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (!(width > 0) || !(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Picture '{name}' needs a positive size.");
        }

        if (slice < 0 || slice * 2 > MathF.Min(width, height))
        {
            throw new ArgumentOutOfRangeException(nameof(slice), $"Picture '{name}' needs a border from 0 to half its smaller side.");
        }

        entries[name] = new Entry(name, width, height, draw, slice);
        Version++;
    }

    /// <summary>Changes whenever a picture is registered, so caches can drop old bakes.</summary>
    public int Version { get; private set; }

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>Every registered name in order, placeholder included (for a gallery of all pictures).</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>(entries.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Names asked for that nobody registered, in the order they were first asked for.</summary>
    public IReadOnlyCollection<string> MissingNames => reportedMissing;

    public bool TryGetSize(string pictureName, out float width, out float height)
    {
        if (entries.TryGetValue(pictureName, out var e))
        {
            width = e.Width;
            height = e.Height;
            return true;
        }

        width = 0;
        height = 0;
        return false;
    }

    /// <summary>The entry to draw for a name: its own, or the placeholder (reported once) when unknown.</summary>
    public Entry Resolve(string name)
    {
        if (entries.TryGetValue(name, out var e))
        {
            return e;
        }

        if (reportedMissing.Add(name))
        {
            log($"picture '{name}' is not drawn by anyone; showing the placeholder");
        }

        return entries[MissingName];
    }

    /// <summary>Paints a picture at a pixel size (its natural shape, scaled to fit those pixels).</summary>
    public Painter Paint(string name, int pixelWidth, int pixelHeight)
    {
        var e = Resolve(name);
        var p = new Painter(pixelWidth, pixelHeight, e.Width, e.Height);
        e.Draw(p);
        return p;
    }

    private static void DrawMissing(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        var box = Shape.RoundedRect(2, 2, w - 4, h - 4, 14);
        p.Fill(box, new Engine.Core.Color(0, 0, 0, 1));
        var inner = box.Shrink(8);
        p.Fill(inner, new Engine.Core.Color(1f, 0f, 0.85f, 1f));
        for (var i = -4; i < 8; i++)
        {
            var x = i * 28f;
            p.Fill(inner.Intersect(Shape.Polygon(x, 0, x + 14, 0, x + 14 + h, h, x + h, h)), new Engine.Core.Color(1f, 0.92f, 0f, 1f));
        }

        p.Fill(Shape.Line(w * 0.25f, h * 0.25f, w * 0.75f, h * 0.75f, 12), new Engine.Core.Color(0, 0, 0, 1));
        p.Fill(Shape.Line(w * 0.75f, h * 0.25f, w * 0.25f, h * 0.75f, 12), new Engine.Core.Color(0, 0, 0, 1));
    }

    /// <summary>A picture's name, natural size, draw routine and the border it stretches inside (0: stretches whole).</summary>
    public sealed record Entry(string Name, float Width, float Height, Action<Painter> Draw, float Slice = 0);
}
