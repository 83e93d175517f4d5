using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>Brings one cell's view model in line with its item; the field view runs a chain of these.</summary>
public interface IM2ItemViewStateProvider
{
    void Sync(M2ItemViewModel view, IM2Item item, M2Pos pos);
}

/// <summary>The first provider of every field view: icon, hit effect and the spawn cost of a generator.</summary>
public sealed class M2ItemViewBaseStateProvider : IM2ItemViewStateProvider
{
    public void Sync(M2ItemViewModel view, IM2Item item, M2Pos pos)
    {
        var cost = 0;
        if (item.IsEmpty || item.Proto is not { } proto)
        {
            view.Icon.Value = "";
            view.HitVfx.Value = "";
        }
        else
        {
            if (proto.click_single_spec is ConfM2SpawnerBehaviour spawner)
                cost = (int)spawner.spawn_cost.amount;
            var skin = proto.EnsureConfSkin(item.Health);
            view.ApplySkin(skin);
            view.HitVfx.Value = skin.hit_vfx;
        }
        view.Cost.Value = cost;
        view.HasSale.Value = false;
    }
}
