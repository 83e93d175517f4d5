/*
 * Checks how AESSekret gets its password from the device id, keeps it in the preferences and masks
 * it for the log. The first test swaps the static Prefs.Store for one in memory and puts the
 * previous store back at the end.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Hashing;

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
    public void The_first_password_is_kept_even_when_the_device_id_changes_and_is_logged_only_masked()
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

            // Reversed, this id gives a different password, but the stored one wins and the
            // mismatch is only logged, with both values masked.
            device.DeviceUniqueIdentifier = "another-device-id";
            Assert.Equal(first, AESSekret.Resolve());
            Assert.Contains(log.All, l =>
                l.Contains("doesn't match device id! 'fedcba****543210' vs. 'di-eci*****ehtona'")
            );
            Assert.Contains(log.All, l => l.Contains("Using AES sekret 'fedcba****543210'"));
            Assert.DoesNotContain(log.All, l => l.Contains(first) || l.Contains("di-ecived-rehtona"));
        }
        finally
        {
            Prefs.Store = previousStore;
        }
    }

    /// <summary>
    /// Six characters stay at each end with one star for each hidden one: 16 characters show 4
    /// stars, 13 show 1. At 12 the two ends would reveal everything, so all are starred.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "012345****abcdef")]
    [InlineData("0123456789abc", "012345*789abc")]
    [InlineData("0123456789ab", "************")]
    [InlineData("", "")]
    public void Masking_shows_at_most_the_two_ends_of_a_long_password(string sekret, string masked) =>
        Assert.Equal(masked, AESSekret.MaskForLogs(sekret));

    [Fact]
    public void An_empty_password_is_refused() => Assert.Throws<Exception>(() => AESSekret.CacheStore(""));
}
