using Orvane.Game.Quests;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>
/// The glow that says something waits for the player beside the board: an item in the inventory box, or a quest
/// ready to hand in.
/// </summary>
[HeldBy("ActivitySpotWidgetHolder")]
public sealed class ActivitySpotWidget : IViewModel
{
    private readonly M2ItemInventoryBoxViewModel? _box;
    private readonly QuestsManager? _quests;

    public ActivitySpotWidget(M2ItemInventoryBoxViewModel? box, QuestsManager? quests)
    {
        _box = box;
        _quests = quests;
        if (box is not null)
            box.Count.OnValueChanged += UpdateView;
        if (quests is not null)
            quests.IsReady.OnValueChanged += UpdateView;
        UpdateView();
    }

    public Property<bool> Active { get; } = new();

    public void UpdateView()
    {
        if (_box is not null && _quests is not null)
            Active.Value = _box.Count.Value >= 1 || _quests.IsReady.Value;
    }

    /// <summary>Stops following the box and the quests; the board calls it as it closes.</summary>
    public void Destroy()
    {
        if (_box is not null)
            _box.Count.OnValueChanged -= UpdateView;
        if (_quests is not null)
            _quests.IsReady.OnValueChanged -= UpdateView;
    }
}
