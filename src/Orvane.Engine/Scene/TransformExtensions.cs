/*
 * Each method reads the node's whole local vector, makes a copy with one coordinate changed and
 * assigns it back, then returns the same node, so a chain of three calls assigns three times.
 */
namespace Orvane.Engine;

/// <summary>Replace one coordinate of a node's local position or scale, for chaining.</summary>
public static class TransformExtensions
{
    public static Node SetLocalPositionX(this Node t, float x)
    {
        // From (1, 2, 3), an x of 5 assigns (5, 2, 3).
        t.LocalPosition = t.LocalPosition with { X = x };
        return t;
    }

    public static Node SetLocalPositionY(this Node t, float y)
    {
        t.LocalPosition = t.LocalPosition with { Y = y };
        return t;
    }

    public static Node SetLocalPositionZ(this Node t, float z)
    {
        t.LocalPosition = t.LocalPosition with { Z = z };
        return t;
    }

    public static Node SetScaleX(this Node t, float x)
    {
        // The value replaces the old factor rather than multiplying it: 3 on (2, 2, 2) gives (3,
        // 2, 2).
        t.LocalScale = t.LocalScale with { X = x };
        return t;
    }

    public static Node SetScaleY(this Node t, float y)
    {
        t.LocalScale = t.LocalScale with { Y = y };
        return t;
    }

    public static Node SetScaleZ(this Node t, float z)
    {
        t.LocalScale = t.LocalScale with { Z = z };
        return t;
    }
}
