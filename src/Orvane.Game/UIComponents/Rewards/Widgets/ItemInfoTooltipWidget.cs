/*
 * Keeps one board item for the button beside a reward and opens the item info window for it on a
 * click. FinishInjection builds the merge rule and the presenter from the injected services, and
 * until then a click does nothing. Setup and Clear change the stored item and the CanShowItemInfo
 * flag together, so the button's state matches what a click would open.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.ItemWidget;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>The button beside a reward that explains a board item in the item info window; other records leave it off.</summary>
public sealed class ItemInfoTooltipWidget : ModelHolder<ItemInfoTooltipWidget>, IViewModel, IInjectionTarget
{
    [Inject, NotCopied]
    private ConfM2E _m2E = null!;

    [Inject, NotCopied]
    private IConfigs _configs = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private IM2ItemFactory _itemFactory = null!;

    [NotCopied]
    private ProtoM2Item? _item;

    [NotCopied]
    private M2MergeRule? _rule;

    [NotCopied]
    private IItemInfoPresenter? _itemInfoPresenter;

    public Property<bool> CanShowItemInfo { get; } = new();

    public void FinishInjection()
    {
        _rule = new M2MergeRule(_configs, _m2E);
        _itemInfoPresenter = new ItemInfoPresenter(_factory, new ActivityItemInfoPresenter(_rule, _factory, null));
    }

    protected override void OnStarted() => SetViewModel(this, false);

    public void Setup(ConfBase? proto)
    {
        // Null or another kind of record changes nothing here: a fresh widget stays off, and one
        // already set keeps its item until Clear.
        if (proto is ProtoM2Item item)
            Setup(item);
    }

    public void Setup(ProtoM2Item? item)
    {
        _item = item;
        CanShowItemInfo.Value = item is not null;
    }

    public void Clear()
    {
        _item = null;
        CanShowItemInfo.Value = false;
    }

    [BindableMethod]
    public void Button_OnClick()
    {
        if (_item is not null && _itemInfoPresenter is not null)
            _itemInfoPresenter.ShowItemInfoWindow(_itemFactory.Create(_item));
    }
}
