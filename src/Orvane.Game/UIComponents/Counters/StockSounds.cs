using System.Numerics;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>The sounds the stock map gives a resource for an icon leaving towards its counter and landing on it.</summary>
public static class StockSounds
{
    public static void Play(ISoundProvider? sounds, ConfStockMap? stockMap, uint protoId, bool start)
    {
        if (sounds is null || stockMap is null)
            return;
        var entry = stockMap.sounds.Find(s => s.proto_id == protoId);
        var name = start ? entry?.start_fly : entry?.end_fly;
        if (!string.IsNullOrEmpty(name) && World.Current?.Assets.Sound(name) is { } clip)
            sounds.PlayOnceAt(clip, Vector3.Zero);
    }
}
