using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Sounds;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Shell.States;

/// <summary>
/// The merge board state: entering opens the board window and lets through only board windows that wait for the
/// board's animations; leaving closes it and queues what the events show once the board is closed.
/// </summary>
public sealed class M2State : IEnterStateAsync, IExitState, IApplicationPauseState, IHandlesPendings, IDisposable
{
    public const int ReadyToOpenWindowCount = 2;
    public const int MusicDelayFrames = 5;

    private readonly IFactory _factory;
    private readonly IActivityManager _activityManager;
    private readonly UIScheduler _uiScheduler;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly CancellationToken _cancellationToken;
    private IBoardWindow? _m2Window;

    public M2State(IFactory factory)
    {
        _factory = factory;
        _activityManager = factory.Get<IActivityManager>();
        _uiScheduler = factory.Get<UIScheduler>();
        _cancellationToken = _cancellationTokenSource.Token;
    }

    public async Task Enter()
    {
        _uiScheduler.SetReadyToOpenUIWindowCount(ReadyToOpenWindowCount);
        _activityManager.CheckAllSchedules();
        var window = await _factory.Get<IBoardWindowOpener>().OpenAsync(_factory, _cancellationToken);
        _m2Window = window;
        if (_cancellationToken.IsCancellationRequested)
            return;
        IWaitAnimationHandler[] handlers = _factory.Find<IWaitAnimationHandler>() is { } busy ? [busy] : [];
        _uiScheduler.SetShowUIChecker(new M2ShowUIChecker(handlers));
        CheckActivity();
        _uiScheduler.Entered();
        for (var i = 0; i < MusicDelayFrames; i++)
            await Frames.Next();
        if (!_cancellationToken.IsCancellationRequested)
            _factory.Find<BackgroundMusicManager>()?.PlayRelevantMusic(EnumSoundBackgroundTheme.M2Idle);
    }

    public void Exit()
    {
        _m2Window?.Close();
        _uiScheduler.ResetScene(UIContextFlags.Board);
        M2CloseShowWindows();
    }

    /// <summary>Back from the background: the board's welcomes are queued again.</summary>
    public void OnApplicationPause(bool state)
    {
        if (!state)
            CheckActivity();
    }

    public void CheckActivity() => _activityManager.M2Welcome(_uiScheduler);

    /// <summary>Queued after the reset of the exit, so these windows survive the change and show in the lobby.</summary>
    public void M2CloseShowWindows() => _activityManager.OnM2CloseWindowShow(_uiScheduler);

    /// <summary>The game layer is going away: a board still open closes with it, so no screen outlives its services.</summary>
    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _m2Window?.Close();
    }
}

/// <summary>The open board window of one visit; closing it again does nothing.</summary>
public interface IBoardWindow
{
    void Close();
}

/// <summary>Opens the board window on the player's board; the board feature binds it.</summary>
public interface IBoardWindowOpener
{
    Task<IBoardWindow> OpenAsync(IFactory factory, CancellationToken token);
}
