using Orvane.Engine;

namespace Orvane.Game.Orders;

/// <summary>One order card on the strip: shows its view model's tasks, ticks, coins and ready ribbon, and delivers on a tap.</summary>
public sealed class OrderViewModelHolder : Component
{
    private OrderViewModel _model = null!;
    private Func<uint, Sprite?> _itemIcon = _ => null;
    private Node? _ready;

    public OrderViewModel Model => _model;

    public Order Order => _model.Order!;

    public bool ShowsReady => _ready is { IsDestroyed: false } ready && ready.ActiveSelf;

    /// <summary>The point the coins fly out from.</summary>
    public Node CoinsTfm => Node.Find("Coins/Icon") ?? Node;

    public void SetViewModel(OrderViewModel model, Func<uint, Sprite?> itemIcon, Action complete)
    {
        _model = model;
        _itemIcon = itemIcon;
        _ready = Node.Find("Ready");
        model.SetCardObject(Node);
        if (Node.Find("Coins/Amount")?.GetComponent<Text>() is { } coins)
            coins.Value = model.CoinModel.ResultCoins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

    protected override void OnDestroyed()
    {
        if (_model is null)
            return;
        _model.IsReadyToFinish.OnValueChanged -= Show;
        foreach (var task in _model.Tasks)
            task.IsReadyToFinish.OnValueChanged -= Show;
    }

    private void Show()
    {
        var tasks = _model.Tasks;
        for (var i = 0; i < 3; i++)
            Node.Find($"Tasks/Task{i + 1}/Tick")?.SetActive(i < tasks.Count && tasks[i].IsReadyToFinish.Value);
        _ready?.SetActive(_model.IsReadyToFinish.Value);
    }

    private void ShowTasks()
    {
        var tasks = _model.Tasks;
        for (var i = 0; i < 3; i++)
        {
            if (Node.Find($"Tasks/Task{i + 1}") is not { } slot)
                continue;
            slot.SetActive(i < tasks.Count);
            if (i >= tasks.Count)
                continue;
            slot.GetOrAddComponent<TaskModelHolder>().Bind(tasks[i]);
            if (slot.Find("Icon")?.GetComponent<Image>() is { } icon)
                icon.Sprite = _itemIcon(tasks[i].Id);
        }
    }
}
