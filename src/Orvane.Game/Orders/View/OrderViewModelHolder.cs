using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Orders;

/// <summary>
/// One order card on the strip: its template binds the order's view model by name (portrait, coin, timer), the
/// holder shows the task icons with their ticks and the ready ribbon, and a tap on the card delivers.
/// </summary>
public sealed class OrderViewModelHolder : ModelHolder<OrderViewModel>
{
    [NotCopied]
    private Func<uint, Sprite?> _itemIcon = _ => null;

    [NotCopied]
    private Node? _ready;

    [NotCopied]
    private OrderViewModel? _shown;

    /// <summary>Where a running season's star leaves the card when the order is delivered; the card itself when unset.</summary>
    public Node? seasonPassFlyPosition;

    public Order Order => Model!.Order!;

    public bool ShowsReady => _ready is { IsDestroyed: false } ready && ready.ActiveSelf;

    [NotCopied]
    private Node? _shared;

    [NotCopied]
    private bool _sharesItems;

    /// <summary>
    /// The order is ready, but only with items a card before it counts on too: the card says so instead of "Done".
    /// </summary>
    public bool SharesItems
    {
        get => _sharesItems;
        set
        {
            if (_sharesItems == value)
                return;
            _sharesItems = value;
            Show();
        }
    }

    /// <summary>The point the coins fly out from: the coin visual's own, else the card.</summary>
    public Node CoinsTfm =>
        Node.GetComponentInChildren<OrderCoinViewModelHolder>(true) is { } coin
            ? coin.CoinsTfm is { IsDestroyed: false } icon
                ? icon
                : coin.Node
            : Node;

    /// <summary>Binds the model and, once bound, tells it which scene object is its card.</summary>
    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        Model?.SetCardObject(Node);
    }

    public void SetViewModel(OrderViewModel model, Func<uint, Sprite?> itemIcon, Action complete)
    {
        Unfollow();
        _itemIcon = itemIcon;
        _ready = Node.Find("Ready");
        _shared = Node.Find("Shared");
        SetViewModel(model, false);
        _shown = model;
        Node.GetComponent<Button>()!.Clicked += complete;
        model.IsReadyToFinish.OnValueChanged += Show;
        foreach (var task in model.Tasks)
            task.IsReadyToFinish.OnValueChanged += Show;
        ShowTasks();
        Show();
    }

    /// <summary>The task slots, in task order; the card's own node when it has none.</summary>
    public IReadOnlyList<Node> TaskSlots()
    {
        var slots = new List<Node>();
        for (var i = 0; i < 3; i++)
            if (Node.Find($"Tasks/Task{i + 1}") is { ActiveSelf: true } slot)
                slots.Add(slot);
        return slots.Count == 0 ? [Node] : slots;
    }

    protected override void OnDestroyed() => Unfollow();

    private void Unfollow()
    {
        if (_shown is not { } model)
            return;
        model.IsReadyToFinish.OnValueChanged -= Show;
        foreach (var task in model.Tasks)
            task.IsReadyToFinish.OnValueChanged -= Show;
        _shown = null;
    }

    private void Show()
    {
        if (_shown is not { } model)
            return;
        var tasks = model.Tasks;
        for (var i = 0; i < 3; i++)
            Node.Find($"Tasks/Task{i + 1}/Tick")?.SetActive(i < tasks.Count && tasks[i].IsReadyToFinish.Value);
        _ready?.SetActive(model.IsReadyToFinish.Value && !_sharesItems);
        _shared?.SetActive(model.IsReadyToFinish.Value && _sharesItems);
    }

    private void ShowTasks()
    {
        var tasks = _shown!.Tasks;
        for (var i = 0; i < 3; i++)
        {
            if (Node.Find($"Tasks/Task{i + 1}") is not { } slot)
                continue;
            slot.SetActive(i < tasks.Count);
            if (i >= tasks.Count)
                continue;
            tasks[i].IconSprite.Value = _itemIcon(tasks[i].Id);
            slot.GetOrAddComponent<TaskModelHolder>().Bind(tasks[i]);
        }
    }
}

/// <summary>The coin visual of an order card: the coins it pays, the demand's tooltip and the point coins fly from.</summary>
public sealed class OrderCoinViewModelHolder : ModelHolder<OrderCoinViewModel>
{
    /// <summary>The coin's picture, from which the coin reward flies out; the holder's own node when unset.</summary>
    public Node? CoinsTfm;

    // The strip's row clips its cards: the coin's tooltip settles beside the row, where the whole bubble shows.
    protected override void OnStarted()
    {
        if (
            GetComponent<NewTooltipView>() is { _containerParent: null } tooltip
            && Node.GetComponentInParent<ScrollView>(true)?.Node.Parent?.GetComponent<RectTransform>() is { } outside
        )
            tooltip._containerParent = outside;
        UseGradeTooltip();
    }

    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        UseGradeTooltip();
    }

    // Each demand grade words its tooltip in its own template; a grade without one keeps the coin's own.
    private void UseGradeTooltip()
    {
        if (Model is not { TooltipTemplate.Length: > 0 } model || World is not { } world)
            return;
        if (world.Assets.Template(model.TooltipTemplate) is not { } template)
            Orvane.Core.Log.Error("[Orders] No tooltip template " + model.TooltipTemplate + " for the demand grade");
        else if (GetComponent<NewTooltipView>() is { } tooltip)
            tooltip._content = template.Prototype;
    }
}
