/*
 * Checks preferences kept in a file by writing through one FilePreferences instance and reading
 * through another opened on the same folder, which stands in for a restart. Since a second
 * instance can learn values only from disk, most tests also prove that setters and deletions write
 * at once, without a call to Save. The rest put a leftover or damaged file in place, or block
 * writing, and check what survives. xUnit builds a new instance of the class for each case, so
 * each has its own folder, removed in Dispose.
 */
using Tillmora.Engine.Platform;

namespace Tillmora.Tests.Save;

public class FilePreferencesTests : IDisposable
{
    private readonly SaveTestFolder folder = new();

    private string FilePath => Path.Combine(folder.Path, FilePreferences.FileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesOfEveryKindSurviveARestart()
    {
        var prefs = FilePreferences.InFolder(folder.Path);
        prefs.SetInt("LuckyBox", 1);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("pi", 3.14159274f);
        prefs.SetFloat("tiny", float.Epsilon);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetString("version", "1.2.4");
        prefs.SetString("words", "Grüße \"quoted\"\n新しい");
        prefs.SetString("empty", "");

        var again = FilePreferences.InFolder(folder.Path);

        // Save was not called above, so these values reach the second instance only because each
        // setter writes the file itself.
        Assert.Equal((1, int.MinValue), (again.GetInt("LuckyBox"), again.GetInt("min")));
        // Comparing bit patterns demands an exact round trip: a float written with too few digits
        // would come back as a neighbouring value and fail here.
        Assert.Equal(BitConverter.SingleToInt32Bits(3.14159274f), BitConverter.SingleToInt32Bits(again.GetFloat("pi")));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(("1.2.4", "Grüße \"quoted\"\n新しい"), (again.GetString("version"), again.GetString("words")));
        Assert.True(again.HasKey("empty"));
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*" + FilePreferences.TempSuffix));
    }

    [Fact]
    public void AKeyReadAsAnotherKindGivesTheDefault()
    {
        var prefs = FilePreferences.InFolder(folder.Path);
        prefs.SetString("n", "5");
        prefs.SetFloat("f", 2f);

        var again = FilePreferences.InFolder(folder.Path);

        // Kinds are not converted: "n" holds the text "5", yet GetInt gives the default -1 rather
        // than 5.
        Assert.Equal((-1, -1f, "d"), (again.GetInt("n", -1), again.GetFloat("n", -1f), again.GetString("f", "d")));
        Assert.Equal(9, again.GetInt("missing", 9));
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        var prefs = FilePreferences.InFolder(folder.Path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteKey("a");
        // Each check opens the folder afresh, because asking prefs itself would show only what it
        // holds in memory.
        Assert.Equal((false, true), (FilePreferences.InFolder(folder.Path).HasKey("a"), FilePreferences.InFolder(folder.Path).HasKey("b")));

        prefs.DeleteAll();
        Assert.False(FilePreferences.InFolder(folder.Path).HasKey("b"));
    }

    [Fact]
    public void LeftoverOfAnInterruptedWriteDoesNotReplaceTheFile()
    {
        FilePreferences.InFolder(folder.Path).SetString("version", "1.2.3");
        // The text stops in the middle of a name, as a write cut short would; opening must ignore
        // it, and the next write must succeed although it is there.
        File.WriteAllText(FilePath + ".tmp", "{ \"format\": 1, \"valu");

        var prefs = FilePreferences.InFolder(folder.Path);
        Assert.Equal("1.2.3", prefs.GetString("version"));

        prefs.SetString("version", "1.2.4");
        Assert.Equal("1.2.4", FilePreferences.InFolder(folder.Path).GetString("version"));
    }

    [Theory]
    [InlineData("{ \"format\": 1, \"values\": { \"rated\": { \"int\": 1 }")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"format\": 1, \"values\": { \"rated\": { \"int\": \"yes\" } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"rated\": { \"bool\": true } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"pi\": { \"float\": \"three\" } } }")]
    public void DamagedFileIsReportedAndKept(string content)
    {
        File.WriteAllText(FilePath, content);

        // The exception comes from opening, so a damaged file is not taken for an empty one that a
        // later setter would overwrite.
        var error = Assert.Throws<PreferencesFileException>(() => FilePreferences.InFolder(folder.Path));

        Assert.Contains(FilePath, error.Message);
        Assert.Contains("damaged", error.Message);
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void FailedWriteKeepsThePreviousFileAndTheValuesUntilAWriteSucceeds()
    {
        var prefs = FilePreferences.InFolder(folder.Path);
        prefs.SetString("version", "1.2.3");
        var before = File.ReadAllBytes(FilePath);
        // Without this check, a machine where the folder stays writable would fail further down
        // with a misleading message.
        Assert.True(folder.MakeUnwritable(folder.Path), "this machine cannot make a folder read-only");

        // a preference that cannot be written is no reason to stop the game: it is kept in memory
        prefs.SetString("version", "1.2.4");
        prefs.SetInt("window_width", 800);
        prefs.Save();

        // Neither the setters nor Save threw; the failure shows only in WriteError, which names
        // the file.
        Assert.Contains(FilePath, prefs.WriteError);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(("1.2.4", 800), (prefs.GetString("version"), prefs.GetInt("window_width")));

        folder.MakeWritable(folder.Path);
        // One Save after the folder is writable again must write both values set meanwhile and
        // clear WriteError.
        prefs.Save();

        Assert.Null(prefs.WriteError);
        var again = FilePreferences.InFolder(folder.Path);
        Assert.Equal(("1.2.4", 800), (again.GetString("version"), again.GetInt("window_width")));
    }
}
