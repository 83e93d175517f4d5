/*
 * Builds the named sprites once, in the constructor, and serves them by lookup afterwards. Each
 * sprite's page index is a position in the data's page list and is exchanged here for the shared
 * id of that page's file.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>A loaded atlas: its sprites by name, on pages registered with <see cref="TexturePages.Shared"/>.</summary>
public sealed class Atlas : IAsset
{
    private readonly Dictionary<string, Sprite> _sprites = [];

    public Atlas(AtlasData data)
    {
        Name = data.Name;
        var pages = data.Pages.Select(p => TexturePages.Shared.IdOf(p.File)).ToArray();
        foreach (var s in data.Sprites)
        {
            if (s.Page < 0 || s.Page >= pages.Length)
                throw new InvalidDataException($"Atlas '{Name}': sprite '{s.Name}' is on missing page {s.Page}.");
            // A border array of any length but four, empty included, counts as no border.
            var border =
                s.Border.Length == 4 ? new Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]) : Vector4.Zero;
            // Names are unique keys: a later sprite with the same name replaces the earlier one.
            _sprites[s.Name] = new Sprite(
                Name,
                s.Name,
                pages[s.Page],
                new Rect(s.X, s.Y, s.Width, s.Height),
                border,
                new Vector2(s.PivotX, s.PivotY),
                s.PixelsPerUnit
            );
        }
    }

    public string Name { get; }

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);
}
