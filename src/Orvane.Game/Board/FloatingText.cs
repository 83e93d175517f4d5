/*
 * Puts a short-lived text popup into the scene and lets it remove itself. Show fills and places a
 * template instance, then Play starts the tween that moves, fades and finally destroys its node;
 * the caller passes the returned popup back as the previous one next time.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>A short message that rises from a point and fades away; a new one replaces the one still showing.</summary>
public sealed class FloatingText : Component
{
    public const string Template = "text_popup/text_popup";
    private const float Seconds = 1.2f;
    private const float Rise = 1f;

    public static FloatingText? Show(Node parent, string text, Vector3 world, FloatingText? previous)
    {
        // Done before the template lookup, so the old popup goes even when null is returned.
        if (previous is { IsDestroyed: false })
            previous.Node.Destroy();
        if (parent.World?.Assets.Template(Template) is not { } template)
            return null;
        var node = template.Instantiate(parent);
        var popup = node.GetComponent<FloatingText>() ?? node.AddComponent<FloatingText>();
        if (node.GetComponentInChildren<Text>() is { } label)
            label.Value = text;
        node.Position = world with { Z = node.Position.Z };
        popup.Play(node.Position);
        return popup;
    }

    private void Play(Vector3 start)
    {
        var group = Node.GetOrAddComponent<CanvasGroup>();
        var tween = new ValueTween<float>(0, 1, Seconds, float.Lerp, t =>
        {
            Node.Position = start + new Vector3(0, Rise * t, 0);
            // Opaque up to t = 0.6, then a straight fade: t = 0.8 gives 1 - 0.2 / 0.4 = 0.5.
            group.Alpha = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
        });
        tween.SetLink(Node);
        tween.OnComplete(() => Node.Destroy());
        World!.Tweens.Play(tween);
    }
}
