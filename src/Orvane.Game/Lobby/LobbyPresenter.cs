using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;

namespace Orvane.Game.Lobby;

/// <summary>Shows the story's location and the main menu over it while the lobby is current.</summary>
public sealed class LobbyPresenter(IFactory factory) : ILobbyPresenter
{
    private Node? _screen;

    public async Task Show(CancellationToken token)
    {
        var world = World.Current!;
        await ShowLocation(token);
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
        factory.Find<CutscenePlayer>()?.HideLocation();
    }

    /// <summary>
    /// The town as the story has left it: before the current mission's cutscene, or with it played once the story
    /// has run out of missions. A cutscene that brought the player here from the board is applied instead.
    /// </summary>
    private Task ShowLocation(CancellationToken token)
    {
        var cutscenes = factory.Get<CutscenePlayer>();
        var quests = factory.Get<QuestsManager>();
        if (cutscenes.IsPlaying || !quests.IntroViewed())
            return cutscenes.Apply();
        if (quests.CurMission is { Status: Orvane.Schema.EnumQuestStatus.Completed })
            return cutscenes.ShowLocationAfter(token);
        return cutscenes.ShowLocation(token);
    }
}

/// <summary>The lobby's share of the container.</summary>
public static class LobbyBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<ILobbyPresenter>(() => new LobbyPresenter(factory));
}
