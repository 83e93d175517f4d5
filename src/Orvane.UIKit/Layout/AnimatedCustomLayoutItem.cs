/*
 * Connects a node to the animated layout on its direct parent: the item registers when enabled,
 * unregisters when disabled, and exposes the sort keys, tween player and scenario names it holds.
 * SetSortOrder changes the keys and raises OnOrderChanged for subscribers. One subclass adds an
 * appear scenario; a separate view bound to a bool shifts one key through SetSortOrder, so a flag
 * change reaches the same subscribers.
 */
using Orvane.Engine;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Layout;

/// <summary>An item of an <see cref="AnimatedCustomLayout"/>: joins its parent's layout while enabled, with its sort keys.</summary>
[Requires(typeof(RectTransform))]
public class AnimatedCustomLayoutItem : Component, IAnimatedCustomLayoutItem
{
    public Node? _visualRoot;
    public int _mainSortOrder;
    public int _additionalSortOrder;
    public TweenScenarioPlayer? _tweenPlayer;
    public string _startMoveUpScenario = "StartMoveUp";
    public string _startMoveDownScenario = "StartMoveDown";
    public string _stopMoveUpScenario = "StopMoveUp";
    public string _stopMoveDownScenario = "StopMoveDown";

    [NotCopied]
    private RectTransform? _rect;

    [NotCopied]
    private AnimatedCustomLayout? _layout;

    public event Action<IAnimatedCustomLayoutItem>? OnOrderChanged;

    public int InstanceID => Node.InstanceId;

    public RectTransform RectTransform => _rect ??= Node.GetComponent<RectTransform>()!;

    public int MainSortOrder => _mainSortOrder;

    public int AdditionalSortOrder => _additionalSortOrder;

    public TweenScenarioPlayer? TweenPlayer => _tweenPlayer;

    public string StartMoveUpScenario => _startMoveUpScenario;

    public string StartMoveDownScenario => _startMoveDownScenario;

    public string StopMoveUpScenario => _stopMoveUpScenario;

    public string StopMoveDownScenario => _stopMoveDownScenario;

    /// <summary>Changes the sort keys; a change tells the layout that this item moved by its own doing.</summary>
    public void SetSortOrder(int main, int additional)
    {
        // Equal keys raise no event; new ones are stored before it fires, so handlers already read
        // the new order.
        if (main == _mainSortOrder && additional == _additionalSortOrder)
            return;
        (_mainSortOrder, _additionalSortOrder) = (main, additional);
        OnOrderChanged?.Invoke(this);
    }

    public void SetVisualState(bool isActive) => _visualRoot?.SetActive(isActive);

    protected override void OnCreated()
    {
        _rect = Node.GetComponent<RectTransform>();
        // A player assigned beforehand wins over one found on the node.
        _tweenPlayer ??= Node.GetComponent<TweenScenarioPlayer>();
    }

    protected override void OnEnabled()
    {
        // Kept so that disabling unregisters from the layout joined here, even if the node has
        // another parent by then.
        _layout = Node.Parent?.GetComponent<AnimatedCustomLayout>();
        _layout?.RegisterItem(this);
    }

    protected override void OnDisabled()
    {
        _layout?.UnregisterItem(this);
        _layout = null;
    }
}

/// <summary>A layout item that plays its appear scenario when the layout reveals it.</summary>
public class AnimatedCustomLayoutItemWithAppear : AnimatedCustomLayoutItem, IAppearAnimatedItem
{
    public string appearScenario = "Appear";

    public void PlayAppearAnimation()
    {
        if (TweenPlayer is { } player && !string.IsNullOrEmpty(appearScenario))
            player.PlayScenarioByName(appearScenario);
    }
}

/// <summary>Moves its layout item in the order while a bound flag is set: the chosen sort key stands higher by a step.</summary>
[Requires(typeof(AnimatedCustomLayoutItem))]
public sealed class AnimatedCustomLayoutItemOrderByBoolView : ValueViewBase<bool>
{
    public enum OrderType
    {
        Main = 0,
        Additional = 1,
    }

    public OrderType _orderType;
    public int _divValue;

    [NotCopied]
    private AnimatedCustomLayoutItem? _item;

    [NotCopied]
    private bool _cachedValue;

    public override void OnValueChanged(bool value)
    {
        // The cache starts false, so a first false shifts nothing, and a repeated value cannot add
        // the step twice.
        if (_item is null || value == _cachedValue)
            return;
        _cachedValue = value;
        // The step is relative: with a key of 3 and _divValue 10, true gives 13 and the next false
        // gives 3 again, keeping other changes made to the key in between.
        var d = value ? _divValue : -_divValue;
        if (_orderType == OrderType.Main)
            _item.SetSortOrder(_item.MainSortOrder + d, _item.AdditionalSortOrder);
        else
            _item.SetSortOrder(_item.MainSortOrder, _item.AdditionalSortOrder + d);
    }

    protected override void OnCreated()
    {
        // Fetched before the base call so that a value delivered from there would find the item;
        // OnValueChanged drops values while it is null.
        _item = Node.GetComponent<AnimatedCustomLayoutItem>();
        base.OnCreated();
    }
}
