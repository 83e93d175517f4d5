using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Tutorial.Overlay;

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

    /// <summary>How large the hand points at this target: a small mark among others takes a smaller hand.</summary>
    public float HandScale = 1;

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
        // A lesson asks every frame until its target shows: one search list is kept and reused.
        var found = _found ??= [];
        try
        {
            var scenes = world.Scenes;
            for (var i = 0; i < scenes.Count; i++)
                foreach (var root in scenes[i].Roots)
                {
                    found.Clear();
                    root.GetComponentsInChildren(found);
                    foreach (var target in found)
                        if (target.Tag == tag && !target.IsDestroyed)
                            return target;
                }
            return null;
        }
        finally
        {
            found.Clear();
        }
    }

    [ThreadStatic]
    private static List<TutorialFocusTarget>? _found;
}
