namespace Tillmora.Catalogue;

/// <summary>Catalogue root: everything except the level table and the upgrade tables.</summary>
public sealed class GameData
{
    /// <summary>Reserved; not read.</summary>
    [CatalogueOptional] public IReadOnlyList<UpgradeData> upgradeData { get; init; } = [];
    /// <summary>Shop tabs, by position.</summary>
    public IReadOnlyList<ShopData> ShopData { get; init; } = [];
    /// <summary>Position 0: trees, position 1: animals.</summary>
    public IReadOnlyList<PlantData> plantData { get; init; } = [];
    /// <summary>Position 0 is the crop list of the collection, the shop cards and the reset.</summary>
    public IReadOnlyList<CropData> cropData { get; init; } = [];
    /// <summary>Reserved; not read.</summary>
    [CatalogueOptional] public IReadOnlyList<CollectionData> collectionData { get; init; } = [];
    public AchievementData achievementData { get; init; } = new();
    public WheelData wheelData { get; init; } = new();
    public GoalData goalData { get; init; } = new();
    public RewardData rewardData { get; init; } = new();
    /// <summary>Plot configuration per country, found by title.</summary>
    public IReadOnlyList<PlotConfigData> plotsData { get; init; } = [];
    public NotificationsData notificationsData { get; init; } = new();
    /// <summary>Step N is at position N-1.</summary>
    public IReadOnlyList<TutorialData> tutorialData { get; init; } = [];
    public IReadOnlyList<PetInfo> petData { get; init; } = [];
    /// <summary>The five countries in order.</summary>
    public IReadOnlyList<CountryData> countryData { get; init; } = [];
    /// <summary>Country events, found by title.</summary>
    public IReadOnlyList<EventData> eventData { get; init; } = [];
}
