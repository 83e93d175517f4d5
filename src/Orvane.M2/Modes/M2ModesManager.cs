/*
 * Routes each request to the queue of the mode it names, and passes board, tick, load and save
 * calls to the queues in list order. It also hands out the source ids, which are shared between
 * the modes. Create wires the two managers together and gives the ultra manager a reference back
 * to this object, through which ultra sources reach the Midas queue.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>All board modes with their queues; the game ticks it once a frame and saves it after the board field.</summary>
public class M2ModesManager : IDisposable
{
    private readonly List<M2BaseModeManager> _list = [];
    private uint _lastId;

    public M2ModesManager(params M2BaseModeManager[] managers)
    {
        _list.AddRange(managers);
    }

    public IReadOnlyList<M2BaseModeManager> List => _list;

    /// <summary>The game's two modes over the player's field: the Midas mode first, the ultra mode second.</summary>
    public static M2ModesManager Create(
        IConfigs configs,
        ITimeProvider time,
        M2FieldItemPersistent field,
        ConfM2E confM2E,
        M2RandomGenerator m2Random
    )
    {
        var generators = Required<ConfCoreGeneratorList>(configs, "@orders/core_generators");
        var modes = new M2ModesManager();
        modes.AddManager(
            new M2MidasModeManager(
                configs,
                time,
                confM2E,
                m2Random,
                Required<ConfMidasModeSettings>(configs, "@m2/midas_mode/midas_mode"),
                generators
            )
        );
        // Receives modes while it is still being filled. The Midas manager is looked up only when
        // an ultra source is added or extended, so it must be registered by then.
        modes.AddManager(
            new M2UltraModeManager(
                Required<ConfUltraModeSettings>(configs, "@m2/ultra_mode"),
                generators,
                configs,
                time,
                modes,
                field,
                confM2E,
                m2Random
            )
        );
        return modes;
    }

    public void AddManager(M2BaseModeManager manager) => _list.Add(manager);

    /// <summary>
    /// Throws while the modes are being built, so a missing settings record does not surface later
    /// in play.
    /// </summary>
    private static T Required<T>(IConfigs configs, string id)
        where T : ConfBase => configs.Find<T>(id) ?? throw new InvalidOperationException("Invalid config: " + id);

    /// <summary>
    /// For an unknown mode the arguments are not evaluated, so no id is used up. An ultra request
    /// takes its id before the Midas request nested in it, for example 1 and then 2.
    /// </summary>
    public void Add(EnumM2Mode mode, EnumM2ModeSource source, uint duration) =>
        GetManager(mode)?.Add(GetNextId(), source, duration);

    public void Extend(EnumM2Mode mode, EnumM2ModeSource source, uint duration)
    {
        // Extends the first source of that kind in the queue and does nothing if there is none.
        if (GetManager(mode)?.Find(source) is { } found)
            found.Extend(duration);
    }

    public M2BaseModeManager? GetManager(EnumM2Mode mode)
    {
        var manager = _list.FirstOrDefault(m => m.GetMode() == mode);
        if (manager is null)
            Log.Warn(string.Format("Can't find m2 mode {0}", mode));
        return manager;
    }

    public uint GetNextId() => ++_lastId;

    public void ShowM2(
        M2E m2e,
        M2GeneratorModule generatorModule,
        M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter
    )
    {
        foreach (var manager in _list)
            manager.ShowM2(m2e, generatorModule, segmentFilter);
    }

    public void CloseM2()
    {
        foreach (var manager in _list)
            manager.CloseM2();
    }

    public void Update()
    {
        foreach (var manager in _list)
            manager.Update();
    }

    public void Load(DataGame data)
    {
        // Ids go on above the highest saved one: rows 3 and 7 make the next id 8. The count is
        // tested first because Max throws on an empty list.
        _lastId = data.m2_modes.Count == 0 ? 0 : data.m2_modes.Max(r => r.id);
        foreach (var manager in _list)
            manager.Load(data);
    }

    public void Save(DataGame data)
    {
        // Cleared once here because each manager appends its own rows; a manager clearing the
        // table would drop those saved before it.
        data.m2_modes.Clear();
        foreach (var manager in _list)
            manager.Save(data);
    }

    public void Dispose()
    {
        foreach (var manager in _list)
            manager.Dispose();
        _list.Clear();
    }
}
