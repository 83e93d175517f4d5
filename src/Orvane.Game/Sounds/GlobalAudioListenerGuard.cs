using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>
/// Marks the persistent object that holds the world's one <see cref="AudioListener"/>. It outlives rebuilds of the game
/// layer, so a new sound service finds it again instead of adding a second ear.
/// </summary>
public sealed class GlobalAudioListenerGuard : Component
{
    public const string NodeName = "AudioListenerGuard";

    private static readonly MergeTaggedLogger _log = new("Sound", true);

    /// <summary>
    /// Finds the guard or makes it, gives it an enabled listener, and disables every other enabled listener of the
    /// world's scenes. Answers the listener kept.
    /// </summary>
    public static AudioListener Ensure(World world)
    {
        var guard = Find(world) ?? world.PersistentScene.Create(NodeName).AddComponent<GlobalAudioListenerGuard>();
        var kept = guard.Node.GetComponent<AudioListener>() ?? guard.Node.AddComponent<AudioListener>();
        kept.Enabled = true;
        var listeners = new List<AudioListener>();
        foreach (var scene in world.Scenes)
        foreach (var root in scene.Roots)
            root.GetComponentsInChildren(listeners);
        foreach (var other in listeners)
        {
            if (ReferenceEquals(other, kept) || !other.Enabled)
                continue;
            other.Enabled = false;
            _log.Warn("AudioListener {0} disabled to make sure that {1} is the only one in the scene", other, kept);
        }
        return kept;
    }

    private static GlobalAudioListenerGuard? Find(World world)
    {
        foreach (var scene in world.Scenes)
            if (scene.FindComponent<GlobalAudioListenerGuard>(includeInactive: true) is { IsDestroyed: false } guard)
                return guard;
        return null;
    }
}
