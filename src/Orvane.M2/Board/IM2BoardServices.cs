using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Chooses the cell a dragged item drops on.</summary>
public interface IM2MergePlacementStrategy
{
    M2Pos FindMergePositionForDrag(M2DragContext context);
}

/// <summary>Asked before a drop is applied; false means the validator has handled the drop itself.</summary>
public interface IM2EndDragValidator
{
    bool TryValidateEndDrag(M2DragContext context);
}

/// <summary>Spends and adds the board's resources, each inside one economics transaction.</summary>
public interface IM2ResourceProvider
{
    bool Spend(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext);

    void Add(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext);
}

/// <summary>Sends the board's analytics events.</summary>
public interface IM2Analytics
{
    void Send(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext);
}
