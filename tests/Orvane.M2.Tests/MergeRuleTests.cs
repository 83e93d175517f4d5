/*
 * Checks which items may merge and what they turn into. Rule builds an M2MergeRule from a handful
 * of plain items and sequences, and returns the configs too, so tests can make items from the same
 * protos. The rule compares two items by their place in a sequence, but components on an item can
 * forbid a match or put another proto in its place.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class MergeRuleTests
{
    private const uint A = 1,
        B = 2,
        C = 3,
        D = 4,
        Solo = 5;

    /// <summary>
    /// D is barred from merging in sequence 10 yet also opens sequence 11, which sets up a
    /// conflict. Sequence 99 has no config, and the rule must still build.
    /// </summary>
    private static (M2MergeRule Rule, TestConfigs Configs) Rule()
    {
        var configs = new TestConfigs();
        foreach (var id in new[] { A, B, C, D, Solo })
            configs.Add(TestRules.Plain(id, "p" + id));
        configs.Add(
            new ConfM2ItemSequence
            {
                id = 10,
                nodes = [A, B, C],
                not_merged = [D],
            }
        );
        configs.Add(new ConfM2ItemSequence { id = 11, nodes = [D, Solo] });
        configs.Add(new ConfM2ItemSequence { id = 12, nodes = [Solo] });
        return (new M2MergeRule(configs, new ConfM2E { sequences = [10, 11, 99] }), configs);
    }

    private static IM2Item Item(TestConfigs configs, uint id) => new M2Item(configs.Find<ProtoM2Item>(id)!);

    [Fact]
    public void Levels_match_below_the_last_and_not_merged_members_never_do()
    {
        var (rule, configs) = Rule();
        Assert.True(rule.IsMatch(Item(configs, A), Item(configs, A)));
        Assert.False(rule.IsMatch(Item(configs, C), Item(configs, C)));
        // Sequence 11 would let D become Solo, but the not_merged entry in sequence 10 wins, so
        // Merge gives 0 below.
        Assert.False(rule.IsMatch(Item(configs, D), Item(configs, D)));
        Assert.False(rule.IsMatch(Item(configs, A), Item(configs, B)));
        // An item without a proto matches nothing.
        Assert.False(rule.IsMatch(Item(configs, A), new M2Item()));
        Assert.Equal(B, rule.Merge(Item(configs, A), Item(configs, A)));
        Assert.Equal(0u, rule.Merge(Item(configs, C), Item(configs, C)));
        Assert.Equal(0u, rule.Merge(Item(configs, D), Item(configs, D)));
        Assert.Equal(A, rule.Previous(B));
        Assert.Equal(0u, rule.Previous(A));
        var sequence = rule.GetSequence(10)!;
        // The lookup accepts a sequence id or a member's id. Levels count from 1, not_merged
        // members follow the last node, so D is 4, and an unknown id gives 0.
        Assert.Same(sequence, rule.GetSequence(D));
        Assert.Equal([1, 3, 4, 0], new[] { A, C, D, 77u }.Select(sequence.GetLevel));
    }

    [Fact]
    public void Modifiers_and_ice_change_what_matches()
    {
        var (rule, configs) = Rule();
        var marked = new M2Item(configs.Find<ProtoM2Item>(A)!);
        marked.AddComponent<IM2ItemNoMatchModifier>(new NoMatch());
        Assert.False(rule.IsMatch(marked, Item(configs, A)));

        var iced = new M2Item(new ProtoM2ItemIce { id = 50 });
        iced.AddComponent<IM2ItemIce>(new HeldIce(configs.Find<ProtoM2Item>(A)!));
        // Ice is matched by the item it holds, not by its own id 50.
        Assert.True(rule.IsMatch(iced, Item(configs, A)));
    }

    [Fact]
    public void A_repeated_node_fails_the_rule()
    {
        var configs = new TestConfigs();
        configs.Add(new ConfM2ItemSequence { id = 10, nodes = [A, B, A, C] });
        // The repeat of A inside one sequence fails at construction, before any item is compared.
        Assert.Throws<ArgumentException>(() => new M2MergeRule(configs, new ConfM2E { sequences = [10] }));
    }

    private sealed class NoMatch : IM2ItemNoMatchModifier;

    private sealed class HeldIce(ProtoM2Item held) : IM2ItemIce
    {
        public ProtoM2ItemIce Proto => new();

        public bool IsLocked { get; set; }

        public ProtoM2Item? GetChild(bool free) => free ? null : held;

        public void SetChildren(ProtoM2Item? paidItem, ProtoM2Item? freeItem) { }

        public ProtoM2Item? GetProto() => held;

        public int GetHealth() => 0;
    }
}
