using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.RateUs;

/// <summary>
/// Asks the player to rate the game once their level has passed a configured threshold: at most once per threshold,
/// never again after they chose to rate. The prompt is queued each time the lobby is entered.
/// </summary>
public sealed class RateUsManager : IPersistent<DataGame>
{
    public const string ConfPath = "@rate_us";
    public const string WindowPath = "@windows/rate_us";

    /// <summary>One threshold and whether its prompt was shown.</summary>
    public record struct RateUsState(uint AfterLevel, bool WasShown);

    private static readonly TaggedLogger _log = new("RateUs", true);

    private readonly IFactory _factory;
    private readonly ConfRateUs _conf;
    private readonly XpLevel _xpLevel;
    private readonly ConfUIWindow? _confWindow;
    private readonly List<RateUsState> _states = [];
    private bool _rated;

    public RateUsManager(IFactory factory)
    {
        _factory = factory;
        var configs = factory.Get<IConfigs>();
        _conf = configs.Find<ConfRateUs>(ConfPath) ?? new ConfRateUs();
        _xpLevel = factory.Get<XpLevel>();
        _confWindow = configs.Find<ConfUIWindow>(WindowPath);
    }

    public bool IsRated => _rated;

    public IReadOnlyList<RateUsState> States => _states;

    /// <summary>The highest threshold strictly below the current level, or -1.</summary>
    public int GetCurrentLevelAfterIndex()
    {
        var level = _xpLevel.CurrentLevel;
        for (var i = _states.Count - 1; i >= 0; i--)
            if (_states[i].AfterLevel < level)
                return i;
        return -1;
    }

    public bool GetWasShown(int stateIdx) => stateIdx >= 0 && stateIdx < _states.Count && _states[stateIdx].WasShown;

    public void SetWasShown(bool state)
    {
        var i = GetCurrentLevelAfterIndex();
        if (i >= 0)
            _states[i] = _states[i] with { WasShown = state };
    }

    /// <summary>
    /// There is somewhere to rate the game: a phone's store review, or the store page this build names. A desktop
    /// build without one is never asked.
    /// </summary>
    public static bool HasStore => Platform.IsAndroid() || !string.IsNullOrEmpty(Settings.GAME_CLIENT_RATE_US_URL);

    public bool CanShowWindow()
    {
        if (_rated || !_conf.enabled || !HasStore)
            return false;
        var i = GetCurrentLevelAfterIndex();
        return i >= 0 && !GetWasShown(i);
    }

    public void TryShowWindowRequest(UIScheduler uiScheduler)
    {
        if (CanShowWindow())
            uiScheduler.Add(CanShowWindow, GetShowWindowStep, EnumUISchedulerPreset.RATE_US, 1);
    }

    public IUIWaitSequenceStep GetShowWindowStep() => new UIStepTaskAction(AsyncPerformShowWindowAction);

    public async Task AsyncPerformShowWindowAction()
    {
        if (_confWindow is null)
        {
            Log.Error("RateUsManager: no window record " + WindowPath);
            return;
        }
        var window = await UIRateUs.OpenAsync(_factory, _confWindow);
        await window.WaitClose();
    }

    /// <summary>Opens the game's store page when the build names one; the choice to rate is kept either way.</summary>
    public void ShowNativeReview()
    {
        if (!string.IsNullOrEmpty(Settings.GAME_CLIENT_RATE_US_URL))
            if (World.Current?.Urls.Open(Settings.GAME_CLIENT_RATE_US_URL) is not true)
                Log.Warn("The store page could not be opened: " + Settings.GAME_CLIENT_RATE_US_URL);
        _rated = true;
    }

    public void OnRate() => ShowNativeReview();

    public void CompleteRateUs() => _rated = true;

    public void OnWindowShown() => SetWasShown(true);

    /// <summary>Called when the prompt closes, however it closed; it leaves the stored states as they are.</summary>
    public void OnWindowClose() =>
        _log.Info(_rated ? "prompt closed, the player chose to rate" : "prompt closed without rating");

    public void Load(DataGame dataGame)
    {
        _states.Clear();
        _rated = dataGame.rate_us.rated;
        foreach (var stored in dataGame.rate_us.states ?? [])
            _states.Add(new RateUsState(stored.after_level, stored.was_shown));
        foreach (var threshold in _conf.after_levels)
            if (!_states.Exists(s => s.AfterLevel == threshold))
                _states.Add(new RateUsState(threshold, false));
        // A shown threshold stays even when no longer configured; an unshown one goes with its configuration.
        _states.RemoveAll(s => !s.WasShown && !_conf.after_levels.Contains(s.AfterLevel));
        _states.Sort((a, b) => a.AfterLevel.CompareTo(b.AfterLevel));
        // Thresholds already passed when the game loads do not prompt.
        var level = _xpLevel.CurrentLevel;
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].AfterLevel < level)
                _states[i] = _states[i] with { WasShown = true };
    }

    public void Save(DataGame dataGame)
    {
        dataGame.rate_us.rated = _rated;
        dataGame.rate_us.states ??= [];
        // A row saved before is handed out again while it says the same: saved rows are never written to.
        for (var i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (i >= _savedRows.Count)
                _savedRows.Add(new DataRateUsState { after_level = state.AfterLevel, was_shown = state.WasShown });
            else if (_savedRows[i].after_level != state.AfterLevel || _savedRows[i].was_shown != state.WasShown)
                _savedRows[i] = new DataRateUsState { after_level = state.AfterLevel, was_shown = state.WasShown };
            dataGame.rate_us.states.Add(_savedRows[i]);
        }
    }

    private readonly List<DataRateUsState> _savedRows = [];
}
