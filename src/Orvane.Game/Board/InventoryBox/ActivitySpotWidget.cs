using Orvane.Game.Quests;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>
/// The glow that says something waits for the player beside the board: an item in the inventory box, or a quest
/// ready to hand in. Each glows where the player goes for it: an item on the box, a quest on Home, the way to the
/// town where it is built.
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

    /// <summary>An item waits in the inventory box.</summary>
    public Property<bool> ItemWaits { get; } = new();

    /// <summary>The current quest can be paid for, in the town.</summary>
    public Property<bool> QuestReady { get; } = new();

    /// <summary>Home glows for the ready quest, unless a lesson's hand calls the player to something else meanwhile.</summary>
    public Property<bool> QuestGlows { get; } = new();

    private bool _questGlowHeld;

    /// <summary>A lesson points at something other than Home: its glow waits, so one thing at a time calls the player.</summary>
    public void HoldQuestGlow(bool held)
    {
        if (held == _questGlowHeld)
            return;
        _questGlowHeld = held;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_box is null || _quests is null)
            return;
        ItemWaits.Value = _box.Count.Value >= 1;
        QuestReady.Value = _quests.IsReady.Value;
        QuestGlows.Value = QuestReady.Value && !_questGlowHeld;
        Active.Value = ItemWaits.Value || QuestReady.Value;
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
