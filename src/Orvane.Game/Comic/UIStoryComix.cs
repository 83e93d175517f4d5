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

    private int _curIndex;

    public Action? CloseHandler { get; set; }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        SetViewModel(this, false);
        _curIndex = 0;
        TextContinue.Value = _localization.tap_to_continue;
        PlayNextAnimation();
    }

    [BindableMethod]
    public void Action_Click() => PlayNextAnimation();

    public void PlayNextAnimation()
    {
        var slides = _graphic?.Animations ?? [];
        if (_curIndex >= slides.Count - 1)
        {
            CloseHandler?.Invoke();
            return;
        }
        foreach (var entry in _confWindow.slide_sounds)
            if (entry.slide_index == _curIndex && entry.sound.Length > 0)
                _soundProvider?.PlayOnceAt(entry.sound, Vector3.Zero);
        _curIndex++;
        _graphic!.SetAnimation(0, slides[_curIndex].Name, loop: false);
    }
}
