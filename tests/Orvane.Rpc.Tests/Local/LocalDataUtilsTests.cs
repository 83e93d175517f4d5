/*
 * Checks that LocalDataUtils keeps a record under a key of the current preferences store and reads
 * it back into an object the caller supplies. The static store is swapped for an empty in-memory
 * one per test and restored afterwards.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Local;

[Collection("save files")]
public class LocalDataUtilsTests : IDisposable
{
    private readonly IStoredPreferences _previous = Prefs.Store;

    public LocalDataUtilsTests() => Prefs.Store = new MemoryPreferences();

    public void Dispose() => Prefs.Store = _previous;

    [Fact]
    public void A_record_survives_a_save_and_load_and_a_missing_key_changes_nothing()
    {
        // sound_on starts as true in a new record, so a false that outlives Load shows that a
        // missing key does not reset the object.
        var untouched = new DataSettings { sound_on = false };
        LocalDataUtils.Load(untouched, "settings_key");
        Assert.False(untouched.sound_on);

        LocalDataUtils.Save(new DataSettings { sound_on = false, music_on = false }, "settings_key");
        var loaded = new DataSettings();
        LocalDataUtils.Load(loaded, "settings_key");
        Assert.Equal((false, false), (loaded.sound_on, loaded.music_on));

        LocalDataUtils.Delete("settings_key");
        var fresh = new DataSettings();
        LocalDataUtils.Load(fresh, "settings_key");
        Assert.True(fresh.sound_on);
    }

    [Fact]
    public void A_gzip_text_from_another_writer_is_read()
    {
        // LocalDataUtils.Save is bypassed on purpose: Load has to cope with gzip text that it
        // finds already in the store.
        MetaDataUtils.Save(new DataSettings { music_on = false }, out var text, MetaSyncOpts.NONE, gzip: true);
        Prefs.Store.SetString("settings_key", text);
        var loaded = new DataSettings();
        LocalDataUtils.Load(loaded, "settings_key");
        Assert.False(loaded.music_on);
    }
}
