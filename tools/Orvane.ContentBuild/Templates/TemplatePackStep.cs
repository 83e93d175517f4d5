using Orvane.Engine;

namespace Orvane.ContentBuild.Templates;

/// <summary>
/// Gathers the built-in templates, those the bundles did not take, into the one pack the game reads at start
/// (<see cref="TemplatePack.ShippedFile"/>), and removes their separate files, so that the shipped content holds each
/// template once. The pack is read back whole before it counts as written.
/// </summary>
public sealed class TemplatePackStep : IContentStep
{
    public string Name => "template pack";

    public void Run(BuildContext context)
    {
        var ui = context.Output("ui");
        if (!Directory.Exists(ui))
            return;
        var files = Directory
            .GetFiles(ui, "*.template.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (files.Length == 0)
            return;
        var templates = new CompiledTemplate?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                using var stream = File.OpenRead(files[i]);
                templates[i] = CompiledTemplate.Read(stream);
            }
            catch (Exception error)
                when (error is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                lock (context.Log)
                    context.Log.Error(
                        Path.GetRelativePath(context.OutputRoot, files[i]),
                        1,
                        $"the compiled template cannot be read: {error.Message}"
                    );
            }
        });
        if (templates.Any(t => t is null))
            return;
        var pack = context.Output(TemplatePack.ShippedFile);
        using (var stream = File.Create(pack))
            TemplatePack.Write(stream, templates!);
        try
        {
            var written = TemplatePack.Open(pack);
            foreach (var _ in written.All()) { }
        }
        catch (InvalidDataException error)
        {
            context.Log.Error(TemplatePack.ShippedFile, 1, error.Message);
            return;
        }
        foreach (var file in files)
            File.Delete(file);
        RemoveEmptyFolders(ui);
    }

    private static void RemoveEmptyFolders(string folder)
    {
        foreach (var inner in Directory.GetDirectories(folder))
        {
            RemoveEmptyFolders(inner);
            if (!Directory.EnumerateFileSystemEntries(inner).Any())
                Directory.Delete(inner);
        }
    }
}
