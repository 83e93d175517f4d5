using Orvane.Core;

namespace Orvane.Game.Shell.States;

/// <summary>The merge board state: entering opens the board window, leaving closes it.</summary>
public sealed class M2State(IFactory factory) : IEnterStateAsync, IExitState, IHandlesPendings, IDisposable
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private IBoardWindow? _m2Window;

    public async Task Enter()
    {
        _m2Window = await factory.Get<IBoardWindowOpener>().OpenAsync(factory, _cancellationTokenSource.Token);
        if (!_cancellationTokenSource.IsCancellationRequested)
            factory
                .Find<Sounds.BackgroundMusicManager>()
                ?.PlayRelevantMusic(Orvane.Schema.EnumSoundBackgroundTheme.M2Idle);
    }

    public void Exit() => _m2Window?.Close();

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
