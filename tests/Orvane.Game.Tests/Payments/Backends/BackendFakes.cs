using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Card;
using Orvane.Game.Payments.Registration;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Payments.Backends;

/// <summary>A clock the test moves by hand.</summary>
/// <summary>
/// Short pauses pass at once; long ones (the time limits) wait until cancelled, so no answer is ever late by
/// accident. Every pause asked for is recorded.
/// </summary>
internal sealed class TestWaits(int instantUpToMs) : IPaymentWaits
{
    public readonly List<int> Delays = [];
    public bool Online = true;

    public Task Delay(int milliseconds, CancellationToken token)
    {
        Delays.Add(milliseconds);
        if (token.IsCancellationRequested)
            return Task.FromCanceled(token);
        if (milliseconds <= instantUpToMs)
            return Task.CompletedTask;
        return Task.Delay(Timeout.Infinite, token);
    }

    public Task NextFrame(CancellationToken token) => Task.Delay(1, token);

    public Task WhenOnline(CancellationToken token) =>
        Online ? Task.CompletedTask : Task.Delay(Timeout.Infinite, token);
}

/// <summary>A catalogue of the given SKUs, each for 149 roubles.</summary>
internal sealed class TestOffers : OffersStore
{
    private readonly string[] _skus;

    public TestOffers(params string[] skus)
    {
        _skus = skus;
        Init(null!);
    }

    protected override IEnumerable<Offer> BuildOffersList(PaymentAPI api) =>
        _skus.Select(sku => new Offer(
            sku,
            149,
            149,
            "",
            [new ItemAmount { proto_id = 7, amount = 50 }],
            (EnumOfferId)3
        ));
}

/// <summary>The game server's card-payment side, answering what the test sets and recording what it was asked.</summary>
internal sealed class FakeCardServer : IYookassaServerApi
{
    public YookassaInvoiceResult Invoice = new(true, true, false, "tx-1", "https://bank.example/confirm");
    public readonly Queue<YookassaVerificationPurchaseResult> Verifications = new();
    public YookassaVerificationPurchaseResult DefaultVerification = Verified();
    public bool CompleteOk = true;

    /// <summary>When set, a completion answers only once this is given its result.</summary>
    public TaskCompletionSource<YookassaCompletePurchaseResult>? CompleteAnswer;
    private readonly List<string> _calls = [];

    /// <summary>What the server was asked, in order, as it stands now: the recovery's checks may ask meanwhile.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
                return [.. _calls];
        }
    }

    private void Record(string call)
    {
        lock (_calls)
            _calls.Add(call);
    }

    public static YookassaVerificationPurchaseResult Verified() =>
        new(true, false, false, 120.5, Orvane.Schema.BillingService.EnumPaymentMethod.BankCard, false);

    public static YookassaVerificationPurchaseResult TryAgain() =>
        new(false, true, false, 0, Orvane.Schema.BillingService.EnumPaymentMethod.None, false);

    public static YookassaVerificationPurchaseResult CancelledOnServer() =>
        new(false, false, true, 0, Orvane.Schema.BillingService.EnumPaymentMethod.None, false);

    public Task<YookassaInvoiceResult> CreateInvoice(string token, ulong paymentId, string email, CancellationToken c)
    {
        Record($"invoice {paymentId} {email}");
        return Task.FromResult(Invoice);
    }

    public Task<YookassaVerificationPurchaseResult> VerificationPurchase(ulong paymentId, CancellationToken c)
    {
        Record($"verify {paymentId}");
        return Task.FromResult(Verifications.Count > 0 ? Verifications.Dequeue() : DefaultVerification);
    }

    public Task<YookassaVerificationPurchaseResult> VerificationRecoveryPurchase(ulong paymentId, CancellationToken c)
    {
        Record($"recover {paymentId}");
        return Task.FromResult(Verifications.Count > 0 ? Verifications.Dequeue() : DefaultVerification);
    }

    public Task<YookassaCompletePurchaseResult> CompletePurchase(ulong paymentId, CancellationToken c)
    {
        Record($"complete {paymentId}");
        return CompleteAnswer?.Task ?? Task.FromResult(new YookassaCompletePurchaseResult(CompleteOk));
    }

    public void Dispose() { }
}

/// <summary>Fresh stored preferences for the test's life, the previous ones back afterwards.</summary>
internal sealed class ScopedPrefs : IDisposable
{
    private readonly IStoredPreferences _previous = Prefs.Store;

