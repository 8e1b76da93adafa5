using SQLite;

namespace Tillmora.Save;

/// <summary>One pet.</summary>
public class DBPetInfo
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>Catalogue pet identifier, e.g. "#duke".</summary>
    public string? PetID { get; set; }

    public bool Unlocked { get; set; }
}
