using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>
/// The world's ear. While enabled it sets how loud the player hears the sound output's effects (the output's listener
/// volume; music tracks ignore it); a disabled one hears nothing and changes nothing. Two enabled ears would fight over that volume, so the sound
/// manager keeps exactly one, on its <see cref="GlobalAudioListenerGuard"/>.
/// </summary>
public sealed class AudioListener : Component
{
    private float _volume = 1f;

    /// <summary>From 0 (silent) to 1 (full); applied to the output while this listener is enabled.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsActiveAndEnabled)
                Hear();
        }
    }

    protected override void OnEnabled() => Hear();

    private void Hear()
    {
        if (World is { } world)
            world.Audio.ListenerVolume = _volume;
    }

    public override string ToString() => Node.ToString();
}
