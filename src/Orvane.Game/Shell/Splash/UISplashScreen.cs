using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Shell.Splash;

/// <summary>
/// The cover of a switch between the town and the board: it plays its show scenario, stays while the states change,
/// then plays its hide scenario and closes its window.
/// </summary>
public sealed class UISplashScreen : ModelHolder<UISplashScreen>, IViewModel, IUISelf, ISplashScreen
{
    public const string WindowPath = "@windows/splash_screen";

    private UIWindowBase? _self;
    public TweenScenarioPlayer? _tweenScenario;
    public string _showScenario = "";
    public string _hideScenario = "";

    public bool IsClose { get; set; }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted() => SetViewModel(this, false);

    /// <summary>Opens the splash and waits for its show animation; nothing when it cannot open.</summary>
    public static async Task<UISplashScreen?> Open(IFactory factory)
    {
        var window = await UIFromConfWindow.OpenAsync(factory, factory.Get<ConfUISplashScreen>(), []);
        if (window?.Visuals?.GetComponent<UISplashScreen>() is not { } splash)
            return null;
        await splash.AnimShow();
        return window.HasVisuals() ? window.Visuals!.GetComponent<UISplashScreen>() : null;
    }

    public async Task AnimShow()
    {
        IsClose = false;
        if (IsDestroyed || Node.IsDestroyed || _tweenScenario is null)
            return;
        await WhilePlaying(_tweenScenario.PlayScenarioByName(_showScenario));
    }

    public async Task AnimClose()
    {
        IsClose = true;
        if (IsDestroyed || Node.IsDestroyed)
        {
            _self?.Close();
            return;
        }
        await WhilePlaying(_tweenScenario?.PlayScenarioByName(_hideScenario));
        if (!IsDestroyed && !Node.IsDestroyed)
            _self?.Close();
    }

    /// <summary>A developer's look at the splash: open, wait, close.</summary>
    public static void TestOpen(IFactory factory, int delayBeforeClose) =>
        TestOpenAsync(factory, delayBeforeClose).Forget();

    private static async Task TestOpenAsync(IFactory factory, int delayBeforeClose)
    {
        var window = await UIFromConfWindow.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUISplashScreen>(WindowPath),
            []
        );
        var splash = window?.Visuals?.GetComponent<UISplashScreen>();
        if (splash is not null)
            await splash.AnimShow();
        await Frames.DelayMilliseconds(delayBeforeClose);
        if (splash is not null)
            await splash.AnimClose();
    }

    private async Task WhilePlaying(Scenario? scenario)
    {
        while (scenario is { IsPlaying: true } && !IsDestroyed)
            await Frames.Next();
    }
}

/// <summary>Opens the state-change splash for the state machine.</summary>
public sealed class SplashScreenOpener(IFactory factory) : ISplashScreenOpener
{
    public async Task<ISplashScreen?> Open(CancellationToken token) => await UISplashScreen.Open(factory);
}
