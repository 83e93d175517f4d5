using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Quests;

/// <summary>The holder a mission's list item binds through.</summary>
public sealed class QuestModelHolder : ModelHolder<Quest>;

/// <summary>The holder one shown mission reward binds through.</summary>
public sealed class QuestRewardModelHolder : ModelHolder<QuestReward>;

/// <summary>The holder through which the town's quest bubbles bind the story.</summary>
public sealed class QuestsHolder : ModelHolder<QuestsManager>;
