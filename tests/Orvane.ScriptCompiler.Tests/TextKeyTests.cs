using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// A map asked for text keys that are other objects than the keys it holds, as code asks with names it builds, and
/// asked with no hash worked out: each finds its entry only while the entry holds that key.
/// </summary>
public class TextKeyTests
{
    [Fact]
    public void A_text_made_apart_from_the_key_finds_its_entry_only_while_the_entry_holds_that_key()
    {
        var m = ValMap.New(new VM());
        string fire = new("fire"),
            ice = new("ice"),
            sand = new("sand");
        m.ReplaceAt(Val.NewStr("fire"), 1);
        m.ReplaceAt(Val.NewStr("ice"), 2);
        int at = m.IndexOfText(fire, TextHash.Unknown);
        Assert.Equal((at, 1.0), (m.IndexOf(Val.NewStr(fire)), m[Val.NewStr(fire)].num));
        Assert.Equal(at, m.FindOrAddText(fire, TextHash.Unknown, out bool exists));
        Assert.True(exists);
        // The entry freed and its slot taken by another key: the text asked before no longer finds it.
        Assert.True(m.Remove(Val.NewStr("fire")));
        m.ReplaceAt(Val.NewStr("sand"), 3);
        Assert.Equal((-1, -1), (m.IndexOfText(fire, TextHash.Unknown), m.IndexOf(Val.NewStr(fire))));
        Assert.Equal(3, m[Val.NewStr(sand)].num);
        int added = m.FindOrAddText(fire, ValMap.TextHashOf("fire"), out exists);
        Assert.False(exists);
        m.SetValue(added, Val.NewInt(4));
        Assert.Equal((4.0, 2.0, 3.0, 3), (m[Val.NewStr("fire")].num, m[Val.NewStr(ice)].num, m[sand].num, m.Count));
        m.Clear();
        Assert.Equal((-1, -1), (m.IndexOfText(ice, TextHash.Unknown), m.IndexOf(Val.NewStr(sand))));
        m.ReplaceAt(Val.NewStr("sand"), 5);
        Assert.Equal((5.0, 1), (m[Val.NewStr(sand)].num, m.Count));
        Assert.Equal(-1, m.IndexOfText(null, TextHash.Unknown));
    }

    [Fact]
    public void Text_hashes_are_never_the_unknown_one_and_read_every_character()
    {
        var texts = new[] { "", "a", "ab", "abc", "abcd", "abcde", "abcdefgh", "abcdefghi", "abcdefghijk" };
        var hashes = texts.Select(ValMap.TextHashOf).ToList();
        Assert.DoesNotContain(TextHash.Unknown, hashes);
        Assert.Equal(texts.Length, hashes.Distinct().Count());
        // A change in any one character, those of the tail after the last eight bytes included, changes the hash.
        foreach (var t in texts)
            for (int i = 0; i < t.Length; i++)
                Assert.NotEqual(ValMap.TextHashOf(t), ValMap.TextHashOf(t[..i] + 'z' + t[(i + 1)..]));
        Assert.Equal(0, ValMap.TextHashOf(null));
    }
}
