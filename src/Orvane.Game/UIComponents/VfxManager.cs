using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.UIKit.Effects;

namespace Orvane.Game.UIComponents;

/// <summary>The game's one-shot effects: spawns an effect by name on an object, and ticks every live effect each frame.</summary>
public sealed class VfxManager(UpdateManager updateManager) : IUpdateDelegate
{
    public void Init() => updateManager.Add(this);

    /// <summary>The effect placed on <paramref name="go"/>, or none when the object went away while it loaded.</summary>
    public async Task<VFX?> Spawn(string name, Node? go)
    {
        if (go is null || go.IsDestroyed || string.IsNullOrEmpty(name))
            return null;
        var vfx = await VFX.CreateAsync(name);
        if (go is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            vfx.Node.SetParent(go);
            vfx.Node.LocalPosition = System.Numerics.Vector3.Zero;
            vfx.Node.LocalScale = System.Numerics.Vector3.One;
            return vfx;
        }
        vfx.RemoveThis();
        return null;
    }

    public void Play(string name, Node? go) => Spawn(name, go).Forget();

    public void Play(VfxWidget widget) => Play(widget.Prefab, widget.Container);

    public void Update() => VFX.TickAll(World.Current?.Time.DeltaTime ?? 0);
}

/// <summary>An effect a template names, with the object to play it in, so code plays it with one call.</summary>
public sealed class VfxWidget : Component
{
    public Node? Container;
    public string Prefab = "";
}
