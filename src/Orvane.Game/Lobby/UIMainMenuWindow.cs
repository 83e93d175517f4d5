using Orvane.Game.Windows;
using Orvane.UIKit;

namespace Orvane.Game.Lobby;

/// <summary>The home screen's window: the bottom window of the lobby, without tint, under every other.</summary>
public sealed class UIMainMenuWindow : UIWindow<UIMainMenuScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = UIMainMenuScreen.TemplatePath };

    /// <summary>The home screen lets the back key through, so the game's own answer to it (leaving) can run.</summary>
    public override BackButtonEvent OnHardwareBackButton() => BackButtonEvent.AskNext;
}
