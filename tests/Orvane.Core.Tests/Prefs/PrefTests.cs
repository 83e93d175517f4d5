/*
 * Exercises the typed preference wrappers against an in-memory store placed in the static
 * Prefs.Store. xUnit builds a new instance for each test, so each starts with an empty store, and
 * Dispose puts the earlier one back. The shared collection keeps these tests from running in
 * parallel with others that touch the same process-wide state.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Prefs;

using Prefs = Orvane.Core.Prefs;

[Collection(SharedStateCollection.Name)]
public class PrefTests : IDisposable
{
    private readonly MemoryPreferences _store = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the store that was
    /// there before the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    public PrefTests() => Prefs.Store = _store;

    public void Dispose() => Prefs.Store = _previous;

    private enum Mood
    {
        Calm = 1,
    }

    [Fact]
    public void Reads_once_writes_only_changes_and_reset_goes_back_to_the_store()
    {
        var pref = new PrefInt("k", 7);
        Assert.Equal(7, pref.Get());
        pref.Update(7);
        Assert.Equal(0, _store.Writes);
        Assert.False(_store.HasKey("k"));

        pref.Update(9);
        // Changes the store behind the wrapper's back: Get still answers 9 from its cached value.
        _store.SetInt("k", 100);
        Assert.Equal(9, pref.Get());

        pref.Reset();
        Assert.Equal(7, pref.Get());
        pref.Update(8);
        Assert.Equal(8, _store.GetInt("k", 0));
    }

    [Fact]
    public void Strings_compare_ordinally()
    {
        var pref = new PrefString("s", "");
        pref.Update("a");
        pref.Update("a");
        pref.Update("A");
        Assert.Equal(2, _store.Writes);
        Assert.Equal("'A' (stored in pref 's')", pref.ToString());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_toggle_is_set_above_zero(int stored, bool expected)
    {
        _store.SetInt("t", stored);
        Assert.Equal(expected, new PrefToggle("t", false).IsSet());
    }

    [Fact]
    public void An_enum_keeps_unnamed_values()
    {
        var pref = new PrefEnum<Mood>("e", Mood.Calm);
        Assert.Equal(Mood.Calm, pref.GetEnum());
        pref.SetEnum((Mood)42);
        // A second instance has no cached value, so 42 must have come back from the store.
        Assert.Equal((Mood)42, new PrefEnum<Mood>("e", Mood.Calm).GetEnum());
    }
}
