using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Tutorial;

/// <summary>A place a tutorial points at: what the arrow or hand aims for, and what to lift above the dimming.</summary>
public sealed class TutorialFocusTarget : Component
{
    /// <summary>The name other code finds this target by among many.</summary>
    public string Tag = "";

    public Node? ArrowTarget;
    public Vector3 ArrowOffset;

    /// <summary>Degrees around the screen axis for the arrow.</summary>
    public float ArrowAngle;

    /// <summary>A tapping hand in place of the arrow.</summary>
    public bool UseHand;

    /// <summary>The buttons a script waits on.</summary>
    public List<Node> Buttons = [];

    /// <summary>Interface objects lifted above the dimming.</summary>
    public List<Node> Objects = [];

    /// <summary>World objects whose sprites are lifted above the dimming.</summary>
    public List<Node> Renderers = [];

    public RectTransform? RectTransform => Node.GetComponent<RectTransform>();

    public Vector3 GetArrowPosition() => PointOf(ArrowTarget ?? Node) + ArrowOffset;

    /// <summary>The middle of an interface object's rectangle, or a world object's own position.</summary>
    public static Vector3 PointOf(Node node) =>
        node.GetComponent<RectTransform>() is { } rect
            ? new Vector3(rect.WorldRect.Center, node.Position.Z)
            : node.Position;

    public bool IsActiveSelf() => Node.ActiveSelf;

    public bool IsActiveInHierarchy() => Node.ActiveInHierarchy;

    /// <summary>The live target with the tag, or null.</summary>
    public static TutorialFocusTarget? Find(World world, string tag)
    {
        foreach (var scene in world.Scenes)
        foreach (var root in scene.Roots)
        foreach (var target in root.GetComponentsInChildren<TutorialFocusTarget>())
            if (target.Tag == tag && !target.IsDestroyed)
                return target;
        return null;
    }
}
