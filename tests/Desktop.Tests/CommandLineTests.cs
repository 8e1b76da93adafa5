/*
 * Pins down what CommandLine.Parse returns for good, informational and bad command lines. Parsing
 * reports through its result: options on success, a help flag or a chore for requests that replace
 * playing, and an error text with exit code 2 on failure. Each theory covers one of these
 * outcomes, with the arguments given as they would arrive from the shell.
 */
namespace Tillmora.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows mix "--name value" with "--name=value", vary the order of options, and show that
    /// the size accepts a capital X. Options left out keep the defaults of LaunchOptions.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Good => new()
    {
        { Array.Empty<string>(), new LaunchOptions() },
        { new[] { "--data-dir", "/tmp/x", "--frames", "120", "--screenshot", "shot.png" }, new LaunchOptions("/tmp/x", 120, "shot.png") },
        { new[] { "--frames=1", "--data-dir=saves" }, new LaunchOptions("saves", 1) },
        { new[] { "--screenshot", "a b.png", "--scene", "Showcase" }, new LaunchOptions(Screenshot: "a b.png", Scene: "Showcase") },
        { new[] { "--gallery", "sheet.png", "--size=1920X1080" }, new LaunchOptions(Gallery: "sheet.png", Size: (1920, 1080)) },
        { new[] { "--export", "farm copy.db", "--data-dir", "d" }, new LaunchOptions("d", Export: "farm copy.db") },
        { new[] { "--import=backups/tillmora-0003-20260310-083000.db" }, new LaunchOptions(Import: "backups/tillmora-0003-20260310-083000.db") },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_the_options(string[] args, LaunchOptions expected)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.False(r.ShowHelp);
        // The whole options object is compared by value, so a value that lands in the wrong field,
        // or an unrequested one that changes, fails the row too.
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// The last row puts help after a valid option, so parsing must not settle on playing before it
    /// has read the rest.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "10", "--help")]
    public void Help_wins_and_exits_zero(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.ShowHelp);
        Assert.Equal(0, r.ExitCode);
    }

    /// <summary>
    /// The expected chore comes first because a params array has to be the last parameter.
    /// </summary>
    [Theory]
    [InlineData(Chore.ShowVersion, "--version")]
    [InlineData(Chore.Install, "--install")]
    [InlineData(Chore.Uninstall, "--uninstall")]
    [InlineData(Chore.ShowVersion, "--frames", "10", "--version")]
    public void Version_install_and_uninstall_are_done_instead_of_playing(Chore chore, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.Equal(chore, r.Chore);
        Assert.Null(r.Error);
        Assert.Equal(0, r.ExitCode);
        // The counterpart: ordinary play options alone must leave the chore at None.
        Assert.Equal(Chore.None, CommandLine.Parse(new[] { "--frames", "10" }).Chore);
    }

    /// <summary>
    /// The expected text is a fragment of the message, often just the rejected value in quotes. An
    /// option name following "--frames" counts as a missing value, while "-5" is read as a value
    /// and refused for its range. 99999999999 is beyond a 32-bit integer, "100x960" is well formed
    /// but still refused, and the two spellings of "--data-dir" count as the same option given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unexpected argument 'game'", "game")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--data-dir", "x")]
    [InlineData("--frames needs a value", "--frames=")]
    [InlineData("not '0'", "--frames", "0")]
    [InlineData("not '-5'", "--frames", "-5")]
    [InlineData("not 'ten'", "--frames", "ten")]
    [InlineData("not '1.5'", "--frames", "1.5")]
    [InlineData("not '99999999999'", "--frames", "99999999999")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--screenshot needs a value", "--screenshot", "")]
    [InlineData("--data-dir is given more than once", "--data-dir", "a", "--data-dir=b")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("--install takes no value", "--install=/opt")]
    [InlineData("--gallery needs a value", "--gallery")]
    [InlineData("not '540'", "--size", "540")]
    [InlineData("not '540x'", "--size", "540x")]
    [InlineData("not '100x960'", "--size", "100x960")]
    [InlineData("not '540x960x2'", "--size", "540x960x2")]
    [InlineData("not '-540x960'", "--size=-540x960")]
    [InlineData("--import needs a value", "--import")]
    [InlineData("--export and --import cannot be used together", "--export", "a.db", "--import", "b.db")]
    public void Bad_command_lines_fail_with_status_2(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        // A failed parse yields no options at all, so a caller cannot start with half of them.
        Assert.Null(r.Options);
        Assert.NotNull(r.Error);
        Assert.Contains(message, r.Error);
        Assert.Equal(2, r.ExitCode);
    }
}
