using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>Plays a sound on pointer down and another on pointer up, while the button on its object (if any) can be used.</summary>
public sealed class ClickSound : Component, IPointerDownHandler, IPointerUpHandler, IInjectionTarget
{
    public SoundClip? down;
    public SoundClip? up;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    public bool IsEnabled() => Node.GetComponent<Button>() is not { } button || button.IsInteractable;

    public void OnPointerDown(PointerEvent e) => Play(down);

    public void OnPointerUp(PointerEvent e) => Play(up);

    private void Play(SoundClip? clip)
    {
        if (clip is not null && IsEnabled() && _soundProvider is not null)
            _soundProvider.PlayOnceAt(clip, default);
    }
}
