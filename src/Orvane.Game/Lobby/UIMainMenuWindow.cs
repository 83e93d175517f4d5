using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Lobby;

/// <summary>The home screen's window: the bottom window of the lobby, without tint, under every other.</summary>
public sealed class UIMainMenuWindow : UIWindow<UIMainMenuScreen>
{
    public const string WindowPath = "@windows/main_menu";

    private CutscenePlayer? _cutscenePlayer;

    /// <summary>Opens the home screen from its record and wires it; a missing record or template fails here.</summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public static async Task<UIMainMenuWindow> OpenAsync(IFactory factory)
    {
        var manager = factory.Get<IUIWindowManager>();
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = UIWindowManagerExtension.New<UIMainMenuWindow>(manager, conf.prefab, [conf.localization]);
        await window.OpenAsync();
        window.Subscribe(factory);
        window.Screen!.Initialize();
        return window;
    }

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = false };

    /// <summary>The home screen lets the back key through, so the game's own answer to it (leaving) can run.</summary>
    public override BackButtonEvent OnHardwareBackButton() => BackButtonEvent.AskNext;

    public void SetVisibility(bool state)
    {
        if (Screen is { IsDestroyed: false } screen)
            screen.ShowUI.Value = state;
    }

    public override void OnRelease()
    {
        if (Screen is { IsDestroyed: false } screen)
            screen.OnRelease();
        if (_cutscenePlayer is { } player)
        {
            player.OnCutsceneBegin -= OnCutsceneBegin;
            player.OnCutsceneFinish -= OnCutsceneFinish;
            _cutscenePlayer = null;
        }
    }

    private void Subscribe(IFactory factory)
    {
        _cutscenePlayer = factory.Get<CutscenePlayer>();
        _cutscenePlayer.OnCutsceneBegin += OnCutsceneBegin;
        _cutscenePlayer.OnCutsceneFinish += OnCutsceneFinish;
    }

    // No nesting count: the first finish of overlapping cutscenes shows the screen again.
    private void OnCutsceneBegin() => SetVisibility(false);

    private void OnCutsceneFinish() => SetVisibility(true);
}
