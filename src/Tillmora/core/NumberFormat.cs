using System.Globalization;

namespace Tillmora.Core;

/// <summary>
/// Short texts for amounts of any size: up to three integer digits, two decimals and a one- or
/// two-letter suffix naming the power of a thousand ("1.50K", "25aa", "1aA"). Every amount on screen
/// goes through it (by <see cref="GameBase.NumberFormatted"/>); it runs for every plot label each frame,
/// so the powers of ten and the small whole numbers are worked out once and a call builds at most one
/// string.
/// </summary>
public static class NumberFormat
{
    /// <summary>Suffix letters for the lower-case half: "KMBT" and then a to z four times.</summary>
    public const string SuffixLower =
        "KMBTabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz";

    /// <summary>Suffix letters for the upper-case half: "KMBT" and then A to Z four times.</summary>
    public const string SuffixUpper =
        "KMBTABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Largest exponent with a suffix (10^324, "ZZ").</summary>
    private const int MaxSuffixExponent = 324;

    /// <summary>10^3, 10^6, ... 10^324 as doubles (correctly rounded; infinite from 10^309 up).</summary>
    private static readonly double[] ThousandPowers = BuildThousandPowers();

    /// <summary>"0" to "999", the texts of every amount below a thousand.</summary>
    private static readonly string[] SmallNumbers = BuildSmallNumbers();

    /// <summary>
    /// An amount as a short text. Below a thousand: the whole part without sign ("500" for -500).
    /// From a thousand up: sign, the value over the largest power of a thousand it reaches with two
    /// decimals in the current culture's number format, and the suffix; a whole value drops its ".00".
    /// </summary>
    public static string Short(double number)
    {
        var m = Math.Abs(number);
        if (m < 1000)
        {
            return SmallNumbers[(int)m];
        }

        if (double.IsNaN(m))
        {
            // a broken amount shows as nothing rather than as "NaN"
            return SmallNumbers[0];
        }

        if (double.IsPositiveInfinity(m))
        {
            // infinity over infinity has no digits to show
            return number < 0 ? "-\u221E" : "\u221E";
        }

        // the largest power of a thousand that m reaches (m >= 1000, so there is one)
        var i = LargestPowerAtMost(m);
        var e = (i + 1) * 3;

        Span<char> text = stackalloc char[64];
        var n = 0;
        if (number < 0)
        {
            text[n++] = '-';
        }

        var value = m / ThousandPowers[i];
        if (!value.TryFormat(text[n..], out var written, "0.00", NumberFormatInfo.CurrentInfo))
        {
            return ShortSlow(number, value, i, e);
        }

        n += written;
        n += WriteSuffix(text[n..], i, e);
        n = RemoveWholeDecimals(text[..n]);
        return new string(text[..n]);
    }

    /// <summary>Index into <see cref="ThousandPowers"/> of the largest power not above <paramref name="m"/>.</summary>
    private static int LargestPowerAtMost(double m)
    {
        int lo = 0, hi = ThousandPowers.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (m >= ThousandPowers[mid])
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static int WriteSuffix(Span<char> to, int i, int e)
    {
        switch (e)
        {
            case <= 12:
                to[0] = SuffixLower[i];
                return 1;
            case <= 90:
                to[0] = SuffixLower[i];
                to[1] = SuffixLower[i];
                return 2;
            case <= 168:
                to[0] = SuffixLower[i];
                to[1] = SuffixUpper[i];
                return 2;
            case <= 246:
                to[0] = SuffixUpper[i];
                to[1] = SuffixLower[i];
                return 2;
            default:
                to[0] = SuffixUpper[i];
                to[1] = SuffixUpper[i];
                return 2;
        }
    }

    /// <summary>Removes every ".00" in place and returns the new length.</summary>
    private static int RemoveWholeDecimals(Span<char> text)
    {
        var w = 0;
        for (var r = 0; r < text.Length; r++)
        {
            if (text[r] == '.' && r + 2 < text.Length && text[r + 1] == '0' && text[r + 2] == '0')
            {
                r += 2;
                continue;
            }

            text[w++] = text[r];
        }

        return w;
    }

    /// <summary>The same text through ordinary strings, for a culture whose number format does not fit the buffer.</summary>
    private static string ShortSlow(double number, double value, int i, int e)
    {
        Span<char> suffix = stackalloc char[2];
        var length = WriteSuffix(suffix, i, e);
        var text = string.Format(CultureInfo.CurrentCulture, "{0}{1:0.00}{2}", number < 0 ? "-" : string.Empty, value, new string(suffix[..length]));
        return text.Replace(".00", string.Empty, StringComparison.Ordinal);
    }

    private static double[] BuildThousandPowers()
    {
        var powers = new double[MaxSuffixExponent / 3];
        for (var k = 0; k < powers.Length; k++)
        {
            // parsed rather than multiplied, so 10^e is the double nearest to it, as a literal 1e15 is
            powers[k] = double.Parse("1e" + ((k + 1) * 3).ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        return powers;
    }

    private static string[] BuildSmallNumbers()
    {
        var texts = new string[1000];
        for (var k = 0; k < texts.Length; k++)
        {
            texts[k] = k.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
