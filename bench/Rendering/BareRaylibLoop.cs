using System.Diagnostics;
using Raylib_cs;

namespace Tirra.Bench.Rendering;

/// <summary>The yardstick for the game's frame: a plain Raylib loop drawing as many textured sprites straight from one texture.</summary>
public static class BareRaylibLoop
{
    /// <summary>Mean milliseconds a frame over <paramref name="frames"/> frames, after a short warm-up.</summary>
    public static double MeasureFrame(Texture2D texture, int sprites, int frames)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var random = new Random(7);
        var places = Enumerable
            .Range(0, sprites)
            .Select(_ => new Rectangle(random.Next(0, 480), random.Next(0, 900), 64, 64))
            .ToArray();
        var clock = new Stopwatch();
        for (var frame = -10; frame < frames; frame++)
        {
            if (frame == 0)
                clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            foreach (var place in places)
                Raylib.DrawTexturePro(texture, source, place, default, 0, Color.White);
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
