namespace Orvane.ContentBuild.Fonts;

/// <summary>The characters the game's font carries: Latin and Cyrillic letters with the punctuation and signs our texts use.</summary>
public static class GlyphSet
{
    /// <summary>Letters every face must have; a face without one of them is a fault.</summary>
    public static IEnumerable<int> Required =>
        Range(0x20, 0x7E).Concat(Range(0xA0, 0xFF)).Concat(Range(0x410, 0x44F)).Append(0x401).Append(0x451);

    /// <summary>Further characters taken when the face has them; prices need the rouble sign and the narrow space.</summary>
    public static IEnumerable<int> Optional =>
        Range(0x400, 0x45F)
            .Concat([
                0x2013,
                0x2014,
                0x2018,
                0x2019,
                0x201C,
                0x201D,
                0x201E,
                0x2022,
                0x2026,
                0x2116,
                0x20AC,
                0x20BD,
                0x202F,
            ])
            .Concat([0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2713, 0x2715]);

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);
}
