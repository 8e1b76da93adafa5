namespace Tillmora.Ui;

/// <summary>A popup with tabs the HUD can open on a given tab (the shop: 1 its offers, 2 its diamonds).</summary>
public interface ITabbedPopup
{
    void ShowTab(int tab);
}

/// <summary>The country event popup, opened by the HUD in a mode for a country.</summary>
public interface IEventPopup
{
    void SetMode(int mode, string country);
}
