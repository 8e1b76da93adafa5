namespace Tillmora.Ui;

/// <summary>What the screen's welcome sequence needs of the welcome-back popup: work out and show the idle earnings.</summary>
public interface IWelcomePopup
{
    void UpdateDeltaTime();
}
