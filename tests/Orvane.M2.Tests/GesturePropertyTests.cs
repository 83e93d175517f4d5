/*
 * Plays random gesture sequences on a small board and checks after each gesture that no item
 * vanished or was doubled. Play keeps an expected count, corrected by the spawn and merge events a
 * Counter hears, and compares it with the field. Saving and restoring is one of the gestures, so
 * the same rule covers persistence.
 */
using CsCheck;
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class GesturePropertyTests
{
    private const int Width = 5,
        Height = 4;

    /// <summary>
    /// The ranges reach past the field on purpose: cells from -1 to one beyond the last, and drop
    /// points up to a cell and a half outside, so presses and drops off the board are covered.
    /// </summary>
    private static readonly Gen<(int Kind, int X, int Y, float ToX, float ToY)> Gesture = Gen.Select(
        Gen.Int[0, 4],
        Gen.Int[-1, Width],
        Gen.Int[-1, Height],
        Gen.Float[-1.5f, Width + 0.5f],
        Gen.Float[-1.5f, Height + 0.5f]
    );

    [Fact]
    public void Thousands_of_random_gestures_never_lose_or_double_an_item()
    {
        // Twenty samples of 200 to 400 gestures make 4000 to 8000 in total.
        Gen.Int.Select(Gesture.Array[200, 400]).Sample(sample => Play(sample.Item1, sample.Item2), iter: 20);
        // Without enough spawns and merges the count check would prove little, so a run in which
        // hardly anything happened fails.
        Assert.True(_totalSpawned > 5 && _totalMerged > 5, $"spawned {_totalSpawned}, merged {_totalMerged}");
    }

    private int _totalSpawned;
    private int _totalMerged;

    private void Play(int seed, (int Kind, int X, int Y, float ToX, float ToY)[] gestures)
    {
        // Lives outside the board so that a restored board finds the same prototypes by id.
        var configs = new TestConfigs();
        var t = new TestBoard(Width, Height, configs);
        var counts = new Counter();
        t.Board.Notifications.Add(counts);
        t.Resources.Wallet[TestBoard.Energy] = 1000;
        // Masking keeps the column between 0 and 3 even for a negative seed: 6 gives 2 and -1
        // gives 3. The top row holds no shell, so nothing is overwritten.
        t.Put(seed & 3, 0, TestBoard.Generator);
        t.Put(2, 2, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        foreach (var (x, y) in new[] { (4, 3), (0, 1), (1, 1), (3, 1), (4, 1), (0, 3), (1, 3), (3, 3) })
            t.Put(x, y, TestBoard.Shell1);
        // Starts at 9: the generator and eight shells. The rock is on the Blocks layer and is not
        // counted.
        var expected = Count(t.Field);
        foreach (var (kind, x, y, toX, toY) in gestures)
        {
            counts.Clear();
            switch (kind)
            {
                case 0:
                    t.Tap(x, y);
                    break;
                case 1:
                // Two of the five kinds are drags, so moves, swaps and merges come up more often.
                case 2:
                    t.DragItem(x, y, toX, toY);
                    break;
                case 3:
                    // A drag that starts and is abandoned before its end leaves the board as it was.
                    t.Board.OnBeginDrag(new M2PointerEvent(2, new(x, y), new(x, y)));
                    t.Board.OnDrag(new M2PointerEvent(2, new(toX, toY), new(x, y)));
                    t.DragAndDropReset();
                    break;
                default:
                    var data = new DataGame();
                    t.Persistent.Save(data);
                    t.Dispose();
                    // The new board has its own listeners and wallet, so the counter is attached
                    // again and the energy refilled.
                    t = new TestBoard(Width, Height, configs, p => p.Load(data));
                    t.Board.Notifications.Add(counts);
                    t.Resources.Wallet[TestBoard.Energy] = 1000;
                    break;
            }
            // A spawn adds one item and a merge turns two into one, so 9 items with one merge make
            // 8. Moves and swaps change nothing.
            expected += counts.Spawned - counts.Merged;
            _totalSpawned += counts.Spawned;
            _totalMerged += counts.Merged;
            Assert.Equal(expected, Count(t.Field));
            AssertEachItemOnce(t.Field);
        }
        t.Dispose();
    }

    private static int Count(M2FieldItem field)
    {
        var n = 0;
        M2Extensions.Foreach(field, EnumM2FieldLayer.Items, (_, item) => n += item.IsEmpty ? 0 : 1);
        return n;
    }

    private static void AssertEachItemOnce(M2FieldItem field)
    {
        // Compares objects and not contents, since many shells look alike. Empty items are
        // included, so two empty cells may not share one object either.
        var seen = new HashSet<IM2Item>(ReferenceEqualityComparer.Instance);
        foreach (var layer in field.Conf.layers_masks)
            M2Extensions.Foreach(field, layer, (_, item) => Assert.True(seen.Add(item), "an item stands in two cells"));
    }

    private sealed class Counter : IM2SpawnedDelegate, IM2MergedDelegate
    {
        public int Spawned;
        public int Merged;

        public void OnM2Spawned(M2Pos from, M2Pos to) => Spawned++;

        public void OnM2Merged(M2Pos from, M2Pos to) => Merged++;

        /// <summary>
        /// Called before each gesture, so the counts cover one gesture at a time.
        /// </summary>
        public void Clear() => Spawned = Merged = 0;
    }
}
