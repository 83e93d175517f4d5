using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>Sits on a window's visual root and forwards the engine's start and frames to its window.</summary>
public sealed class UIWindowLifecycle : Component
{
    [NotCopied]
    public UIWindowBase? Owner;

    protected override void OnStarted() => Owner?.OnVisualsStarted();

    protected override void OnUpdate() => Owner?.OnVisualsTick();
}

/// <summary>A host on which engine routines can run; it does nothing itself.</summary>
public sealed class UIRoutineHolder : Component { }
