using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>Plays a click sound when the button on its object is clicked or its toggle or tab is switched on.</summary>
public sealed class UIClickSound : ClickFeedbackBase, IInjectionTarget
{
    public SoundClip? ClickAudioClip;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    public bool HasSoundProvider => _soundProvider is not null;

    public void PlayClickSound(bool value)
    {
        if (ClickAudioClip is not null && _soundProvider is not null)
            _soundProvider.PlayOnceAt(ClickAudioClip, default);
    }

    protected override void Feedback(bool value) => PlayClickSound(value);
}
