/*
 * Builds one regenerator per configured proto id and lets the update manager drive them, all
 * sharing one subject for refill notices. Each frame Update asks every regenerator to grant what
 * has come due, while queries by id go through Find. Save collects a row from each regenerator,
 * and Load hands each row back to the one with the same id. Dispose ends the updates, the notices
 * and the event subscription if there is one.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using R3;

namespace Orvane.Game.Economy;

/// <summary>
/// Owns a regenerator per configured stock item, checks them every frame, keeps their refill stamps in the
/// player state and tells subscribers about every refill.
/// </summary>
public class StockRegenators : IPersistent<DataGame>, IUpdateDelegate, IDisposable
{
    public const string ConfPath = "@stock_regenators";

    /// <summary>
    /// Kept because an A/B update edits this same object, which is then read again.
    /// </summary>
    private readonly ConfStockRegenerators _conf;
    private readonly UpdateManager _updateManager;
    private readonly Dictionary<uint, StockRegenator> _regenerators = new();
    private readonly Subject<StockRegenatorChangedInfo> _valueChangedSubject = new();
    private bool _disposed;
    private bool _subscribed;

    public StockRegenators(IFactory factory)
        : this(
            factory.Get<IConfigs>().Find<ConfStockRegenerators>(ConfPath)
                ?? throw new InvalidOperationException("Invalid config: " + ConfPath),
            factory.Get<ITimeProvider>(),
            factory.Get<IInventory>(),
            factory.Get<IEconomics>(),
            factory.Get<Analytic>(),
            factory.Get<UpdateManager>()
        )
    {
        // The chained constructor has already built the regenerators, so the handler finds them in
        // place. The flag makes Dispose unsubscribe only an instance that subscribed here.
        EventBus.Subscribe<AbTests.ABConfigsUpdateEvent>(OnABConfigsUpdateEvent);
        _subscribed = true;
    }

    public StockRegenators(
        ConfStockRegenerators conf,
        ITimeProvider time,
        IInventory inventory,
        IEconomics economics,
        Analytic analytic,
        UpdateManager updateManager
    )
    {
        _conf = conf;
        _updateManager = updateManager;
        foreach (var c in conf.regenerators)
            // Should a proto id be listed twice, the first entry wins.
            _regenerators.TryAdd(
                c.proto_id,
                new StockRegenator(c, time, inventory, economics, analytic, _valueChangedSubject)
            );
        // Registered after the map is filled, so an update does not meet it half built.
        _updateManager.Add(this);
    }

    public Observable<StockRegenatorChangedInfo> ValueChangedNotification => _valueChangedSubject;

    public StockRegenator? Find(uint protoId) => _regenerators.GetValueOrDefault(protoId);

    /// <summary>
    /// An unknown id gives false here and 0 from the two time queries, so a 0 does not prove that a
    /// regenerator exists.
    /// </summary>
    public bool IsGenerated(uint protoId) => Find(protoId)?.IsGenerated() ?? false;

    public long GetGenerateTimeLeft(uint protoId) => Find(protoId)?.GetGenerateTimeLeft() ?? 0;

    public long SecondsUntilFullRegen(uint protoId) => Find(protoId)?.SecondsUntilFullRegen() ?? 0;

    public void TriggerRegeneration()
    {
        foreach (var regenerator in _regenerators.Values)
            regenerator.TriggerRegeneration();
    }

    /// <summary>A/B overrides change the configuration in place: the regenerators take their rows again.</summary>
    public void OnABConfigsUpdateEvent(AbTests.ABConfigsUpdateEvent _) => UpdateConfs(_conf);

    /// <summary>Takes a changed configuration for the existing regenerators; none are added or removed, stamps stay.</summary>
    public void UpdateConfs(ConfStockRegenerators conf)
    {
        foreach (var c in conf.regenerators)
            Find(c.proto_id)?.UpdateConf(c);
    }

    public virtual void Load(DataGame dataGame)
    {
        // Rows for ids without a regenerator are skipped. A regenerator without a row keeps its
        // stamp, and if that is 0 its first check sets it to now and grants nothing.
        foreach (var row in dataGame.stock_generators)
            Find(row.stock_proto_id)?.Load(row);
    }

    private readonly KeptRows<DataStockGenerator> _saved = new();

    public virtual void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        foreach (var regenerator in _regenerators.Values)
            rows.Add(regenerator.Save());
        dataGame.stock_generators = _saved.Take(dataGame.stock_generators);
    }

    /// <summary>
    /// Most frames add nothing: with a period of 60 and room under the cap, 59 seconds after the
    /// stamp yield 0 units and 60 yield 1.
    /// </summary>
    public virtual void Update() => TriggerRegeneration();

    public virtual void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _valueChangedSubject.Dispose();
        // With the map empty Find returns null, so later queries answer false or 0 and a late
        // update does nothing.
        _regenerators.Clear();
        _updateManager.Remove(this);
        if (_subscribed)
            EventBus.Unsubscribe<AbTests.ABConfigsUpdateEvent>(OnABConfigsUpdateEvent);
    }
}
