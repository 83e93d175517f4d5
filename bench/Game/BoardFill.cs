using Orvane.Engine;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Tirra.Bench.Game;

/// <summary>
/// The board's fill at 1x, 4x, 16x and 100x the cells: the game's own board layout, repeated down the field as many
/// times, set up from its layout and then filled cell by cell from its generators, each new item placed where a
/// spawn places it, until no cell is empty. The game's records and item factory, without views: the work that grows
/// with the board is the field's.
/// </summary>
static class BoardFill
{
    public static readonly int[] Copies = [1, 4, 16, 100];

    /// <summary>Microseconds a cell at each size, the median of several fills, and the cells of each.</summary>
    public sealed record Figures(double[] MicrosecondsPerCell, int[] Cells);

    public static Figures Measure()
    {
        World.ResetProcessState();
        using var host = new HeadlessHost(540, 960);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var game = new PlayedGame(host.World, contentRoot, () => host.Step());
        game.GoToBoard();
        var board = game.Board!.M2E!.FieldItem;
        var configs = game.Get<IConfigs>();
        var spawned = SpawnedItem(board);
        var confs = Copies.Select(copies => Repeated(board.Conf, copies)).ToArray();
        var cells = confs.Select(conf => conf.width * conf.height).ToArray();
        // Each sample fills about 20,000 cells, some tens of milliseconds of work at every size.
        var fills = cells.Select(count => Math.Max(3, 20_000 / count)).ToArray();
        var perCell = SizeTurns.MedianMicrosecondsPerUnit(
            Copies.Length,
            i =>
            {
                for (var f = 0; f < fills[i]; f++)
                    Fill(configs, confs[i], board.ItemFactory, spawned);
            },
            i => fills[i] * cells[i]
        );
        return new Figures(perCell, cells);
    }

    // The layout below itself as many times as asked: its items, blocks and generators at the same places in each copy.
    static ConfM2Field Repeated(ConfM2Field layout, int copies) =>
        new()
        {
            id = layout.id,
            width = layout.width,
            height = layout.height * copies,
            layers_masks = [.. layout.layers_masks],
            layers =
            [
                .. layout.layers.Select(layer => new ConfM2FieldLayer
                {
                    mask = layer.mask,
                    items =
                    [
                        .. Enumerable
                            .Range(0, copies)
                            .SelectMany(copy =>
                                layer.items.Select(item => new ConfM2FieldLayerItem
                                {
                                    proto_id = item.proto_id,
                                    x = item.x,
                                    y = item.y + copy * layout.height,
                                    health = item.health,
                                })
                            ),
                    ],
                }),
            ],
        };

    static void Fill(IConfigs configs, ConfM2Field conf, IM2ItemFactory factory, ProtoM2Item spawned)
    {
        var field = new M2FieldItem(configs, conf, factory);
        field.FillGrid();
        var generators = new List<M2Pos>();
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y))?.Proto is ProtoM2ItemSpawner)
                generators.Add(new M2Pos(x, y));
        if (generators.Count == 0)
            throw new InvalidOperationException("the board's layout has no generator");
        for (var tap = 0; ; tap++)
        {
            var cell = field.FindEmptyPos(EnumM2FieldLayer.Items, generators[tap % generators.Count]);
            if (cell.IsNone())
                break;
            field.NewItem(EnumM2FieldLayer.Items, spawned, cell);
        }
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is not { IsEmpty: false })
                throw new InvalidOperationException($"the board's cell {x}, {y} was left empty");
    }

    // What the board's generators give first: the item the layout holds most of that is not a generator.
    static ProtoM2Item SpawnedItem(M2FieldItem board)
    {
        var items = new List<ProtoM2Item>();
        for (var y = 0; y < board.Height; y++)
        for (var x = 0; x < board.Width; x++)
            if (board.At(EnumM2FieldLayer.Items, new M2Pos(x, y))?.Proto is { } proto and not ProtoM2ItemSpawner)
                items.Add(proto);
        return items.GroupBy(p => p.id).OrderByDescending(g => g.Count()).Select(g => g.First()).FirstOrDefault()
            ?? throw new InvalidOperationException("the board holds no item to spawn");
    }
}
