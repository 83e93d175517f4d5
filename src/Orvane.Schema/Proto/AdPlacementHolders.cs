namespace Orvane.Schema;

/// <summary>A board item that may offer an advertisement; 0 names no placement.</summary>
public interface IM2ItemAdPlacementHolder
{
    uint GetAdvertisingPlacement();
}
