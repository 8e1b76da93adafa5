/*
 * Builds plots straight from a config and a state object, then checks Price4MorePlant and
 * GetMaxPlant against slower reference calculations. The price is compared with a sum taken plant
 * by plant. The affordable count is compared with CountMaxPlant, which itself asks
 * Price4MorePlant, so those comparisons prove only that the two methods agree, while the price
 * test ties them to the geometric rule. Edge cases sit exactly at a price, one coin below it, at
 * overflow and at a price of zero.
 */
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Save;

namespace Tillmora.Tests.Farm;

/// <summary>The plant price and how many plants a balance buys; no game needed.</summary>
public class PlotPriceTests
{
    private static Plot PricedPlot(double initialPrice, float multiplier, int quantity, float priceFactor = 1f) => new("plot#2")
    {
        plotConfig = new PlotConfig { PlotID = "plot#2", InitialPrice = initialPrice, PriceMultiplier = multiplier, InitialProfit = 1, ProfitTime = 1 },
        plotState = new DBPlotsState { PlotID = "plot#2", PlantQuantity = quantity, PriceFactor = priceFactor, ProfitFactor = 1, TimeFactor = 1 },
    };

    /// <summary>What the price rule means, counted one plant at a time.</summary>
    private static long CountMaxPlant(Plot plot, double coins)
    {
        if (coins < 0)
        {
            return -1;
        }

        long k = 1;
        // The loop stops at the first count that costs too much, so the answer is one less. An
        // infinite price ends it for a finite balance; an infinite balance would keep it running.
        while (plot.Price4MorePlant(k) <= coins)
        {
            k++;
        }

        return k - 1;
    }

    [Fact]
    public void Price_is_the_rounded_down_sum_of_the_next_plants()
    {
        var plot = PricedPlot(70, 1.13f, 3, 0.5f);
        Assert.Equal(0, plot.Price4MorePlant(0));

        // The float is widened before the powers are taken, so its rounding error is part of the
        // expected sum. Three plants owned and five more give exponents 3 to 7 on a base of 70 x
        // 0.5 = 35.
        double m = 1.13f;
        var sum = 0.0;
        for (var k = 3; k < 8; k++)
        {
            sum += 35 * Math.Pow(m, k);
        }

        Assert.Equal(Math.Floor(sum), plot.Price4MorePlant(5), 6);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    public void Max_plant_at_the_edges(double coins, long expected)
    {
        var plot = PricedPlot(4, 1.08f, 1);
        Assert.Equal(expected, plot.GetMaxPlant(coins));
        // One more plant costs 4 x 1.08 = 4.32, rounded down to 4: 3 coins buy none, 4 buy one.
        Assert.Equal(0, plot.GetMaxPlant(plot.Price4MorePlant(1) - 1));
        Assert.Equal(1, plot.GetMaxPlant(plot.Price4MorePlant(1)));
        Assert.Equal(40, plot.GetMaxPlant(plot.Price4MorePlant(40)));
        Assert.Equal(39, plot.GetMaxPlant(plot.Price4MorePlant(40) - 1));
    }

    [Fact]
    public void Max_plant_equals_counting_for_random_prices_and_balances()
    {
        var random = new Random(20260310);
        for (var i = 0; i < 400; i++)
        {
            var multiplier = (float)(1.005 + (random.NextDouble() * 0.6));
            var initial = Math.Pow(10, random.NextDouble() * 9);
            var quantity = random.Next(1, 4000);
            var factor = (float)(0.2 + (random.NextDouble() * 0.8));
            var plot = PricedPlot(initial, multiplier, quantity, factor);
            var coins = i % 10 == 0 ? 1e308 : Math.Pow(10, random.NextDouble() * 308);
            if (i % 7 == 0)
            {
                // right at a price step
                coins = plot.Price4MorePlant(random.Next(1, 500));
            }

            if (double.IsInfinity(coins))
            {
                continue; // counting never ends on an endless balance
            }

            Assert.True(CountMaxPlant(plot, coins) == plot.GetMaxPlant(coins), $"m={multiplier} base={initial} n={quantity} f={factor} coins={coins}");
        }
    }

    [Fact]
    public void Max_plant_stays_exact_when_the_price_overflows_or_is_free()
    {
        var overflowing = PricedPlot(1e300, 1.5f, 10);
        Assert.Equal(CountMaxPlant(overflowing, double.MaxValue), overflowing.GetMaxPlant(double.MaxValue));

        var free = PricedPlot(0, 1.08f, 1);
        // Counting returns here only once the price no longer compares as at most 1, as happens
        // with NaN, the result of zero times infinity.
        Assert.Equal(CountMaxPlant(free, 1), free.GetMaxPlant(1));

        // a plot whose own price has overflowed already affords nothing
        var huge = PricedPlot(4, 1.08f, 10000);
        // 1.08 to the power 10000 is about 1e334, beyond the range of a double.
        Assert.Equal(0, huge.GetMaxPlant(double.MaxValue));
    }
}
