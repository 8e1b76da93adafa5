using SQLite;

namespace Tillmora.Save;

/// <summary>
/// One crop of the collection. Rows are written and deleted by <see cref="PlantID"/>; <see cref="ID"/>
/// is still numbered by the database.
/// </summary>
public class DBCropInfo
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>Catalogue plant identifier, e.g. "#pine". The row's key for updates and deletes.</summary>
    public string? PlantID { get; set; }

    public int Level { get; set; }

    public int PlantCards { get; set; }

    /// <summary>UTC day of month on which the shop last offered this crop's cards; 0 = not offered.</summary>
    public int DayCard { get; set; }

    public bool Unlocked { get; set; }

    public bool Bought { get; set; }
}
