using System.Diagnostics;
using Raylib_cs;

namespace Tillmora.Desktop;

/// <summary>What the window shows after a crash: a short message, until the player closes it.</summary>
internal static class CrashScreen
{
    /// <summary>
    /// Shows the message until the window is closed, <paramref name="stop"/> holds, or the time is up.
    /// <paramref name="untilInput"/>: the window is closing already (the player asked), so it stays
    /// until a key or a click instead.
    /// </summary>
    public static void Show(string message, Func<bool> stop, double maxSeconds, bool untilInput = false)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        var lines = message.Split('\n');
        var shown = Stopwatch.StartNew();
        while (!stop() && shown.Elapsed.TotalSeconds < maxSeconds && (untilInput ? !Dismissed(shown) : !Raylib.WindowShouldClose()))
        {
            var w = Raylib.GetScreenWidth();
            var size = Math.Clamp(w / 30, 12, 28);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(60, 40, 28, 255));
            var y = Raylib.GetScreenHeight() / 3;
            foreach (var line in lines)
            {
                foreach (var part in Wrap(line, size, w - 40))
                {
                    Raylib.DrawText(part, 20, y, size, new Color(255, 244, 214, 255));
                    y += size + 8;
                }

                y += 8;
            }

            Raylib.EndDrawing();
        }
    }

    /// <summary>A key or a click, after the message has been up long enough to be seen.</summary>
    private static bool Dismissed(Stopwatch shown) =>
        shown.Elapsed.TotalSeconds > 1.0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left));

    private static IEnumerable<string> Wrap(string text, int size, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, size) > width)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            yield return line;
        }
    }
}
