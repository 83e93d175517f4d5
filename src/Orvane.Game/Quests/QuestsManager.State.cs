using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>The story's rows in the player state, and picking the current mission from them.</summary>
public sealed partial class QuestsManager
{
    public void Load(DataGame dataGame)
    {
        _needUpdate = dataGame.story_lock.need_update;
        _introData.Clear();
        foreach (var row in dataGame.intro_story)
            _introData[row.proto_id] = row;
        foreach (var row in dataGame.story_group)
            if (row.status == EnumQuestsGroupStatus.Unlock && _protoId2groupIndex.TryGetValue(row.proto_id, out var i))
                _groups[i].Unlock();
        foreach (var row in dataGame.story)
            if (_protoId2groupIndex.TryGetValue(row.proto_id, out var i))
                _groups[i].SetStatus(row.quest_id, row.status);
        _curGroup = null;
        _curMission = null;
        PickCurrentMission();
        if (_curGroup is null)
            Continue();
        // The update flag is kept only while the saved state comes from this major version or an earlier one.
        if (VersionUtils.CompareMajor(dataGame.player.client_version, Settings.VERSION) > 0)
            _needUpdate = false;
    }

    // The story changes a few times an hour at most, so every save but those hands out the rows of the one before.
    private readonly KeptRows<DataStoryGroup> _savedGroups = new();
    private readonly KeptRows<DataStory> _savedMissions = new();
    private readonly KeptRows<DataIntroStory> _savedIntros = new();

    public void Save(DataGame dataGame)
    {
        dataGame.story_lock = new DataStoryLock { need_update = _needUpdate };
        var groups = _savedGroups.Start();
        var missions = _savedMissions.Start();
        foreach (var group in _groups)
        {
            groups.Add(
                new DataStoryGroup
                {
                    proto_id = group.Id,
                    status = group.IsLock() ? EnumQuestsGroupStatus.Lock : EnumQuestsGroupStatus.Unlock,
                }
            );
            // By index: the read-only list would box its enumerator.
            for (var i = 0; i < group.Missions.Count; i++)
                missions.Add(
                    new DataStory
                    {
                        proto_id = group.Id,
                        quest_id = group.Missions[i].Id,
                        status = group.Missions[i].Status,
                    }
                );
        }
        _savedIntros.Start().AddRange(_introData.Values);
        dataGame.story_group = _savedGroups.Take(dataGame.story_group);
        dataGame.story = _savedMissions.Take(dataGame.story);
        dataGame.intro_story = _savedIntros.Take(dataGame.intro_story);
    }

    /// <summary>The first unlocked chapter left with an active mission; every later chapter starts again.</summary>
    private void PickCurrentMission()
    {
        foreach (var group in _groups)
        {
            if (_curGroup is not null)
            {
                foreach (var mission in group.Missions)
                    mission.SetStatus(EnumQuestStatus.None);
                continue;
            }
            if (IsGroupLock(group))
                continue;
            var candidate = Normalise(group);
            if (candidate.Status == EnumQuestStatus.Active)
                SetCurMission(group, candidate, EnumQuestStatus.Active);
        }
    }

    /// <summary>Walks one chapter: one active mission survives, and every mission before a completed one counts as done.</summary>
    private static Quest Normalise(QuestsGroup group)
    {
        var candidate = group.Missions[0];
        foreach (var mission in group.Missions.Skip(1))
        {
            switch (mission.Status)
            {
                case EnumQuestStatus.Active when candidate.Status == EnumQuestStatus.Active:
                    mission.SetStatus(EnumQuestStatus.None);
                    break;
                case EnumQuestStatus.Active:
                    candidate = mission;
                    break;
                case EnumQuestStatus.Completed:
                    candidate.SetStatus(EnumQuestStatus.Completed);
                    candidate = mission;
                    break;
            }
        }
        return candidate;
    }

    /// <summary>No active mission was stored: the first mission not yet started, where its chapter's content is here.</summary>
    private void Continue()
    {
        QuestsGroup? lastGroup = null;
        Quest? lastCompleted = null;
        foreach (var group in _groups)
        {
            if (IsGroupLock(group))
                continue;
            foreach (var mission in group.Missions)
            {
                if (mission.Status == EnumQuestStatus.Completed)
                {
                    (lastGroup, lastCompleted) = (group, mission);
                    continue;
                }
                if (mission.Status != EnumQuestStatus.None)
                    continue;
                if (!IsLoaded(group))
                    break;
                SetCurMission(group, mission, EnumQuestStatus.Active);
                return;
            }
        }
        if (lastCompleted is not null)
            SetCurMission(lastGroup!, lastCompleted, EnumQuestStatus.Completed);
        else
            SetCurMission(_groups[0], _groups[0].Missions[0], _groups[0].Missions[0].Status);
    }
}
