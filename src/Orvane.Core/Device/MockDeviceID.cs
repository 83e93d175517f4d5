namespace Orvane.Core;

/// <summary>A settable device id for tests and tools.</summary>
public sealed class MockDeviceID : IDeviceID
{
    public string DeviceId { get; set; } = null!;

    public string DeviceModel { get; set; } = null!;
}
