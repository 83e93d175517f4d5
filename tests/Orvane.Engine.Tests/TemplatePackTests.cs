/*
 * Checks that compiled templates survive being packed into bytes and read back, and that damaged
 * or foreign bytes are refused with an InvalidDataException. Compiled and Packed turn the two YAML
 * sources into the bytes most tests start from, and Json gives a template a form that compares by
 * value. The tests rely on the layout: the checksum sits in bytes 5 to 8 and covers everything
 * from byte 9 on. A test that changes bytes calls Reseal when the damage has to get past that
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Orvane.Engine.Tests;

public sealed class TemplatePackTests : EngineTest, IDisposable
{
    /// <summary>
    /// The order matters: game/panel comes last and ends with the childless Hidden node, so the
    /// pack's last byte is that node's child count. Title passes its text through the label's
    /// parameter, so it shows Выйти in place of Hello.
    /// </summary>
    private readonly Dictionary<string, string> _sources = new()
    {
        ["common/label"] = """
            name: Label
            rect: { size: [300, 120] }
            components: [{ Text: { value: Hello, fontSize: 40 } }]
            params:
              text: Text.value
            """,
        ["game/panel"] = """
            name: Panel
            layer: UI
            position: [1, 2, 3]
            scale: [2, 2]
            components:
              - Image: { sprite: ~, color: "#FFFFFF" }
            children:
              - { use: common/label, name: Title, text: Выйти }
              - name: Hidden
                active: false
                rotation: [0, 0, 90]
                components:
                  - Text: { value: "", fontSize: 12 }
            """,
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("template-pack-").FullName;

    public TemplatePackTests()
    {
        World.Assets.AddFont(TestAssets.MonoFont().Data);
        Text.DefaultFont = World.Assets.Font("mono");
    }

    /// <summary>
    /// Implemented on the interface, through which the test runner disposes the class, so the
    /// folder is removed before the base class cleans up.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    private CompiledTemplate[] Compiled()
    {
        // An unknown path gives null; a known one gives its text with a file name such as
        // ui/common/label.yaml.
        var compiler = new TemplateCompiler(path =>
            _sources.TryGetValue(path, out var text) ? ($"ui/{path}.yaml", text) : null
        );
        return [.. _sources.Keys.Select(compiler.Compile)];
    }

    private static byte[] Packed(IEnumerable<CompiledTemplate> templates)
    {
        using var stream = new MemoryStream();
        TemplatePack.Write(stream, templates);
        return stream.ToArray();
    }

    private static string Json(CompiledTemplate template)
    {
        using var stream = new MemoryStream();
        template.Write(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    // After a change to the bytes, the checksum is made to match, so that the reader's own checks meet the damage.
    private static void Reseal(byte[] data) =>
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(5), Crc32.HashToUInt32(data.AsSpan(9)));

    [Fact]
    public void A_pack_reads_back_every_template_as_it_was_compiled_and_builds_it()
    {
        var compiled = Compiled();
        var pack = TemplatePack.Read(Packed(compiled), "shipped.templates");

        Assert.Equal(["common/label", "game/panel"], pack.Paths);
        // The sequences are compared item by item, so the order of the templates counts as well as
        // their content.
        Assert.Equal(compiled.Select(Json), pack.All().Select(Json));
        World.Assets.AddTemplates(pack);
        var panel = World.Assets.Instantiate("game/panel");
        Assert.Equal("Выйти", panel.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.False(panel.Find("Hidden")!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), panel.LocalPosition);
    }

    [Fact]
    public void A_store_reads_a_pack_from_its_folder_and_decodes_a_template_only_when_it_is_used()
    {
        var data = Packed(Compiled());
        // The file ends with the last template's last node's count of children, made to promise five more nodes.
        Assert.Equal(0, data[^1]);
        data[^1] = 5;
        // Without a matching checksum the pack would be refused whole, and the label could not be
        // built.
        Reseal(data);
        var file = Path.Combine(_folder, "ui", "shipped.templates");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data);

        var store = new AssetStore();
        store.LoadDirectory(_folder);

        // The label is built from the same file whose panel is damaged, which shows that loading
        // did not decode the panel.
        Assert.Equal("Label", store.Instantiate("common/label").Name);
        var error = Assert.Throws<InvalidDataException>(() => store.Instantiate("game/panel"));
        Assert.Contains(file, error.Message);
        // The changed count is the last byte, so nothing is left to hold the five promised
        // children.
        Assert.Contains("it counts 5 things in 0 bytes in the template 'game/panel'", error.Message);
    }

    [Theory]
    [InlineData("", "it is not a template pack")]
    [InlineData("{\"path\":\"x\"}", "it is not a template pack")]
    [InlineData("OTPK\u0002\0\0\0\0", "this game reads form 1")]
    public void A_file_that_is_no_pack_of_this_form_is_refused_by_name(string bytes, string reason)
    {
        // Latin1 turns each character into one byte, so the third case is a bare header of nine
        // bytes: four letters, form 2 and four bytes in the checksum's place.
        var error = Assert.Throws<InvalidDataException>(() =>
            TemplatePack.Read(System.Text.Encoding.Latin1.GetBytes(bytes), "content/ui/shipped.templates")
        );

        Assert.Contains("content/ui/shipped.templates", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Damage_anywhere_gives_the_packs_own_error_and_never_another_fault()
    {
        var data = Packed(Compiled());
        // The fixed seed repeats the same damage on every run, so a failing round can be
        // reproduced.
        var random = new Random(5);
        var refused = 0;
        for (var round = 0; round < 3000; round++)
        {
            var copy = data.ToArray();
            var length = round % 7 == 0 ? random.Next(copy.Length) : copy.Length;
            // Overwrites one to three bytes after the header. This comes before the cut, because a
            // copy cut below nine bytes would leave Next an invalid range.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                copy[random.Next(9, copy.Length)] = (byte)random.Next(256);
            // A cut copy can be shorter than the header, which Reseal could not slice, hence the
            // length check below.
            copy = copy[..length];
            // Most rounds pass the checksum, so that the decoding itself meets the damage.
            if (round % 5 != 0 && copy.Length >= 9)
                Reseal(copy);
            try
            {
                var pack = TemplatePack.Read(copy, "shipped.templates");
                // Templates are decoded on use, so reading the pack alone would miss damage inside
                // them. A round that still decodes is accepted, since a changed byte may leave a
                // valid pack; an exception of another type fails the test.
                foreach (var template in pack.All())
                    Assert.NotNull(template.Root);
            }
            catch (InvalidDataException error)
            {
                Assert.StartsWith("The template pack shipped.templates cannot be read: ", error.Message);
                refused++;
            }
        }
        // At most 943 rounds go without a reseal, 600 by the rule of five and up to 343 cut short,
        // so the lower bound also needs refusals from the decoding.
        Assert.InRange(refused, 1000, 3000);
    }

    [Fact]
    public void A_pack_whose_checksum_fails_is_refused_whole()
    {
        var data = Packed(Compiled());
        // One flipped bit, left without a reseal, must already fail in Read, before a template is
        // asked for.
        data[^1] ^= 1;

        var error = Assert.Throws<InvalidDataException>(() => TemplatePack.Read(data, "shipped.templates"));

        Assert.Contains("checksum", error.Message);
    }
}
