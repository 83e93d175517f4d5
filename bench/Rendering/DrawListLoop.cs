using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Raylib_cs;

namespace Tirra.Bench.Rendering;

/// <summary>The same sprites as <see cref="BareRaylibLoop"/>, at the same size and places, but as the game draws them: a world of sprite nodes laid out into a draw list and drawn by the desktop renderer.</summary>
public static class DrawListLoop
{
    public static double MeasureFrame(string contentRoot, string page, int sprites, int frames)
    {
        World.ResetProcessState();
        using var world = new World(seed: 7);
        world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var atlas = new AtlasData
        {
            Name = "bench",
            Pages =
            [
                new AtlasPage
                {
                    File = page,
                    Width = 64,
                    Height = 64,
                },
            ],
            Sprites =
            [
                new AtlasSprite
                {
                    Name = "tile",
                    Width = 64,
                    Height = 64,
                    // As many screen pixels as the bare loop's sprites: 64 on each side.
                    PixelsPerUnit = world.Camera.ScreenPixelsPerWorldUnit,
                },
            ],
        };
        var sprite = world.Assets.AddAtlas(atlas).Find("tile")!;
        var random = new Random(7);
        for (var i = 0; i < sprites; i++)
        {
            var node = world.ActiveScene.Create("sprite" + i);
            node.AddComponent<SpriteRenderer>().Sprite = sprite;
            // The bare loop's places, drawn in the same order: its top-left corners, taken here as centres.
            var (x, y) = (random.Next(0, 480), random.Next(0, 900));
            var centre = world.Camera.ScreenToWorld(new Vector2(x + 32, y + 32));
            node.Position = new Vector3(centre.X, centre.Y, 0);
        }
        using var renderer = new DesktopRenderer(contentRoot);
        var list = new DrawList();
        var clock = new Stopwatch();
        for (var frame = -10; frame < frames; frame++)
        {
            if (frame == 0)
                clock.Start();
            world.Step(1.0 / 60);
            world.Render(list);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            renderer.Draw(list, world.Camera);
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
