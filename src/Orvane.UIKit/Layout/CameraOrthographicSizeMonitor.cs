/*
 * Derives the orthographic size, half the visible height in world units, from the camera's aspect
 * and the design settings. OnUpdate compares its inputs with those of the last pass and
 * recalculates only on a difference, so a size set elsewhere stays while they hold. GetScaleFactor
 * reports the current size relative to the one for the design aspect.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Layout;

/// <summary>Sets the camera's size from the screen's aspect so that the 1080 x 1920 design fits, scaling narrow screens.</summary>
public sealed class CameraOrthographicSizeMonitor : Component
{
    public int targetWidth = 1080;
    public int targetHeight = 1920;
    public int pixelsPerUnit = 116;
    public int startScaleTargetHeight = 2020;
    public float scaleSize = 1f;

    [NotCopied]
    private float _lastAspect;

    [NotCopied]
    private int _lastPixelsPerUnit;

    [NotCopied]
    private float _lastStartScaleAspect;

    [NotCopied]
    private float _lastScale;

    public float TargetAspect => targetWidth / (float)targetHeight;

    public float StartScaleTargetAspect => targetWidth / (float)startScaleTargetHeight;

    /// <summary>
    /// Capping the aspect at the design's keeps the full height on wider screens. As the aspect
    /// falls from target to start, t runs from 0 to 1 and fades scaleSize out. With the defaults,
    /// 0.5625 gives 540 / (0.5625 * 116), about 8.28, and 0.5 gives about 9.31.
    /// </summary>
    public float CalcCameraTargetSize(float aspect)
    {
        var target = TargetAspect;
        var start = StartScaleTargetAspect;
        var a = Math.Min(aspect, target);
        // Equal aspects would make this 0 / 0.
        var t = target == start ? 0 : Math.Clamp((a - target) / (start - target), 0, 1);
        return targetWidth * 0.5f / ((a * scaleSize + t * (a - a * scaleSize)) * pixelsPerUnit);
    }

    public float GetScaleFactor() =>
        World?.Camera is { } camera ? camera.OrthographicSize / CalcCameraTargetSize(TargetAspect) : 1;

    protected override void OnUpdate()
    {
        if (World?.Camera is not { } camera)
            return;
        var aspect = camera.Aspect;
        if (
            Approximately(aspect, _lastAspect)
            && pixelsPerUnit == _lastPixelsPerUnit
            && StartScaleTargetAspect == _lastStartScaleAspect
            && scaleSize == _lastScale
        )
            return;
        var size = CalcCameraTargetSize(aspect);
        // The engine's camera already fits the design; only a setting of ours that differs takes it over.
        if (!Approximately(size, camera.OrthographicSize))
            camera.OrthographicSize = size;
        _lastAspect = aspect;
        _lastPixelsPerUnit = pixelsPerUnit;
        _lastStartScaleAspect = StartScaleTargetAspect;
        _lastScale = scaleSize;
    }

    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);
}
