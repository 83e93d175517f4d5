/*
 * Checks which asset names count as addressable or remote after two JSON lists are loaded.
 * AddressableAssetsEntries keeps the lists in static state, so each test loads its own before
 * asking, and the shared collection keeps these tests from running in parallel with the pool
 * tests.
 */
namespace Orvane.Content.Tests.Loading;

[Collection("asset pool")]
public sealed class CatalogEntriesTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("not json", "{\"Addresses\":3}")]
    [InlineData("{\"Addresses\":[null]}", "[]")]
    public void Lists_that_do_not_parse_make_every_name_built_in(string? catalog, string? preload)
    {
        AddressableAssetsEntries.Load(catalog, preload);
        Assert.False(AddressableAssetsEntries.IsAddressable("late/boat"));
        Assert.False(AddressableAssetsEntries.IsRemote("late/boat"));
    }

    [Fact]
    public void Names_match_exactly_and_a_second_load_replaces_the_first()
    {
        AddressableAssetsEntries.Load(
            """{"Addresses":["a","late/boat","a"]}""",
            """{"Addresses":["late/boat"],"x":1}"""
        );
        Assert.True(AddressableAssetsEntries.IsAddressable("a"));
        Assert.True(AddressableAssetsEntries.IsRemote("late/boat"));
        Assert.False(AddressableAssetsEntries.IsAddressable("Late/boat"));
        // The second list is broken, so late/boat stops being remote, while the valid first list
        // still takes effect.
        AddressableAssetsEntries.Load("""{"Addresses":["b"]}""", "broken");
        Assert.False(AddressableAssetsEntries.IsAddressable("a"));
        Assert.True(AddressableAssetsEntries.IsAddressable("b"));
        Assert.False(AddressableAssetsEntries.IsRemote("late/boat"));
    }
}
