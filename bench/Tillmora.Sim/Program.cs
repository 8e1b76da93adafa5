/*
 * Reads the command line into local settings, builds a SimulationOptions from them for each chosen
 * strategy, and prints the Timeline that Simulation.Run returns. Options are applied from left to
 * right, so a repeated one overrides its earlier value. Strategies run one after another, each in
 * a new game with its own save. The exit code is 2 for a bad option or a missing catalogue folder,
 * 1 for a catalogue error or a recorded bad amount, and 0 otherwise.
 */
using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Sim;

// The pacing simulator: plays the real game headless with named strategies and prints what happened.
//   dotnet run -c Release --project bench/Tillmora.Sim -- [options]
const string usage = """
    Tillmora.Sim: plays the real game headless on a manual clock and prints its pacing.

      --strategy NAME   active, casual, idle, evening, hourly or all (default: active, casual, idle)
      --days D          days of the device clock to play (default 7)
      --season          stop after the first harvest
      --content DIR     the folder that holds catalogue/ (default: the game's own content)
      --seed N          the game's random source (default 20261223)
      --summary         print only the summary of each strategy
      --sample MINUTES  minutes between income samples of a player who never stops (default 30)
      --purchases       also list every purchase
      --no-payouts      leave the daily rewards, the wheel, the daily goals, the shop and the collection alone
      --rain            also keep the rain falling with its advertisement (x2 production)
      --sun             also call the sun with its advertisement (each visit, every 10 minutes of play)
      --events          pay the country events' home rewards (diamonds, cards) as if every event were finished
      --exp-per-day N   pay N experience a day (a stand-in for features still to come)
      --diamonds-per-day N
      --help
    """;

var strategies = new List<Strategy> { Strategy.Active, Strategy.Casual, Strategy.Idle };
var days = 7.0;
var firstSeason = false;
var content = Path.Combine(AppContext.BaseDirectory, "content");
var seed = 20261223;
var details = true;
var exp = 0;
var diamonds = 0.0;
var sample = 30.0;
var purchases = false;
var payouts = true;
var rain = false;
var sun = false;
var events = false;

for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then passes it: with "--days 3" at 0 and 1, i
    // becomes 1 here and 2 for the next round. When nothing follows, i stays put and the message
    // names the option. A following option is not recognised as such: "--content --sun" takes
    // "--sun" as the folder.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--strategy":
                var name = Value();
                // Only the whole word "all" selects everything. A list such as "casual,idle" is
                // looked up name by name, in order and without trimming spaces, and a repeated
                // name runs twice.
                strategies = name == "all"
                    ? Strategy.All.ToList()
                    : name.Split(',').Select(n => Strategy.Named(n) ?? throw new ArgumentException($"no strategy '{n}'")).ToList();
                break;
            case "--days":
                // The invariant culture makes "0.5" mean half a day under any system locale. A
                // comma counts as a group separator, so "1,5" reads as 15.
                days = double.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--season":
                firstSeason = true;
                break;
            case "--content":
                content = Value();
                break;
            case "--seed":
                seed = int.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--summary":
                details = false;
                break;
            case "--exp-per-day":
                exp = int.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--diamonds-per-day":
                diamonds = double.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--sample":
                sample = double.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--no-payouts":
                payouts = false;
                break;
            case "--rain":
                rain = true;
                break;
            case "--sun":
                sun = true;
                break;
            case "--events":
                events = true;
                break;
            case "--purchases":
                purchases = true;
                break;
            case "--help":
                Console.WriteLine(usage);
                return 0;
            default:
                throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        // The filter covers what Value, the strategy lookup and the number parsing throw, for
        // example an overflow on "--seed 3000000000".
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(usage);
        return 2;
    }
}

if (!Directory.Exists(Path.Combine(content, "catalogue")))
{
    Console.Error.WriteLine($"There is no catalogue/ in {content}.");
    return 2;
}

// One positive amount is enough to add the payout player, which then carries both numbers.
IReadOnlyList<IFeaturePlayer> features = exp > 0 || diamonds > 0 ? [new DailyPayout(exp, diamonds)] : [];
var failed = false;
foreach (var strategy in strategies)
{
    try
    {
        // Days and minutes become seconds here: 7 days are 604800 and 30 minutes are 1800. With
        // "--season" the run still ends at the day limit if no harvest comes first.
        var options = new SimulationOptions
        {
            Seconds = days * 86400,
            StopAfterHarvests = firstSeason ? 1 : 0,
            ContentFolder = content,
            Seed = seed,
            Features = features,
            SampleSeconds = sample * 60,
            RecordPurchases = purchases,
            Payouts = payouts,
            Rain = rain,
            Sun = sun,
            Events = events,
        };
        // Each strategy gets the same seed. SimGame adds the session number to it, so the first
        // session of a default run uses 20261224.
        var timeline = Simulation.Run(strategy, options);
        Console.WriteLine(timeline.Format(details));
        if (Environment.GetEnvironmentVariable("SIMDEBUG") == "1")
        {
            // where the real time went, the board's hidden cards and the garbage collector's work
            Console.WriteLine(string.Join(", ", timeline.StepReasons.Select(kv => $"{kv.Key}={kv.Value}")));
            // The ticks come from Stopwatch, so its frequency turns them into seconds; the cast
            // keeps the fraction that integer division would drop.
            Console.WriteLine(string.Join(", ", timeline.StepTicks.Select(kv => $"{kv.Key}={kv.Value / (double)System.Diagnostics.Stopwatch.Frequency:0.0}s")));
            Console.WriteLine(string.Join("\n", timeline.BoardHiddenLog.Select(static b => $"{Timeline.Clock(b.Time)} hidden {b.Card}")));
            // These are totals for the whole process, so a later strategy's line includes the work
            // of those before it.
            Console.WriteLine($"gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalSeconds:0.0}s heap {GC.GetTotalMemory(false) / 1e6:0}MB alloc {GC.GetTotalAllocatedBytes() / 1e9:0.0}GB");
        }

        // A bad amount does not stop the run: the remaining strategies still play, and a later
        // good result cannot clear the flag.
        failed |= timeline.BadAmounts.Count > 0;
    }
    catch (CatalogueException e)
    {
        // All strategies share one content folder, so a catalogue error ends the program instead
        // of moving on to the next.
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

return failed ? 1 : 0;
