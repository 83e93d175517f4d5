namespace Orvane.Core;

/// <summary>What the host knows about the device: a stable unique identifier and the model name.</summary>
public interface IDeviceInfo
{
    string DeviceUniqueIdentifier { get; }

    string DeviceModel { get; }
}
