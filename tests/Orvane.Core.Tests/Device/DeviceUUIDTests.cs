/*
 * Checks how DeviceUUID turns the platform's identifier into a device id. An identifier that
 * already is a UUID is used as it stands, and another non-empty one is replaced by its MD5 hash.
 * The result is cached, except when it is empty. The tests put a fake Device into the static
 * DeviceInfo.Current and change its identifier to see when it is read again.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Device;

[Collection(SharedStateCollection.Name)]
public class DeviceUUIDTests
{
    private sealed class Device(string id) : IDeviceInfo
    {
        public string DeviceUniqueIdentifier { get; set; } = id;

        public string DeviceModel => "Desk 1";
    }

    /// <summary>
    /// Plain and dashed UUIDs pass unchanged with their letter case kept. Sixteen digits are too
    /// few, and all zeros are hashed despite having the right length.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF", false)]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef", false)]
    [InlineData("0123456789abcdef", true)]
    [InlineData("00000000000000000000000000000000", true)]
    public void Non_uuid_identifiers_become_their_md5(string identifier, bool hashed)
    {
        DeviceInfo.Current = new Device(identifier);
        var expected = hashed ? DeviceUUID.CalculateMD5Hash(identifier, false) : identifier;
        Assert.Equal(expected, new DeviceUUID().DeviceId);
    }

    [Fact]
    public void An_empty_identifier_is_read_again_next_time()
    {
        var device = new Device("");
        DeviceInfo.Current = device;
        var uuid = new DeviceUUID();
        // An empty id is returned but not cached, so the same object picks up the real one later.
        Assert.Equal("", uuid.DeviceId);
        device.DeviceUniqueIdentifier = "0123456789abcdef0123456789abcdef";
        Assert.Equal(device.DeviceUniqueIdentifier, uuid.DeviceId);
    }

    [Fact]
    public void The_id_is_cached_until_cleared()
    {
        var device = new Device("0123456789abcdef");
        DeviceInfo.Current = device;
        var uuid = new DeviceUUID();
        var first = uuid.DeviceId;
        Assert.Equal(32, first.Length);
        device.DeviceUniqueIdentifier = "01234567-89ab-cdef-0123-456789abcdef";
        // The new identifier stays unseen until ClearCache, although the device already reports
        // it.
        Assert.Equal(first, uuid.DeviceId);
        uuid.ClearCache();
        Assert.Equal(device.DeviceUniqueIdentifier, uuid.DeviceId);
        Assert.Equal("Desk 1", uuid.DeviceModel);
    }

    /// <summary>
    /// Fixes the text form too: lower-case hex without dashes. A change in it would alter the ids
    /// of devices that rely on the hash.
    /// </summary>
    [Fact]
    public void The_md5_matches_the_reference() =>
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", DeviceUUID.CalculateMD5Hash("abc", false));

    [Fact]
    public void Off_android_the_android_id_is_empty() => Assert.Equal("", new NativeAndroidId().AndroidId);
}
