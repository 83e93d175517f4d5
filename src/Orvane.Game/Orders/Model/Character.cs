using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>The figure who posts an order: its name, its card visual and the moods the card plays.</summary>
public sealed class Character : IViewModel
{
    public Character(ProtoCharacter proto)
        : this(proto.m2_prefab, proto.name, proto.id) { }

    public Character(string characterPrefab, string name, uint id)
    {
        Id = id;
        M2Prefab = characterPrefab;
        Name.Value = name;
        IsAlive.Value = true;
        IsHappy.Value = false;
        IsRewarding.Value = false;
    }

    public Property<string> Name { get; } = new();

    public Property<bool> IsAlive { get; } = new();

    public Property<bool> IsHappy { get; } = new();

    public Property<bool> IsRewarding { get; } = new();

    public uint Id { get; }

    public string M2Prefab { get; }

    public float DestroyDuration;
    public bool IsSpawned;
}
