namespace Orvane.Game.Support;

/// <summary>Where the player asked for support.</summary>
public enum TechSupportPlacement
{
    None = 0,
    SettingsWindow = 1,
    FatalErrorUI = 2,
}

/// <summary>The game's support service: a channel to the support team and the count of its answers not yet read.</summary>
public interface ITechSupport : IDisposable
{
    event Action<int>? OnUpdateUnreadTickets;

    int NewTicketsAmount { get; }

    void Init();

    /// <summary>Opens support; <paramref name="onClose"/> runs when the player comes back from it.</summary>
    void Contact(TechSupportPlacement placement, Action? onClose);

    void CheckForUnread();
}
