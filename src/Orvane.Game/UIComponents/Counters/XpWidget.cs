/*
 * Shows the share of the current level as an image's fill, and answers flying icons with stock
 * sounds and a hit animation. The injected level becomes the model in OnStarted, and Sync copies
 * its share to the image then and after a landing.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>The experience counter: the filled share of the current level, and a landing point of flying experience.</summary>
public sealed class XpWidget : ModelHolder<XpLevel>, IInjectionTarget, IItemAmountWidget
{
    [Inject, NotCopied]
    private XpLevel? _xpLevel = null;

    [Inject, NotCopied]
    private ConfStockMap? _stockMap = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    public Image? _image;
    public ButtonAnimator? _buttonAnimator;

    public Node? TargetTransform => Node;

    public void Sync()
    {
        // Runs before the share is read, so the image gets the value this call leaves; without a
        // model the fill becomes 0.
        Model?.SyncVisibleXPPercent();
        if (_image is not null)
            _image.FillAmount = Model?.VisibleXPPercent.Value ?? 0;
    }

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) =>
        StockSounds.Play(_soundProvider, _stockMap, landedItemProtoId, start: true);

    /// <summary>
    /// The landed amount is not added here: the fill comes from the model alone, so the bar moves
    /// only if the model already counts it.
    /// </summary>
    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        StockSounds.Play(_soundProvider, _stockMap, landedItemProtoId, start: false);
        _buttonAnimator?.PlayHit();
        Sync();
    }

    protected override void OnStarted()
    {
        // Precedes Sync, which reads Model and would set the fill to 0 without it.
        SetViewModel(_xpLevel, false);
        Sync();
    }
}
