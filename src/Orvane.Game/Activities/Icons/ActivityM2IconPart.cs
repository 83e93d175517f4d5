/*
 * Decides whether an activity's board icon shows, which window it opens and which items may fly to
 * it. Visibility and window follow the activity's state at the moment of asking, while the fly
 * callbacks only play the configured sounds.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.Icons;

/// <summary>The activity's icon on the merge board: opens the window of the current state, and collected items fly to it.</summary>
[ActivityPart(typeof(ProtoActivityM2IconPart))]
public sealed class ActivityM2IconPart(IActivity activity, ProtoActivityM2IconPart proto, ISoundProvider soundProvider)
    : IActivityPart,
        IActivityPrefabPart,
        IActivityIconVisibility,
        IActivityFlyTarget,
        IActivityItemFlyListener
{
    /// <summary>
    /// Run-time switch on top of the configured states: false hides the icon in every state, true
    /// still leaves the state list to decide.
    /// </summary>
    private bool _enabled = true;

    public IActivity Activity { get; } = activity;

    public ProtoActivityM2IconPart Proto { get; } = proto;

    public string Prefab => Proto.prefab;

    public uint SortingOrder => Proto.sorting_order;

    public void Setup() { }

    public void Tick() { }

    public bool IsVisible() => _enabled && Proto.visibility.Contains(Activity.State);

    /// <summary>The window configured for the current state; 0 for none.</summary>
    public uint GetWindow()
    {
        // The first matching entry wins: if the first and third both list the current state, the
        // first one's window is returned.
        foreach (var entry in Proto.window_by_state)
            if (entry.state.Contains(Activity.State))
                return entry.window;
        return 0;
    }

    public bool IsFlyTarget() => Proto.is_fly_target;

    public bool IsFlyItem(uint protoId) => Proto.fly_items.Contains(protoId);

    public void OnFlyStart(uint protoId, long amount) => Play(Proto.start_fly);

    public void OnFlyFinish(uint protoId, long amount) => Play(Proto.end_fly);

    /// <summary>
    /// Only stores the flag and notifies nobody; the change shows when IsVisible is next asked.
    /// </summary>
    public void SetEnabled(bool enabled) => _enabled = enabled;

    private void Play(string sound)
    {
        // An empty name, no current world or a missing clip means silence, not an error.
        if (sound.Length > 0 && World.Current?.Assets.Sound(sound) is { } clip)
            soundProvider.PlayOnceAt(clip, Vector3.Zero);
    }
}
