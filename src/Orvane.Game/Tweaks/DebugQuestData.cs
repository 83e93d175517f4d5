using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Shell;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Tweaks;

/// <summary>A row of the developer quest window: a chapter or one of its missions.</summary>
[HeldBy("DebugQuestWindowDataModelHolder")]
public interface IDebugQuestWindowData : IViewModel
{
    Property<string> Name { get; }
    Property<string> NameLower { get; }
    Property<bool> IsQuest { get; }
    int Id { get; }

    string GetName();

    string GetNameLower();

    [BindableMethod]
    void OnButton_Click();
}

/// <summary>A chapter row; a click shows or hides its missions below it.</summary>
public sealed class DebugLocationData : IDebugQuestWindowData
{
    private readonly List<DebugQuestData> _quests = [];
    private readonly Dictionary<string, DebugQuestData> _namedQuests = [];

    public DebugLocationData(QuestsGroup group, IConfigs configs, DebugQuestNotifier notifier)
    {
        Name.Value = group.Proto.title;
        NameLower.Value = group.Proto.title.ToLower(CultureInfo.InvariantCulture);
        Id = group.Index;
        foreach (var mission in group.Missions)
        {
            var row = new DebugQuestData(mission, group.Id, configs, notifier);
            _quests.Add(row);
            _namedQuests.TryAdd(row.GetNameLower(), row);
        }
    }

    public Property<string> Name { get; } = new();
    public Property<string> NameLower { get; } = new();
    public Property<bool> IsQuest { get; } = new();
    public int Id { get; }

    public IReadOnlyList<DebugQuestData> Quests => _quests;

    public bool QuestsListOpened { get; set; }

    public event Action<DebugLocationData>? OnClick;

    public string GetName() => Name.Value;

    public string GetNameLower() => NameLower.Value;

    [BindableMethod]
    public void OnButton_Click()
    {
        QuestsListOpened = !QuestsListOpened;
        OnClick?.Invoke(this);
    }
}

/// <summary>A mission row, named by its id, title and cutscene; a click jumps the story to it.</summary>
public sealed class DebugQuestData : IDebugQuestWindowData
{
    private readonly DebugQuestNotifier _questNotifier;

    public DebugQuestData(Quest quest, uint questsGroupId, IConfigs configs, DebugQuestNotifier notifier)
    {
        Quest = quest;
        QuestsGroupId = questsGroupId;
        _questNotifier = notifier;
        var cutscene = configs.Find<ProtoCutscene>(quest.CutsceneId)?.strid ?? "NULL";
        Name.Value = string.Format(CultureInfo.InvariantCulture, "id {0}. {1}\n({2})", quest.Id, quest.Title, cutscene);
        NameLower.Value = Name.Value.ToLower(CultureInfo.InvariantCulture);
        IsQuest.Value = true;
        Id = (int)quest.Id;
    }

    public Property<string> Name { get; } = new();
    public Property<string> NameLower { get; } = new();
    public Property<bool> IsQuest { get; } = new();
    public int Id { get; }

    public Quest Quest { get; }

    public uint QuestsGroupId { get; }

    public string GetName() => Name.Value;

    public string GetNameLower() => NameLower.Value;

    [BindableMethod]
    public void OnButton_Click() => _questNotifier.OnOpenQuest(this);
}

/// <summary>Tells the window which mission row was chosen.</summary>
public sealed class DebugQuestNotifier
{
    public event Action<DebugQuestData>? OnQuestOpen;

    public void OnOpenQuest(DebugQuestData data) => OnQuestOpen?.Invoke(data);
}

/// <summary>
/// Jumps the story to the chosen mission and shows its location; a jump back within the current chapter rebuilds
/// the game layer, so that the town is shown as it was before those missions.
/// </summary>
public sealed class DebugQuestChooser(QuestsManager questsManager, CutscenePlayer? cutscenePlayer)
{
    public void OnChooseQuest(DebugQuestData questData)
    {
        var back =
            questsManager.CurGroup is { } group
            && group.Id == questData.QuestsGroupId
            && questsManager.CurMission is { } mission
            && questData.Quest.Id < mission.Id;
        questsManager.DebugSetCurrentMission(questData.QuestsGroupId, questData.Quest);
        cutscenePlayer?.ShowLocation(CancellationToken.None).Forget();
        if (back)
            EventBus.Fire(new RestartSignal(false));
    }
}
