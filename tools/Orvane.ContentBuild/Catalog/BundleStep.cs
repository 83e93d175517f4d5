using System.IO.Compression;
using System.IO.Hashing;
using Orvane.Content;
using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Catalog;

/// <summary>
/// Packs the templates content/bundles.yaml names into asset bundles: a shipped bundle goes to "bundles/" of the
/// shipped content, a remote one to "remote_bundles/" for the content server; either way its templates leave the
/// built-in set and the catalog lists them. A bundle's file name carries a hash of its bytes. A remote bundle is also
/// shipped as the copy a game without a content server plays from; the manifest leaves it out, so no update fetches it.
/// </summary>
public sealed class BundleStep : IContentStep
{
    public const string SourceFile = "bundles.yaml";
    public const string RemoteFolder = "remote_bundles";

    public string Name => "bundles";

    // Any time a zip entry can hold; well inside its years, so no time zone moves it out of them.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public void Run(BuildContext context)
    {
        context.FreshOutput(BundleCatalog.ShippedFolder);
        context.FreshOutput(RemoteFolder);
        var source = context.Source(SourceFile);
        if (!File.Exists(source))
            return;
        var catalog = new BundleCatalog();
        context.Guard(source, () => Pack(context, source, catalog));
        File.WriteAllText(context.Output(BundleCatalog.FileName), catalog.ToJson());
        context.BundleFiles.Add(BundleCatalog.FileName);
    }

    private static void Pack(BuildContext context, string source, BundleCatalog catalog)
    {
        var yaml = new YamlStream();
        using (var reader = new StreamReader(source))
            yaml.Load(reader);
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root)
            return;
        foreach (var (key, value) in root.Children)
            if (key is YamlScalarNode { Value: { } name } && value is YamlMappingNode bundle)
                PackOne(context, source, catalog, name, bundle);
    }

    private static void PackOne(
        BuildContext context,
        string source,
        BundleCatalog catalog,
        string name,
        YamlMappingNode bundle
    )
    {
        var remote = bundle.Children.TryGetValue("remote", out var r) && r is YamlScalarNode { Value: "true" };
        var templates =
            bundle.Children.TryGetValue("templates", out var t) && t is YamlSequenceNode list
                ? list.Children.OfType<YamlScalarNode>().ToList()
                : [];
        using var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var template in templates)
            {
                var path = template.Value ?? "";
                var compiled = context.Output("ui", path + ".template.json");
                if (!context.Templates.Contains(path) || !File.Exists(compiled))
                {
                    context.Log.Error(
                        context.Display(source),
                        (int)template.Start.Line,
                        $"the bundle {name} names the template '{path}', which this build did not make",
                        Suggestions.Hint(path, context.Templates)
                    );
                    continue;
                }
                // Every entry carries the same time, so that unchanged templates make the same bytes and the same
                // bundle name whenever they were compiled: a device's kept copy stays good across updates.
                var entry = archive.CreateEntry(path + ".template.json", CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using (var to = entry.Open())
                using (var from = File.OpenRead(compiled))
                    from.CopyTo(to);
                File.Delete(compiled);
            }
        var data = bytes.ToArray();
        var crc = Crc32.HashToUInt32(data);
        var file = $"{name}-{crc:x8}.bundle";
        var folder = remote ? RemoteFolder : BundleCatalog.ShippedFolder;
        File.WriteAllBytes(context.Output(folder, file), data);
        if (remote)
            File.WriteAllBytes(context.Output(BundleCatalog.ShippedFolder, file), data);
        catalog.Bundles.Add(new BundleCatalog.Bundle(file, data.Length, crc, remote));
        foreach (var template in templates.Select(x => x.Value ?? "").Where(context.Templates.Contains))
        {
            catalog.Assets[template] = file;
            context.Addressable.Add(template);
            if (remote)
                context.Remote.Add(template);
        }
        if (!remote)
            context.BundleFiles.Add(BundleCatalog.ShippedFolder + "/" + file);
    }
}
