using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.UIComponents;

/// <summary>
/// A named place on screen: other code finds it by its tag instead of holding a reference. Waypoints register by tag
/// while they exist; a lookup takes one standing in the running world (a process may run several games one after
/// another, and a pooled copy may stand in none), prefers an active one and falls back to a search of the scenes.
/// </summary>
public sealed class Waypoint : Component
{
    public const string GameplayItemTag = "GameplayItem";
    public const string BoosterItemTag = "BoosterItemTag_{0}";
    public const string BoosterButtonTag = "BoosterButton_{0}";

    private static readonly Dictionary<string, List<Waypoint>> EnabledWaypoints = [];

    public string _tag = "";

    public string Tag => _tag;

    public Node GetSceneObject() => Node;

    public RectTransform? GetTransform() => Node.GetComponent<RectTransform>();

    protected override void OnCreated() => RegisterTag(_tag);

    protected override void OnDestroyed() => UnRegisterTag(_tag);

    public void ChangeTag(string value)
    {
        UnRegisterTag(_tag);
        _tag = value;
        RegisterTag(_tag);
    }

    private void RegisterTag(string value)
    {
        if (string.IsNullOrEmpty(value))
            return;
        EnabledWaypoints.AddListItem(value, this);
    }

    private void UnRegisterTag(string value)
    {
        if (string.IsNullOrEmpty(value) || !EnabledWaypoints.TryGetValue(value, out var list))
            return;
        list.Remove(this);
        if (list.Count == 0)
            EnabledWaypoints.Remove(value);
    }

    public static Waypoint? Get(string tag, bool ignoreDisabled)
    {
        if (string.IsNullOrEmpty(tag))
        {
            Log.Error("Waypoint: error try to get empty tag wapoint");
            return null;
        }
        var world = World.Current;
        if (EnabledWaypoints.TryGetValue(tag, out var registered))
        {
            var active = registered.Find(w => !w.IsDestroyed && w.World == world && w.Node.ActiveInHierarchy);
            if (active is not null)
                return active;
            if (!ignoreDisabled && registered.Find(w => !w.IsDestroyed && w.World == world) is { } first)
                return first;
        }
        if (Search(tag, ignoreDisabled) is { } found)
            return found;
        Log.Error("Waypoint: can't find waypoint with tag [" + tag + "]");
        return null;
    }

    private static Waypoint? Search(string tag, bool ignoreDisabled)
    {
        if (World.Current is not { } world)
            return null;
        var found = world
            .Scenes.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Waypoint>())
            .Where(w => !w.IsDestroyed && w._tag == tag && (!ignoreDisabled || w.Node.ActiveInHierarchy))
            .ToList();
        return found.EngineRandomValue();
    }
}
