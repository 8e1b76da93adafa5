/*
 * Checks the desktop menu entry that MenuEntry writes: how the executable path is quoted, where
 * the files go, and what installing, uninstalling and a failed install leave on disk. The install
 * tests pass a callback that writes short text in place of each icon, so no picture is drawn.
 */
using Tillmora.Desktop.Services;
using Tillmora.Desktop.Tests.EndToEnd;

namespace Tillmora.Desktop.Tests;

public sealed class MenuEntryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("tillmora-menu-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// A plain path stays bare, and a space is enough to put it in double quotes. Inside them a
    /// quote, backtick, dollar or backslash gains a backslash, while a percent sign is doubled
    /// because a single one starts a field code.
    /// </summary>
    [Theory]
    [InlineData("/opt/tillmora/Tillmora.Desktop", "/opt/tillmora/Tillmora.Desktop")]
    [InlineData("/home/ann/my games/Tillmora.Desktop", "\"/home/ann/my games/Tillmora.Desktop\"")]
    [InlineData("/home/ann/100%/Tillmora.Desktop", "\"/home/ann/100%%/Tillmora.Desktop\"")]
    [InlineData("/home/ann/$HOME/`x`/Tillmora.Desktop", "\"/home/ann/\\$HOME/\\`x\\`/Tillmora.Desktop\"")]
    [InlineData("/home/ann/say \"hi\"/a\\b", "\"/home/ann/say \\\"hi\\\"/a\\\\b\"")]
    [InlineData("/home/ann/it's;(here)", "\"/home/ann/it's;(here)\"")]
    public void An_executable_path_is_quoted_for_the_Exec_line_as_desktop_entries_require(string path, string argument)
    {
        Assert.Equal(argument, MenuEntry.QuoteArgument(path));
    }

    [Fact]
    public void The_entry_passes_the_desktop_file_validator_even_for_an_awkward_path()
    {
        // Without the validator the test fails in CI but passes unchecked elsewhere.
        if (Tools.Find("desktop-file-validate") is null)
        {
            Assert.False(Tools.InCi, "desktop-file-validate is missing; .ci/run installs desktop-file-utils");
            return;
        }

        var file = Path.Combine(temp, "tillmora.desktop");
        // Both escapes act on this path: $5 becomes \$5 by quoting, then \\$5 in the file.
        File.WriteAllText(file, MenuEntry.Contents("/home/ann/say \"hi\" $5 100%/a\\b/Tillmora.Desktop", "1.2.4"));
        var r = Tools.Run("desktop-file-validate", new[] { file });
        Assert.True(r.Code == 0 && r.Out.Length == 0, r.Out + r.Err);

        // the general string escape comes on top of the Exec quoting: a backslash is written four times
        Assert.Contains("Exec=\"/home/ann/say \\\\\"hi\\\\\" \\\\$5 100%%/a\\\\\\\\b/Tillmora.Desktop\"", File.ReadAllLines(file));
    }

    [Fact]
    public void Uninstall_removes_only_its_own_files_and_the_folders_it_left_empty()
    {
        var data = Path.Combine(temp, "data");
        // The editor's files share the applications and 48x48 folders with the entry, so those
        // must survive, while the 16x16 folder holds only the entry's icon and must go.
        var others = new[]
        {
            Path.Combine(data, "applications", "editor.desktop"),
            Path.Combine(data, "icons", "hicolor", "48x48", "apps", "editor.png"),
            Path.Combine(data, "tillmora", "tillmora.db"),
        };
        foreach (var other in others)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(other)!);
            File.WriteAllText(other, "someone else's");
        }

        var entry = new MenuEntry(data, new[] { 16, 48 });
        entry.Install("/opt/tillmora/Tillmora.Desktop", "1.2.4", (size, path) => File.WriteAllText(path, $"png {size}"));
        Assert.Equal("png 16", File.ReadAllText(Path.Combine(data, "icons", "hicolor", "16x16", "apps", "tillmora.png")));
        Assert.Contains("Exec=/opt/tillmora/Tillmora.Desktop", File.ReadAllLines(entry.DesktopFile));

        // installing again replaces the files rather than failing
        entry.Install("/opt/tillmora/Tillmora.Desktop", "1.2.4", (size, path) => File.WriteAllText(path, $"png {size}"));
        // Three is the desktop file plus one icon for each of the two sizes.
        Assert.Equal(3, entry.Uninstall().Count);

        // Lists folders as well as files, so an empty folder left behind fails the comparison too.
        var left = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var expected = others.SelectMany(Parents).Concat(others).Where(p => p != data).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, left);
        Assert.Empty(entry.Uninstall());

        IEnumerable<string> Parents(string file)
        {
            // Climbs from the file's folder and stops before data itself, which works because each
            // path lies under data.
            for (var dir = Path.GetDirectoryName(file)!; dir.Length > data.Length; dir = Path.GetDirectoryName(dir)!)
            {
                yield return dir;
            }
        }
    }

    [Fact]
    public void A_failed_install_takes_back_what_it_wrote()
    {
        var data = Path.Combine(temp, "data");
        var entry = new MenuEntry(data, new[] { 16, 32, 64 });
        Assert.Throws<IOException>(() => entry.Install("/opt/t/Tillmora.Desktop", "1.2.4", (size, path) =>
        {
            if (size == 64)
            {
                throw new IOException("disk full");
            }

            File.WriteAllText(path, "png");
        }));
        // Enumerating a missing folder throws, so this needs data to exist still and to be empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [Theory]
    [InlineData("/xdg", "/xdg/applications/tillmora.desktop")]
    [InlineData("relative/xdg", "/home/ann/.local/share/applications/tillmora.desktop")]
    [InlineData(null, "/home/ann/.local/share/applications/tillmora.desktop")]
    public void The_entry_goes_into_the_XDG_data_home(string? xdg, string desktopFile)
    {
        // A relative XDG_DATA_HOME is treated like an unset one: both fall back to .local/share
        // under HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdg };
        var entry = MenuEntry.ForUser(k => env.GetValueOrDefault(k), new[] { 48 });
        Assert.Equal(desktopFile, entry.DesktopFile);
        // Going up twice from the desktop file passes the applications folder and reaches the data
        // home, /xdg in the first case.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(desktopFile))!, "icons/hicolor/48x48/apps/tillmora.png"), entry.IconFile(48));
    }
}
