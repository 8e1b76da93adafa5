/*
 * Checks the short text that an amount turns into. Each test first puts a CultureScope in place
 * for its whole body, because the separator comes from the current culture, then compares the
 * formatter's text with a fixed one. Tables hold single amounts and range ends, a loop walks the
 * powers of a thousand from 1e3 to 1e306, and the last test covers NaN and the infinities.
 */
using System.Globalization;
using Tillmora.Core;

namespace Tillmora.Tests.Core;

/// <summary>Amount texts. The formatter reads the current culture, so each case pins it.</summary>
public class NumberFormatTests
{
    /// <summary>
    /// Below a thousand the decimals are cut, so 999.99 gives 999, and -500 loses its sign while
    /// -1500 keeps it. 999999 is 999.999 thousands, which rounds to 1000K.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(999.99, "999")]
    [InlineData(1000.0, "1K")]
    [InlineData(1500.0, "1.50K")]
    [InlineData(1234567.0, "1.23M")]
    [InlineData(999999.0, "1000K")]
    [InlineData(1e15, "1aa")]
    [InlineData(2.5e16, "25aa")]
    [InlineData(1e93, "1aA")]
    [InlineData(-1500.0, "-1.50K")]
    [InlineData(-500.0, "500")]
    // the ends of each suffix range
    [InlineData(1e12, "1T")]
    [InlineData(1e90, "1zz")]
    [InlineData(1e168, "1zZ")]
    [InlineData(1e171, "1Aa")]
    [InlineData(1e246, "1Zz")]
    [InlineData(1e249, "1AA")]
    [InlineData(1e306, "1TT")]
    [InlineData(double.MaxValue, "179.77TT")]
    // just under a power of a thousand: the suffix is chosen before rounding
    [InlineData(999_999_999.0, "1000M")]
    [InlineData(999.0, "999")]
    [InlineData(-1e15, "-1aa")]
    [InlineData(10_050.0, "10.05K")]
    [InlineData(100_000.0, "100K")]
    public void Amounts_show_as_short_texts(double number, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, GameBase.NumberFormatted(number));
        Assert.Equal(expected, NumberFormat.Short(number));
    }

    /// <summary>
    /// Under de-DE 1000 keeps its zero decimals as "1,00K", where en-US shows "1K".
    /// </summary>
    [Theory]
    [InlineData(1000.0, "1,00K")]
    [InlineData(1500.0, "1,50K")]
    [InlineData(-2.5e16, "-25,00aa")]
    [InlineData(1234567.0, "1,23M")]
    [InlineData(999.5, "999")]
    public void With_a_comma_separator_whole_values_keep_their_decimals(double number, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, GameBase.NumberFormatted(number));
    }

    [Fact]
    public void Every_power_of_a_thousand_gets_its_own_suffix()
    {
        using var _ = new CultureScope("en-US");
        const string lower = "KMBTabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz";
        const string upper = "KMBTABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZ";
        for (var e = 3; e <= 306; e += 3)
        {
            // Exponent 3 gives index 0 (K), 15 gives 4 (aa) and 93 gives 30 (aA).
            var i = e / 3 - 1;
            var suffix = e switch
            {
                <= 12 => lower[i].ToString(),
                <= 90 => $"{lower[i]}{lower[i]}",
                <= 168 => $"{lower[i]}{upper[i]}",
                <= 246 => $"{upper[i]}{lower[i]}",
                _ => $"{upper[i]}{upper[i]}",
            };
            // Parsing gives the double nearest the power; a product of thousands could land just
            // below it and take the previous suffix.
            var power = double.Parse("1e" + e, CultureInfo.InvariantCulture);
            Assert.Equal("1" + suffix, GameBase.NumberFormatted(power));
            Assert.Equal("2.50" + suffix, GameBase.NumberFormatted(power * 2.5));
            // 999 times 1e306 overflows to infinity, so the last power skips this check.
            if (e < 306)
            {
                Assert.Equal("999" + suffix, GameBase.NumberFormatted(power * 999));
            }
        }
    }

    [Fact]
    public void Broken_amounts_show_as_zero_or_infinity_instead_of_NaN()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal("0", GameBase.NumberFormatted(double.NaN));
        Assert.Equal("\u221E", GameBase.NumberFormatted(double.PositiveInfinity));
        Assert.Equal("-\u221E", GameBase.NumberFormatted(double.NegativeInfinity));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
