namespace Orvane.Engine;

/// <summary>The two channels a player sets the loudness of apart: the music and every other sound.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
