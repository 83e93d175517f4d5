namespace Orvane.Game.Shell;

/// <summary>A service that runs once per frame while registered with the update manager.</summary>
public interface IUpdateDelegate
{
    void Update();
}

/// <summary>Runs every registered per-frame service once a frame, in order of addition.</summary>
public sealed class UpdateManager : IDisposable
{
    private readonly List<IUpdateDelegate?> _delegates = [];

    public int Count => _delegates.Count;

    public void Add(IUpdateDelegate d) => _delegates.Add(d);

    public void Remove(IUpdateDelegate d)
    {
        var index = _delegates.IndexOf(d);
        if (index < 0)
            return;
        // During a pass the slot is emptied instead, so every entry registered before the pass still runs once.
        if (_passDepth > 0)
            _delegates[index] = null;
        else
            _delegates.RemoveAt(index);
    }

    private int _passDepth;

    public void Update()
    {
        _passDepth++;
        try
        {
            var count = _delegates.Count;
            var probe = Orvane.Engine.World.Current?.Allocations;
            for (var i = 0; i < count && i < _delegates.Count; i++)
            {
                _delegates[i]?.Update();
                probe?.End("service", _delegates[i]);
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0)
                _delegates.RemoveAll(d => d is null);
        }
    }

    public void Dispose() => _delegates.Clear();
}
