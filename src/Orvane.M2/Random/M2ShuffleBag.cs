namespace Orvane.M2;

/// <summary>The stored state of one shuffle bag of an item: where it stands and the seed of its order.</summary>
public class M2ShuffleBag
{
    public int CurrentPos;
    public int Seed;
    public uint Id;
}
