namespace Orvane.Engine;

/// <summary>The device's vibration motor, as the host offers it.</summary>
public interface IHapticDevice
{
    /// <summary>Whether the device can vibrate at all; a game asks nothing of one that cannot.</summary>
    bool IsAvailable { get; }

    /// <summary>Vibrates at a strength from 0 to 1 for the given time; may be called off the main thread.</summary>
    void Pulse(float strength, int durationMs);
}

/// <summary>
/// The vibration of a device that has none, as a desktop: it says so, and a pulse asked of it anyway is a fault of
/// the caller.
/// </summary>
public sealed class NoHapticDevice : IHapticDevice
{
    public bool IsAvailable => false;

    public void Pulse(float strength, int durationMs) =>
        throw new PlatformNotSupportedException("This device has no vibration");
}
