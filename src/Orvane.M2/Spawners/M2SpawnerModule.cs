/*
 * Watches generator items through Update and refreshes a view that still shows progress after
 * M2ItemCooldown.IsLimit has stopped holding.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Ends the cooldown display of generators whose cooldown has just run out.</summary>
public class M2SpawnerModule(M2E m2e) : IM2Module, IM2UpdatableModule
{
    public void Init() { }

    public void Dispose() { }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) =>
        !item.IsEmpty && item.Proto is ProtoM2ItemSpawner;

    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        var view = m2e.FieldView.At(mask, pos);
        if (view is not { ShowProgress: true } || M2ItemCooldown.IsLimit(item, m2e.Time))
            return;
        // The view is synced before the animation and the notification, so listeners told again
        // about a selected cell come after the refresh.
        m2e.FieldView.SyncItemViewModel(view, item, pos);
        m2e.Animator.EndCooldown(pos);
        if (m2e.FieldView.IsSelected(pos))
            m2e.Notifications.OnM2Selected(pos);
    }
}
