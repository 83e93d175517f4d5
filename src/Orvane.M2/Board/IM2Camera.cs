using System.Numerics;

namespace Orvane.M2;

/// <summary>The board camera, as far as input needs it.</summary>
public interface IM2Camera
{
    Vector3 ScreenToWorldPoint(Vector3 screenPoint);
}
