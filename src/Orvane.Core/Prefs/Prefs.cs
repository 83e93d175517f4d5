namespace Orvane.Core;

/// <summary>The process-wide stored preferences that every typed wrapper reads and writes.</summary>
public static class Prefs
{
    public static IStoredPreferences Store { get; set; } = new MemoryPreferences();
}
