namespace Orvane.Engine.Desktop;

/// <summary>Raised when no window can be opened, usually because there is no display to open it on.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
