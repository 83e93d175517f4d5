using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>A period of scaled frame time; the remainder carries over when a period is consumed.</summary>
public sealed class TimerCooldown(float seconds, bool ready)
{
    private readonly float _cooldown = seconds;
    private float _currentTime = ready ? seconds : 0f;

    public void Tick() => _currentTime += World.Current?.Time.DeltaTime ?? 0f;

    public bool IsReady() => _currentTime >= _cooldown;

    public bool TryApply()
    {
        if (_currentTime < _cooldown)
            return false;
        _currentTime -= _cooldown;
        return true;
    }

    public void Reset() => _currentTime = 0f;
}
