using Orvane.Core;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>The base of the game's reporters: holds events that arrive before the reporter is ready.</summary>
public abstract class AnalyticsReporter : IAnalyticsReporter
{
    private readonly Queue<AnalyticsEvent> _pending = new();
    private bool _initialized;

    protected AnalyticsReporter(IAnalyticsPlayerProfile player)
    {
        Player = player;
        Logger = new TaggedLogger(GetType().Name, false);
    }

    protected TaggedLogger Logger { get; }

    protected IAnalyticsPlayerProfile Player { get; }

    /// <summary>Whether events that arrive early are held (true) or dropped.</summary>
    protected bool Accumulate { get; set; } = true;

    public abstract void Initialize();

    public virtual bool IsInitialized() => _initialized;

    /// <summary>Events that arrive early are held until start-up; a reporter that keeps them later says so too.</summary>
    public virtual bool KeepsEvents => !_initialized && Accumulate;

    public virtual bool KeepsEventsOf(Type type) => KeepsEvents && (_initialized || HoldsEarly(type));

    /// <summary>
    /// Whether an event of the class that arrives before start-up is held for it: a reporter that will pass on only
    /// some classes holds only those, and the rest go at once, as they would after start-up.
    /// </summary>
    protected virtual bool HoldsEarly(Type type) => true;

    public void HandleEvent(AnalyticsEvent e)
    {
        if (_initialized)
        {
            // The line is made only when the debug log shows it: every event passes here.
            if (Logger.IsEnabled())
                Logger.Debug("HandleEvent " + e.GetType().Name);
            OnHandleEvent(e);
        }
        else if (Accumulate && HoldsEarly(e.GetType()))
        {
            Logger.Debug("Event " + e.GetType().Name + " put to pending queue and will await initialization.");
            _pending.Enqueue(e);
        }
    }

    protected abstract void OnHandleEvent(AnalyticsEvent e);

    protected void Initialized()
    {
        _initialized = true;
        Logger.Debug("Initialization done");
        while (_pending.TryDequeue(out var e))
            OnHandleEvent(e);
    }

    /// <summary>For a reporter that will never start: the events held so far go, and later ones are not held.</summary>
    protected void StopKeeping()
    {
        Accumulate = false;
        _pending.Clear();
    }

    protected bool TryGetPlayerId(out string id)
    {
        var playerId = Player.PlayerID;
        id = playerId == 0 ? "" : playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return playerId != 0;
    }
}
