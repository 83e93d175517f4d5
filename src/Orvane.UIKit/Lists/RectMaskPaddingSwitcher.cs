using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>
/// Grows or shrinks a clipping mask on each edge where a widget (such as a row pinned to the list's edge) is held
/// back, so the pinned widget is not clipped while the rest of the list still is.
/// </summary>
[Requires(typeof(Mask))]
public sealed class RectMaskPaddingSwitcher : Component
{
    public Node? _targetObject;

    /// <summary>Left, right, top and bottom padding while nothing is held back at that edge.</summary>
    public Vector4 _paddingDefault;

    /// <summary>Left, right, top and bottom padding while that edge holds something back.</summary>
    public Vector4 _paddingSwitched;

    [NotCopied]
    private Mask? _rectMask;

    [NotCopied]
    private IDirectionsLocker? _target;

    // The target is looked up once the template is whole: a target among the mask's own children is made after it.
    protected override void OnStarted()
    {
        _target = _targetObject?.GetComponent<IDirectionsLocker>();
        if (_target is not null)
            return;
        Log.Error("Can't find IRectMaskPaddingSwitcherTarget on target object");
        Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (_target is not { } target)
            return;
        _rectMask ??= Node.GetComponent<Mask>();
        if (_rectMask is null)
            return;
        // The mask takes left, bottom, right, top; the settings hold left, right, top, bottom.
        _rectMask.Padding = new Vector4(
            target.IsLeftLocked ? _paddingSwitched.X : _paddingDefault.X,
            target.IsBottomLocked ? _paddingSwitched.W : _paddingDefault.W,
            target.IsRightLocked ? _paddingSwitched.Y : _paddingDefault.Y,
            target.IsTopLocked ? _paddingSwitched.Z : _paddingDefault.Z
        );
    }
}
