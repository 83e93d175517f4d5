namespace Orvane.Core;

/// <summary>The game clock: sampled once per frame so that all game logic sees one time during a frame.</summary>
public class GameTime
{
    public long Stamp { get; private set; }

    public void Tick() => Stamp = CalcTimeStampNow();

    public long GetStamp() => Stamp;

    public virtual long CalcTimeStampNow() => (long)DateTime.UtcNow.ToStamp();

    public override string ToString() => $"{nameof(GameTime)}, Stamp: {Stamp}";
}
