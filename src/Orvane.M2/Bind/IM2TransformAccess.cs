using System.Numerics;

namespace Orvane.M2.Bind;

/// <summary>
/// What the board's scripts may do with the transform of a scene object. The board library knows no scene objects, so
/// the host that draws the board supplies this before the bindings are registered; without it transforms stay none.
/// </summary>
public interface IM2TransformAccess
{
    /// <summary>The host's transform type, which script values of <c>M2UETransform</c> carry.</summary>
    Type NativeType { get; }

    Vector3 GetLocalPosition(object transform);

    void SetLocalPosition(object transform, Vector3 value);

    Vector3 GetPosition(object transform);

    void SetPosition(object transform, Vector3 value);

    /// <summary>The transform of the view model's scene object, or none while it has none.</summary>
    object? TransformOf(IM2ItemViewModel view);

    /// <summary>Binds the view model to the item-view holder on the transform's scene object.</summary>
    void Capture(IM2ItemViewModel view, object? transform);

    /// <summary>Flies a view lifted off the field to the transform; the seconds until it lands.</summary>
    float MoveFromField(IM2Animator animator, IM2ItemViewModel view, object? transform, float delay);
}
