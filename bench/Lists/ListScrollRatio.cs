/*
 * Compares the cost of a scrolled frame in a short virtual list and a long one, to show whether it
 * grows with the row count. Run calls Measure for both sizes, and Measure builds a fresh headless
 * scene through Build, moves the content a little each frame and times whole rounds. Rows supplies
 * the items and does very little work when a row is bound, so the list's own work weighs more.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Lists;

namespace Tirra.Bench.Lists;

/// <summary>Scrolls a virtual list of 10,000 rows and one of 100 in one run and prints the cost of a frame of each.</summary>
static class ListScrollRatio
{
    const int Rounds = 7;
    const int FramesPerRound = 600;

    public static int Run()
    {
        // These two results are dropped: they let the runtime compile the code paths for both
        // sizes, so that the first list timed doesn't carry that cost.
        Measure(100);
        Measure(10_000);
        var small = Measure(100);
        var large = Measure(10_000);
        Console.WriteLine($"{"rows", 8} {"µs per scrolled frame", 22} {"cells alive", 12}");
        Console.WriteLine($"{100, 8} {small.Micros, 22:F1} {small.Cells, 12}");
        Console.WriteLine($"{10_000, 8} {large.Micros, 22:F1} {large.Cells, 12}");
        Console.WriteLine($"ratio 10,000 : 100 = {large.Micros / small.Micros:F2} (aim 1.2 at most)");
        return 0;
    }

    static (double Micros, int Cells) Measure(int rows)
    {
        World.ResetProcessState();
        using var host = new HeadlessHost();
        var (scroll, list) = Build(host, rows);
        var content = scroll.Content!;
        // Both sizes scroll over the same distance: 100 rows give 100 * 100 - 1000 = 9000, and
        // 10,000 rows are capped to it. The row count must stay above 10, as ten rows make the
        // range zero and the remainder NaN.
        var range = Math.Min(rows * 100 - 1000, 9000);
        var y = 0f;
        void Frame()
        {
            // A step of 37 against rows 100 high brings in a new row about every third frame, and
            // the wrap jumps back near the top.
            y = (y + 37) % range;
            content.AnchoredPosition = new Vector2(0, y);
            host.Step();
        }
        // One untimed round lets this new scene settle before the clock starts.
        for (var i = 0; i < FramesPerRound; i++)
            Frame();
        var times = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < FramesPerRound; i++)
                Frame();
            times[r] = watch.Elapsed.TotalMicroseconds / FramesPerRound;
        }
        // After sorting, index 3 of the 7 rounds is the median, so one round disturbed by the
        // machine doesn't move the result.
        Array.Sort(times);
        return (times[Rounds / 2], list.ActiveCellsList.Count);
    }

    static (ScrollView, VirtualVerticalList) Build(HeadlessHost host, int rows)
    {
        var canvas = new Node("Canvas");
        canvas.SetScene(host.Scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var view = new Node("Scroll", canvas);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 1000);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollView>();
        var node = new Node("List");
        var rect = node.AddComponent<RectTransform>();
        // Anchored across the top edge with the pivot there too, the content moves up as its y
        // grows, which is what Measure relies on to scroll down.
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        scroll.Content = rect;
        var row = new Node("Row");
        row.AddComponent<RectTransform>();
        row.AddComponent<Image>().Color = new Color(0.9f, 0.8f, 0.6f);
        var list = node.AddComponent<VirtualVerticalList>();
        (list.scrollRect, list.tilePrefab, list.cellSize, list.buffer) = (scroll, row, 100, 2);
        node.SetParent(view);
        list.SetSource(new Rows(rows));
        // One step runs before the list is handed back, so its first frame is not among those the
        // caller scrolls.
        host.Step();
        return (scroll, list);
    }

    /// <summary>Numbered rows; binding a row tints its image.</summary>
    sealed class Rows(int count) : IListSource
    {
        public int Count => count;

        public void SetItem(Node view, int index) =>
            view.GetComponent<Image>()!.Color = index % 2 == 0 ? Color.White : new Color(0.95f, 0.9f, 0.8f);
    }
}
