/*
 * Checks which texts the profanity filters flag and what masked text they return. The two theories
 * share one small Aho-Corasick filter, so a change to its word lists can shift the expected
 * results of both. The other tests set up their own filter, the last one taking the game's from
 * its factory.
 */
using Orvane.Core;
using Orvane.Game.Censorship;

namespace Orvane.Game.Tests.Censorship;

public class ProfanityFilterTests
{
    /// <summary>
    /// The blank entries must match nothing, or "fine" would not come back unmasked. The second
    /// list holds exceptions: "mudlark" passes although "mud" is listed, yet "mudlarks" is still
    /// found.
    /// </summary>
    private static readonly AhoCorasickCensor Filter = new(["bad", "rotten", "*mud", "", "  "], ["mudlark"]);

    [Theory]
    [InlineData("bad", true)]
    [InlineData("so bad!", true)]
    [InlineData("bad42", true)]
    [InlineData("badge", false)]
    [InlineData("sinbad", false)]
    [InlineData("unrottened", true)]
    [InlineData("B.A-D", true)]
    [InlineData("b a d", true)]
    [InlineData("R0TT3N", false)]
    [InlineData("r0tten", true)]
    [InlineData("muddy", true)]
    [InlineData("mudlark", false)]
    [InlineData("mudlarks", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Words_are_found_through_case_look_alikes_and_separators_and_short_ones_only_alone(
        string? text,
        bool found
    ) => Assert.Equal(found, Filter.HasCensoredWord(text));

    /// <summary>
    /// The mask is four stars whatever the match's length. In "rottenbad" the short word stays,
    /// since it touches a letter and so is no match.
    /// </summary>
    [Theory]
    [InlineData("a bad day", "a **** day")]
    [InlineData("b a d", "****")]
    [InlineData("rottenrotten", "****")]
    [InlineData("rottenbad", "****bad")]
    [InlineData("bad x bad", "**** x ****")]
    [InlineData("fine", "fine")]
    [InlineData(null, "")]
    [InlineData("", "")]
    public void Each_run_of_touching_matches_becomes_one_mask(string? text, string censored) =>
        Assert.Equal(censored, Filter.Censor(text));

    [Fact]
    public void A_short_word_given_once_with_a_star_and_once_without_is_found_inside_words()
    {
        // The entry without a star must not override the starred one, as "bad" alone leaves
        // "badge" unflagged.
        var filter = new AhoCorasickCensor(["bad", "bad*"], null);
        Assert.True(filter.HasCensoredWord("badge"));
    }

    [Fact]
    public void The_plain_filter_masks_each_match_by_its_own_length()
    {
        // Here "?" stands for one character, so "r?t" masks "rut" and leaves the text's own
        // question mark.
        var filter = new NaiveCensor(["bad", "r?t", "mud*y"]);
        Assert.Equal("*** ***? *** *****", filter.Censor("bad rut? rat muddy"));
        Assert.Equal("a *** day, *** and *****", filter.Censor("a BAD day, rot and muddy"));
        Assert.False(filter.HasCensoredWord("badge"));
        Assert.True(filter.HasCensoredWord("a rat"));
    }

    [Fact]
    public void The_games_own_word_list_answers_every_phrase_of_the_developer_self_test_as_expected()
    {
        using var game = TestGame.New();
        var filter = game.Factory.Get<IProfanityFilter>();
        // Keeps the misjudged phrases themselves, so a failure names them.
        var misses = Orvane
            .Game.Tweaks.Tweaks.ProfanityCases.Where(c => filter.HasCensoredWord(c.Phrase) != c.Censored)
            .Select(c => c.Phrase);
        Assert.Empty(misses);
        // Ordinary Russian wording that happens to contain an obscene word's letters, which a bare
        // substring search would flag.
        Assert.False(filter.HasCensoredWord("застрахуй"));
        Assert.False(filter.HasCensoredWord("хлебать суп"));
    }
}
