/*
 * Checks the static GameHelper accessors against an in-memory preference store and a display whose
 * size the test sets. The constructor builds a headless host around both, and that is how the
 * static calls reach them. Tests then write through GameHelper and look at the raw store, or the
 * other way round, which pins the stored form as well as the value returned.
 */
using Tillmora.Catalogue;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

public class GameHelperTests : IDisposable
{
    private readonly SaveTestFolder folder = new();
    private readonly MemoryPreferences preferences = new();
    private readonly FixedDisplay display = new();

    /// <summary>
    /// The host is discarded because only the effect of constructing it matters; it must exist
    /// before the first GameHelper call.
    /// </summary>
    public GameHelperTests() =>
        _ = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder.Path, preferences: preferences, display: display));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void BooleansAreTheInteger1()
    {
        Assert.False(GameHelper.GetBool4Key("rated"));

        GameHelper.SetBool4Key("rated", true);
        Assert.Equal(1, preferences.GetInt("rated"));
        Assert.True(GameHelper.GetBool4Key("rated"));

        GameHelper.SetBool4Key("rated", false);
        // False is stored as 0 and the key stays, so HasKey still tells "set to false" from "not
        // set".
        Assert.Equal((true, 0), (preferences.HasKey("rated"), preferences.GetInt("rated")));

        // Only 1 reads as true; a test for non-zero would turn this 2 into true.
        preferences.SetInt("NewSeason", 2);
        Assert.False(GameHelper.GetBool4Key("NewSeason"));
    }

    /// <summary>
    /// (1L &lt;&lt; 53) + 1 is 9007199254740993, which a double cannot hold, so any detour through
    /// floating point would change it.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData((1L << 53) + 1)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void LongValuesAreKeptExactlyAsText(long value)
    {
        GameHelper.SetLong4Key("ratetime", value);

        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), preferences.GetString("ratetime"));
        Assert.Equal(value, GameHelper.GetLong4Key("ratetime"));
    }

    [Fact]
    public void OtherAccessorsReadTheirKindOrTheDefault()
    {
        Assert.Equal((0L, 0UL), (GameHelper.GetLong4Key("ratetime"), GameHelper.GetUlong4Key("u")));
        GameHelper.SetUlong4Key("u", ulong.MaxValue);
        Assert.Equal(ulong.MaxValue, GameHelper.GetUlong4Key("u"));

        // Text that is no number gives 0, the same result as a missing key.
        preferences.SetString("ratetime", "soon");
        Assert.Equal(0L, GameHelper.GetLong4Key("ratetime"));

        Assert.Equal(("1.0.1", 5, 0.5f), (GameHelper.GetString4Key("version", "1.0.1"), GameHelper.GetInt4Key("x", 5), GameHelper.GetFloat4Key("y", 0.5f)));
        GameHelper.SetString4Key("version", "1.2.4");
        GameHelper.SetInt4Key("music_enabled", 0);
        GameHelper.SetFloat4Key("y", 2.5f);
        // The stored 0 must win over the default 1, so a default applies to a missing key and not
        // to a zero value.
        Assert.Equal(("1.2.4", 0, 2.5f), (GameHelper.GetString4Key("version", ""), GameHelper.GetInt4Key("music_enabled", 1), GameHelper.GetFloat4Key("y", 0)));
    }

    /// <summary>
    /// Height divided by width decides, and not by the nearest named ratio: 3700/1800 is 2.06 and
    /// gives Ratio_189, 2400/1080 is 2.22 and gives Ratio_198, while 2280/1080 is 2.11 and gives
    /// Ratio_169. 1600/1000 is 1.6 and gives Ratio_43. The last two cases cover a screen wider than
    /// tall and a size of zero, which must not throw.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, DeviceRatio.Ratio_198)]
    [InlineData(1080, 2160, DeviceRatio.Ratio_189)]
    [InlineData(1080, 1920, DeviceRatio.Ratio_169)]
    [InlineData(1536, 2048, DeviceRatio.Ratio_43)]
    [InlineData(1080, 2280, DeviceRatio.Ratio_169)]
    [InlineData(1800, 3500, DeviceRatio.Ratio_189)]
    [InlineData(1800, 3700, DeviceRatio.Ratio_189)]
    [InlineData(1000, 1600, DeviceRatio.Ratio_43)]
    [InlineData(600, 700, DeviceRatio.Ratio_43)]
    [InlineData(960, 540, DeviceRatio.Ratio_169)]
    [InlineData(0, 0, DeviceRatio.Ratio_169)]
    public void ScreenShapeComesFromTheGameAreasSize(int width, int height, DeviceRatio expected)
    {
        display.Width = width;
        display.Height = height;

        Assert.Equal(expected, GameHelper.GetDeviceRes());
    }

    [Fact]
    public void QualityLevelIsOne() => Assert.Equal(1, GameHelper.QualityLevelReturn());
}
