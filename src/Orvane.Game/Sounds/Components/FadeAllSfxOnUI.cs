using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Sounds.Components;

/// <summary>Fades out every playing effect when its object (a window) is shown, hidden, or both.</summary>
public sealed class FadeAllSfxOnUI : Component, IInjectionTarget
{
    public const float FadeTime = 0.25f;

    public bool _onEnable;
    public bool _onDisable;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    protected override void OnEnabled()
    {
        if (_onEnable)
            _soundProvider?.FadeAllSfx(FadeTime);
    }

    protected override void OnDisabled()
    {
        if (_onDisable)
            _soundProvider?.FadeAllSfx(FadeTime);
    }
}
