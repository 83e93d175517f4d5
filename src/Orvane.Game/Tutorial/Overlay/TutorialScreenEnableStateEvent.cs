namespace Orvane.Game.Tutorial.Overlay;

/// <summary>Fired when the tutorial overlay is switched on or off.</summary>
public readonly record struct TutorialScreenEnableStateEvent(bool IsEnabled);
