namespace Orvane.Game.Shell;

/// <summary>
/// Work that a rebuild of the game layer must not cut off, such as a rewarded video the player is watching, whose
/// reward the layer pays once it has played: a restart signal that comes meanwhile waits until every hold is let go.
/// </summary>
public static class LayerRestartHolds
{
    private static int _count;

    public static bool IsHeld => _count > 0;

    /// <summary>Holds restarts until the returned hold is disposed; disposing it twice lets go once.</summary>
    public static IDisposable Take()
    {
        _count++;
        return new Hold();
    }

    /// <summary>Lets go of every hold, those taken before included, for a new game of the process.</summary>
    public static void Reset()
    {
        _count = 0;
        _generation++;
    }

    private static int _generation;

    private sealed class Hold : IDisposable
    {
        private readonly int _of = _generation;
        private bool _released;

        public void Dispose()
        {
            if (_released || _of != _generation)
                return;
            _released = true;
            _count--;
        }
    }
}
