using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The event's own merge board: its field, its inventory box and the items of its chains. Chain items granted to the
/// player land in this box and never reach the main inventory; the field and the box are kept in the player state
/// beside every other event board's, each row marked with its activity.
/// </summary>
[ActivityPart(typeof(ProtoActivityM2Part))]
public class ActivityM2Part : IActivityPart, IActivityItemAddHandler, IActivityM2FieldPart
{
    private static readonly TaggedLogger _log = new("ActivityM2Part", true);

    private readonly IConfigs _configs;
    private readonly IM2ItemFactory _itemFactory;
    private readonly List<uint> _itemIds = [];

    public ActivityM2Part(
        IActivity activity,
        ProtoActivityM2Part proto,
        IConfigs configs,
        IM2ItemFactory itemFactory,
        Analytic analytic,
        IEconomics economics
    )
    {
        Activity = activity;
        Proto = proto;
        _configs = configs;
        _itemFactory = itemFactory;
        Analytic = analytic;
        Economics = economics;
        ConfM2 = configs.Find<ConfM2E>(proto.m2);
        FillItemIds();
        Inventory = new M2ItemInventoryBox(configs, new ActivityM2ItemInventoryBoxMapper(activity.Id));
    }

    public IActivity Activity { get; }

    public ProtoActivityM2Part Proto { get; }

    /// <summary>The event board's settings; null when the record names no known board.</summary>
    public ConfM2E? ConfM2 { get; }

    /// <summary>The board's field: none until set-up or a load makes it.</summary>
    public M2FieldItem? Field { get; private set; }

    /// <summary>Items waiting for the field, the newest taken out first.</summary>
    public M2ItemInventoryBox Inventory { get; }

    /// <summary>Every item of the event's chains, chain by chain in node order.</summary>
    public IReadOnlyList<uint> ItemIds => _itemIds;

    // Kept for the board window and for events that build on this part.
    public Analytic Analytic { get; }

    public IEconomics Economics { get; }

    private void FillItemIds()
    {
        if (_itemIds.Count > 0 || ConfM2 is null)
            return;
        foreach (var id in ConfM2.sequences)
            if (_configs.Find<ConfM2ItemSequence>(id) is { } sequence)
                _itemIds.AddRange(sequence.nodes);
    }

    /// <summary>A new run's board takes the configured layout; a board loaded from the save is kept.</summary>
    public void Setup()
    {
        if (Field is not null || FieldConf() is not { } conf)
            return;
        Field = new M2FieldItem(_configs, conf, _itemFactory);
        Field.FillGrid();
    }

    public void Tick() { }

    public bool CanAddTransaction(uint protoId) => _itemIds.Contains(protoId);

    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        for (var left = amount; left > 0; left--)
            Inventory.Enqueue(protoId);
        Inventory.SyncProperty();
        return true;
    }

    public void Load(DataGame dataGame)
    {
        LoadField(dataGame);
        Inventory.Load(dataGame);
    }

    public void Save(DataGame dataGame)
    {
        SaveField(dataGame);
        Inventory.Save(dataGame);
    }

    private ConfM2Field? FieldConf()
    {
        var conf = _configs.Find<ConfM2E>(Proto.m2);
        if (conf is null)
            return null;
        return _configs.Find<ConfM2Field>(conf.field_fallback);
    }

    /// <summary>
    /// The saved cells of this event only; a cell saved off the field (the field has since shrunk) is dropped, and every
    /// cell without a row is empty: a loaded board never gets the initial layout.
    /// </summary>
    private void LoadField(DataGame dataGame)
    {
        if (FieldConf() is not { } conf)
            return;
        var field = new M2FieldItem(_configs, conf, _itemFactory);
        foreach (var row in dataGame.activity_m2_field_items)
        {
            if (row.activity_id != Activity.Id)
                continue;
            var layer = (EnumM2FieldLayer)row.layer;
            var pos = new M2Pos(row.x, row.y);
            if (!field.IsValid(layer, pos))
                continue;
            if (field.At(layer, pos) is not null)
            {
                _log.Error($"Event board row {row.id} of activity {row.activity_id} repeats cell {pos}; it is dropped");
                continue;
            }
            field.SetAt(layer, pos, M2FieldItemPersistentExtensions.New(row, _configs, _itemFactory), true);
        }
        foreach (var layer in conf.layers_masks)
            for (var x = 0; x < conf.width; x++)
            for (var y = 0; y < conf.height; y++)
            {
                var pos = new M2Pos(x, y);
                if (field.IsValid(layer, pos) && field.At(layer, pos) is null)
                    field.SetAt(layer, pos, _itemFactory.CreateEmpty(), true);
            }
        Field = field;
    }

    /// <summary>Every valid cell of every layer, empty ones too, numbered on across the layers.</summary>
    private void SaveField(DataGame dataGame)
    {
        if (Field is not { } field)
            return;
        var conf = field.Conf;
        uint counter = 0;
        foreach (var layer in conf.layers_masks)
            for (var x = 0; x < conf.width; x++)
            for (var y = 0; y < conf.height; y++)
            {
                var pos = new M2Pos(x, y);
                if (!field.IsValid(layer, pos))
                    continue;
                var item = field.At(layer, pos) ?? _itemFactory.CreateEmpty();
                var row = M2FieldItemPersistentExtensions.SaveAsActivityItem(item, layer, x, y);
                row.activity_id = Activity.Id;
                row.id = counter++;
                dataGame.activity_m2_field_items.Add(row);
            }
    }
}

/// <summary>Keeps one event's inventory box among the rows every event board shares, in the box's order.</summary>
public sealed class ActivityM2ItemInventoryBoxMapper(uint activityId) : IM2ItemInventoryBoxMapper
{
    public uint ActivityId => activityId;

    public List<uint> Load(DataGame data) =>
        data
            .activity_m2_inventory_items.Where(r => r.activity_id == activityId)
            .OrderBy(r => r.id)
            .Where(r => r.proto_id != 0)
            .Select(r => r.proto_id)
            .ToList();

    public void Save(DataGame data, IReadOnlyList<uint> entries)
    {
        for (var i = 0; i < entries.Count; i++)
            data.activity_m2_inventory_items.Add(
                new DataActivityM2TemporaryInventoryItem
                {
                    activity_id = activityId,
                    id = (uint)i,
                    proto_id = entries[i],
                }
            );
    }
}
