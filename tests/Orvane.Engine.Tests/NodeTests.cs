/*
 * Exercises the scene tree through nodes built directly in the world's active scene: path lookup,
 * component search, reparenting, Euler rotations and cloning. Each test builds its own small tree,
 * acts on it and reads the result back without stepping a frame. The nested component and item
 * types give the clone test references that point inside and outside the copied tree, and vectors
 * are compared by distance within a small tolerance.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class NodeTests : EngineTest
{
    [Fact]
    public void Paths_sibling_order_and_component_search()
    {
        var root = World.ActiveScene.Create("root");
        var a = new Node("a", root);
        var b = new Node("b", a);
        var c = new Node("c", root);
        // Moves c ahead of a, which was created first, so the children are listed as c, a.
        c.SiblingIndex = 0;
        var probe = b.AddComponent<Probe>();
        // An inactive b hides its probe from the default component search, yet path lookup must
        // still find b.
        b.SetActive(false);

        Assert.Same(b, root.Find("a/b"));
        Assert.Same(a, root.Find("a"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(b, World.ActiveScene.Find("root/a/b"));
        // Empty segments count for nothing, so leading, doubled and trailing slashes still lead to
        // a/b.
        Assert.Same(b, root.Find("/a//b/"));
        Assert.Null(root.Find("ab"));
        // Looked up every frame by some screens: a path walk allocates nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            root.Find("a/b");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["c", "a"], root.Children.Select(n => n.Name));
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(probe, b.GetComponentInParent<Component>(includeInactive: true));
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void Reparenting_keeps_world_position_only_when_asked()
    {
        var p1 = World.ActiveScene.Create("p1");
        p1.LocalPosition = new Vector3(10, 0, 0);
        var p2 = World.ActiveScene.Create("p2");
        p2.LocalPosition = new Vector3(0, 5, 0);
        p2.LocalScale = new Vector3(2);
        var n = new Node("n", p1) { LocalPosition = new Vector3(1, 1, 0) };

        n.SetParent(p2, keepWorldPosition: true);
        // p1 at x 10 plus local x 1 gives 11. Under p2, moved by y 5 and scaled by 2, that is
        // local (11 / 2, (1 - 5) / 2) = (5.5, -2).
        AssertNear(new Vector3(11, 1, 0), n.Position);
        AssertNear(new Vector3(5.5f, -2, 0), n.LocalPosition);

        n.SetParent(p1, keepWorldPosition: false);
        AssertNear(new Vector3(15.5f, -2, 0), n.Position);
        // n is a child of p1 again, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => p1.SetParent(n));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var n = new Node { LocalEulerAngles = new Vector3(x, y, z) };
        var back = Rotations.FromEuler(n.LocalEulerAngles);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(back, n.LocalRotation)) > 0.9999f);
        // z turns first: rotating the x axis by z=90 alone gives the y axis.
        var zOnly = Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(new Vector3(0, 0, 90)));
        AssertNear(Vector3.UnitY, zOnly);
    }

    [Fact]
    public void Clone_remaps_inner_references_and_shares_outer_ones()
    {
        var outside = World.ActiveScene.Create("outside");
        // Built with no parent, so its holder is never created, while the copy under a scene node
        // is.
        var root = new Node("root");
        var child = new Node("child", root);
        var holder = root.AddComponent<Holder>();
        holder.Target = child;
        holder.Outside = outside;
        holder.Probe = child.AddComponent<Probe>();
        holder.Items = [new Item { Where = child, Count = 2 }];

        var copy = root.Clone(World.ActiveScene.Create("parent"));
        var copied = copy.GetComponent<Holder>()!;

        Assert.Same(copy.Find("child"), copied.Target);
        Assert.Same(copy.Find("child")!.GetComponent<Probe>(), copied.Probe);
        Assert.Same(outside, copied.Outside);
        Assert.NotSame(holder.Items, copied.Items);
        Assert.Same(copy.Find("child"), copied.Items[0].Where);
        Assert.Equal(2, copied.Items[0].Count);
        Assert.True(copied.IsCreated);
        Assert.False(holder.IsCreated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public sealed class Item
    {
        public Node? Where;
        public int Count;
    }

    public sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
        public Probe? Probe;
        public List<Item> Items = [];
    }
}
