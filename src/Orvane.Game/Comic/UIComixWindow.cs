using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Comic;

/// <summary>The intro comic: how the storm wrecked the harbour and the player came to rebuild it, a slide a tap.</summary>
public sealed class UIComixWindow : UIWindow<UIComixScreen>
{
    public const string WindowPath = "@windows/comix";

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true, SortingLayerOverride = "UI Foreground" };

    /// <summary>Opens the comic; <paramref name="closeCallback"/> runs after the window has closed on the last tap.</summary>
    public static async Task<UIComixWindow> OpenAsync(IFactory factory, Action? closeCallback)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = UIWindowManagerExtension.New<UIComixWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf, conf.localization]
        );
        window.Setup(factory);
        await window.OpenAsync();
        var screen = window.Screen!;
        screen.Initialize();
        screen.CloseHandler += closeCallback;
        return window;
    }
}

/// <summary>The intro comic's screen: each tap shows the next slide with its sound; the tap after the last closes.</summary>
[HeldBy("UIComixScreenHolder")]
public sealed class UIComixScreen : UIScreen, IViewModel, ICloseHandler
{
    /// <summary>The intro plays a sound of its own for each of its first slides, by these keys of its record.</summary>
    public const string SlideSoundKey = "intro_comix_slide{0}";
    public const int SlideSounds = 6;

    [Inject]
    private ConfUIComixLocalization _localization = null!;

    [InjectOptional]
    private ProgressFunnelController? _progressFunnelController = null;

    [InjectOptional]
    private Sounds.ISoundProvider? _soundProvider = null;

    [Inject]
    private ConfUIWindow _confWindow = null!;

    public CutoutRig? _graphic;

    public Property<string> TextContinue { get; } = new();

    /// <summary>Whether a tap or the back key turns the slide: from the first slide until the last one is passed.</summary>
    public Property<bool> TakesTaps { get; } = new();

    private readonly ComicSlides _slides = new();

    public int CurIndex => _slides.Index;

    public Action? CloseHandler { get; set; }

    public void Initialize()
    {
        Node.GetComponent<UIComixScreenHolder>()?.SetViewModel(this, false);
        _slides.Reset();
        TextContinue.Value = _localization.tap_to_continue;
        TakesTaps.Value = true;
        PlayNextAnimation();
    }

    [BindableMethod]
    public void Action_Click() => PlayNextAnimation();

    public void PlayNextAnimation()
    {
        if (_slides.Next(_graphic, OnSlideLeft))
            return;
        // The window closes over some frames: the taps and key presses meanwhile find nothing to turn.
        TakesTaps.Value = false;
        CloseHandler?.Invoke();
    }

    private void OnSlideLeft(int index)
    {
        if (index < SlideSounds && _soundProvider is not null)
            _soundProvider.PlayOnceFromWindowConfig(_confWindow, string.Format(SlideSoundKey, index + 1));
        if (index % 3 == 0)
            _progressFunnelController?.SendComixSlide();
    }
}
