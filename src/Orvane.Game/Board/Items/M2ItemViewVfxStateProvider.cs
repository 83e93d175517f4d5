using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Board.Items;

/// <summary>
/// The effects on an item's view: a generator or chest that can be used now shows its ready effect, an item under a
/// cooldown modifier shows that modifier's effect; every other effect this provider made under the view is switched
/// off. Effects that others play on the view (merge sparks, a generator's glow) are left to run their course: the
/// screen re-syncs its cells several times a second and would cut each of them short.
/// </summary>
public sealed class M2ItemViewVfxStateProvider(M2E board) : IM2ItemViewStateProvider
{
    private readonly List<VFX> _collected = [];

    // Effects on their way from the asset pool, by view and name, with the state the latest sync asked of them.
    private readonly Dictionary<(Node View, string Name), bool> _pending = [];

    public void Sync(IM2ItemViewModel view, IM2Item item, M2Pos pos)
    {
        if (item.IsEmpty || view is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            return;
        _collected.Clear();
        CollectOwn(node, _collected);
        foreach (var vfx in _collected)
            vfx.Node.SetActive(false);
        var active =
            !M2ItemCooldown.IsLimit(item, board.Time)
            && M2Extensions.IsInteractablePos(board.FieldItem, pos)
            && !M2ItemCooldown.IsNeedToOpened(item);
        UpdateVfx(node, GetVfxActivePath(item), active, _collected);
        UpdateVfx(node, GetVfxCooldownModifierPath(item), true, _collected);
        foreach (var vfx in _collected)
            vfx.Node.SetActive(false);
        _collected.Clear();
    }

    /// <summary>The ready effect of a generator or chest; a rechargeable generator and every other item have none.</summary>
    public static string GetVfxActivePath(IM2Item item) =>
        item.Proto switch
        {
            ProtoM2ItemGenerator generator => generator.vfx_active.prefab,
            ProtoM2ItemChest chest => chest.vfx_active.prefab,
            _ => "",
        };

    public static string GetVfxCooldownModifierPath(IM2Item item) =>
        M2Extensions.GetComponent<IM2ItemCooldownModifier>(item)?.GetVfxActive() ?? "";

    /// <summary>Shows or hides the effect of that path under the view, made on first need and then kept by name.</summary>
    public void UpdateVfx(Node view, string path, bool isActive, List<VFX> collected)
    {
        if (string.IsNullOrEmpty(path))
            return;
        var name = NameOf(path);
        if (NamedChild(view, name) is not { } vfx)
        {
            // Made on first need, without stalling the frame: the board opens while other assets stream in.
            var key = (view, name);
            if (!_pending.ContainsKey(key))
                CreateAsync(view, path, name).Forget();
            _pending[key] = isActive;
            return;
        }
        vfx.Node.SetActive(isActive);
        collected.Remove(vfx);
    }

    // Cells are synced several times a second: the name of each path is cut once, not once a sync.
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    // The names of every effect this provider has asked for; only those are its to switch off.
    private readonly HashSet<string> _ownNames = new(StringComparer.Ordinal);

    private string NameOf(string path)
    {
        if (!_names.TryGetValue(path, out var name))
        {
            _names[path] = name = path[(path.LastIndexOf('/') + 1)..];
            _ownNames.Add(name);
        }
        return name;
    }

    private void CollectOwn(Node view, List<VFX> into)
    {
        for (var i = 0; i < view.ChildCount; i++)
            if (view.GetChild(i) is { } child && _ownNames.Contains(child.Name) && child.GetComponent<VFX>() is { } vfx)
                into.Add(vfx);
    }

    private async Task CreateAsync(Node view, string path, string name)
    {
        VFX? vfx = null;
        try
        {
            vfx = await VFX.CreateAsync(path);
        }
        finally
        {
            var wanted = _pending.Remove((view, name), out var active) && active;
            if (vfx is not null)
                Place(vfx, view, name, wanted);
        }
    }

    private static void Place(VFX vfx, Node view, string name, bool active)
    {
        if (view.IsDestroyed || NamedChild(view, name) is not null)
        {
            VFX.Remove(vfx);
            return;
        }
        vfx.manual = true;
        vfx.ttl = -1;
        vfx.Node.Name = name;
        vfx.Node.SetParent(view, true);
        vfx.Node.LocalPosition = System.Numerics.Vector3.Zero;
        vfx.Node.LocalScale = System.Numerics.Vector3.One;
        vfx.Node.SetActive(active);
    }

    private static VFX? NamedChild(Node view, string name)
    {
        for (var i = 0; i < view.ChildCount; i++)
            if (view.GetChild(i) is { } child && child.Name == name && child.GetComponent<VFX>() is { } vfx)
                return vfx;
        return null;
    }
}
