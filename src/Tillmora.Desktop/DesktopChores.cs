/*
 * Carries out one chore and returns the process's exit code: 0 when it is done, 1 when the system
 * has no menu to manage or the file work fails. Run picks the chore, and Install and Uninstall
 * work through a MenuEntry and report to the output writer. Install fills a picture library first,
 * because the icons are drawn from it.
 */
using Raylib_cs;
using Tillmora.Desktop.Pictures;
using Tillmora.Desktop.Services;

namespace Tillmora.Desktop;

/// <summary>What the executable does instead of playing: print its version, or put itself into the desktop's menu or take itself out.</summary>
internal static class DesktopChores
{
    public static int Run(Chore chore, TextWriter output, TextWriter errors)
    {
        if (chore == Chore.ShowVersion)
        {
            output.WriteLine(AppVersion.Text);
            return 0;
        }

        // The version is printed before this test, so that chore works on other systems too.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            errors.WriteLine("Tillmora: --install and --uninstall manage a Linux desktop's menu entry. On this system there is nothing to " +
                             "install: start Tillmora.Desktop from its folder, and pin it to the Start menu or the Dock if you like.");
            return 1;
        }

        var entry = MenuEntry.ForUser(Environment.GetEnvironmentVariable, AppIcon.ThemeSizes);
        try
        {
            // Whatever is not Install falls to Uninstall here, so a new Chore value needs its own
            // branch above.
            return chore == Chore.Install ? Install(entry, output) : Uninstall(entry, output);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Tillmora could not {(chore == Chore.Install ? "add its menu entry" : "remove its menu entry")}: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The program a menu entry starts: the native launcher beside the game's assembly (there even when
    /// this run was started through "dotnet Tillmora.Desktop.dll"), else this process's own file.
    /// </summary>
    public static string Executable()
    {
        var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tillmora.Desktop.exe" : "Tillmora.Desktop");
        // ProcessPath may be null; the launcher's path is then returned although no file was found
        // there.
        return File.Exists(launcher) ? launcher : Environment.ProcessPath ?? launcher;
    }

    private static int Install(MenuEntry entry, TextWriter output)
    {
        // Set before the pictures are drawn, so that raylib's info messages stay out of the
        // terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var library = new PictureLibrary();
        BuiltInPictures.RegisterAll(library);
        var executable = Executable();
        entry.Install(executable, AppVersion.Number, (size, path) => AppIcon.WritePng(library, size, path));
        output.WriteLine($"Tillmora {AppVersion.Number} is in the menu: {entry.DesktopFile} starts {executable}");
        output.WriteLine($"its icon is in {entry.IconsFolder} at {AppIcon.ThemeSizes.Length} sizes; run --install again if you move the game's folder");
        return 0;
    }

    private static int Uninstall(MenuEntry entry, TextWriter output)
    {
        var removed = entry.Uninstall();
        // Finding nothing to remove counts as success: the exit code is 0 either way.
        output.WriteLine(removed.Count == 0
            ? $"Tillmora had no menu entry in {entry.DesktopFile}; nothing to remove"
            : $"removed Tillmora's menu entry and icons ({removed.Count} files); saves and preferences are kept");
        return 0;
    }
}
