/*
 * Holds a linked list of order blanks and fills it in batches whose make-up comes from the
 * difficulty band of the current level. SetLevel has to run before the generating calls, since the
 * level picks the band, sets Size and is passed on to the blank creator. Load restores the saved
 * blanks, then either registers them with the uniqueness controller or, when a watched config has
 * changed, replaces the whole pool. TryRegenerate also replaces the pool, while Refill only adds a
 * batch to it. Listeners get the blanks concerned through OnAdd and OnRemove as lists separate
 * from Items.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The pool of order blanks (PGZ) from which generated orders are made.</summary>
public interface IOrdersBlanks
{
    uint Size { get; }

    bool IsEmpty { get; }

    LinkedList<OrderBlank> Items { get; }

    event Action<List<OrderBlank>>? OnAdd;

    event Action<List<OrderBlank>>? OnRemove;

    void ResetCooldownRegeneratingPgz();

    void SetLevel(uint level);

    void Load(DataGame dataGame);

    void Save(DataGame dataGame);

    void Generate();

    void TryRegenerate();

    void Refill();

    void ClearBlanks();
}

/// <summary>
/// Makes batches of blanks whose difficulties the level's band sets, tops the pool up when it runs low and makes it
/// anew once per cooldown, and keeps it in the player state.
/// </summary>
public sealed class BlankGenerator : IOrdersBlanks
{
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly IM2Random _rand;
    private readonly IBlankCreator _blankCreator;
    private readonly IUniquenessUsageController _uniquenessUsageController;
    private readonly IConfigs _configs;
    private readonly OrdersStats _stats;
    private readonly OrderGeneratorLimits _limits;
    private readonly OrderConfVersioningController _versioningController;
    private uint _level;

    public BlankGenerator(
        IConfigs configs,
        ConfM2OrderGenerationSettings settings,
        ConfOrderConfigurationsVersioning? versioning,
        IM2Random rand,
        IBlankCreator blankCreator,
        IUniquenessUsageController uniquenessUsageController,
        OrdersStats stats,
        OrderGeneratorLimits limits
    )
    {
        _configs = configs;
        _settings = settings;
        _rand = rand;
        _blankCreator = blankCreator;
        _uniquenessUsageController = uniquenessUsageController;
        _stats = stats;
        _limits = limits;
        _versioningController = new OrderConfVersioningController(versioning, configs);
    }

    public event Action<List<OrderBlank>>? OnAdd;

    public event Action<List<OrderBlank>>? OnRemove;

    public uint Size { get; private set; }

    public bool IsEmpty => Items.Count == 0;

    public LinkedList<OrderBlank> Items { get; } = new();

    public void ResetCooldownRegeneratingPgz() => _limits.ResetRegeneratingPgzCooldown();

    public void SetLevel(uint level)
    {
        _level = level;
        // GetSize reads _level, so the assignment above has to come first.
        Size = GetSize();
        _blankCreator.SetLevel(level);
    }

    public void Load(DataGame dataGame)
    {
        var loaded = new List<OrderBlank>();
        foreach (var row in dataGame.order_blanks)
        {
            var blank = OrdersExtensions.SaveAsOrderBlank(row, _configs, _blankCreator.TaskItemFactory);
            // A row that gives an empty blank is dropped for good: Save writes only what is in
            // Items.
            if (blank.IsEmpty)
                continue;
            blank.AddReward(_blankCreator.GetReward(blank));
            Items.AddLast(blank);
            loaded.Add(blank);
        }
        // The stored checksums must be loaded before CheckChanges compares against them. The
        // blanks are in Items by now, so a regeneration reports them through OnRemove; the load
        // itself raises no OnAdd.
        _versioningController.Load(dataGame);
        if (_versioningController.CheckChanges())
            Regenerate();
        else
            _uniquenessUsageController.Fill(loaded);
    }

    private readonly KeptRows<DataOrderBlank> _saved = new();

    public void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        foreach (var blank in Items)
            rows.Add(OrdersExtensions.SaveAsDataOrderBlank(blank));
        dataGame.order_blanks = _saved.Take(dataGame.order_blanks);
        _versioningController.Save(dataGame);
    }

    public void Generate()
    {
        // Two batches give a reserve. With a Size of 5 the pool starts with up to 10 blanks, and
        // Refill has nothing to do until 5 are left.
        CreateBlanks();
        CreateBlanks();
    }

    public void TryRegenerate()
    {
        if (_level < _settings.min_level_for_generete_orders)
            return;
        // The cooldown holds back only a pool that still has blanks; an empty one is made anew at
        // once.
        if (!IsEmpty && _limits.IsRegeneratingPgzCooldown())
            return;
        Regenerate();
        _stats.Update();
    }

    public void Refill()
    {
        // Size is one full batch, so with a Size of 5 a pool of 5 grows to at most 10, while a
        // pool of 6 is left alone.
        if (Items.Count <= Size)
            CreateBlanks();
    }

    public void ClearBlanks()
    {
        // Copied before the clear, because handlers run when Items is already empty and still need
        // the removed blanks.
        var removed = Items.ToList();
        Items.Clear();
        OnRemove?.Invoke(removed);
    }

    private void Regenerate()
    {
        // The uniqueness controller is reset and filled from the orders before new blanks are
        // made, so it no longer carries the old pool. The cooldown starts even if no blank came
        // out, but TryRegenerate ignores it while the pool is empty.
        _uniquenessUsageController.Reset();
        _uniquenessUsageController.FillByOrders();
        ClearBlanks();
        Generate();
        _limits.SetRegeneratingPgzCooldown();
    }

    private uint GetSize()
    {
        if (OrdersExtensions.GetValue(_settings.order_difficulties, _level) is not { } band)
            return 0;
        // For example, 3 random blanks and forced amounts of 1 and 2 give 6.
        return band.random.amount + (uint)band.forced.Sum(f => f.amount);
    }

    private List<EnumOrderDifficulty> GetDifficultyList(ConfBlankPool band)
    {
        var list = new List<EnumOrderDifficulty>();
        foreach (var forced in band.forced)
            for (var i = 0; i < forced.amount; i++)
                list.Add(forced.difficulty);
        for (var i = 0; i < band.random.amount; i++)
            list.Add(OrdersExtensions.ChooseOneOfOptions(band.random.values, _rand));
        // ToArray draws one key per entry right here, in list order, so sorting cannot trigger
        // further draws. The sort is stable: keys 40, 7, 40 for A, B, C give B, A, C.
        var keys = list.Select(_ => _rand.GetRandomRange(0, 100)).ToArray();
        return list.Select((d, i) => (d, key: keys[i])).OrderBy(p => p.key).Select(p => p.d).ToList();
    }

    private void CreateBlanks()
    {
        if (_blankCreator.IsEmpty())
            return;
        if (OrdersExtensions.GetValue(_settings.order_difficulties, _level) is not { } band)
        {
            Log.Error("Empty order difficulties list for level " + _level);
            return;
        }
        var collected = new List<OrderBlank>();
        foreach (var difficulty in GetDifficultyList(band))
        {
            var blank = _blankCreator.Create(difficulty);
            // Empty blanks are left out, so a batch can be smaller than Size.
            if (blank.IsEmpty)
                Log.Debug($"no items in order blank ({difficulty})");
            else
                collected.Add(blank);
        }
        if (collected.Count == 0)
            return;
        // The whole batch joins the pool before OnAdd is raised, so handlers see Items complete.
        foreach (var blank in collected)
            Items.AddLast(blank);
        OnAdd?.Invoke(collected);
    }
}
