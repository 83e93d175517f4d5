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
        Assert.Equal(text, FieldJson.ToJson(read));
        Assert.Equal(text, ExtFiles.ManifestToJson(FieldJson.FromJson<ConfExtFilesManifest>(text)));
        Assert.Throws<InvalidDataException>(() => ExtFiles.ManifestFromJson("null"));
    }
}
