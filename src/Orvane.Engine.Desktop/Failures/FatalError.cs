namespace Orvane.Engine.Desktop;

/// <summary>An error that ended the game, as shown in the window and written to the log.</summary>
public sealed record FatalError(string Title, string Detail)
{
    /// <summary>Where the full report was written, if anywhere.</summary>
    public string? Log { get; init; }

    public static FatalError From(Exception error) =>
        new("Tirra stopped because of an error", $"{error.GetType().Name}: {error.Message}");
}
