/*
 * Keeps three bubbles over nodes of the loaded location. Init subscribes to the story, the
 * location and the lock manager; LoadLocation collects the location's markers and finds a pivot
 * for the current mission and one for the stopping place. UpdatePosition then decides which bubble
 * is shown and moves the bubbles to their pivots. It runs again on story, lock and camera events
 * and after scene transforms change, and OnDestroyed removes the subscriptions.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Story;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Quests.View;

/// <summary>
/// The bubbles over the lobby's location: a quest bubble over the place of the current mission, and a lock or
/// download bubble over the place where the story stops for now.
/// </summary>
public sealed class UIQuestMarker : Component
{
    public RectTransform? _questBubble;
    public RectTransform? _lockBubble;
    public RectTransform? _downloadBubble;

    private LocationManager? _locationManager;
    private QuestsManager? _questsManager;
    private QuestsGroupLockManager? _questsGroupLockManager;
    private readonly List<QuestMarker> _markers = [];
    private LockMarker? _lockMarker;
    private LocationFocus? _locationFocus;
    private Node? _locationPivot;
    private Node? _lockPivot;
    /// <summary>
    /// Tells whether _locationPivot is usable for the current mission; UnloadLocation also takes it
    /// as the sign that there is something to release.
    /// </summary>
    private bool _haveQuestPivot;
    private bool _haveLockPivot;

    public QuestsHolder? _questsHolder;

    /// <summary>Connects the overlay to the story; the lobby calls it once the screen exists.</summary>
    public void Init(IFactory factory)
    {
        _locationManager = factory.Get<LocationManager>();
        _questsManager = factory.Get<QuestsManager>();
        _questsGroupLockManager = factory.Get<QuestsGroupLockManager>();
        _questsManager.OnCompleteCurQuest += UpdateQuest;
        _questsManager.OnDownloadComplete += UpdateQuestAfterDownload;
        _locationManager.OnLocationUnload += UnloadLocation;
        _locationManager.OnLocationLoad += LoadLocation;
        _questsGroupLockManager.OnUpdateLock += UpdatePosition;
        _questsHolder?.SetViewModel(_questsManager, false);
        // A location loaded before Init has already raised its event, so its markers are collected
        // by hand here.
        if (_locationManager.CurrentLocationPrefab is { IsDestroyed: false })
            LoadLocation();
        else
            UpdatePosition();
    }

    /// <summary>
    /// The transform version at which the bubbles were last placed; -1 stands for not yet placed.
    /// </summary>
    private int _placedAt = -1;

    /// <summary>
    /// Can run before Init; UpdatePosition returns while there is no manager.
    /// </summary>
    protected override void OnEnabled() => UpdatePosition();

    /// <summary>The canvas is laid out while drawing, so the bubbles follow any move of the scene after it.</summary>
    protected override void OnLateUpdate()
    {
        if (_placedAt == Node.TransformVersion)
            return;
        UpdatePosition();
        // Read after placing, so that a version change caused by moving the bubbles is not taken
        // for a new move on the next frame.
        _placedAt = Node.TransformVersion;
    }

    protected override void OnDestroyed()
    {
        if (_questsManager is not null)
        {
            _questsManager.OnCompleteCurQuest -= UpdateQuest;
            _questsManager.OnDownloadComplete -= UpdateQuestAfterDownload;
        }
        if (_locationManager is not null)
        {
            _locationManager.OnLocationUnload -= UnloadLocation;
            _locationManager.OnLocationLoad -= LoadLocation;
        }
        if (_questsGroupLockManager is not null)
            _questsGroupLockManager.OnUpdateLock -= UpdatePosition;
        if (_haveQuestPivot)
            UnloadLocation();
        // UnloadLocation returns early when no quest pivot was found, so a camera subscription may
        // still be left to remove.
        if (_locationFocus is not null)
            _locationFocus.OnUpdateCamera -= UpdatePosition;
    }

    private void LoadLocation()
    {
        if (_locationManager?.CurrentLocationPrefab is not { } root)
            return;
        _markers.Clear();
        // Inactive nodes are included, so a marker in a hidden part of the location still gives a
        // pivot.
        _markers.AddRange(root.GetComponentsInChildren<QuestMarker>(includeInactive: true));
        _lockMarker = root.GetComponentInChildren<LockMarker>(includeInactive: true);
        // Released before the new focus is looked up; otherwise loading again would leave the old
        // one calling UpdatePosition.
        if (_locationFocus is not null)
            _locationFocus.OnUpdateCamera -= UpdatePosition;
        _locationFocus = root.GetComponentInChildren<LocationFocus>(includeInactive: true);
        if (_locationFocus is not null)
            _locationFocus.OnUpdateCamera += UpdatePosition;
        // Reset first because FindQuestPivot leaves the flag untouched when there is no current
        // mission.
        _haveQuestPivot = false;
        _haveLockPivot = false;
        FindQuestPivot();
        FindLockPivot();
        UpdatePosition();
    }

    private void FindQuestPivot()
    {
        if (_questsManager?.CurMission is not { } mission)
            return;
        // A marker belongs to a mission when their ids are equal; without a match the quest bubble
        // stays hidden.
        _locationPivot = _markers.FirstOrDefault(m => m.ID == mission.Id)?.Node;
        _haveQuestPivot = _locationPivot is not null;
    }

    private void FindLockPivot()
    {
        _lockPivot = LockPivotOf(_markers, _lockMarker);
        _haveLockPivot = _lockPivot is not null;
    }

    /// <summary>
    /// Where the story stops in a location: its lock marker, or else the last marker that beats every id before it;
    /// none when no marker beats the first.
    /// </summary>
    public static Node? LockPivotOf(IReadOnlyList<QuestMarker> markers, LockMarker? lockMarker)
    {
        if (lockMarker is not null)
            return lockMarker.Node;
        if (markers.Count == 0)
            return null;
        Node? pivot = null;
        // The first marker only sets the mark to beat. Ids 3, 5, 4, 7 move the pivot to 5, skip 4
        // and end on 7; ids 9, 2, 4 give none.
        var max = markers[0].ID;
        for (var i = 1; i < markers.Count; i++)
        {
            if (markers[i].ID <= max)
                continue;
            max = markers[i].ID;
            pivot = markers[i].Node;
        }
        return pivot;
    }

    private void UpdatePosition()
    {
        if (_questsManager is not { } quests)
            return;
        // At most one bubble shows: the quest bubble while the story can go on, otherwise the
        // download bubble if content is missing, or else the lock bubble.
        var locked = quests.IsLock();
        SetShown(_questBubble, _haveQuestPivot && !locked);
        var needLoad = quests.NeedLoad();
        SetShown(_lockBubble, _haveLockPivot && locked && !needLoad);
        SetShown(_downloadBubble, _haveLockPivot && locked && needLoad);
        Place(_questBubble, _haveQuestPivot ? _locationPivot : null);
        Place(_lockBubble, _haveLockPivot ? _lockPivot : null);
        Place(_downloadBubble, _haveLockPivot ? _lockPivot : null);
    }

    private void UpdateQuest(Quest quest, bool changeGroup) => UpdateQuestAfterDownload();

    /// <summary>
    /// Finds the marker again, since the current mission has changed while the location's markers
    /// stay the same. The flag is cleared first so that the old pivot is not kept.
    /// </summary>
    private void UpdateQuestAfterDownload()
    {
        if (_questsManager?.CurMission is null)
            return;
        _haveQuestPivot = false;
        FindQuestPivot();
        UpdatePosition();
    }

    private void UnloadLocation()
    {
        if (!_haveQuestPivot)
            return;
        _haveQuestPivot = false;
        _locationPivot = null;
        if (_locationFocus is not null)
            _locationFocus.OnUpdateCamera -= UpdatePosition;
        _locationFocus = null;
    }

    private static void SetShown(RectTransform? bubble, bool shown)
    {
        // Compares first, so that frequent calls do not switch a node that is already in the right
        // state.
        if (bubble is not null && bubble.Node.ActiveSelf != shown)
            bubble.Node.SetActive(shown);
    }

    /// <summary>
    /// UI and location share one world: the pivot's world point, in the bubble's parent, is where the bubble stands
    /// (its anchors sit at the parent's centre).
    /// </summary>
    private static void Place(RectTransform? bubble, Node? pivot)
    {
        // Without a live pivot the bubble keeps its last position; whether it is visible is
        // decided by SetShown alone.
        if (bubble is null || pivot is null || pivot.IsDestroyed || bubble.Node.Parent is not { } parent)
            return;
        var local = parent.InverseTransformPoint(pivot.Position);
        bubble.AnchoredPosition = new Vector2(local.X, local.Y);
    }
}
