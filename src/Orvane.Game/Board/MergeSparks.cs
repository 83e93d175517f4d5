using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>A short burst of sparks where two items merged.</summary>
public static class MergeSparks
{
    private const int Count = 8;

    public static void Burst(Node parent, Vector3 centre, Tweens tweens, float cellSize)
    {
        if (parent.World?.Renderer is null || SparkSprite is not { } sprite)
            return;
        for (var i = 0; i < Count; i++)
        {
            var angle = MathF.Tau * i / Count + 0.3f;
            var node = new Node("spark", parent);
            var renderer = node.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayer = "M2Drag";
            var size = cellSize * 0.22f / MathF.Max(sprite.WorldSize.X, 0.001f);
            node.LocalScale = new Vector3(size, size, 1);
            node.Position = centre;
            var end = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * cellSize * 0.75f;
            var tween = new ValueTween<float>(0f, 1f, 0.35f, float.Lerp, t =>
            {
                node.Position = Vector3.Lerp(centre, end, t);
                renderer.Alpha = 1f - t;
            });
            tween.SetEase(Ease.OutCubic);
            tween.SetLink(node);
            tween.OnComplete(() => node.Destroy());
            tweens.Play(tween);
        }
    }

    /// <summary>Set by the board screen from the shipped atlases.</summary>
    public static Sprite? SparkSprite { get; set; }
}
