using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>Plays a click sound when the button on its object is clicked or its toggle or tab is switched on.</summary>
public sealed class UIClickSound : Component, IInjectionTarget
{
    public SoundClip? ClickAudioClip;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private Toggle? _toggle;

    [NotCopied]
    private TabToggle? _tab;

    public bool HasSoundProvider => _soundProvider is not null;

    protected override void OnCreated()
    {
        TrySetupButton();
        TrySetupToggle();
    }

    public void TrySetupButton()
    {
        if (_button is not null || Node.GetComponent<Button>() is not { } button)
            return;
        _button = button;
        button.Clicked += () => PlayClickSound(true);
    }

    public void TrySetupToggle()
    {
        if (_toggle is null && Node.GetComponent<Toggle>() is { } toggle)
        {
            _toggle = toggle;
            toggle.Changed += on =>
            {
                if (on)
                    PlayClickSound(on);
            };
        }
        if (_tab is null && Node.GetComponent<TabToggle>() is { } tab)
        {
            _tab = tab;
            tab.Changed += on =>
            {
                if (on)
                    PlayClickSound(on);
            };
        }
    }

    public void PlayClickSound(bool value)
    {
        if (ClickAudioClip is not null && _soundProvider is not null)
            _soundProvider.PlayOnceAt(ClickAudioClip, default);
    }
}
