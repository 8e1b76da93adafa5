namespace Tillmora.Catalogue;

/// <summary>Effect of a plot upgrade.</summary>
public enum UpgradeType
{
    Automates = 0,
    UpProfit = 1,
    CutPrice = 2,
    AddStack = 3,
    SeedBoost = 4,
    CutTime = 5,
    None = 6
}
