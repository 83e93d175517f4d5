using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>One requested board item of an order, with its icon and whether the board holds it.</summary>
public sealed class TaskItem : IViewModel
{
    public TaskItem(ProtoM2Item proto)
    {
        Proto = proto;
        Icon.Value = proto.EnsureIcon(0);
        IsReadyToFinish.Value = false;
    }

    public Property<string> Icon { get; } = new();

    /// <summary>The item's picture as the card shows it, given by the strip that knows the art.</summary>
    public Property<Sprite?> IconSprite { get; } = new();

    public Property<bool> IsReadyToFinish { get; } = new();

    public ProtoM2Item Proto { get; }

    public uint Id => Proto.id;

    public ConfM2ItemSequence? Sequence;
    public int Level;
    public uint Difficulty;

    public event TaskItemClickEventHandler? OnClickEvent;

    public void SetStatusOfReadiness(bool isReady)
    {
        if (IsReadyToFinish.Value != isReady)
            IsReadyToFinish.Value = isReady;
    }

    public void OnClick() => OnClickEvent?.Invoke(this);
}
