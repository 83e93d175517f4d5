namespace Orvane.Game.Shell;

/// <summary>Whether the developer tools and cheats are on for this run (the --dev switch); off for players.</summary>
public static class DeveloperMode
{
    public static bool Enabled { get; set; }
}
