namespace Orvane.Game.Windows;

/// <summary>A window's close control, as the window templates place it.</summary>
public sealed class UICloseButton : ButtonCloseHandler;
