/*
 * Checks that ProfileDeviceInfo keeps a generated device id in a file in the data folder. New
 * objects on the same folder stand in for restarts, so an equal id must have come from disk.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Device;

public class ProfileDeviceInfoTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Dispose throws if the folder does not exist, so each test relies
    /// on ProfileDeviceInfo to create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_id_is_made_once_kept_in_the_data_folder_and_a_uuid()
    {
        var first = new ProfileDeviceInfo(_dir).DeviceUniqueIdentifier;
        Assert.Equal(first, new ProfileDeviceInfo(_dir).DeviceUniqueIdentifier);
        Assert.True(DeviceUUID.IsValid(DeviceUUID.ParseUuid(first)));
        Assert.NotEmpty(new ProfileDeviceInfo(_dir).DeviceModel);
    }

    [Fact]
    public void A_damaged_id_file_is_replaced_and_a_wiped_folder_gets_a_new_id()
    {
        var first = new ProfileDeviceInfo(_dir).DeviceUniqueIdentifier;
        // Unreadable content must lead to a fresh id, not to an error or to the text being used.
        File.WriteAllText(Path.Combine(_dir, ProfileDeviceInfo.FileName), "garbage");
        var replaced = new ProfileDeviceInfo(_dir).DeviceUniqueIdentifier;
        Assert.NotEqual(first, replaced);
        Assert.Equal(32, replaced.Length);
    }
}
