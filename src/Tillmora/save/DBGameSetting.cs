using SQLite;

namespace Tillmora.Save;

/// <summary>The player's switches. The save holds exactly one row.</summary>
public class DBGameSetting
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    public bool GameMusic { get; set; }

    public bool GameSound { get; set; }

    public bool GameNotification { get; set; }
}
