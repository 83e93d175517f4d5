namespace Orvane.Core;

/// <summary>The game's stable device id and the device model.</summary>
public interface IDeviceID
{
    string DeviceId { get; }

    string DeviceModel { get; }
}
