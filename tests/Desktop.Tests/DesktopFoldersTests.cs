/*
 * Checks how the desktop build picks its data, cache and content folders, which version it
 * reports, and when it refuses to try a window. Environment variables and library lookups are
 * passed in as delegates, so the tests describe whole machines without touching the real one.
 */
using Tillmora.Desktop.Services;

namespace Tillmora.Desktop.Tests;

public class DesktopFoldersTests
{
    /// <summary>
    /// A relative XDG path is ignored in favour of the default under HOME. A given data folder
    /// beats the XDG variables, is used as it stands without "tillmora" appended, and takes the
    /// cache inside it as well.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/ann/.local/share/tillmora", "/home/ann/.cache/tillmora")]
    [InlineData(null, "/data", "/cache", "/data/tillmora", "/cache/tillmora")]
    [InlineData(null, "relative/data", "", "/home/ann/.local/share/tillmora", "/home/ann/.cache/tillmora")]
    [InlineData("/srv/saves", "/data", "/cache", "/srv/saves", "/srv/saves/cache")]
    public void Data_and_cache_follow_XDG_unless_a_data_dir_is_given(string? dataDir, string? xdgData, string? xdgCache, string data, string cache)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache };
        // GetValueOrDefault gives null for a variable that is not in the dictionary, just as an
        // unset one reads.
        var app = DesktopFolders.Resolve(dataDir, k => env.GetValueOrDefault(k), "/opt/tillmora");
        Assert.Equal(data, app.DataFolder);
        Assert.Equal(cache, app.CacheFolder);
        Assert.Equal("/opt/tillmora/content", app.ContentFolder);
    }

    /// <summary>
    /// On Windows the data goes under APPDATA and the cache under LOCALAPPDATA, while macOS derives
    /// both from HOME. The convention is passed in, so these rows run on any system.
    /// </summary>
    [Theory]
    [InlineData(DesktopFolders.Convention.Windows, null, "C:/Users/ann/AppData/Roaming/Tillmora", "C:/Users/ann/AppData/Local/Tillmora/cache")]
    [InlineData(DesktopFolders.Convention.Windows, "D:/saves", "D:/saves", "D:/saves/cache")]
    [InlineData(DesktopFolders.Convention.MacOS, null, "/Users/ann/Library/Application Support/Tillmora", "/Users/ann/Library/Caches/Tillmora")]
    public void Windows_and_macOS_keep_the_files_where_those_systems_keep_an_applications_data(DesktopFolders.Convention convention, string? dataDir, string data, string cache)
    {
        // XDG variables are not for these systems, even when set
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/Users/ann",
            ["APPDATA"] = "C:/Users/ann/AppData/Roaming",
            ["LOCALAPPDATA"] = "C:/Users/ann/AppData/Local",
            ["XDG_DATA_HOME"] = "/xdg",
        };
        var app = DesktopFolders.Resolve(dataDir, k => env.GetValueOrDefault(k), "/opt/tillmora", convention);
        // Both sides go through GetFullPath so that they are compared in the form of the system
        // running the test; on Windows, for example, the forward slashes become backslashes.
        Assert.Equal(Path.GetFullPath(data), Path.GetFullPath(app.DataFolder));
        Assert.Equal(Path.GetFullPath(cache), Path.GetFullPath(app.CacheFolder));
    }

    [Fact]
    public void The_version_is_the_release_number_the_build_sets()
    {
        var app = DesktopFolders.Resolve(null, _ => null, "/opt/tillmora");
        // The number is written out here and in the next line, so both must change along with the
        // build's version.
        Assert.Equal("1.2.4", app.Version);
        Assert.StartsWith("Tillmora 1.2.4", AppVersion.Text);
    }

    /// <summary>
    /// Either display variable is enough on its own. A display without its libraries is still a
    /// problem, and the message then names a missing library; a null problem means a window may be
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, false, "libX11.so.6 is missing")]
    [InlineData(null, "wayland-0", true, null)]
    [InlineData(":99", null, true, null)]
    public void A_window_is_only_tried_with_a_display_and_its_libraries(string? display, string? wayland, bool libsPresent, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The second delegate gives the same answer for each library asked about, so a row has
        // either all of them or none.
        var result = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => libsPresent);
        if (problem is null)
        {
            Assert.Null(result);
        }
        else
        {
            Assert.Contains(problem, result);
        }
    }
}
