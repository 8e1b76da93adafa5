using System.Globalization;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// The size each picture was needed at in earlier runs, so that start-up bakes it at that size rather
/// than a guess. Sizes are kept as steps of the square root of two away from the guess (twice the
/// canvas scale, pictures being sized in canvas units), so the plan holds at any window size for the
/// interface, whose pictures scale with the canvas. Kept as "steps name" lines in the cache folder.
/// </summary>
public sealed class PicturePlan
{
    public const string FileName = "plan.txt";

    private static readonly float StepLog = MathF.Log(MathF.Sqrt(2f));

    private readonly Dictionary<string, int> steps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> needed = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public int Count => steps.Count;

    /// <summary>Whether an earlier run drew this picture.</summary>
    public bool Knows(string name)
    {
        lock (gate)
        {
            return steps.ContainsKey(name);
        }
    }

    /// <summary>The step at or above a scale: scales are rounded up to powers of the square root of two.</summary>
    public static int StepOf(float scale) => (int)MathF.Ceiling((MathF.Log(MathF.Max(scale, 1e-4f)) / StepLog) - 1e-4f);

    public static float ScaleOf(int step) => MathF.Exp(step * StepLog);

    /// <summary>The first guess at the scale of a picture sized in canvas units: twice the canvas scale.</summary>
    public static int GuessStep(float canvasScale) => StepOf(2f * canvasScale);

    /// <summary>The step to bake a picture at: the plan's offset from the guess, or the guess.</summary>
    public int StepFor(string name, int guess)
    {
        lock (gate)
        {
            return steps.TryGetValue(name, out var offset) ? guess + offset : guess;
        }
    }

    /// <summary>Notes that this run needed a picture at a step; the largest need is what the plan keeps.</summary>
    public void Needed(string name, int step, int guess)
    {
        lock (gate)
        {
            var offset = step - guess;
            if (!needed.TryGetValue(name, out var had) || offset > had)
            {
                needed[name] = offset;
            }
        }
    }

    public static PicturePlan Load(string? path)
    {
        var plan = new PicturePlan();
        if (path is null || !File.Exists(path))
        {
            return plan;
        }

        try
        {
            foreach (var line in File.ReadLines(path))
            {
                var space = line.IndexOf(' ');
                if (space > 0 && int.TryParse(line.AsSpan(0, space), NumberStyles.Integer, CultureInfo.InvariantCulture, out var offset) &&
                    offset is > -16 and < 16 && space + 1 < line.Length)
                {
                    plan.steps[line[(space + 1)..]] = offset;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a plan that cannot be read costs only the guesses
        }

        return plan;
    }

    /// <summary>Writes the plan: this run's needs, and the earlier runs' for pictures this run did not draw.</summary>
    public void Save(string path)
    {
        Dictionary<string, int> merged;
        lock (gate)
        {
            merged = new Dictionary<string, int>(steps, StringComparer.Ordinal);
            foreach (var (name, offset) in needed)
            {
                merged[name] = offset;
            }
        }

        try
        {
            var temp = path + ".tmp";
            File.WriteAllLines(temp, merged.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value.ToString(CultureInfo.InvariantCulture) + " " + kv.Key));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the next run guesses again
        }
    }
}