    public ScopedPrefs() => Prefs.Store = new MemoryPreferences();

    public void Dispose() => Prefs.Store = _previous;
}

internal static class Payloads
{
    public static string For(ulong paymentId) =>
        PurchasePayloads.PayloadToString(PurchasePayloads.FromIdAndTime(paymentId, 1_799_999_000));
}

internal static class Eventually
{
    /// <summary>Waits for work that resumes after a frame to reach the state the test expects.</summary>
    public static async Task True(Func<bool> condition, string what)
    {
        for (var i = 0; i < 400 && !condition(); i++)
            await Task.Delay(5);
        Assert.True(condition(), what);
    }
}

internal static class TokenWaits
{
    public static Task WhenCancelled(this CancellationToken token)
    {
        var done = new TaskCompletionSource();
        token.Register(() => done.TrySetResult());
        return done.Task;
    }
}

/// <summary>
/// Preferences whose file holds only what a flush wrote, as a store written beside the game does: a kill leaves the
/// last flushed state, which <see cref="AfterKill"/> gives as the next start reads it.
/// </summary>
internal sealed class FlushedPrefs : IStoredPreferences
{
    // The payment's steps go on from the file on other threads while the test reads what was flushed.
    private readonly Lock _lock = new();
    private readonly Dictionary<string, object> _values = [];
    private readonly List<Dictionary<string, object>> _flushed = [];
    private readonly List<Dictionary<string, object>> _states = [];

    /// <summary>The file's contents after each flush, oldest first, as they stand now.</summary>
    public List<Dictionary<string, object>> Flushed
    {
        get
        {
            lock (_lock)
                return [.. _flushed];
        }
    }

    /// <summary>
    /// The values after each change, oldest first: a writer beside the game may take any of them to the file.
    /// </summary>
    public List<Dictionary<string, object>> States
    {
        get
        {
            lock (_lock)
                return [.. _states];
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
            Changed(_values[key] = value);
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        lock (_lock)
            Changed(_values[key] = value);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
            Changed(_values.Remove(key));
    }

    private void Changed(object _) => _states.Add(new Dictionary<string, object>(_values));

    public bool Flush(TimeSpan patience)
    {
        lock (_lock)
            _flushed.Add(new Dictionary<string, object>(_values));
        return true;
    }

    public MemoryPreferences AfterKill()
    {
        var next = new MemoryPreferences();
        foreach (var (key, value) in Flushed.LastOrDefault() ?? [])
            if (value is int i)
                next.SetInt(key, i);
            else
                next.SetString(key, (string)value);
        return next;
    }
}

/// <summary>
/// Preferences on a disk that holds their writes while <see cref="Holding"/>: a flush that waits for it would hold
/// the thread that asked (the frame's) until its patience ran out, and an awaited one ends at <see cref="Release"/>.
/// </summary>
internal sealed class HeldPrefs : IStoredPreferences
{
    private readonly MemoryPreferences _values = new();
    private readonly List<TaskCompletionSource<bool>> _held = [];

    public bool Holding { get; set; } = true;

    /// <summary>The awaited flushes the disk holds now; the steps that wait for them may run on another thread.</summary>
    public int Held
    {
        get
        {
            lock (_held)
                return _held.Count;
        }
    }

    public bool HasKey(string key) => _values.HasKey(key);

    public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _values.SetInt(key, value);

    public string GetString(string key, string defaultValue) => _values.GetString(key, defaultValue);

    public void SetString(string key, string value) => _values.SetString(key, value);

    public void DeleteKey(string key) => _values.DeleteKey(key);

    public bool Flush(TimeSpan patience)
    {
        if (!Holding)
            return true;
        Thread.Sleep(patience);
        return false;
    }

    public Task<bool> FlushAsync(TimeSpan patience)
    {
        if (!Holding)
            return Task.FromResult(true);
        var held = new TaskCompletionSource<bool>();
        lock (_held)
            _held.Add(held);
        return held.Task;
    }

    /// <summary>The disk takes the writes it held, and every step waiting for them goes on, on this thread.</summary>
    public void Release()
    {
        List<TaskCompletionSource<bool>> held;
        lock (_held)
        {
            held = [.. _held];
            _held.Clear();
        }
        foreach (var write in held)
            write.SetResult(true);
    }
}
