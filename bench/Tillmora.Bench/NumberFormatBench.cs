using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tillmora.Core;

namespace Tillmora.Bench;

/// <summary>The amount formatter, as the plot labels and counters call it every frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NumberFormatBench
{
    private static readonly double[] Amounts =
    [
        0, 512.7, 1500, 1234567, 999999, 4.2e13, 2.5e16, 7.77e95, 3.1e180, 1e250, -1500, -500,
    ];

    [GlobalSetup]
    public void Setup() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Twelve amounts from below a thousand to the two-capital suffixes.</summary>
    [Benchmark(OperationsPerInvoke = 12)]
    public int NumberFormattedMix()
    {
        var length = 0;
        foreach (var a in Amounts)
        {
            length += GameBase.NumberFormatted(a).Length;
        }

        return length;
    }

    [Benchmark]
    public string NumberFormattedMillions() => GameBase.NumberFormatted(1234567.0);

    [Benchmark]
    public string NumberFormattedSmall() => GameBase.NumberFormatted(512.7);
}
