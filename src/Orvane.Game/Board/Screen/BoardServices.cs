using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board.Screen;

/// <summary>The board's camera is the world's one camera.</summary>
public sealed class M2WorldCamera(Camera camera) : IM2Camera
{
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var world = camera.ScreenToWorld(new Vector2(screenPoint.X, screenPoint.Y));
        return new Vector3(world, 0);
    }
}
