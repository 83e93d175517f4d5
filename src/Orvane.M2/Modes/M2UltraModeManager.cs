/*
 * Adds two things to the base queue: each new ultra source is mirrored by a Midas source, and the
 * cells of the improved generators are saved and restored. The cells go to the mode object when it
 * is created and stay in the list between consecutive sources. Once the queue has run out they are
 * emptied.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The ultra mode's queue; each ultra source also switches the Midas mode on for as long.</summary>
public class M2UltraModeManager(
    ConfUltraModeSettings settings,
    ConfCoreGeneratorList generators,
    IConfigs configs,
    ITimeProvider time,
    M2ModesManager modesManager,
    M2FieldItemPersistent field,
    ConfM2E confM2E,
    M2RandomGenerator m2Random
) : M2BaseModeManager(configs, time, confM2E, m2Random)
{
    // Shared with the mode object, which drops stale cells and fills in fresh ones.
    private readonly List<M2Pos> _positions = [];

    public M2UltraMode? UltraMode => Mode as M2UltraMode;

    public IReadOnlyList<M2Pos> Positions => _positions;

    public override EnumM2Mode GetMode() => EnumM2Mode.UltraMode;

    protected override IM2Mode? CreateMode() =>
        new M2UltraMode(field.Field, settings, generators, MergeRule, Configs, _positions);

    /// <summary>
    /// The UltraMode tag on the Midas source is what OnExtend searches for later. The source joins
    /// the Midas queue, so it may have to wait behind one already running there.
    /// </summary>
    protected override void OnAdd(M2ModeSource source) =>
        modesManager.Add(EnumM2Mode.MidasMode, EnumM2ModeSource.UltraMode, (uint)source.Duration);

    protected override void OnExtend(M2ModeSource source, uint duration) =>
        modesManager.Extend(EnumM2Mode.MidasMode, EnumM2ModeSource.UltraMode, duration);

    /// <summary>
    /// Without this the next run would begin from the old cells instead of looking for the highest
    /// generators anew.
    /// </summary>
    protected override void OnCompleteAll() => _positions.Clear();

    public override void Load(DataGame data)
    {
        // The cells must be in place before the next Update, because the mode object reads them in
        // its constructor.
        _positions.Clear();
        foreach (var row in data.m2_ultra_mode_items)
            _positions.Add(new M2Pos(row.x, row.y));
        base.Load(data);
    }

    public override void Save(DataGame data)
    {
        data.m2_ultra_mode_items.Clear();
        uint id = 0;
        // The unlocked items, walked here rather than through a callback: a save every minute makes no closure.
        var board = field.Field;
        // Cells are found by their modifier and not copied from _positions, so a generator moved
        // since the start is saved where it stands now.
        for (var x = 0; x < board.Width; x++)
        for (var y = 0; y < board.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                !board.IsValid(EnumM2FieldLayer.Items, pos)
                || board.At(EnumM2FieldLayer.Items, pos) is not { IsEmpty: false } item
                || !M2Extensions.IsInteractablePos(board, pos)
                || M2Extensions.GetComponent<M2UltraModeModifier>(item) is null
            )
                continue;
            data.m2_ultra_mode_items.Add(
                new DataM2UltraModeItem
                {
                    id = id++,
                    x = pos.x,
                    y = pos.y,
                }
            );
        }
        // Appends the queue's own rows to the shared table, which M2ModesManager has cleared by
        // then.
        base.Save(data);
    }
}
