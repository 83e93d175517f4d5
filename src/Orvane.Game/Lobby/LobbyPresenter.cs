using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.States;

namespace Orvane.Game.Lobby;

/// <summary>Shows the main menu over the town while the lobby is current.</summary>
public sealed class LobbyPresenter(IFactory factory) : ILobbyPresenter
{
    private Node? _screen;

    public async Task Show(CancellationToken token)
    {
        var world = World.Current!;
        _screen = world.Assets.Instantiate(UIMainMenuScreen.TemplatePath);
        _screen.SetScene(world.ActiveScene);
        _screen.GetComponent<UIMainMenuScreen>()!.Setup(factory);
        await world.Waits.NextFrame(token);
    }

    public void Hide()
    {
        if (_screen is { IsDestroyed: false })
            _screen.Destroy();
        _screen = null;
    }
}

/// <summary>The lobby's share of the container.</summary>
public static class LobbyBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<ILobbyPresenter>(() => new LobbyPresenter(factory));
}
