/*
 * Slides the text's rectangle left inside the container, frame by frame, when the text is wider.
 * The first update starts one looping task, which ends at once if either reference is missing and
 * is cancelled by the destroy token.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Texts;

/// <summary>Scrolls a one-line text that is wider than its frame from right to left, pausing at both ends, for as long as it lives.</summary>
public sealed class MarqueeText : Component
{
    public RectTransform? container;
    public Text? textComponent;
    public float speed = 100;
    public float delayBeforeStart = 1;

    [NotCopied]
    private bool _started;

    protected override void OnUpdate()
    {
        if (_started)
            return;
        _started = true;
        Run(DestroyToken).SuppressCancellation().Forget();
    }

    private async Task Run(CancellationToken token)
    {
        if (textComponent?.Node.GetComponent<RectTransform>() is not { } rect || container is null)
            return;
        await Frames.Next(token);
        while (!token.IsCancellationRequested)
        {
            // Measured on each pass, so changed text is picked up. A width of 500 in a container
            // of 400 overflows by 100, one second of travel at speed 100.
            var overflow = textComponent.PreferredWidth - container.Rect.Width;
            if (overflow <= 0)
            {
                rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                // Without this wait, a text that fits would loop endlessly within one frame.
                await Frames.Next(token);
                continue;
            }
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            await Frames.Delay(delayBeforeStart, token);
            while (rect.AnchoredPosition.X > -overflow)
            {
                rect.AnchoredPosition -= new System.Numerics.Vector2(speed * (World?.Time.DeltaTime ?? 0), 0);
                await Frames.Next(token);
            }
            // The last step may overshoot, so the end position is set exactly.
            rect.AnchoredPosition = new System.Numerics.Vector2(-overflow, 0);
            await Frames.Delay(delayBeforeStart, token);
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
