namespace Tillmora.Core;

/// <summary>
/// How the seeds of a harvest grow with the coins earned since the last one: (coins / 10^12) to the
/// power <see cref="Exponent"/>, times 450, doubled by the seed pet.
/// </summary>
public static class HarvestSeeds
{
    /// <summary>
    /// A little slower than the square root, so that a farm whose seeds multiply its production needs a
    /// little longer for each next tripling (seasons lengthen slowly instead of shrinking to minutes).
    /// </summary>
    public const double Exponent = 0.45;

    /// <summary>The seeds of a harvest of <paramref name="earned"/> coins. Not rounded.</summary>
    public static double For(double earned, bool seedPet)
    {
        // a negative balance of earnings (only a damaged save holds one) gives no seeds rather than NaN
        var seeds = Math.Pow(Math.Max(0, earned) / 1e12, Exponent) * 450;
        return seedPet ? seeds * 2 : seeds;
    }
}
