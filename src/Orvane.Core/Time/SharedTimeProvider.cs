namespace Orvane.Core;

/// <summary>The time provider every service reads: the game clock's value of this frame.</summary>
public class SharedTimeProvider(GameTime gameTime) : ITimeProvider
{
    private readonly GameTime _gameTime = gameTime;

    public virtual DateTime CurrentTime => CoreTimeExtensions.ToDateTime(CurrentTimeStamp);

    public virtual long CurrentTimeStamp => _gameTime.GetStamp();

    public override string ToString() => _gameTime.ToString();
}
