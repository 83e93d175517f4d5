using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Lists;

namespace Orvane.UIKit.Tests.Lists;

/// <summary>A scroll view 800 x 500 on a canvas with a vertical list of 100-high rows as its content.</summary>
public abstract class ListFixture : WorldTest
{
    protected ListFixture()
    {
        var canvas = Live("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var scroll = new Node("Scroll", canvas);
        scroll.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 500);
        Scroll = scroll.AddComponent<ScrollView>();
        Scroll.Horizontal = false;
        Row = new Node("Row");
        Row.AddComponent<RectTransform>();
    }

    protected ScrollView Scroll { get; }

    /// <summary>The row template; every copy counts as one made cell.</summary>
    protected Node Row { get; }

    protected T List<T>(int count, int buffer = 0, Action<T>? set = null)
        where T : VirtualVerticalList, new()
    {
        var node = new Node("List", Scroll.Node);
        var rect = node.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        Scroll.Content = rect;
        var list = node.AddComponent<T>();
        (list.scrollRect, list.tilePrefab, list.cellSize, list.buffer) = (Scroll, Row, 100, buffer);
        set?.Invoke(list);
        Source = new CountingSource(count);
        list.SetSource(Source);
        Host.Step();
        return list;
    }

    protected CountingSource Source { get; private set; } = new(0);

    /// <summary>Scrolls the content to a y offset and lets the list follow.</summary>
    protected void ScrollTo(float y)
    {
        Scroll.Content!.AnchoredPosition = new Vector2(0, y);
        Host.Step();
    }

    protected static int[] Active(AbstractVirtualList list) => [.. list.ActiveCellsList.Select(p => p.Index).Order()];

    protected int LiveCells(AbstractVirtualList list) =>
        list.Node.Children.Count(c => c.Name.StartsWith("Row") && c.ActiveInHierarchy);

    /// <summary>Rows numbered 0..count-1; remembers which index each cell last showed.</summary>
    protected sealed class CountingSource(int count) : IListSource
    {
        public int Count { get; set; } = count;

        public Dictionary<Node, int> Shown { get; } = [];

        public int Binds { get; set; }

        public void SetItem(Node view, int index)
        {
            Shown[view] = index;
            Binds++;
        }
    }
}
