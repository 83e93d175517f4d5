using Orvane.M2;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>The inventory box as the board screen shows it: how many items wait in it and the newest one's icon.</summary>
[HeldBy("M2ItemInventoryBoxHolder")]
public sealed class M2ItemInventoryBoxViewModel(IM2ItemInventoryBox box) : IViewModel
{
    public IM2ItemInventoryBox Box => box;

    public Property<int> Count { get; } = new();

    public Property<string> Icon { get; } = new();

    /// <summary>Reads the box again, so that what was put in or taken out shows.</summary>
    public void SyncProperty()
    {
        box.SyncProperty();
        Show();
    }

    /// <summary>Takes over what the box shows now, which a delivery in flight may hold back from its content.</summary>
    public void Show()
    {
        Count.Value = box.Count;
        Icon.Value = box.Icon;
    }
}
