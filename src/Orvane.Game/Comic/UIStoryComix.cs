using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Comic;

/// <summary>
/// A comic inside a story cutscene: on the template of a configured comic window, each tap shows the next slide
/// with the sounds its record names for that slide, and the tap after the last closes the window.
/// </summary>
public sealed class UIStoryComix : ModelHolder<UIStoryComix>, IViewModel, ICloseHandler, IInjectionTarget
{
    [Inject]
    private ConfUIComixLocalization _localization = null!;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    [Inject]
    private ConfUIWindowComix _confWindow = null!;

    public CutoutRig? _graphic;

    public Property<string> TextContinue { get; } = new();

    /// <summary>Whether the back key turns the slide: from the first slide until the last one is passed.</summary>
    public Property<bool> TakesTaps { get; } = new();

    private readonly ComicSlides _slides = new();

    public Action? CloseHandler { get; set; }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        SetViewModel(this, false);
        _slides.Reset();
        TextContinue.Value = _localization.tap_to_continue;
        TakesTaps.Value = true;
        PlayNextAnimation();
    }

    [BindableMethod]
    public void Action_Click() => PlayNextAnimation();

    public void PlayNextAnimation()
    {
        if (_slides.Next(_graphic, PlaySlideSounds))
            return;
        TakesTaps.Value = false;
        CloseHandler?.Invoke();
    }

    private void PlaySlideSounds(int index)
    {
        foreach (var entry in _confWindow.slide_sounds)
            if (entry.slide_index == index && entry.sound.Length > 0)
                _soundProvider?.PlayOnceAt(entry.sound, Vector3.Zero);
    }
}
