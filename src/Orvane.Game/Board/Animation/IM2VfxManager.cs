using Orvane.Engine;
using Orvane.Game.UIComponents;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Board.Animation;

/// <summary>The effects the board shows on its item views.</summary>
public interface IM2VfxManager
{
    /// <summary>The effect placed on the object, or none for a missing object, an empty name or an object gone meanwhile.</summary>
    Task<VFX?> Spawn(string name, Node? go);

    /// <summary>Spawns the effect without waiting for it.</summary>
    void Play(string name, Node? go);
}

/// <summary>The board's effects through the game's effect service.</summary>
public sealed class M2VfxManager(VfxManager vfx) : IM2VfxManager
{
    public Task<VFX?> Spawn(string name, Node? go) => vfx.Spawn(name, go);

    public void Play(string name, Node? go) => vfx.Play(name, go);
}
