namespace Tillmora.Ui;

/// <summary>
/// Every picture name the farm screen, its HUD and its popups draw, besides the names the catalogue
/// gives (plants, pets, backgrounds and icons of its records). The desktop draws each of these.
/// </summary>
public static class UiPictures
{
    // buttons and panels
    public const string ButtonGreen = "button_green";
    public const string ButtonBlue = "button_blue";
    public const string ButtonGrey = "button_grey";
    public const string ButtonClose = "button_close";
    public const string Panel = "ui_panel";
    public const string Ribbon = "ui_ribbon";
    public const string Pill = "ui_pill";
    public const string RoundButton = "ui_round_button";
    public const string Badge = "ui_badge";

    // currencies
    public const string Coin = "icon_coin";
    public const string Diamond = "icon_diamond";
    public const string Seed = "icon_seed";

    // bottom bar
    public const string BarBottom = "ui_bar_bottom";
    public const string TabSelected = "ui_tab_selected";
    public const string TabNormal = "ui_tab_normal";
    public const string TabShop = "icon_tab_shop";
    public const string TabUpgrade = "icon_tab_upgrade";
    public const string TabFarm = "icon_tab_farm";
    public const string TabPlant = "icon_tab_plant";
    public const string TabCollection = "icon_tab_collection";

    // player widget
    public const string Avatar = "ui_avatar";
    public const string Achievement = "icon_achievement";
    public const string Settings = "icon_settings";

    // side widgets
    public const string Wheel = "icon_wheel";
    public const string Calendar = "icon_calendar";
    public const string Checklist = "icon_checklist";
    public const string Event = "icon_event";
    public const string Harvest = "icon_harvest";
    public const string World = "icon_world";
    public const string Cloud = "icon_cloud";
    public const string Sun = "icon_sun";

    // farm
    public const string Truck = "farm_truck";
    public const string Hand = "tutorial_hand";
    public const string TutorialPanel = "ui_tutorial_panel";

    // crop cards
    public const string CropCard = "card_crop";
    public const string EmptyCard = "card_empty";

    /// <summary>The crop-level badges, level 1 first.</summary>
    public static readonly IReadOnlyList<string> LevelBadges = new[]
    {
        "badge_level_1", "badge_level_2", "badge_level_3", "badge_level_4", "badge_level_5", "badge_level_6", "badge_level_7",
    };

    /// <summary>Every name above, once each: read from the constants themselves, so a new one cannot be left out.</summary>
    public static readonly IReadOnlyList<string> All = typeof(UiPictures)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(static f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(static f => (string)f.GetRawConstantValue()!)
        .Concat(LevelBadges)
        .Distinct(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The badge picture of a crop level (levels outside 1 to 7 take the nearest).</summary>
    public static string LevelBadge(int level) => LevelBadges[Math.Clamp(level, 1, LevelBadges.Count) - 1];
}
