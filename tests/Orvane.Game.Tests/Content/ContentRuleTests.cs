/*
 * Pins small content rules by calling the helpers directly, with no game running: which manifest
 * versions may lie over a base, how patches and tracks are treated, and the JSON form of the
 * loaded-template record.
 */
using Orvane.Content;
using Orvane.Game.Content;
using Orvane.Schema;

namespace Orvane.Game.Tests.Content;

public sealed class ContentRuleTests
{
    /// <summary>
    /// 15.3.0 passes over 15.2.0 because its minor is not lower; 15.1.9 fails on the minor despite
    /// its higher last number, 16.2.0 fails on the major, and a missing manifest is incompatible.
    /// </summary>
    [Theory]
    [InlineData("15.2.3", "15.2.0", true)]
    [InlineData("15.3.0", "15.2.0", true)]
    [InlineData("15.1.9", "15.2.0", false)]
    [InlineData("16.2.0", "15.2.0", false)]
    [InlineData(null, "15.2.0", false)]
    public void The_loose_version_rule_keeps_the_major_version_and_takes_no_older_minor(
        string? over,
        string baseVersion,
        bool compatible
    ) =>
        Assert.Equal(
            compatible,
            ExtFilesHelper.IsCompatibleManifestVersion(
                over is null ? null : new ConfExtFilesManifest { version = over },
                new ConfExtFilesManifest { version = baseVersion },
                ExtFiles.Mode.OVER,
                "ext_common"
            )
        );

    [Fact]
    public void The_whole_file_rule_takes_no_patch_and_the_on_demand_track_is_not_defined()
    {
        Assert.False(ExtFilesHelper.IsCompatibleOverallDiff(new ConfExtFilesManifestDiff { version = "15.0.0" }));
        var store = new ExtFiles();
        Assert.ThrowsAny<Exception>(() => ExtFilesHelper.OnDemand(store));
        Assert.Equal("ext_common", ExtFilesHelper.BuiltIn(store).ID);
    }

    [Fact]
    public void The_loaded_template_record_is_stored_as_a_list_of_pairs_and_read_back_in_order()
    {
        // The keys are not in alphabetical order, so a writer or reader that sorted them would
        // fail here.
        var json = SerializableDictionary.ToJson(new() { ["story/pier"] = true, ["story/lagoon"] = true });
        Assert.Equal("""{"_list":[{"Key":"story/pier","Value":true},{"Key":"story/lagoon","Value":true}]}""", json);
        Assert.Equal(["story/pier", "story/lagoon"], SerializableDictionary.FromJson(json).Keys);
        // A missing list reads as an empty record, while cut-off JSON throws.
        Assert.Empty(SerializableDictionary.FromJson("{}"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SerializableDictionary.FromJson("[1"));
    }
}
