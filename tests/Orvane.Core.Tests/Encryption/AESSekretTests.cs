/*
 * Checks how AESSekret picks its password and what it reveals in the log. The first call derives
 * the password from the device id and stores it in Prefs; later calls return the stored one even
 * if the device id has changed. Prefs.Store and DeviceInfo.Current are static, so the test
 * installs its own before calling Resolve.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Encryption;

using Prefs = Orvane.Core.Prefs;

[Collection(SharedStateCollection.Name)]
public class AESSekretTests
{
    private sealed class FixedDevice(string id) : IDeviceInfo
    {
        public string DeviceUniqueIdentifier { get; set; } = id;

        public string DeviceModel => "test";
    }

    [Fact]
    public void The_first_password_is_kept_even_when_the_device_id_changes_and_is_never_logged()
    {
        using var log = new CapturedLog();
        var store = new MemoryPreferences();
        var previousStore = Prefs.Store;
        Prefs.Store = store;
        var device = new FixedDevice("0123456789abcdef");
        DeviceInfo.Current = device;
        try
        {
            var first = AESSekret.Resolve();
            // The password is the device id read backwards.
            Assert.Equal("fedcba9876543210", first);
            Assert.Equal(first, store.GetString("GameData_Hackers_Not_Welcome", ""));

            device.DeviceUniqueIdentifier = "another-device-id";
            Assert.Equal(first, AESSekret.Resolve());
            // Masks keep the length: 16 stars for the stored password and 17 for the one the new
            // id would give.
            Assert.Contains(log.All, l =>
                l.Contains("doesn't match device id! '****************' vs. '*****************'")
            );
            Assert.Contains(log.All, l => l.Contains("Using AES sekret '****************'"));
            // Looks for pieces of both passwords, so a partly masked value would be caught as
            // well; "ehtona" comes from the second id reversed.
            Assert.DoesNotContain(log.All, l => l.Contains("fedcba") || l.Contains("543210") || l.Contains("ehtona"));
        }
        finally
        {
            Prefs.Store = previousStore;
        }
    }

    [Fact]
    public void An_empty_password_is_refused() => Assert.Throws<Exception>(() => AESSekret.CacheStore(""));
}
