using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A board feature plugged into the board controller; initialised once and disposed with the board.</summary>
public interface IM2Module : IDisposable
{
    void Init();
}

/// <summary>A module that takes part in the per-item pass of each board tick.</summary>
public interface IM2UpdatableModule
{
    bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item);

    void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item);
}

/// <summary>A module told when a tick's pass over a layer begins and ends.</summary>
public interface IM2ModuleBatchUpdate
{
    void BeginUpdate(EnumM2FieldLayer mask);

    void EndUpdate(EnumM2FieldLayer mask);
}
