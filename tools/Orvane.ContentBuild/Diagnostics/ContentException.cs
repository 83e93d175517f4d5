namespace Orvane.ContentBuild.Diagnostics;

/// <summary>Stops the work on one source file with a fault that the build reports.</summary>
public sealed class ContentException(ContentError error) : Exception(error.Format())
{
    public ContentError Error { get; } = error;

    public ContentException(string file, int line, string message, string? hint = null)
        : this(new ContentError(file, line, message, hint)) { }
}
