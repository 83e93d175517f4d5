/*
 * Wraps one mission's record together with the observable state its views bind to. The status
 * changes only in SetStatus, which also derives the completed and active flags and the mark's
 * size, so a status change should go through it and not through the single properties. The
 * constructor starts the mission at None and leaves both reward lists empty until InitRewards
 * fills them from the record.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views.Transform;

namespace Orvane.Game.Quests;

/// <summary>One mission of a story chapter, as the quest window and the lobby show it.</summary>
[HeldBy("QuestModelHolder")]
public sealed class Quest : IViewModel
{
    public Property<bool> IsCompleted { get; } = new();
    public Property<bool> IsLastInGroup { get; } = new();
    public Property<bool> IsActiveInGroup { get; } = new();
    public Property<bool> ShowRewards { get; } = new();

    /// <summary>The size the mission's mark takes in its chapter's row: the mission at hand's stands larger.</summary>
    public Property<LayoutElementView.Params> MarkLayout { get; } = new();
    public ViewModelList<QuestReward> AdditionalReward { get; } = [];
    public ViewModelList<QuestReward> AllReward { get; } = [];

    private const float MarkSize = 52;
    private const float ActiveMarkSize = 64;

    private readonly ProtoQuest _proto;
    private EnumQuestStatus _status;

    public Quest(ProtoQuest proto, bool isLastInGroup, int index)
    {
        _proto = proto;
        Index = index;
        ShowRewards.Value = proto.show_rewards;
        IsLastInGroup.Value = isLastInGroup;
        SetStatus(EnumQuestStatus.None);
    }

    /// <summary>
    /// Zero-based place in the chapter; QuestsGroup steps to the next mission and marks earlier
    /// ones by it, so it must match the position in the group's list.
    /// </summary>
    public int Index { get; }

    public uint Id => _proto.id;

    public string Title => _proto.title;

    public uint PriceMoney => _proto.price_money;

    public EnumQuestStatus Status => _status;

    public bool IsActive => _status == EnumQuestStatus.Active;

    public uint CharacterId => _proto.character;

    public uint CutsceneId => _proto.cutscene;

    public IReadOnlyList<ItemAmount> Rewards => _proto.rewards;

    public void SetStatus(EnumQuestStatus status)
    {
        _status = status;
        IsCompleted.Value = status == EnumQuestStatus.Completed;
        IsActiveInGroup.Value = status == EnumQuestStatus.Active;
        var size = IsActiveInGroup.Value ? ActiveMarkSize : MarkSize;
        // A new layout is assigned only when the width differs: going from None to Completed keeps
        // the 52 one, while becoming Active replaces it with 64. A value still null also differs,
        // so it gets its first layout here.
        if (MarkLayout.Value?.PreferredWidth != size)
            MarkLayout.Value = new() { PreferredWidth = size, PreferredHeight = size };
    }

    /// <summary>Rebuilds both reward lists; the main reward (experience) is left out of the additional ones.</summary>
    public void InitRewards(IConfigs configs, uint mainReward)
    {
        AllReward.Clear();
        AdditionalReward.Clear();
        foreach (var item in _proto.rewards)
        {
            // Both lists share this one object. With a main reward of id 7 and items 7 and 9,
            // AllReward gets both and AdditionalReward only 9.
            var reward = new QuestReward(item, QuestsExtensions.GetIconForQuestWindow(item, configs));
            AllReward.Add(reward);
            if (item.proto_id != mainReward)
                AdditionalReward.Add(reward);
        }
    }
}
