using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Shell.States;

namespace Orvane.Game.Lobby;

/// <summary>The home screen over the town: the player's stocks and the way to the board.</summary>
public sealed class UIMainMenuScreen : Component
{
    public const string TemplatePath = "lobby/main_menu";

    private IFactory? _factory;
    private bool _leaving;

    public void Setup(IFactory factory)
    {
        _factory = factory;
        foreach (var counter in Node.GetComponentsInChildren<ResourceCounter>(includeInactive: true))
            counter.Bind(factory);
    }

    /// <summary>Goes to the board; a second click while the change runs is ignored.</summary>
    public void Action_ClickPlay()
    {
        if (_leaving || _factory is null)
            return;
        _leaving = true;
        _factory.Get<GameplayStateMachine>().EnterAsync<M2State>(waitOpenSplash: true).Forget();
    }
}
