namespace Orvane.Game.Analytics.Attribution;

/// <summary>Where the links that open the game come from: the link it was launched with, and later activations.</summary>
public interface IDeeplinkSource
{
    /// <summary>The link the game was launched with; empty when none.</summary>
    string LaunchUrl { get; }

    /// <summary>A link that activated the running game, raised on the main thread.</summary>
    event Action<string>? OnDeepLinkActivated;
}
