/*
 * Holds the manifest reader and writer of ExtFiles to the text that FieldJson produces, and fixes
 * which input the reader takes. The first test builds a manifest and compares the two formats in
 * both directions. The others pass hand-written JSON to ManifestFromJson, which skips unknown
 * members, keeps defaults for absent ones and throws InvalidDataException when the shape or a
 * value's kind is wrong.
 */
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Content.Tests.Delivery;

public sealed class ManifestJsonTests
{
    // Manifests already on devices and servers were written in the field format; the store must read and write the
    // very same text, or a shipped manifest and its downloaded twin would no longer compare equal.
    [Fact]
    public void A_manifest_is_written_and_read_exactly_as_in_the_field_format()
    {
        var manifest = new ConfExtFilesManifest
        {
            version = "15.2",
            platform = "desktop",
            env = "prod",
            branch = "main",
            ctime = 1767052800,
            urgent = true,
            items =
            [
                new ConfExtFilesManifestItem
                {
                    // The quotes and the accented letter make both writers escape text, and the
                    // CRC below is above int.MaxValue, so a signed 32-bit value could not hold it.
                    path = "configs/\"quoted\" é.bytes",
                    crc = 4000000000,
                    size = 12,
                    diffs =
                    [
                        new ConfExtFilesManifestDiff
                        {
                            version = "15.1",
                            path = "p.diff",
                            crc = 7,
                            size = 3,
                        },
                    ],
                },
                new ConfExtFilesManifestItem { path = "ui/empty.bytes" },
            ],
        };

        var text = ExtFiles.ManifestToJson(manifest);
        Assert.Equal(FieldJson.ToJson(manifest), text);

        var read = ExtFiles.ManifestFromJson(text);
        // Writing the read manifest out again compares all the members FieldJson writes, without
        // listing them here.
        Assert.Equal(text, FieldJson.ToJson(read));
        Assert.Equal(text, ExtFiles.ManifestToJson(FieldJson.FromJson<ConfExtFilesManifest>(text)));
        // A bare null is valid JSON, but it must be refused and not returned as a null manifest.
        Assert.Throws<InvalidDataException>(() => ExtFiles.ManifestFromJson("null"));
    }

    [Fact]
    public void Members_a_manifest_does_not_know_are_skipped_whatever_they_hold()
    {
        // The unknown values are nested and stand before, inside and after the known ones; a
        // reader that skipped only part of one would misread what follows.
        var read = ExtFiles.ManifestFromJson(
            """{"extra":{"a":[1,{"b":null}]},"version":"2","items":[{"path":"a.bytes","note":[],"crc":5,"diffs":[]}],"more":true}"""
        );

        Assert.Equal("2", read.version);
        Assert.Equal(5u, Assert.Single(read.items).crc);
        // An absent text member reads as an empty string, not as null.
        Assert.Equal("", read.platform);
    }

    /// <summary>
    /// Covers empty, truncated and trailing text, containers and values of the wrong kind, null
    /// entries, and numbers that do not fit: -1, 1.5 and 4294967296, which is one more than an
    /// unsigned 32-bit value can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"items":[]} {}""")]
    [InlineData("""{"items":[{"path":"a","diffs":[]}]""")]
    [InlineData("""{"items":{}}""")]
    [InlineData("""{"version":1,"items":[]}""")]
    [InlineData("""{"urgent":"yes","items":[]}""")]
    [InlineData("""{"ctime":null,"items":[]}""")]
    [InlineData("""{"items":[{"path":"a","crc":-1,"diffs":[]}]}""")]
    [InlineData("""{"items":[{"path":"a","size":4294967296,"diffs":[]}]}""")]
    [InlineData("""{"items":[{"path":"a","crc":1.5,"diffs":[]}]}""")]
    [InlineData("""{"items":[{"path":"a","diffs":[{"path":"d","crc":"7","version":"1"}]}]}""")]
    [InlineData("""{"items":[null]}""")]
    [InlineData("""{"items":[{"path":"a","diffs":[null]}]}""")]
    public void A_manifest_of_the_wrong_shape_or_kinds_is_refused_as_unreadable(string json) =>
        Assert.Throws<InvalidDataException>(() => ExtFiles.ManifestFromJson(json));
}
