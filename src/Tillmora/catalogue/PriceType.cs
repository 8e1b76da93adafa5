namespace Tillmora.Catalogue;

/// <summary>What an offer or upgrade costs.</summary>
public enum PriceType
{
    Money = 0,
    Diamond = 1,
    Coin = 2,
    Seed = 3,
    Ads = 4
}
