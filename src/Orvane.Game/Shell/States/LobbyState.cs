using Orvane.Core;

namespace Orvane.Game.Shell.States;

/// <summary>The home screen over the story location; its entry shows the location and the main menu.</summary>
public sealed class LobbyState(IFactory factory)
    : IEnterStateAsync,
        IExitState,
        IHandlesPendings,
        IActivityIconsState,
        IDisposable
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();

    public async Task Enter()
    {
        var lobby = factory.Get<ILobbyPresenter>();
        await lobby.Show(_cancellationTokenSource.Token);
        if (!_cancellationTokenSource.IsCancellationRequested)
        {
            factory
                .Find<Sounds.BackgroundMusicManager>()
                ?.PlayRelevantMusic(Orvane.Schema.EnumSoundBackgroundTheme.LobbyIdle);
            if (factory.Find<Orvane.UIKit.Popups.UIScheduler>() is { } scheduler)
                factory.Get<RateUs.RateUsManager>().TryShowWindowRequest(scheduler);
        }
        Content.ContentBindings.LoadNextLocationsInBackground(factory);
    }

    public void Exit() => factory.Get<ILobbyPresenter>().Hide();

    /// <summary>The game layer is going away: what the lobby shows goes with it.</summary>
    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        factory.Find<ILobbyPresenter>()?.Hide();
    }
}

/// <summary>What the lobby state shows and hides; the lobby feature binds it.</summary>
public interface ILobbyPresenter
{
    Task Show(CancellationToken token);

    /// <summary>Hides what is shown; nothing when nothing is.</summary>
    void Hide();
}
