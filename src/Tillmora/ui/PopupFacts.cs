namespace Tillmora.Ui;

// The facts about popups a game publishes through its GameEvents (see core/GameFacts.cs for the rest).
// They carry the screen and the popup, so they live with them, above the game state.

/// <summary>A popup was asked for on a screen (it opens now or once the popup on top closes).</summary>
public readonly record struct PopupOpening(BaseScreen Screen, string Path);

/// <summary>A popup has left its screen's stack.</summary>
public readonly record struct PopupClosed(BaseScreen Screen, Popup Popup);
