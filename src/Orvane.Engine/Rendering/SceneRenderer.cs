/*
 * Walks every scene's node tree, fitting and laying out nodes on the way down, and records one
 * item per active renderable together with the sorting, clip, alpha and pointer state inherited
 * from its ancestors. Render refreshes, then replays the sorted items into a draw list; HitTest
 * reads the same items backwards. Both rely on the item and clip lists, which live until the next
 * Refresh, so a hit test answers for the order last collected.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Turns a world's scenes into a sorted draw list and answers pointer hit tests from the same order.</summary>
/// <remarks>
/// A root canvas, a nested canvas with override sorting, a sorting group and a lone world sprite each form a
/// sort unit. Units sort by layer, then order, then tree order; inside a unit, items keep tree order.
/// </remarks>
public sealed class SceneRenderer(World world)
{
    private readonly List<Item> _items = [];
    /// <summary>
    /// Clip rectangles already intersected with those of enclosing masks. Items refer to them by
    /// index, so entries are only appended during a refresh.
    /// </summary>
    private readonly List<Rect> _clips = [];

    // A cached delegate: sorting through an IComparer allocates a new one on each call.
    private static readonly Comparison<Item> Order = CompareItems;
    /// <summary>
    /// Last unit number given out. Numbers start at 1 and rise in visiting order, leaving -1 in a
    /// state to mean no unit yet.
    /// </summary>
    private int _unit;
    private int _seq;

    /// <summary>Items collected by the last refresh, for tests and tools.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Lays out and collects everything, then writes the sorted commands into <paramref name="list"/>.</summary>
    public void Render(DrawList list)
    {
        Refresh();
        list.Clear();
        // At most one clip is pushed at a time, since each entry already includes its ancestors'
        // clips; -1 means none. Sorting can interleave clips, so the same one may be pushed again
        // later.
        var clip = -1;
        foreach (var item in _items)
        {
            if (item.Clip != clip)
            {
                if (clip >= 0)
                    list.PopClip();
                if (item.Clip >= 0)
                    list.PushClip(_clips[item.Clip]);
                clip = item.Clip;
            }
            item.Renderable.Draw(list, item.Alpha);
            world.Allocations?.End("draw", item.Renderable);
        }
        // The loop pops only on a change, so the last item's clip is still open here.
        if (clip >= 0)
            list.PopClip();
    }

    /// <summary>Fits canvases, runs layout and collects sorted items.</summary>
    public void Refresh()
    {
        _items.Clear();
        _clips.Clear();
        _unit = 0;
        _seq = 0;
        var scenes = world.Scenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++)
                Visit(roots[r], new State(0, 0, -1, 1f, -1, true, false));
        }
        world.Allocations?.End("collect", null);
        _items.Sort(Order);
        world.Allocations?.End("sort", null);
    }

    /// <summary>The topmost node hit at a world point, or null.</summary>
    public Node? HitTest(Vector2 worldPoint)
    {
        // Items sort back to front, so the first match from the end is the topmost.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Raycast || item.Renderable is not IRaycastTarget target)
                continue;
            // A point outside the mask misses the item even where its shape extends that far.
            if (item.Clip >= 0 && !_clips[item.Clip].Contains(worldPoint))
                continue;
            if (!target.Node.IsDestroyed && target.IsRaycastable(worldPoint))
                return target.Node;
        }
        return null;
    }

    private void Visit(Node node, State state)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var components = node.Components;
        // All state changes are applied before anything is collected, so a mask or group also
        // affects renderables listed before it on the same node.
        for (var i = 0; i < components.Count; i++)
            state = Apply(components[i], state);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IRenderable renderable && components[i].IsActiveAndEnabled)
                Collect(components[i], renderable, state);
        // Fitters size the node before groups place its children.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled)
            {
                fitter.LayoutIfNeeded();
                world.Allocations?.End("fit", fitter);
            }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController layout and not ContentSizeFitter && components[i].IsActiveAndEnabled)
            {
                layout.LayoutIfNeeded();
                world.Allocations?.End("layout", components[i]);
            }
        // Runs once this node's own layout is done and before its children are visited, so they
        // are visited after any reaction to the new size.
        node.RectTransform?.CheckResized();
        world.Allocations?.End("node", node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], state);
    }

    private State Apply(Component component, State state)
    {
        if (!component.IsActiveAndEnabled)
            return state;
        switch (component)
        {
            case Canvas { IsHolder: true }:
                return state;
            case Canvas canvas:
                if (canvas.IsRoot)
                    canvas.FitTo(world.Camera);
                // A nested canvas without override sorting stays in the enclosing unit; with no
                // unit around it, it starts one even when it is not a root.
                if (state.Unit < 0 || canvas.OverrideSorting || canvas.IsRoot)
                    return state with
                    {
                        Layer = canvas.SortingLayerIndex,
                        Order = canvas.SortingOrder,
                        Unit = ++_unit,
                        InCanvas = true,
                    };
                return state;
            case SortingGroup group:
                // InCanvas carries over, so a group inside a canvas still leaves its sprites in
                // tree order.
                return state with { Layer = group.SortingLayerIndex, Order = group.SortingOrder, Unit = ++_unit };
            case CanvasGroup group:
                // Alphas multiply down the tree: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner
                // group ignores its parents.
                var alpha = group.IgnoreParentGroups ? group.Alpha : state.Alpha * group.Alpha;
                return state with
                {
                    Alpha = alpha,
                    Blocks = (group.IgnoreParentGroups || state.Blocks) && group.BlocksRaycasts,
                };
            case Mask mask:
                var rect = mask.ClipRect;
                // Intersecting with the inherited clip lets a nested mask only narrow the visible
                // area.
                _clips.Add(state.Clip >= 0 ? _clips[state.Clip].Intersect(rect) : rect);
                return state with { Clip = _clips.Count - 1 };
            default:
                return state;
        }
    }

    private void Collect(Component component, IRenderable renderable, State state)
    {
        var item = new Item
        {
            Renderable = renderable,
            Alpha = state.Alpha,
            Clip = state.Clip,
            Seq = _seq++,
            Layer = state.Layer,
            Order = state.Order,
            Unit = state.Unit,
        };
        // Renderables matching neither case keep Raycast false and are skipped by hit tests.
        switch (component)
        {
            case Graphic graphic:
                item.Raycast = state.Blocks && graphic.RaycastTarget;
                break;
            case ISortedRenderable sorted:
                item.Raycast = state.Blocks && sorted is SpriteRenderer { BlocksPointer: true };
                // Within a canvas the sprite's own layer and order are ignored.
                if (state.InCanvas)
                    break;
                if (state.Unit < 0)
                {
                    // A lone sprite becomes its own unit. Only the item changes, not the state, so
                    // sprites on child nodes get units of their own.
                    item.Layer = sorted.SortingLayerIndex;
                    item.Order = sorted.SortingOrder;
                    item.Unit = ++_unit;
                }
                else
                    item.SubOrder = sorted.SortingOrder;
                break;
        }
        _items.Add(item);
    }

    /// <summary>
    /// Passed by value down the tree, so a change made for one node reaches its descendants but not
    /// its siblings.
    /// </summary>
    private readonly record struct State(
        int Layer,
        int Order,
        int Unit,
        float Alpha,
        int Clip,
        bool Blocks,
        bool InCanvas
    );

    private struct Item
    {
        public IRenderable Renderable;
        public float Alpha;
        public int Clip;
        public int Layer;
        public int Order;
        public int Unit;
        public int SubOrder;
        public int Seq;
        public bool Raycast;
    }

    /// <summary>
    /// Items of a unit share layer and order, so comparing Unit next keeps them together when two
    /// units tie on both. List.Sort is not stable; the unique Seq settles remaining ties in tree
    /// order.
    /// </summary>
    private static int CompareItems(Item a, Item b)
    {
        if (a.Layer != b.Layer)
            return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order)
            return a.Order.CompareTo(b.Order);
        if (a.Unit != b.Unit)
            return a.Unit.CompareTo(b.Unit);
        if (a.SubOrder != b.SubOrder)
            return a.SubOrder.CompareTo(b.SubOrder);
        return a.Seq.CompareTo(b.Seq);
    }
}
