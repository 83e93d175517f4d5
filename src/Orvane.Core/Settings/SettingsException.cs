namespace Orvane.Core;

/// <summary>A launch setting that cannot be used; its message names the source, the setting and what it wants.</summary>
public sealed class SettingsException(string message) : Exception(message);
