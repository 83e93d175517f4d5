using System.Security.Cryptography;
using System.Text;
using Orvane.Core;
using Orvane.Game.Tests.Calendar;

namespace Orvane.Calendar.Server.Tests;

/// <summary>
/// The play in one line that two plays of one build from the same start must share, on a quiet machine or a busy one:
/// a digest of every step the player took, with the moment, the frame and the game's and the board's draws it was
/// taken at, and of the events' table at the end. Given a file, the steps are written there too, to find where two
/// plays part.
/// </summary>
public sealed class PlayDigest(string? tracePath) : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly StreamWriter? _trace = tracePath is null ? null : new StreamWriter(tracePath);

    public int Steps { get; private set; }

    /// <summary>Takes every step of the player from now on; frames are counted from here.</summary>
    public void Follow(CalendarPlayer player)
    {
        var world = player.Game.Host.World;
        var board = player.Game.Factory.Get<Orvane.M2.IM2Random>();
        var start = world.Time.Frame;
        player.Traced = step =>
            Add(
                $"{player.Now} frame {world.Time.Frame - start} {world.Random.CurrentState} board {board.GetRandomSeed()}: {step}"
            );
    }

    /// <summary>The digest of the steps so far and of the table.</summary>
    public string Line(string table)
    {
        Add(table);
        return $"play digest {Convert.ToHexStringLower(_hash.GetHashAndReset())[..16]} over {Steps} steps";
    }

    private void Add(string line)
    {
        Steps++;
        _hash.AppendData(Encoding.UTF8.GetBytes(line + "\n"));
        _trace?.WriteLine(line);
    }

    public void Dispose()
    {
        _hash.Dispose();
        _trace?.Dispose();
    }
}
