using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Orders;

/// <summary>The character on an order card: bobs while the order can be delivered, and ducks away when it is completed.</summary>
public sealed class CharacterModelHolder : Component
{
    private const float ReactSeconds = 0.25f;

    private Character? _model;
    private Vector3 _scale = Vector3.One;
    private float _time;

    public Character? Model => _model;

    public void SetViewModel(Character model)
    {
        if (_model is { } old)
        {
            old.IsAlive.OnValueChanged -= OnAlive;
        }
        _model = model;
        _scale = Node.LocalScale;
        model.IsAlive.OnValueChanged += OnAlive;
        model.DestroyDuration = ReactSeconds;
        model.IsSpawned = true;
    }

    protected override void OnUpdate()
    {
        if (_model is not { IsAlive.Value: true } model || World is not { } world)
            return;
        _time += world.Time.DeltaTime;
        // Happy characters bounce; the others stand still.
        var bounce = model.IsHappy.Value ? 1f + 0.06f * MathF.Abs(MathF.Sin(_time * 6f)) : 1f;
        Node.LocalScale = _scale * bounce;
    }

    protected override void OnDestroyed()
    {
        if (_model is { } model)
            model.IsAlive.OnValueChanged -= OnAlive;
    }

    private void OnAlive()
    {
        if (_model is not { IsAlive.Value: false } || IsDestroyed || World is not { } world)
            return;
        var scale = Node.LocalScale;
        world.Tweens.Play(
            new ValueTween<float>(0f, 1f, ReactSeconds, float.Lerp, t =>
                Node.LocalScale = Vector3.Lerp(scale, scale * new Vector3(1.15f, 0.85f, 1f), MathF.Sin(t * MathF.PI))
            ).SetLink(Node)
        );
    }
}
