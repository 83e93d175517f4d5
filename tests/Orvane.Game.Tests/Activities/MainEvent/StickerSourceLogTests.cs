/*
 * Drives the main event's order source through four GetCandidate calls and checks both the blank
 * it offers and the log lines it writes. Each call first looks for a blank whose id a sticker
 * carries; if there is none, it has the stickers linked through a callback and looks again. The
 * test steers that callback through relinkTo, and the lines are gathered by a log writer installed
 * for the length of the test.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Orders;
using Orvane.Game.Tests.Orders;
using Orvane.M2;
using Orvane.Schema;
using static Orvane.Game.Tests.Activities.LiveEventSourcesTests;

namespace Orvane.Game.Tests.Activities.MainEvent;

/// <summary>Runs alone: it listens to the process-wide log that every game start replaces.</summary>
[CollectionDefinition(nameof(StickerSourceLogTests), DisableParallelization = true)]
[Collection(nameof(StickerSourceLogTests))]
public sealed class StickerSourceLogTests : IDisposable
{
    private readonly List<string> _errors = [];
    private readonly List<string> _lines = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before the test's own, and Dispose can put it back.
    /// </summary>
    private readonly ILogWriter _previous = Log.LogWriter;

    public StickerSourceLogTests() => Log.LogWriter = new TestGame.CollectingLog(_errors, _lines);

    public void Dispose() => Log.LogWriter = _previous;

    [Fact]
    public void The_sticker_source_tells_in_its_own_words_why_it_offers_each_blank_or_none()
    {
        var pool = new BlankPool();
        foreach (var id in new uint[] { 11, 12 })
        {
            var blank = new OrderBlank(id, EnumOrderDifficulty.Easy, null, "");
            blank.Tasks.Add(new TaskItem(new ProtoM2Item { id = id, strid = "item" }));
            pool.Items.AddLast(blank);
        }
        // No blank has id 99, so the first look fails and the source has to ask for linking.
        var stickers = new List<DataActivityMainEventOrderSticker> { new() { order_id = 99 } };
        // The lambda captures the variable, not its value, so each later assignment changes what
        // the next linking does.
        uint relinkTo = 12;
        var orders = new DebugOrderGenerator(new NoCoins());
        var source = new ActivityMainEventOrder(
            new OneEvent(
                EnumActivityType.MAIN_EVENT,
                new LiveEventSourcesTests.MainEvent(stickers, () => stickers[0].order_id = relinkTo)
            ),
            orders,
            pool
        );
        Assert.Equal(12u, source.GetCandidate().blank!.Id); // linked on the second look
        Assert.Equal(12u, source.GetCandidate().blank!.Id); // found at once
        source.Deny();
        // Both ids are set to 40, so the first look and the one after linking both miss.
        stickers[0].order_id = relinkTo = 40;
        Assert.Null(source.GetCandidate().blank); // no blank carries it, even after linking
        var order = new Order { Id = 41, Status = EnumOrderStatus.Active };
        order.Tasks.Add(new TaskItem(new ProtoM2Item { id = 1, strid = "item" }));
        orders.LoadOrders([order]);
        // The sticker still carries 40, so linking runs again and moves it to 41, the order just
        // loaded.
        relinkTo = 41;
        Assert.Null(source.GetCandidate().blank); // linked to an order on the strip

        List<string> mine;
        // The log is process-wide, and a List that changes while it is being enumerated throws, so
        // the lines are copied out under a lock.
        lock (_lines)
            mine = [.. _lines.Where(l => l.Contains("[ActivityMainEventOrder_OrdersSource]"))];
        // The counts below add up to 11, so no other tagged line may appear, not even from Deny.
        // The three misses are calls one, three and four, each followed by a check of the stickers
        // and its own outcome.
        Assert.Equal(11, mine.Count);
        foreach (
            var (text, times) in new (string, int)[]
            {
                ("создан модуль коррекции ПОЗ для стикеров main event", 1),
                ("пристроили стикер на бланк 12", 1),
                ("нашли бланк заказа 12 со стикером", 1),
                ("не найден бланк заказа со стикером (количество стикеров = 1)", 3),
                ("проверяем стикеры и назначаем свободные", 3),
                ("так и не пристроили стикер", 1),
                ("назначили стикер на заказ в ПОЗ", 1),
            }
        )
            Assert.Equal(times, mine.Count(l => l.Contains(text)));
    }
}
