using System.Diagnostics;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The programs the window tests drive, and whether they are here.</summary>
public static class Tools
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>What is missing for a window test, or null when everything is here.</summary>
    public static string? MissingForWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the window tests run on Linux only";
        }

        var missing = new List<string>();
        if (Find("xdotool") is null)
        {
            missing.Add("xdotool");
        }

        if (!HasDisplay && Find("Xvfb") is null)
        {
            missing.Add("Xvfb (package xvfb)");
        }

        return missing.Count == 0 ? null : "missing " + string.Join(" and ", missing) + "; .ci/run installs them";
    }

    /// <summary>Runs a program to the end and returns its exit status and output.</summary>
    public static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, string? display = null, int timeoutMs = 20000)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// A test that needs a real window. Without xdotool (or without Xvfb when no display is set) it is
/// skipped on a developer's machine, but in CI (CI=true) it runs and fails, so a broken CI machine
/// never passes by skipping.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.MissingForWindow() is { } why && !Tools.InCi)
        {
            Skip = why;
        }
    }
}

/// <summary>A window test that also reads the save with sqlite3 (skipped without it, except in CI).</summary>
public sealed class FarmWindowFactAttribute : FactAttribute
{
    public FarmWindowFactAttribute()
    {
        var missing = Tools.MissingForWindow() ?? (Tools.Find("sqlite3") is null ? "missing sqlite3; .ci/run installs it" : null);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }
}

/// <summary>A window test run once per case (skipped without its tools, except in CI).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Tools.MissingForWindow() is { } why && !Tools.InCi)
        {
            Skip = why;
        }
    }
}
