using Tillmora.Services;

namespace Tillmora.Core;

public partial class GameBase
{
    /// <summary>Mutes the scene's music exactly when the player has switched music off.</summary>
    public void CheckGameSound()
    {
        var setting = dBGameSetting ?? GetDBGameSetting();
        SoundPlayer.SetMusicEnabled(setting.GameMusic);
    }
}
