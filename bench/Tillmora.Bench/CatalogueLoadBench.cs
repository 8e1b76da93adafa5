using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tillmora.Catalogue;

namespace Tillmora.Bench;

/// <summary>
/// Loading the shipped catalogue (three JSON files, the two upgrade tables, the checks), as every game
/// does when it starts. The steady state is what a second game in the same process pays.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CatalogueLoadBench
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Benchmark]
    public GameCatalogue LoadShippedCatalogue() => GameCatalogue.Load(Content);
}

/// <summary>The first load in a fresh process, reflection and compilation of the loader included: what the player waits for at start.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
[MedianColumn]
public class CatalogueFirstLoadBench
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Benchmark]
    public GameCatalogue FirstLoadInProcess() => GameCatalogue.Load(Content);
}
