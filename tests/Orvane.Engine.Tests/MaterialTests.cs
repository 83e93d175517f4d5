/*
 * Checks how materials change what text and sprites draw, and how material files are read. Drawing
 * tests set up a Text or SpriteRenderer, step one frame through Drawn, and examine the resulting
 * commands by count, order, tint and position. The sweep test calls RadialFill directly and adds
 * up the triangles it gives. File tests go through MaterialData, first from JSON to data and then
 * with ToMaterial to a usable material, and each of the two stages refuses its own kind of
 * mistake.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class MaterialTests : EngineTest
{
    private static readonly int Arc1 = Material.PropertyToId("_Arc1");
    private static readonly int Arc2 = Material.PropertyToId("_Arc2");

    /// <summary>
    /// Each call advances the world by a frame and copies the commands out, so a result can still
    /// be examined after later frames.
    /// </summary>
    private DrawCommand[] Drawn()
    {
        Host.Step();
        return Host.DrawList.Commands.ToArray();
    }

    /// <summary>
    /// The size of 10 and the half alpha are what the numbers in the tests rest on: a width of 0.2
    /// becomes 2 units, and opaque material colours come out at alpha 80 in hex. The material is
    /// set last and may be null.
    /// </summary>
    private Text Label(string value, Material? material)
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var text = new Node("t", canvas).AddComponent<Text>();
        text.Font = TestAssets.MonoFont();
        text.FontSize = 10;
        text.Rect.SizeDelta = new Vector2(100, 20);
        text.Color = new Color(1, 1, 1, 0.5f);
        text.Value = value;
        text.FontMaterial = material;
        return text;
    }

    [Fact]
    public void A_font_material_draws_shadow_then_outline_then_the_tinted_face()
    {
        var material = new Material("title", MaterialShader.Text);
        material.SetColor("_FaceColor", new Color(0, 1, 0));
        material.SetColor("_OutlineColor", new Color(1, 0, 0));
        material.SetFloat("_OutlineWidth", 0.2f);
        material.SetColor("_ShadowColor", new Color(0, 0, 1, 0.6f));
        material.SetFloat("_ShadowOffsetY", -0.3f);
        material.SetFloat("_ShadowSoftness", 0.1f);
        var text = Label("AB", material);

        var quads = Drawn();
        var plainFaces = text.Glyphs.Count;

        // Nine soft shadow copies and twelve outline copies of each glyph sit behind the faces.
        Assert.Equal(plainFaces * (9 + 12 + 1), quads.Length);
        // With two glyphs the 44 quads fall into 18 shadows, 24 outlines and 2 faces. The layers
        // are ordered across the whole text, not glyph by glyph, so no glyph's shadow covers its
        // neighbour's face. Alpha is set aside here and checked below.
        Assert.All(quads[..18], q => Assert.Equal(new Color(0, 0, 1), q.Tint with { A = 1 }));
        Assert.All(quads[18..42], q => Assert.Equal("#FF000080", q.Tint.ToHex()));
        Assert.All(quads[42..], q => Assert.Equal("#00FF0080", q.Tint.ToHex()));
        // Where all shadow copies overlap they add up to the shadow's alpha times the text's.
        var each = quads[0].Tint.A;
        // The shadow's 0.6 times the text's 0.5 is 0.3. Nine layers of alpha a cover 1 - (1 -
        // a)^9, so each copy has an alpha of about 0.039 and not 0.3 / 9.
        Assert.Equal(0.3f, 1 - MathF.Pow(1 - each, 9), 3);
        // Offsets are shares of the size: the first outline copy lies 0.2 x 10 units to the right of its face.
        var units = 1 / 116f;
        Assert.Equal(2 * units, quads[18].BottomLeft.X - quads[42].BottomLeft.X, 4);
        // An offset of -0.3 at size 10 is 3 units down. Quads 0, 18 and 42 all belong to the first
        // glyph, which is what makes them comparable.
        Assert.Equal(-3 * units, quads[0].BottomLeft.Y - quads[42].BottomLeft.Y, 4);
    }

    [Fact]
    public void Without_a_material_or_with_an_empty_one_a_text_draws_only_its_faces()
    {
        var text = Label("AB", null);
        Assert.Equal(2, Drawn().Length);
        // An empty material must add no shadow or outline copies, so the count stays at one quad
        // per glyph.
        text.FontMaterial = new Material("plain", MaterialShader.Text);
        Assert.Equal(2, Drawn().Length);
    }

    [Fact]
    public void Materials_go_only_to_the_renderer_that_reads_their_shader()
    {
        var text = Label("A", null);
        var sprite = World.ActiveScene.Create("s").AddComponent<SpriteRenderer>();
        // The wrong shader is refused on assignment, before any frame is drawn.
        Assert.Throws<ArgumentException>(() => text.FontMaterial = new Material("s", MaterialShader.Sprite));
        Assert.Throws<ArgumentException>(() => sprite.SharedMaterial = new Material("t", MaterialShader.Text));
        // The sprite has no shared material at this point, yet its own one exists and knows its
        // shader: a text property is refused, with its name in the message.
        var error = Assert.Throws<ArgumentException>(() => sprite.Material.SetFloat("_OutlineWidth", 1));
        Assert.Contains("_OutlineWidth", error.Message);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_that_leaves_the_shared_one_alone()
    {
        var shared = new Material("sweep", MaterialShader.Sprite);
        var a = World.ActiveScene.Create("a").AddComponent<SpriteRenderer>();
        var b = World.ActiveScene.Create("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives a its own copy, and a draws with that from then on. Later reads
        // must return the same copy, or values set earlier would be lost.
        a.Material.SetFloat(Arc2, 90);

        Assert.Equal(0, shared.GetFloat(Arc2));
        Assert.Same(shared, b.DrawnMaterial);
        Assert.Equal(90, a.DrawnMaterial!.GetFloat(Arc2));
        Assert.Same(a.Material, a.Material);
    }

    [Fact]
    public void A_cut_sprite_is_drawn_as_wedges_that_sample_their_own_part_of_the_page()
    {
        var sprite = World.ActiveScene.Create("ring").AddComponent<SpriteRenderer>();
        sprite.Sprite = TestAssets.Atlas().Find("dot"); // 16 x 16 at (64, 0) on its page
        Assert.Equal(DrawKind.Quad, Assert.Single(Drawn()).Kind);

        // The sprite spans (64, 0) to (80, 16) on its page, so the quarter that is left lies in
        // the 8 x 8 square from (72, 0) to (80, 8).
        sprite.Material.SetFloat(Arc2, 270); // only the first quarter turn is left
        var quarter = Drawn();

        Assert.Equal(2, quarter.Length); // twelve o'clock to the corner, and the corner to three o'clock
        Assert.All(quarter, q => Assert.Equal(DrawKind.MappedQuad, q.Kind));
        // Asked of the draw list and not of the copied command, so it is read before the next
        // Drawn steps another frame.
        var first = Host.DrawList.MappingOf(quarter[0]);
        Assert.Equal(new Vector2(72, 8), first.BottomLeft); // the centre of the sprite
        Assert.Equal(new Vector2(72, 0), first.TopLeft); // its top edge, half way
        Assert.Equal(new Vector2(80, 0), first.TopRight); // its top right corner
        Assert.Equal(new Rect(72, 0, 8, 8), quarter[0].Source);

        // The two cuts add up to a full turn, and a sprite with nothing left must give no command
        // at all.
        sprite.Material.SetFloat(Arc1, 180);
        sprite.Material.SetFloat(Arc2, 180);
        Assert.Empty(Drawn());
    }

    /// <summary>
    /// Degrees run clockwise from twelve o'clock, and a sweep is split wherever it passes a corner,
    /// at 45, 135, 225 and 315. From 90 to 270 it passes two corners and so needs three triangles
    /// for half the square. A full turn passes four and needs five. Reversed limits give none, and
    /// limits beyond the circle count as 0 and 360. An area of 0 in a row means that the area is
    /// not compared.
    /// </summary>
    [Theory]
    [InlineData(0, 360, 5, 1)]
    [InlineData(0, 45, 1, 0.125)]
    [InlineData(0, 90, 2, 0.25)]
    [InlineData(90, 270, 3, 0.5)]
    [InlineData(10, 20, 1, 0.0)]
    [InlineData(200, 100, 0, 0)]
    [InlineData(-30, 400, 5, 1)]
    public void A_sweep_covers_its_share_of_the_square(float from, float to, int triangles, double area)
    {
        Span<(Vector2 A, Vector2 B)> edges = stackalloc (Vector2, Vector2)[RadialFill.MaxTriangles];
        var count = RadialFill.Triangles(from, to, edges);
        var centre = new Vector2(0.5f);
        double covered = 0;
        for (var i = 0; i < count; i++)
        {
            var (a, b) = edges[i];
            // Half the cross product of the two edges from the centre. For 0 to 45 degrees that is
            // 0.5 x 0.5 / 2 = 0.125.
            covered += Math.Abs((a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X)) / 2;
        }
        Assert.Equal(triangles, count);
        if (area > 0)
            Assert.Equal(area, covered, 4);
    }

    [Fact]
    public void A_material_file_reads_back_and_refuses_what_its_shader_lacks()
    {
        // The braces after Floats and Colors add to dictionaries the object already holds; they do
        // not assign new ones.
        var data = new MaterialData
        {
            Name = "common/label",
            Shader = "text",
            Floats = { ["_OutlineWidth"] = 0.1f },
            Colors = { ["_FaceColor"] = "#FF000080" },
        };
        using var stream = new MemoryStream();
        data.Write(stream);
        // Writing leaves the stream at its end, so it is wound back before the read.
        stream.Position = 0;
        var material = MaterialData.Read(stream).ToMaterial();
        Assert.Equal(
            ("common/label", 0.1f, "#FF000080"),
            (material.Name, material.GetFloat("_OutlineWidth"), material.GetColor("_FaceColor").ToHex())
        );

        // Three mistakes that are sound as data but not as a material: an unknown shader, a float
        // the sprite shader lacks, and a float property given as a colour.
        Assert.Throws<InvalidDataException>(() => new MaterialData { Shader = "glow" }.ToMaterial());
        Assert.Throws<InvalidDataException>(() =>
            new MaterialData { Shader = "sprite", Floats = { ["_Arc3"] = 1 } }.ToMaterial()
        );
        Assert.Throws<InvalidDataException>(() =>
            new MaterialData { Shader = "text", Colors = { ["_OutlineWidth"] = "#FFFFFF" } }.ToMaterial()
        );
    }

    private static MaterialData ReadText(string text) =>
        MaterialData.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_hand_written_material_file_reads_with_its_comments_unknown_members_and_last_repeat()
    {
        var data = ReadText(
            """
            // the title's outline
            {
              "name": "common/title", "note": {"by": ["hand", 2]}, "shader": "text",
              "floats": {"_OutlineWidth": 0.05, "_OutlineWidth": 0.08, "_ShadowOffsetY": -1e-1},
              /* faces */ "colors": {"_FaceColor": "#FFFBF3FF"}
            }
            """
        );
        Assert.Equal(("common/title", "text"), (data.Name, data.Shader));
        // The repeated _OutlineWidth keeps its last value, 0.08, and the unknown "note" is skipped
        // with all that is nested in it.
        Assert.Equal(
            new Dictionary<string, float> { ["_OutlineWidth"] = 0.08f, ["_ShadowOffsetY"] = -0.1f },
            data.Floats
        );
        Assert.Equal("#FFFBF3FF", Assert.Single(data.Colors).Value);
        Assert.Equal(0.08f, data.ToMaterial().GetFloat("_OutlineWidth"));
    }

    /// <summary>
    /// Covers empty and cut-off text, a trailing comma, wrong kinds of value, a second document
    /// after the first, and escapes that are half a surrogate pair. 1e40 is valid JSON but beyond
    /// the range of a float, so it is refused rather than read as infinity.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"name": "a", "shader": "text" """)]
    [InlineData("""{"name": "a",}""")]
    [InlineData("""["text"]""")]
    [InlineData("""{"name": 3}""")]
    [InlineData("""{"shader": null}""")]
    [InlineData("""{"floats": {"_OutlineWidth": "0.1"}}""")]
    [InlineData("""{"floats": {"_OutlineWidth": 1e40}}""")]
    [InlineData("""{"floats": [0.1]}""")]
    [InlineData("""{"colors": {"_FaceColor": 255}}""")]
    [InlineData("""{"name": "a"} {"name": "b"}""")]
    [InlineData("""{"name": "\uD800"}""")]
    [InlineData("""{"colors": {"\uDC00x": "#ffffff"}}""")]
    public void A_material_file_of_bad_json_or_a_member_of_the_wrong_kind_is_refused(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader itself
        // throws for malformed text.
        var error = Assert.ThrowsAny<System.Text.Json.JsonException>(() => ReadText(text));
        Assert.False(string.IsNullOrEmpty(error.Message));
        // A lone null is well-formed JSON that holds no material, so it is told apart by another
        // exception type.
        Assert.Throws<InvalidDataException>(() => ReadText("null"));
    }
}
