using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;
using R3;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>A counter that flying rewards land on and that any screen can ask to re-read what it shows.</summary>
public interface IItemAmountWidget : IItemFlyTarget
{
    void Sync();
}

/// <summary>
/// A resource counter: it builds its own view model for its kind of resource, shows the regeneration countdown, and
/// is a landing point of flying rewards, playing the resource's sounds and pulsing as each icon arrives.
/// </summary>
/// <remarks>
/// Spends show at once. An amount added to the inventory is held back while icons bring it, and shown when the first
/// of them lands; when none comes within <see cref="UnflownAddSeconds"/>, the counter shows it by itself, unless a
/// rewards window still waits for the tap that sends them.
/// </remarks>
public abstract class ItemAmountWidget
    : ModelHolder<ItemAmountWidgetViewModel>,
        IInjectionTarget,
        IItemAmountWidget,
        IInventoryNotifier
{
    public const float UnflownAddSeconds = 1.5f;

    [Inject, NotCopied]
    protected IInventory? _inventory;

    [Inject, NotCopied]
    protected StockRegenators? _stockRegenator;

    [Inject, NotCopied]
    protected ITimeProvider? _timeProvider;

    [Inject, NotCopied]
    protected ConfStockMap? _stockMap;

    [InjectOptional, NotCopied]
    protected ISoundProvider? _soundProvider;

    [Inject, NotCopied]
    protected ItemAmountWidgetRegistry? _widgetRegistry;

    [InjectOptional, NotCopied]
    private IGameInventoryNotifier? _notifier = null;

    [NotCopied]
    private CompositeDisposable _disposable = new();

    [NotCopied]
    private long? _overrideAmount;

    [NotCopied]
    private double? _unflownAddDue;

    public virtual Node? TargetTransform => Node;

    [NotCopied]
    private long _heldAdd;

    public virtual void Sync()
    {
        Model?.Sync();
        HoldBackAdds();
        SyncTimer();
    }

    // What a rewards window still asks the player to collect stays off the count until the tap that sends it. A
    // re-read in the moment between the add and that window's opening (the shop closing on a purchase re-reads every
    // counter) keeps it off too: the add waits as long as an add with no icons waits for them.
    private void HoldBackAdds()
    {
        if (_heldAdd <= 0 || Model is not { } model)
            return;
        if (_widgetRegistry?.HoldsAdds == true || _unflownAddDue > (World?.Time.Time ?? 0))
            model.SetValue(model.Amount.Value - _heldAdd);
        else
        {
            _heldAdd = 0;
            _unflownAddDue = null;
        }
    }

    /// <summary>Shows a given amount until the next re-read; before the start it is kept for the start.</summary>
    public void SetOverrideAmount(long value)
    {
        if (Model is { } model)
            model.SetValue(value);
        else
            _overrideAmount = value;
    }

    public void SetValueInstantly(long amount) => Model?.SetValue(amount);

    // A flight brings only its own amount: what a waiting window still holds back stays off the count.
    // The flight lands on one counter, but every counter of that resource counts it: a screen's counters beside a
    // window's overlay must not lag behind it.
    public virtual void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount)
    {
        ReleaseHeld(landedItemAmount);
        _widgetRegistry?.ReleaseFlown(this, landedItemProtoId, landedItemAmount);
        StockSounds.Play(_soundProvider, _stockMap, landedItemProtoId, start: true);
    }

    /// <summary>Lets a flown amount onto the count, as it no longer waits for its icons.</summary>
    internal void ReleaseHeld(long amount)
    {
        _heldAdd = Math.Max(0, _heldAdd - Math.Max(0, amount));
        if (_heldAdd == 0)
            _unflownAddDue = null;
    }

    public virtual void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        StockSounds.Play(_soundProvider, _stockMap, landedItemProtoId, start: false);
        Node.GetComponent<ButtonAnimator>()?.PlayHit();
        Sync();
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        if (!Shows(protoId))
            return;
        _unflownAddDue ??= (World?.Time.Time ?? 0) + UnflownAddSeconds;
        _heldAdd += Math.Max(0, diff);
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        if (Shows(protoId))
            Sync();
    }

    /// <summary>Builds and sets the view model of this kind of counter.</summary>
    protected abstract void OnStart();

    protected ItemAmountWidgetViewModel NewModel(uint main, uint second) =>
        new(_inventory ?? throw new InvalidOperationException($"[{GetType().Name}] was not injected"), main, second);

    protected virtual void OnStockRegenatorValueChanged(uint proto_id, long value, long diff)
    {
        if (Model is { } model && proto_id == model.ProtoId)
            Sync();
    }

    protected override void OnStarted()
    {
        var registry = _widgetRegistry
            ?? throw new InvalidOperationException($"[{Node.GetFullPath()}] a counter needs the widget registry");
        OnStart();
        if (_overrideAmount is { } amount)
            Model?.SetValue(amount);
        if (_stockRegenator is not null)
            _disposable.Add(
                _stockRegenator.ValueChangedNotification.Subscribe(info =>
                    OnStockRegenatorValueChanged(info.ProtoId, info.Value, info.Diff)
                )
            );
        SyncTimer();
        registry.Register(this);
        _disposable.Add(Disposable.Create(() => _widgetRegistry?.Unregister(this)));
        if (_notifier is { } notifier)
        {
            notifier.AddHandler(this);
            _disposable.Add(Disposable.Create(() => notifier.RemoveHandler(this)));
        }
    }

    protected override void OnUpdate()
    {
        if (_unflownAddDue is { } due && (World?.Time.Time ?? 0) >= due && _widgetRegistry?.HoldsAdds != true)
        {
            _unflownAddDue = null;
            _heldAdd = 0;
            Sync();
        }
        // A countdown read before the refill had started would stand at zero until the next unit arrived.
        else if (Model is { ShowRegenTimer.Value: true } model && model.RegenTime.Value <= Now)
            SyncTimer();
    }

    private long Now => _timeProvider?.CurrentTimeStamp ?? 0;

    protected override void OnDestroyed()
    {
        _disposable.Dispose();
        _disposable = new CompositeDisposable();
    }

    /// <summary>The amount this counter shows when it counts that resource alone; null when it counts another.</summary>
    internal long? ShownAmountOf(uint protoId) =>
        Model is { } model && protoId != 0 && model.ProtoId == protoId && model.SecondProtoId == 0
            ? model.Amount.Value
            : null;

    internal bool Shows(uint protoId) =>
        Model is { } model && protoId != 0 && (protoId == model.ProtoId || protoId == model.SecondProtoId);

    private void SyncTimer()
    {
        if (Model is not { } model || _stockRegenator is null)
            return;
        var regenerating = _stockRegenator.IsGenerated(model.ProtoId);
        model.ShowRegenTimer.Value = regenerating;
        if (!regenerating)
            return;
        var left = Math.Max(0, _stockRegenator.GetGenerateTimeLeft(model.ProtoId));
        model.TimeLeftBeforeRegen.Value = left;
        model.RegenTime.Value = left + Now;
        var period = _stockRegenator.Find(model.ProtoId)?.Period ?? 0;
        if (period > 0)
            model.RegenProgress.Value = (1 - Math.Min(left, period) / (float)period, left);
    }
}

