/*
 * Builds a font and an atlas from literal data, so tests can lay out text and resolve sprites
 * without asset files. Calls return newly built objects, so a test may change one without touching
 * another's.
 */
namespace Orvane.Engine.Tests;

/// <summary>Small in-memory assets: a monospaced font with Latin and Cyrillic letters, and a one-sprite atlas.</summary>
public static class TestAssets
{
    public static Font MonoFont()
    {
        var data = new FontData
        {
            Name = "mono",
            Page = "fonts/mono.png",
            Size = 10,
            LineHeight = 12,
            Ascent = 10,
            Descent = -2,
        };
        // Glyphs sit in 10 wide cells: 'A' is 65, and 65 % 64 * 10 puts it at X 10. A space has no
        // width but still advances 10.
        void Add(int code) =>
            data.Glyphs.Add(
                new GlyphData
                {
                    Code = code,
                    X = code % 64 * 10,
                    Width = code == ' ' ? 0 : 8,
                    Height = 10,
                    BearingY = 10,
                    Advance = 10,
                }
            );
        Add(' ');
        Add('?');
        // The range also takes in the six signs between 'Z' and 'a'. Digits are not included.
        for (var c = 'A'; c <= 'z'; c++)
            Add(c);
        for (var c = 'А'; c <= 'я'; c++)
            Add(c);
        // V after A starts 8 along instead of 10.
        data.Kerning.Add(
            new KerningPair
            {
                First = 'A',
                Second = 'V',
                Amount = -2,
            }
        );
        return new Font(data);
    }

    public static Atlas Atlas() => new(AtlasData());

    /// <summary>
    /// Builds the data again; the argument is not read.
    /// </summary>
    public static AtlasData ToData(this Atlas atlas) => AtlasData();

    private static AtlasData AtlasData() =>
        new AtlasData
        {
            Name = "common",
            Pages =
            [
                new AtlasPage
                {
                    File = "atlases/common_0.png",
                    Width = 256,
                    Height = 256,
                },
            ],
            Sprites =
            [
                new AtlasSprite
                {
                    // Templates name it common/panel, atlas name first.
                    Name = "panel",
                    X = 0,
                    Y = 0,
                    Width = 64,
                    Height = 64,
                    Border = [16, 16, 16, 16],
                },
                new AtlasSprite
                {
                    Name = "dot",
                    X = 64,
                    Y = 0,
                    Width = 16,
                    Height = 16,
                },
            ],
        };
}
