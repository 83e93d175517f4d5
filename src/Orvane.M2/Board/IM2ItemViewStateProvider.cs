namespace Orvane.M2;

/// <summary>Brings one cell's view model in line with its item; the field view runs a chain of these.</summary>
public interface IM2ItemViewStateProvider
{
    void Sync(IM2ItemViewModel view, IM2Item item, M2Pos pos);
}
