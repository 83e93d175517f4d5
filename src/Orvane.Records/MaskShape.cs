namespace Orvane.Records;

/// <summary>
/// The part of a <see cref="FieldsMask"/> past its first word: how many fields and words it has, and words two to
/// four. A shape is never changed once made; a change makes another, and the shapes whose further words are all clear,
/// the only ones records of up to 64 fields meet, are made once for the process.
/// </summary>
internal sealed class MaskShape : IEquatable<MaskShape>
{
    private const int MostFields = FieldsMask.CAPACITY * FieldsMask.MASK_ITEM_BIT_SIZE;
    private static readonly MaskShape?[] CleanShapes = new MaskShape?[(MostFields + 1) * (FieldsMask.CAPACITY + 1)];

    private readonly ulong second;
    private readonly ulong third;
    private readonly ulong fourth;

    private MaskShape(int amount, int count, ulong second, ulong third, ulong fourth)
    {
        (Amount, Count) = (amount, count);
        (this.second, this.third, this.fourth) = (second, third, fourth);
    }

    public int Amount { get; }

    public int Count { get; }

    public static MaskShape Clean(int amount, int count)
    {
        if ((uint)amount > MostFields || (uint)count > FieldsMask.CAPACITY)
            return new MaskShape(amount, count, 0, 0, 0);
        // Two threads may both make one; either is as good.
        ref var kept = ref CleanShapes[amount * (FieldsMask.CAPACITY + 1) + count];
        return kept ??= new MaskShape(amount, count, 0, 0, 0);
    }

    public ulong Rest(int index) =>
        index switch
        {
            1 => second,
            2 => third,
            _ => fourth,
        };

    public MaskShape WithRest(int index, ulong value) =>
        Of(Amount, Count, index == 1 ? value : second, index == 2 ? value : third, index == 3 ? value : fourth);

    public MaskShape WithCount(int count) => count == Count ? this : Of(Amount, count, second, third, fourth);

    private static MaskShape Of(int amount, int count, ulong second, ulong third, ulong fourth) =>
        (second | third | fourth) == 0 ? Clean(amount, count) : new MaskShape(amount, count, second, third, fourth);

    public bool Equals(MaskShape? other) =>
        other is not null
        && (Amount, Count, second, third, fourth)
            == (other.Amount, other.Count, other.second, other.third, other.fourth);

    public override bool Equals(object? obj) => Equals(obj as MaskShape);

    public override int GetHashCode() => HashCode.Combine(Amount, Count, second, third, fourth);
}
