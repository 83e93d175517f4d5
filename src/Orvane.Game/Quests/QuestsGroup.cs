/*
 * Builds a chapter from its record: the constructor wraps each mission in a Quest, indexes them by
 * id and collects the location templates behind their cutscenes. The mission list stays fixed
 * afterwards; what changes is the missions' own state and the lock flag, which can only go from
 * locked to unlocked. Lookups by id use the index map, while steps along the story use
 * Quest.Index, so they expect a mission of this same chapter.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>One story chapter: its missions in order, the locations their cutscenes use and its lock flag.</summary>
public sealed class QuestsGroup
{
    private readonly ProtoQuestsGroup _proto;
    private readonly IConfigs _configs;
    private readonly List<Quest> _missions = [];
    private readonly Dictionary<uint, int> _protoId2MissingIndex = [];
    private bool _isLock;

    public QuestsGroup(ProtoQuestsGroup proto, IConfigs configs, int index, bool isLock)
    {
        _proto = proto;
        _configs = configs;
        Index = index;
        for (var i = 0; i < proto.quests.Count; i++)
        {
            var mission = proto.quests[i];
            _protoId2MissingIndex[mission.id] = i;
            _missions.Add(new Quest(mission, isLastInGroup: i + 1 == proto.quests.Count, index: i));
        }
        _isLock = isLock;
        // The iterator is lazy, so the list keeps the config lookups from running again for the
        // location name.
        var locations = MissionLocations().ToList();
        Locations = locations.Select(l => l.prefab).Distinct().ToArray();
        LocationName = locations.FirstOrDefault()?.title;
        // Refusing an empty chapter here means Missions holds at least one entry in every
        // constructed group.
        if (_missions.Count == 0)
            throw new InvalidOperationException($"no story missions are given in {proto.title}");
    }

    public int Index { get; }

    public ProtoQuestsGroup Proto => _proto;

    public uint Id => _proto.id;

    public string Title => _proto.title;

    public uint Intro => _proto.intro;

    public IReadOnlyList<Quest> Missions => _missions;

    /// <summary>The location templates the chapter's cutscenes play on, each once, in order of first use.</summary>
    public string[] Locations { get; }

    public string? LocationName { get; }

    public Quest? FindMission(uint id) => _protoId2MissingIndex.TryGetValue(id, out var i) ? _missions[i] : null;

    public bool HasMission(uint id) => _protoId2MissingIndex.ContainsKey(id);

    /// <summary>
    /// Among three missions, index 1 yields the last one, and index 2 yields null and false.
    /// </summary>
    public bool TryNextMission(Quest cur, out Quest? next)
    {
        next = cur.Index + 1 < _missions.Count ? _missions[cur.Index + 1] : null;
        return next is not null;
    }

    /// <summary>
    /// The given mission keeps its status: for index 2, only missions 0 and 1 are completed.
    /// </summary>
    public void MarkPrevMissionsAsCompleted(Quest cur)
    {
        for (var i = 0; i < cur.Index && i < _missions.Count; i++)
            _missions[i].SetStatus(EnumQuestStatus.Completed);
    }

    public void InitRewards(IConfigs configs, uint mainReward)
    {
        foreach (var mission in _missions)
            mission.InitRewards(configs, mainReward);
    }

    /// <summary>
    /// An id that is not in this chapter is ignored.
    /// </summary>
    public void SetStatus(uint questId, EnumQuestStatus status) => FindMission(questId)?.SetStatus(status);

    public long GetCost() => _missions.Sum(m => (long)m.PriceMoney);

    /// <summary>
    /// What is still to be paid, unlike GetCost, which counts completed missions too. Prices of
    /// 100, 200 and 300 with the first completed give 500 here and 600 there.
    /// </summary>
    public long GetPrice() => _missions.Where(m => m.Status != EnumQuestStatus.Completed).Sum(m => (long)m.PriceMoney);

    public bool IsLock() => _isLock;

    public void Unlock() => _isLock = false;

    /// <summary>The locations with a template, of every mission that has a cutscene, in mission order.</summary>
    private IEnumerable<ProtoLocation> MissionLocations()
    {
        foreach (var mission in _proto.quests)
        {
            // An id of 0 counts as no cutscene, and below as no location, and is skipped before
            // the config lookup.
            if (mission.cutscene == 0)
                continue;
            var cutscene = _configs.Get<ProtoCutscene>(mission.cutscene);
            if (cutscene.location == 0)
                continue;
            var location = _configs.Get<ProtoLocation>(cutscene.location);
            if (location.prefab.Length > 0)
                yield return location;
        }
    }
}
