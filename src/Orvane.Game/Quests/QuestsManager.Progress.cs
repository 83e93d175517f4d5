/*
 * Carries the current mission from a button press to the next mission. CompleteCurQuest raises
 * _completing and starts PlayAndPay, which calls Pay directly or as the cutscene's callback; Pay
 * spends the price, marks the mission completed and lets TrySetNextMission choose what follows.
 * When the next chapter is locked or not loaded, the completed mission stays current until
 * DownloadComplete tries again. Intro rows in _introData decide which cutscene PrepareScene sets.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>Paying for missions, moving on, chapter intros and the developer jumps.</summary>
public sealed partial class QuestsManager
{
    /// <summary>
    /// Plays the mission's cutscene and pays for it at its end. A second call while the cutscene plays is refused,
    /// and the rewards are granted only when the price could be spent.
    /// </summary>
    public void CompleteCurQuest()
    {
        if (!IsReady.Value || _completing || _curMission is not { } mission || _curGroup is not { } group)
            return;
        // Set before UpdateStatus, which then turns IsReady off for as long as the payment runs.
        _completing = true;
        UpdateStatus();
        PlayAndPay(group, mission).Forget();
    }

    /// <summary>A cutscene that ends without its callback (cancelled, failed) leaves the mission payable again.</summary>
    private async Task PlayAndPay(QuestsGroup group, Quest mission)
    {
        try
        {
            // A mission without a cutscene has nothing to wait for: it pays at once.
            if (mission.CutsceneId == 0)
                Pay(group, mission);
            else
                await _cutscenePlayer.Play(mission.CutsceneId, () => Pay(group, mission));
        }
        finally
        {
            // Still set here only if Pay never ran, because Pay clears it first.
            if (_completing)
            {
                _completing = false;
                if (!_disposed)
                    UpdateStatus();
            }
        }
    }

    private void Pay(QuestsGroup group, Quest mission)
    {
        // Cleared before anything else so that the UpdateStatus calls below can make the next
        // mission, or this one after a refused price, ready.
        _completing = false;
        if (_disposed)
            return;
        var rewards = mission.AllReward.Select(r => r.Item).ToList();
        if (!_payment.Pay(_conf.money_id, mission.PriceMoney, rewards))
        {
            Log.Warn(
                $"Quest {mission.Id} of {group.Title} is not paid: the price of {mission.PriceMoney} cannot be spent"
            );
            UpdateStatus();
            return;
        }
        _reporter?.MissionPaid(group, mission);
        mission.SetStatus(EnumQuestStatus.Completed);
        if (mission.Index + 1 == group.Missions.Count)
            _reporter?.ChapterFinished(group);
        // May replace _curGroup, so the event below compares it with the captured group to tell
        // whether the chapter changed.
        TrySetNextMission();
        OnCompleteCurQuest?.Invoke(mission, _curGroup != group);
    }

    public void TrySetNextMission()
    {
        if (_curGroup is not { } group || _curMission is not { } mission)
            return;
        // The rest of the chapter comes first; the following chapter is entered at its first
        // mission, and only if it is unlocked and loaded.
        if (group.TryNextMission(mission, out var next))
            SetCurMission(group, next!, EnumQuestStatus.Active);
        else if (FindNextQuestsGroup() is { } nextGroup && !IsGroupLock(nextGroup) && IsLoaded(nextGroup))
            SetCurMission(nextGroup, nextGroup.Missions[0], EnumQuestStatus.Active);
        else
        {
            Log.Debug("no next group, after " + group.Title);
            UpdateStatus();
        }
    }

    public bool IntroViewed()
    {
        // No current chapter, or an intro id of 0, counts as viewed, so callers go straight to the
        // mission's cutscene.
        if (_curGroup is not { Intro: not 0 } group)
            return true;
        return _introData.TryGetValue(group.Id, out var row) && row.viewed;
    }

    /// <summary>Names the cutscene whose opening state the lobby shows: the chapter intro until it was seen.</summary>
    public void PrepareScene()
    {
        if (_curGroup is not { } group || _curMission is not { } mission)
            return;
        var id = IntroViewed() ? mission.CutsceneId : group.Intro;
        _cutscenePlayer.SetCutscene(_configs.Get<ProtoCutscene>(id));
    }

    public async Task PlayIntro()
    {
        if (_curGroup is not { Intro: not 0 } group)
            return;
        await _cutscenePlayer.Play(group.Intro, null);
        // Written after the await, so an intro that throws stays unviewed. The captured group gets
        // the row even if the current chapter changes meanwhile.
        _introData[group.Id] = new DataIntroStory { proto_id = group.Id, viewed = true };
    }

    public void DownloadComplete()
    {
        if (!ReadyMoveNext())
            return;
        TrySetNextMission();
        OnDownloadComplete?.Invoke();
    }

    public async Task CheckContinueAsync()
    {
        // Moves on synchronously, then completes on a later frame.
        DownloadComplete();
        await Orvane.Engine.Frames.Next();
    }

    public void DebugSetLastMissionForCurrentChapter()
    {
        if (_curGroup is not { } group)
            return;
        foreach (var mission in group.Missions.Take(group.Missions.Count - 1))
            mission.SetStatus(EnumQuestStatus.Completed);
        SetCurMission(group, group.Missions[^1], EnumQuestStatus.Active);
    }

    public void DebugSetCurrentMission(uint groupProtoId, Quest quest)
    {
        _introData.Clear();
        var reached = false;
        foreach (var group in _groups)
        {
            if (reached)
            {
                foreach (var mission in group.Missions)
                    mission.SetStatus(EnumQuestStatus.None);
                continue;
            }
            // Stored before SetCurMission, whose PrepareScene would otherwise choose the intro.
            // Chapters after the target get no row, so their intros count as unseen.
            _introData[group.Id] = new DataIntroStory { proto_id = group.Id, viewed = true };
            if (group.Id != groupProtoId)
            {
                foreach (var mission in group.Missions)
                    mission.SetStatus(EnumQuestStatus.Completed);
                continue;
            }
            reached = true;
            SetCurMission(group, quest, EnumQuestStatus.Active);
            // SetCurMission handles the missions before the quest; this resets those after it.
            // With quest.Index 2, indexes 3 and up return to None.
            foreach (var mission in group.Missions.Skip(quest.Index + 1))
                mission.SetStatus(EnumQuestStatus.None);
        }
    }
}
