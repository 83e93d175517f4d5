using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>One order card: the character, up to three item icons with ticks, the coins and a ready state.</summary>
public sealed class OrderCardView : Component
{
    private Order _order = null!;
    private Func<uint, Sprite?> _itemIcon = _ => null;
    private Node? _ready;

    public Order Order => _order;

    public bool ShowsReady => _ready is { IsDestroyed: false } ready && ready.ActiveSelf;

    public void Setup(Order order, Func<uint, Sprite?> itemIcon, Action complete)
    {
        _order = order;
        _itemIcon = itemIcon;
        _ready = Node.Find("Ready");
        if (Node.Find("Coins/Amount")?.GetComponent<Text>() is { } coins)
            coins.Value = order.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Node.GetComponent<Button>()!.Clicked += () => complete();
        ShowTasks();
        Sync();
    }

    /// <summary>Brings the ticks and the ready state in line with the order.</summary>
    public void Sync()
    {
        for (var i = 0; i < 3; i++)
            Node.Find($"Tasks/Task{i + 1}/Tick")?.SetActive(_order.IsTaskReady(i));
        _ready?.SetActive(_order.IsReady);
    }

    private void ShowTasks()
    {
        var tasks = _order.Tasks;
        for (var i = 0; i < 3; i++)
        {
            if (Node.Find($"Tasks/Task{i + 1}") is not { } slot)
                continue;
            slot.SetActive(i < tasks.Count);
            if (i < tasks.Count && slot.Find("Icon")?.GetComponent<Image>() is { } icon)
                icon.Sprite = _itemIcon(tasks[i]);
        }
    }
}
