using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>A short burst of sparks where two items merged.</summary>
public static class MergeSparks
{
    private const int Count = 10;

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
            var size = cellSize * (i % 2 == 0 ? 0.42f : 0.3f) / MathF.Max(sprite.WorldSize.X, 0.001f);
            node.LocalScale = new Vector3(size, size, 1);
            node.Position = centre;
            var reach = i % 2 == 0 ? 0.95f : 0.7f;
            var end = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * cellSize * reach;
            var tween = new ValueTween<float>(0f, 1f, 0.45f, float.Lerp, t =>
            {
                // Sparks burst out at full size and shrink as they fade, so the pop reads even on a small screen.
                node.Position = Vector3.Lerp(centre, end, t);
                node.LocalScale = new Vector3(size * (1.1f - 0.6f * t), size * (1.1f - 0.6f * t), 1);
                node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 2f);
                renderer.Alpha = t < 0.5f ? 1f : 2f * (1f - t);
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
