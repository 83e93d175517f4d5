using Orvane.Schema;

namespace Orvane.Game.Counters;

/// <summary>One expiring counter: its id, its value and the Unix second it was created.</summary>
public struct Limit
{
    public LimitId ID;
    public long Value;
    public long Mtime;

    public readonly bool IsEmpty() => ID.IsEmpty();

    public void SetData(DataLimit d)
    {
        ID = LimitId.Unpack(d.packed_id);
        Value = d.value;
        Mtime = d.mtime;
    }

    public readonly DataLimit GetData() =>
        new()
        {
            player_id = 0,
            packed_id = ID.Pack(),
            value = Value,
            mtime = Mtime,
        };
}
