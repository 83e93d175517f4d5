using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// Developer clicks on the board: with the spawn modifier a copy of the clicked item, with the delete modifier its
/// removal. Only in developer mode: otherwise anyone with a keyboard could copy items or delete the last generator.
/// </summary>
public class M2DebugModule(
    M2E m2e,
    IM2Camera camera,
    IM2DebugInput input,
    bool developer,
    Func<bool> isItemInfoOpen,
    Action<ProtoM2Item> spawnItem
) : IM2Module, IM2UpdatableModule, IM2ModuleBatchUpdate
{
    private bool _test;

    public void Init() { }

    public void Dispose() { }

    public void BeginUpdate(EnumM2FieldLayer mask) => _test = developer;

    public void EndUpdate(EnumM2FieldLayer mask) { }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) => developer;

    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        if (mask != EnumM2FieldLayer.Items || !_test || item.IsEmpty)
            return;
        if (
            M2Extensions.GetComponent<IM2ItemBubble>(item) is not null
            || M2Extensions.GetComponent<IM2ItemIce>(item) is not null
        )
            return;
        if (!input.PrimaryPressedThisFrame || isItemInfoOpen() || ClickedCell() != pos)
            return;
        if (input.SpawnModifierHeld)
            spawnItem(item.Proto!);
        else if (input.DeleteModifierHeld)
            M2Extensions.ExecuteDeleteItemBhv(m2e, pos);
        else
        {
            _test = false;
            return;
        }
        m2e.Deselect();
        _test = false;
    }

    private M2Pos ClickedCell()
    {
        var world = camera.ScreenToWorldPoint(new Vector3(input.MousePosition, 0));
        return m2e.FieldView.TileGrid.UIPosToGridPos(world);
    }
}
