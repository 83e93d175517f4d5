/*
 * Checks that TextHelper replaces each placeholder with a count and the word form that count calls
 * for.
 */
using Orvane.Game.UIComponents;

namespace Orvane.Game.Tests.UIComponents;

public sealed class TextHelperTests
{
    /// <summary>
    /// The last two digits decide before the last one: 21 takes "one", but 11 and 111 take "many".
    /// The sign is ignored, and spaces around a form are trimmed.
    /// </summary>
    [Theory]
    [InlineData(1, "1 one")]
    [InlineData(2, "2 few")]
    [InlineData(5, "5 many")]
    [InlineData(11, "11 many")]
    [InlineData(12, "12 many")]
    [InlineData(21, "21 one")]
    [InlineData(22, "22 few")]
    [InlineData(25, "25 many")]
    [InlineData(111, "111 many")]
    [InlineData(0, "0 many")]
    [InlineData(-21, "-21 one")]
    public void A_count_takes_the_form_its_last_digits_call_for(int count, string expected) =>
        Assert.Equal(expected, TextHelper.GetPluralizedText("{0:one, few ,many}", [count]));

    /// <summary>
    /// With counts 3 and 1, {0:a,b,c} gives "3 b". If fewer than three forms are given, the first
    /// serves: {0:one,two} gives "3 one". An index past the counts, or too big for an int, leaves
    /// the text untouched.
    /// </summary>
    [Theory]
    [InlineData(
        "Merge {0:shell,shells,shells} and {1:fish,fish,fish} for {0:a,b,c}",
        "Merge 3 shells and 1 fish for 3 b"
    )]
    [InlineData("{2:x,y,z} stays", "{2:x,y,z} stays")]
    [InlineData("{99999999999:x,y,z} stays", "{99999999999:x,y,z} stays")]
    [InlineData("{1:only} and {0:one,two}", "1 only and 3 one")]
    [InlineData("no placeholders {here}", "no placeholders {here}")]
    public void Placeholders_refer_to_counts_by_position_and_unknown_ones_stay(string input, string expected) =>
        Assert.Equal(expected, TextHelper.GetPluralizedText(input, [3, 1]));
}
