using System.Globalization;
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Scene;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a 540 x 960 window, played with real X input: started with its trace on
/// (TILLMORA_TRACE=1, so the test can wait for the coins, level, popup and truck the game reports rather
/// than sleep), clicked and keyed with xdotool, looked at through X, and ended by a signal.
/// </summary>
public sealed class PlayedGame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly string display;

    private PlayedGame(string display, GameProcess process, string window, (int Width, int Height) size)
    {
        this.display = display;
        Process = process;
        Window = window;
        Size = size;
    }

    /// <summary>The window's size in pixels: <see cref="Width"/> x <see cref="Height"/> unless the test chose another.</summary>
    public (int Width, int Height) Size { get; }

    public GameProcess Process { get; }

    /// <summary>The X id of the game's window.</summary>
    public string Window { get; }

    /// <summary>
    /// Starts the game over a data folder (with more environment when given) and waits for its window
    /// and the farm scene. Unless <paramref name="rated"/> is false the game is marked rated first, so the
    /// rate prompt (due after some play past the tutorial) never stands in front of a test's clicks; a new player's
    /// folder is marked as having had this release's gift box unless <paramref name="giftBox"/> is set.
    /// The window is <see cref="Width"/> x <see cref="Height"/> unless <paramref name="size"/> says otherwise
    /// (the helpers that place clicks assume the usual size).
    /// </summary>
    public static PlayedGame Start(string display, string dataDir, Action<IDictionary<string, string?>>? environment = null, bool giftBox = false, bool rated = true, (int Width, int Height)? size = null)
    {
        var window = size ?? (Width, Height);
        // this release hands a new player a gift box a moment after the farm first opens; a test that is
        // not about it starts as a player who has had it (a test with preferences of its own decides itself)
        var preferences = Path.Combine(dataDir, Tillmora.Engine.Platform.FilePreferences.FileName);
        if (!giftBox && !File.Exists(preferences))
        {
            SetPreference(dataDir, Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey, 1);
        }

        if (rated)
        {
            MarkRated(dataDir);
        }

        var process = GameProcess.StartOn(display, new[] { "--data-dir", dataDir, "--size", $"{window.Width}x{window.Height}" }, env =>
        {
            env["TILLMORA_TRACE"] = "1";
            environment?.Invoke(env);
        });
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            string? id = null;
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                id ??= FindWindow(display);

                if (id is not null && process.Output.Contains("scene Game", StringComparison.Ordinal))
                {
                    return new PlayedGame(display, process, id, window);
                }

                Thread.Sleep(50);
            }

            throw new InvalidOperationException($"no farm window within 60 s\nstdout:\n{process.Output}\nstderr:\n{process.Errors}");
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }

    public void Dispose() => Process.Dispose();

    /// <summary>(preferences edit) Sets the "rated" flag in the data folder's preferences, keeping every other key.</summary>
    public static void MarkRated(string dataDir) => SetPreference(dataDir, Tillmora.Features.Rating.RatingModule.RatedKey, 1);

    /// <summary>Sets an integer preference in a data folder's preferences file, keeping the others.</summary>
    public static void SetPreference(string dataDir, string key, int value)
    {
        var path = Path.Combine(dataDir, Tillmora.Engine.Platform.FilePreferences.FileName);
        var root = File.Exists(path)
            ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject()
            : new System.Text.Json.Nodes.JsonObject { ["format"] = 1, ["values"] = new System.Text.Json.Nodes.JsonObject() };
        root["values"]!.AsObject()[key] = new System.Text.Json.Nodes.JsonObject { ["int"] = value };
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>The X id of the game's window if it shows yet, or null.</summary>
    public static string? FindWindow(string display)
    {
        var r = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Tillmora$" }, display);
        return r.Code == 0 ? r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() : null;
    }

    // ---- where things are ----

    /// <summary>Window pixels a canvas unit.</summary>
    public static float Scale => MathF.Min(Width / CanvasNode.ReferenceWidth, Height / CanvasNode.ReferenceHeight);

    /// <summary>The canvas size at this window size, in canvas units.</summary>
    public static Vector2 Canvas => new Vector2(Width, Height) / Scale;

    /// <summary>A point of the canvas given from the screen's centre (y up), in window pixels.</summary>
    public static (int X, int Y) FromCentre(Vector2 offset) => OnCanvas((Canvas / 2) + offset);

    /// <summary>A canvas point (origin bottom left, y up) in window pixels.</summary>
    public static (int X, int Y) OnCanvas(Vector2 canvas) =>
        ((int)MathF.Round(canvas.X * Scale), (int)MathF.Round(Height - (canvas.Y * Scale)));

    /// <summary>The first card of the crop choice on top, in a grid as wide as the game reports it.</summary>
    public (int X, int Y) FirstCropCard()
    {
        var columns = Latest("crop-columns") is { } c ? int.Parse(c, CultureInfo.InvariantCulture) : Tillmora.Farm.SelectCropPopup.CardsPerRow;
        return FromCentre(Tillmora.Farm.SelectCropPopup.CardCentre(0, 0, columns: columns));
    }

    /// <summary>A point of the farm in window pixels, for the farm camera's half height.</summary>
    public static (int X, int Y) OnFarm(Vector2 world)
    {
        var perUnit = Height / 2f / FarmLayout.CameraSize;
        return ((int)MathF.Round((Width / 2f) + (world.X * perUnit)), (int)MathF.Round((Height / 2f) - (world.Y * perUnit)));
    }

    // ---- input ----

    /// <summary>A player's quick tap: press and release 5 ms apart.</summary>
    public void Click((int X, int Y) at) => Click(display, Window, at);

    /// <summary>A player's quick tap on any window of the game, however it was started.</summary>
    public static void Click(string display, string window, (int X, int Y) at) =>
        Xdo(display, "mousemove", "--window", window, N(at.X), N(at.Y), "mousedown", "1", "sleep", "0.005", "mouseup", "1");

    /// <summary>Presses, moves across in small steps a few frames apart, and releases.</summary>
    public void Swipe((int X, int Y) from, (int X, int Y) to)
    {
        var args = new List<string> { "mousemove", "--window", Window, N(from.X), N(from.Y), "mousedown", "1" };
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(new[] { "sleep", "0.04", "mousemove", "--window", Window, N(from.X + ((to.X - from.X) * i / steps)), N(from.Y + ((to.Y - from.Y) * i / steps)) });
        }

        args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
        Xdo(display, args.ToArray());
    }

    /// <summary>A key press through the X test extension, to the window under the pointer, as a keyboard's would go.</summary>
    public void Key(string key) => Xdo(display, "key", key);

    /// <summary>Moves the pointer onto the window (keys go to the window under it) without a click.</summary>
    public void Hover((int X, int Y) at) => Xdo(display, "mousemove", "--window", Window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));

    private static void Xdo(string display, params string[] args)
    {
        var r = Tools.Run("xdotool", args, display);
        Assert.True(r.Code == 0, "xdotool failed: " + r.Err);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- what the game reports ----

    /// <summary>One line of the game's trace: what changed, its new value, when (UTC milliseconds) and in which frame.</summary>
    public readonly record struct Trace(string What, string Value, long At, long Frame);

    /// <summary>Every trace line of one kind printed so far, oldest first.</summary>
    public List<Trace> Traces(string what)
    {
        var list = new List<Trace>();
        foreach (var line in Process.Output.Split('\n'))
        {
            // "trace coins=12 at=1767225600123 frame=345", perhaps with more fields after the time
            var l = line.Trim();
            if (!l.StartsWith("trace " + what + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var at = l.LastIndexOf(" at=", StringComparison.Ordinal);
            var frame = l.IndexOf(" frame=", at, StringComparison.Ordinal);
            var value = l[(what.Length + 7)..at];
            var stamp = l[(at + 4)..];
            var end = stamp.IndexOf(' ');
            var time = long.Parse(end < 0 ? stamp : stamp[..end], CultureInfo.InvariantCulture);
            var number = -1L;
            if (frame >= 0)
            {
                var digits = l[(frame + 7)..];
                var stop = digits.IndexOf(' ');
                number = long.Parse(stop < 0 ? digits : digits[..stop], CultureInfo.InvariantCulture);
            }

            list.Add(new Trace(what, value, time, number));
        }

        return list;
    }

    /// <summary>The latest value of a kind the trace has reported, or null.</summary>
    public string? Latest(string what) => Traces(what) is { Count: > 0 } t ? t[^1].Value : null;

    /// <summary>The coin balances the game has reported, oldest first.</summary>
    public List<(double Coins, long At)> CoinTrace() =>
        Traces("coins").Select(t => (double.Parse(t.Value, CultureInfo.InvariantCulture), t.At)).ToList();

    /// <summary>Waits until the latest traced value of a kind passes a test.</summary>
    public string WaitForTrace(string what, Func<string, bool> seen, string description, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline && !Process.HasExited)
        {
            if (Latest(what) is { } v && seen(v))
            {
                return v;
            }

            Thread.Sleep(30);
        }

        throw new InvalidOperationException($"did not see {description} within {timeoutSeconds} s (last {what}: {Latest(what) ?? "none"})\nstdout:\n{Process.Output}\nstderr:\n{Process.Errors}");
    }

    /// <summary>
    /// Waits until the HUD, at rest, reports a control standing inside the window ("hud=rain:x,y,w,h;..."
    /// in canvas units) and returns its centre in window pixels: where a click on it lands once any slide
    /// it was on (a level's gate, the step aside) has ended.
    /// </summary>
    public (int X, int Y) WaitForHudControl(string name, double timeoutSeconds = 20)
    {
        var canvas = Canvas;
        var prefix = name + ":";
        var line = WaitForTrace("hud", v => Box(v) is { } b && b.X >= -1 && b.Y >= -1 && b.X + b.Z <= canvas.X + 1 && b.Y + b.W <= canvas.Y + 1, $"the HUD's {name} at rest in the window", timeoutSeconds);
        var box = Box(line)!.Value;
        return OnCanvas(new Vector2(box.X + (box.Z / 2), box.Y + (box.W / 2)));

        Vector4? Box(string trace)
        {
            foreach (var part in trace.Split(';'))
            {
                if (part.StartsWith(prefix, StringComparison.Ordinal))
                {
                    var n = part[prefix.Length..].Split(',').Select(static v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    return new Vector4(n[0], n[1], n[2], n[3]);
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Waits until the screen is calm: no popup open or leaving, and no message waiting for its turn
    /// (a level-up, an achievement) that would open over what the test clicks next.
    /// </summary>
    public void WaitForCalm(double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (Latest("attention") != "none" || Latest("popup-ready") != "none")
        {
            if (DateTime.UtcNow > deadline || Process.HasExited)
            {
                throw new InvalidOperationException($"the screen did not come to rest within {timeoutSeconds} s (attention: {Latest("attention") ?? "none reported"}, popup-ready: {Latest("popup-ready") ?? "none reported"})\nstdout:\n{Process.Output}");
            }

            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Waits until the popup on top is the named one and has finished opening (its buttons are where the
    /// layout says), or with "none" until no popup is open or still leaving.
    /// </summary>
    public void WaitForPopup(string name, double timeoutSeconds = 20)
    {
        WaitForTrace("popup", v => v == name, "the popup " + name, timeoutSeconds);
        WaitForTrace("popup-ready", v => v == name, "the popup " + name + " ready", timeoutSeconds);
    }

    /// <summary>Waits until the farm has started (every plot loaded) with no popup open over it.</summary>
    public void WaitForFarm(double timeoutSeconds = 30)
    {
        WaitForTrace("farm", static v => v == "ready", "the farm started", timeoutSeconds);
        WaitForPopup("none", timeoutSeconds);
    }

    /// <summary>Waits until plot 1 to 9 shows a state: '-' empty, 'g' growing, 'r' holding coins to collect.</summary>
    public void WaitForPlot(int plot, char state, double timeoutSeconds = 20) =>
        WaitForTrace("plots", v => v.Length >= plot && v[plot - 1] == state, $"plot {plot} in state '{state}'", timeoutSeconds);

    /// <summary>Waits until the tab bar stands still on screen ("shown") or off it ("hidden").</summary>
    public void WaitForBar(string where, double timeoutSeconds = 20) =>
        WaitForTrace("bar", v => v == where, "the tab bar " + where, timeoutSeconds);

    /// <summary>The UTC milliseconds the trace lines are stamped with, now: a mark to wait for what comes after.</summary>
    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Waits until the game has reported a value of a kind that passes a test at or after a moment (it may have changed again since).</summary>
    public void WaitForTraceSince(string what, Func<string, bool> seen, long since, string description, double timeoutSeconds = 20) =>
        WaitUntil(() => Traces(what).Any(t => t.At >= since && seen(t.Value)), description, timeoutSeconds);

    /// <summary>Waits until the game has opened a scene of that name the given number of times.</summary>
    public void WaitForSceneOpened(string name, int times, double timeoutSeconds = 20) =>
        WaitUntil(() => ScenesOpened(name) >= times, $"the scene {name} opened {times} times", timeoutSeconds);

    /// <summary>
    /// Waits until a condition on what the game reported holds; fails after the time (or, with
    /// <paramref name="orElse"/>, just returns whether it held).
    /// </summary>
    public bool WaitUntil(Func<bool> condition, string description, double timeoutSeconds = 20, bool orElse = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline && !Process.HasExited)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(30);
        }

        if (condition() || orElse)
        {
            return condition();
        }

        throw new InvalidOperationException($"did not see {description} within {timeoutSeconds} s\nstdout:\n{Process.Output}\nstderr:\n{Process.Errors}");
    }

    /// <summary>How many times the game has opened a scene of that name so far.</summary>
    public int ScenesOpened(string name) => Traces("scene").Count(t => t.Value == name);

    public double Coins => CoinTrace() is { Count: > 0 } c ? c[^1].Coins : double.NaN;

    // ---- pictures ----

    public WindowShot Capture() => XCapture.Window(display, Window, Size.Width, Size.Height);

    /// <summary>Keeps what the window shows now as a PNG.</summary>
    public void Shoot(string path) => Png.Write(path, Capture());

    /// <summary>
    /// Captures the window until a capture passes a test, and returns it. After the time the last capture
    /// is kept as a PNG in the temp folder, named in the failure.
    /// </summary>
    public WindowShot WaitForShot(Func<WindowShot, bool> seen, string what, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        WindowShot shot;
        do
        {
            shot = Capture();
            if (seen(shot))
            {
                return shot;
            }

            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < deadline);

        var path = Path.Combine(Path.GetTempPath(), "tillmora-shot-" + what.Replace(' ', '-') + ".png");
        Png.Write(path, shot);
        throw new InvalidOperationException($"did not see {what} within {timeoutSeconds} s; the last capture is {path}");
    }

    // ---- ending ----

    /// <summary>Ends the game the way the desktop does on a signal: it flushes its rows and exits 0.</summary>
    public void Quit()
    {
        var r = Tools.Run("kill", new[] { "-TERM", Process.Id.ToString(CultureInfo.InvariantCulture) });
        Assert.True(r.Code == 0, "kill failed: " + r.Err);
        Assert.True(Process.Wait(TimeSpan.FromSeconds(30)) == 0, $"the game failed\n{Process.Output}\n{Process.Errors}");
    }

    /// <summary>Kills the game with SIGKILL, giving it no chance to write anything; returns when the signal was sent (UTC ms).</summary>
    public long KillHard()
    {
        var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var r = Tools.Run("kill", new[] { "-KILL", Process.Id.ToString(CultureInfo.InvariantCulture) });
        Assert.True(r.Code == 0, "kill failed: " + r.Err);
        Process.Wait(TimeSpan.FromSeconds(30));
        return at;
    }
}

/// <summary>The save file, read and edited with the sqlite3 program.</summary>
public static class SaveDb
{
    public static string Sql(string save, string query)
    {
        // the game may be writing: wait for its lock rather than fail
        var r = Tools.Run("sqlite3", new[] { "-cmd", ".timeout 5000", save, query });
        Assert.True(r.Code == 0, $"sqlite3 failed on {query}: {r.Err}");
        return r.Out.Trim();
    }

    public static double Number(string save, string query) =>
        double.Parse(Sql(save, query), CultureInfo.InvariantCulture);

    /// <summary>The home farm's value of a column of its game-data row.</summary>
    public static double Home(string save, string column) =>
        Number(save, $"select {column} from DBGameData where Country = 'Vietnam'");

    public static string Plot(string save, int plot, string column) =>
        Sql(save, $"select {column} from DBPlotsState where PlotID = 'plot#{plot}' and Country = 'Vietnam'");

    /// <summary>Polls the save until a query's answer passes a test (the game writes some rows only every 1.1 s).</summary>
    public static string WaitFor(string save, string query, Func<string, bool> seen, string description, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        string last;
        do
        {
            last = Sql(save, query);
            if (seen(last))
            {
                return last;
            }

            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < deadline);

        throw new InvalidOperationException($"the save did not show {description} within {timeoutSeconds} s: {query} gave '{last}'");
    }
}
