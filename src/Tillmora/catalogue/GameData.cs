namespace Tillmora.Catalogue;

/// <summary>Catalogue root: everything except the level table and the upgrade tables.</summary>
public sealed class GameData
{
    /// <summary>Reserved; not read.</summary>
    [CatalogueOptional] public List<UpgradeData> upgradeData = new();
    /// <summary>Shop tabs, by position.</summary>
    public List<ShopData> ShopData = new();
    /// <summary>Position 0: trees, position 1: animals.</summary>
    public List<PlantData> plantData = new();
    /// <summary>Position 0 is the crop list of the collection, the shop cards and the reset.</summary>
    public List<CropData> cropData = new();
    /// <summary>Reserved; not read.</summary>
    [CatalogueOptional] public List<CollectionData> collectionData = new();
    public AchievementData achievementData = new();
    public WheelData wheelData = new();
    public GoalData goalData = new();
    public RewardData rewardData = new();
    /// <summary>Plot configuration per country, found by title.</summary>
    public List<PlotConfigData> plotsData = new();
    public NotificationsData notificationsData = new();
    /// <summary>Step N is at position N-1.</summary>
    public List<TutorialData> tutorialData = new();
    public List<PetInfo> petData = new();
    /// <summary>The five countries in order.</summary>
    public List<CountryData> countryData = new();
    /// <summary>Country events, found by title.</summary>
    public List<EventData> eventData = new();
}
