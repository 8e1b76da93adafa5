namespace Tillmora.Ui;

/// <summary>
/// The names the farm HUD answers to in <see cref="FarmHud.Control"/> and <see cref="FarmHud.TargetRect"/>
/// (the guide points at them by these names). A name whose feature is not on the farm, or not at this
/// farm (the rainbow away from home), answers null.
/// </summary>
public static class HudControls
{
    /// <summary>The weather buttons: the cloud that calls the rain, and the sun.</summary>
    public const string Rain = "rain";

    public const string Sun = "sun";

    /// <summary>The side buttons on the left: the daily reward, the lucky wheel, the daily goals' checklist and, away from home, the country event.</summary>
    public const string Calendar = "calendar";

    public const string Wheel = "wheel";

    public const string Goals = "goals";

    public const string Event = "event";

    /// <summary>The rainbow button beside the goals (home farm only).</summary>
    public const string Rainbow = "rainbow";

    /// <summary>The world-map button (shown once the guide is past the first harvest).</summary>
    public const string World = "world";

    /// <summary>The badge of the farm that is open, under the player's bar.</summary>
    public const string Country = "country";

    /// <summary>The HUD's harvest button, beside the world map.</summary>
    public const string Harvest = "harvest";

    /// <summary>The tab bar, and each of its tabs.</summary>
    public const string Tabs = "tabs";

    public const string TabShop = "tab:shop";
    public const string TabUpgrades = "tab:upgrades";
    public const string TabFarm = "tab:farm";
    public const string TabPlants = "tab:plants";
    public const string TabCards = "tab:cards";

    /// <summary>The player's corner: avatar, title and experience bar; and the two buttons under it.</summary>
    public const string Player = "player";

    public const string PlayerTitle = "player:title";
    public const string PlayerBar = "player:bar";

    public const string Achievements = "achievements";
    public const string Settings = "settings";

    /// <summary>The counters.</summary>
    public const string Coins = "coins";

    public const string Diamonds = "diamonds";
    public const string Seeds = "seeds";

    /// <summary>The plant tab's count buttons ("plant:1", "plant:10", "plant:50", "plant:max"), shown while it is open.</summary>
    public const string PlantPrefix = "plant:";

    /// <summary>The tab names, by tab index (shop, upgrades, farm, plants, cards).</summary>
    public static readonly IReadOnlyList<string> TabNames = [TabShop, TabUpgrades, TabFarm, TabPlants, TabCards];
}
