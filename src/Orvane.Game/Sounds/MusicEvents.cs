namespace Orvane.Game.Sounds;

/// <summary>Raised when the player switches music on or off (only on a change).</summary>
public readonly record struct MusicChangedEvent(bool On);

/// <summary>Raised when the background music moves on to the theme's next track by itself.</summary>
public readonly record struct PlayNextMusicEvent;
