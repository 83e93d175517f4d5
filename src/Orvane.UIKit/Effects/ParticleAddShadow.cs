using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Effects;

/// <summary>Gives a particle effect a darker copy of itself, drawn just behind it with the same particles.</summary>
public sealed class ParticleAddShadow : Component
{
    private const int SeedRange = 5000;

    public Color shadow_color = new(0.1f, 0.06f, 0.04f, 0.5f);
    public Vector3 shadow_offset = new(0.05f, -0.05f, 0);

    [NotCopied]
    private ParticleEmitter? ps;

    [NotCopied]
    private Node? shadow_go;

    [NotCopied]
    private ParticleEmitter? shadow_ps;

    /// <summary>The shadow's emitter, once the effect has started.</summary>
    public ParticleEmitter? ShadowEmitter => shadow_ps;

    protected override void OnStarted()
    {
        if (Node.Children.Count > 0)
            Log.Error(
                "========  "
                    + Node.GetFullPath()
                    + "  HAS CHILDS!!! REMOVE THEM OR MAKE HIERARCHY PLAIN!!! ============================="
            );
        ps = Node.GetComponent<ParticleEmitter>();
        if (ps is null)
            return;
        ps.StopEmitting();
        ps.Clear();
        ps.Seed = NextSeed();
        MakeShadow(ps);
        shadow_ps?.Play();
        ps.Play();
    }

    protected override void OnDisabled()
    {
        if (ps is null || shadow_ps is null)
            return;
        ps.Seed = NextSeed();
        shadow_ps.Seed = ps.Seed;
    }

    private void MakeShadow(ParticleEmitter effect)
    {
        // The copy is made detached so that its own shadow component goes before it ever starts.
        var copy = Node.Clone();
        copy.GetComponent<ParticleAddShadow>()?.Destroy();
        copy.Name = Node.Name + "_shadow";
        copy.SetParent(Node);
        copy.Position = Node.Position + shadow_offset;
        copy.Rotation = Quaternion.Identity;
        shadow_go = copy;
        shadow_ps = copy.GetComponent<ParticleEmitter>();
        if (shadow_ps is null)
            return;
        shadow_ps.PlayOnStart = false;
        shadow_ps.Seed = effect.Seed;
        shadow_ps.StartColor = shadow_color;
        shadow_ps.SortingOrder = effect.SortingOrder - 1;
    }

    private int NextSeed() => World?.VisualRandom.Range(0, SeedRange) ?? 0;
}