/// <summary>The coin counter.</summary>
public sealed class MoneyItemAmountWidget : ItemAmountWidget
{
    protected override void OnStart() => SetViewModel(NewModel(_stockMap!.money, 0), false);
}

/// <summary>The energy counter, with its countdown to the next unit.</summary>
public sealed class EnergyItemAmountWidget : ItemAmountWidget
{
    protected override void OnStart() => SetViewModel(NewModel(_stockMap!.energy, 0), false);
}

/// <summary>The crystal counter: free and bought crystals shown as one sum.</summary>
public sealed class CrystalItemAmountWidget : ItemAmountWidget
{
    protected override void OnStart() =>
        SetViewModel(
            NewModel(_stockMap!.crystal, _stockMap.crystal_paid == _stockMap.crystal ? 0 : _stockMap.crystal_paid),
            false
        );
}

/// <summary>
/// The counter of what makes up the crystals a price lacks: the second item of the crystal's pair (the sea glass),
/// hung on the crystal counter so a player knows what they hold before a price shows both. It counts nothing when the
/// crystal is paired with nothing.
/// </summary>
public sealed class PairedCrystalItemAmountWidget : ItemAmountWidget
{
    [InjectOptional, NotCopied]
    private PairsItemHandler? _pairs = null;

    protected override void OnStart() =>
        SetViewModel(
            NewModel(
                _pairs?.PairOf(_stockMap!.crystal) is { } pair && pair.priority == _stockMap.crystal ? pair.second : 0,
                0
            ),
            false
        );
}

/// <summary>The experience level counter.</summary>
public sealed class XpLevelItemAmountWidget : ItemAmountWidget
{
    protected override void OnStart() => SetViewModel(NewModel(_stockMap!.xp_level, 0), false);
}
