using System.Globalization;
using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Items;

/// <summary>The field view's chain of providers: each runs in the order it was attached, none twice.</summary>
public sealed class M2ItemCompoundViewStateProvider : IM2ItemViewStateProvider
{
    private readonly List<IM2ItemViewStateProvider> _providers = [];

    public M2ItemCompoundViewStateProvider(params IM2ItemViewStateProvider[] providers)
    {
        foreach (var provider in providers)
            Add(provider);
    }

    public IReadOnlyList<IM2ItemViewStateProvider> Providers => _providers;

    public void Add(IM2ItemViewStateProvider provider)
    {
        if (!_providers.Contains(provider))
            _providers.Add(provider);
    }

    public void Sync(IM2ItemViewModel view, IM2Item item, M2Pos pos)
    {
        foreach (var provider in _providers)
            provider.Sync(view, item, pos);
    }
}

/// <summary>The first provider of every field view: icon, hit effect and the spawn cost of a generator.</summary>
public sealed class M2ItemViewBaseStateProvider : IM2ItemViewStateProvider
{
    public void Sync(IM2ItemViewModel model, IM2Item item, M2Pos pos)
    {
        if (model is not M2ItemViewModel view)
            return;
        var cost = 0;
        if (item.IsEmpty || item.Proto is not { } proto)
        {
            view.Icon.Value = "";
            view.HitVfx.Value = "";
            view.Cover.Value = "";
        }
        else
        {
            if (proto.click_single_spec is ConfM2SpawnerBehaviour spawner)
                cost = (int)spawner.spawn_cost.amount;
            // A bubble, ice or a mode may show another item in place of this one.
            var modifier = M2Extensions.GetComponent<IM2ItemIconModifier>(item);
            var shown = modifier?.GetProto() is { } other ? (other, modifier.GetHealth()) : (proto, item.Health);
            var skin = shown.Item1.EnsureConfSkin(shown.Item2);
            view.ApplySkin(skin);
            view.HitVfx.Value = skin.hit_vfx;
            // Ice and a bubble show what they hold through their own picture, drawn over it.
            view.Cover.Value =
                M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice ? ice.Proto.EnsureIcon(0)
                : M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble ? bubble.Proto.EnsureIcon(0)
                : "";
        }
        view.Cost.Value = cost;
        view.HasSale.Value = false;
    }
}

/// <summary>
/// What an item view shows besides its icon: its level, a cooldown's progress, that it must be opened first, its
/// uses, whether an open order asks for it, and a rechargeable generator's charge.
/// </summary>
public sealed class M2ItemViewStateProvider(M2E board, Orders.IOrderFieldController orders, ITimeProvider time)
    : IM2ItemViewStateProvider
{
    public void Sync(IM2ItemViewModel model, IM2Item item, M2Pos pos)
    {
        if (model is not M2ItemViewModel view)
            return;
        view.IsMaxLevel.Value = IsMaxLevel(item);
        view.Level.Value = GetLevel(item);
        view.ShowProgress.Value = IsShowProgress(item);
        view.IsNeedToOpened.Value = !view.ShowProgress.Value && M2ItemCooldown.IsNeedToOpened(item);
        view.Use.Value = item.Health + 1;
        if (view.ShowProgress.Value)
            view.Progress.Value = GetProgress(item);
        if (item.IsEmpty || item.Proto is not { } proto)
        {
            view.IsRequested.Value = false;
            view.IsHighlighted.Value = false;
            view.ChargeProgress.Value = 0;
            view.ChargeValue.Value = "";
            view.ChargeIcon.Value = "";
            return;
        }
        var interactable = M2Extensions.IsInteractablePos(board.FieldItem, pos);
        view.IsRequested.Value = interactable && orders.IsRequestedItem(proto.id);
        view.IsHighlighted.Value = interactable && orders.IsHighlightedItem(proto.id);
        if (proto is ProtoM2ItemRechargeableGenerator generator)
        {
            var charger = generator.charger;
            view.ChargeIcon.Value = board.Configs.Find<ProtoM2Item>(charger.proto_id)?.GetIcon() ?? "";
            view.ChargeProgress.Value = charger.amount == 0 ? 0 : item.Health / (float)charger.amount;
            view.ChargeValue.Value = ChargeText(item.Health, charger.amount);
        }
    }

    // Cells are synced several times a second; each charge text is made once.
    private readonly Dictionary<(long Health, long Amount), string> _chargeTexts = [];

    private string ChargeText(long health, long amount)
    {
        if (!_chargeTexts.TryGetValue((health, amount), out var text))
            _chargeTexts[(health, amount)] = text = string.Format(
                CultureInfo.InvariantCulture,
                "{0}/{1}",
                health,
                amount
            );
        return text;
    }

    public bool IsMaxLevel(IM2Item item) =>
        !item.IsEmpty
        && item.Proto is { } proto
        && board.MergeRule.GetSequence(proto.id) is { } sequence
        && sequence.IsLast(proto.id);

    public int GetLevel(IM2Item item) =>
        !item.IsEmpty && item.Proto is { } proto && board.MergeRule.GetSequence(proto.id) is { } sequence
            ? sequence.GetLevel(proto.id)
            : 1;

    public bool IsShowProgress(IM2Item item) => !item.IsEmpty && M2ItemCooldown.IsLimit(item, board.Time);

    /// <summary>The share of the cooldown gone by, and the time left.</summary>
    public (float, float) GetProgress(IM2Item item)
    {
        var now = (double)time.CurrentTimeStamp;
        var span = (double)item.Cooldown - item.StartCooldown;
        var done = span <= 0 ? 1.0 : (now - item.StartCooldown) / span;
        return ((float)done, (float)(item.Cooldown - now));
    }
}
