namespace Orvane.Testing;

/// <summary>The repository's folders, found from the tests' output folder up to the solution file.</summary>
public static class RepoFolder
{
    public static string Root { get; } = FindRoot();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Tirra.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Tirra.slnx above " + AppContext.BaseDirectory);
    }
}
