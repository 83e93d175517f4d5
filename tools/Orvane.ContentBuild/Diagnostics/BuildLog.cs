namespace Orvane.ContentBuild.Diagnostics;

/// <summary>Collects the faults of one content build, so that one run reports all of them.</summary>
public sealed class BuildLog
{
    private readonly List<ContentError> _errors = [];

    public IReadOnlyList<ContentError> Errors => _errors;

    public bool HasErrors => _errors.Count > 0;

    public void Error(string file, int line, string message, string? hint = null) =>
        Add(new ContentError(file, line, message, hint));

    /// <summary>Adds a fault; one that a later step meets again in the same file is reported once.</summary>
    public void Add(ContentError error)
    {
        if (!_errors.Contains(error))
            _errors.Add(error);
    }
}
