using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Views;

namespace Orvane.Game.Rewards.Chests;

/// <summary>One look of a chest for a given number of items inside.</summary>
public sealed class ChestPackVariant
{
    public int rewardCount;
    public Node? variant;
}

/// <summary>
/// Shows the chest's look that matches its item count, fills that look's slots with the items, and flies them out
/// of the chest one after another when it opens.
/// </summary>
public sealed class ChestPackVariantsView : ValueViewBase<List<IReadOnlyItemAmount>>
{
    public List<ChestPackVariant> chestPackVariants = [];
    public bool loadRewards;
    public float rewardShowAnimateDelay = 0.1f;

    [NotCopied]
    private ChestPackVariant? _currentVariant;

    /// <summary>The look now shown, if any has the chest's count.</summary>
    public Node? CurrentVariant => _currentVariant?.variant;

    public override void OnValueChanged(List<IReadOnlyItemAmount> rewards)
    {
        if (rewards is null)
            return;
        Refresh(rewards);
        if (loadRewards)
            LoadRewards(rewards);
    }

    /// <summary>Every slot of the shown look flies at once, each a little later than the one before.</summary>
    public async Task Animate(CancellationToken cancellationToken)
    {
        var slots = Slots();
        await Task.WhenAll(slots.Select((s, i) => s.Animate(rewardShowAnimateDelay * i, cancellationToken)));
    }

    private void Refresh(List<IReadOnlyItemAmount> rewards)
    {
        // The last look with the count wins, as the list is read top to bottom.
        foreach (var variant in chestPackVariants)
        {
            var shown = variant.rewardCount == rewards.Count;
            variant.variant?.SetActive(shown);
            if (shown)
                _currentVariant = variant;
        }
    }

    private void LoadRewards(List<IReadOnlyItemAmount> rewards)
    {
        var slots = Slots();
        for (var i = 0; i < slots.Count && i < rewards.Count; i++)
            slots[i].Init(rewards[i]);
    }

    private List<ChestRewardPlaceholder> Slots() =>
        _currentVariant?.variant is { } node ? node.GetComponentsInChildren<ChestRewardPlaceholder>(true) : [];
}
