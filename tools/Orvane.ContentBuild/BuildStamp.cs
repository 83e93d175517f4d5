using System.IO.Hashing;
using System.Text;

namespace Orvane.ContentBuild;

/// <summary>
/// A fingerprint of everything a content build reads (every source file, the tool, the game's component classes and
/// the font package), kept beside the output, so a build with nothing changed can skip every step.
/// </summary>
public static class BuildStamp
{
    public const string FileName = ".content-build.stamp";

    public static string Of(string contentRoot, params string?[] inputs)
    {
        var hash = new XxHash128();
        foreach (
            var file in Directory
                .EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
        )
            Add(hash, Path.GetRelativePath(contentRoot, file), file);
        Add(hash, "tool", typeof(BuildStamp).Assembly.Location);
        foreach (var input in inputs)
            if (input is not null && Directory.Exists(input))
                foreach (var file in Directory.EnumerateFiles(input, "*.dll").Order(StringComparer.Ordinal))
                    Add(hash, file, file);
            else if (input is not null)
                hash.Append(Encoding.UTF8.GetBytes(input));
        return Convert.ToHexString(hash.GetCurrentHash());
    }

    // Size and change time stand for the bytes: reading every source again would be the work a skip saves.
    private static void Add(XxHash128 hash, string name, string file)
    {
        var info = new FileInfo(file);
        hash.Append(Encoding.UTF8.GetBytes($"{name}|{info.Length}|{info.LastWriteTimeUtc.Ticks}\n"));
    }

    public static bool Matches(string outputRoot, string stamp) =>
        File.Exists(Path.Combine(outputRoot, FileName))
        && File.ReadAllText(Path.Combine(outputRoot, FileName)) == stamp;

    public static void Write(string outputRoot, string stamp) =>
        File.WriteAllText(Path.Combine(outputRoot, FileName), stamp);

    public static void Clear(string outputRoot) => File.Delete(Path.Combine(outputRoot, FileName));
}
