using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>A not yet started order, from which the generator makes a generated or event order.</summary>
public sealed class OrderBlank : BaseOrder
{
    public static readonly OrderBlank Empty = new(0, EnumOrderDifficulty.None, null, "");

    public EnumOrderDifficulty InitialDifficulty;
    public string Identifier;
    public uint? Character;
    public long Duration;

    public OrderBlank(uint id, EnumOrderDifficulty difficulty, uint? character, string identifier)
    {
        Id = id;
        InitialDifficulty = Difficulty = difficulty;
        Character = character;
        Identifier = identifier;
        Type = EnumOrderType.Generated;
    }

    /// <summary>
    /// A copy with the same id and tasks; its reward entries are copies, so a correction of the copy's coins never
    /// changes the pool blank it was made from.
    /// </summary>
    public OrderBlank Clone()
    {
        var copy = new OrderBlank(Id, InitialDifficulty, Character, Identifier)
        {
            Difficulty = Difficulty,
            ZaruvizeReward = ZaruvizeReward,
            Type = Type,
        };
        copy.Tasks.AddRange(Tasks);
        foreach (var reward in Rewards)
            copy.Rewards.Add(new ItemAmount { proto_id = reward.proto_id, amount = reward.amount });
        return copy;
    }
}
