/*
 * Reads the font files straight from the assembly's bytes, without loading it as code. ReadFiles
 * locates the assembly, ReadResource copies out one embedded resource, and ParseBundle cuts that
 * into files. Faults leave as exceptions, which FontStep.Run turns into log entries.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Orvane.ContentBuild.Fonts;

/// <summary>Takes the Inter font files out of the resources of the downloaded font package's assembly.</summary>
public static class InterSource
{
    private const string AssemblyPath = "lib/netstandard2.0/Avalonia.Fonts.Inter.dll";
    private const string ResourceName = "!AvaloniaResources";

    /// <summary>Every file of the package's resource bundle, by its path inside it, such as "/Assets/Inter-Bold.ttf".</summary>
    public static IReadOnlyDictionary<string, byte[]> ReadFiles(string packageFolder)
    {
        var assembly = Path.Combine(packageFolder, AssemblyPath);
        if (!File.Exists(assembly))
            throw new FileNotFoundException($"the font package has no {AssemblyPath}", assembly);
        return ParseBundle(ReadResource(assembly, ResourceName));
    }

    private static byte[] ReadResource(string assembly, string name)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        var metadata = pe.GetMetadataReader();
        var directory = pe.PEHeaders.CorHeader!.ResourcesDirectory;
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (metadata.GetString(resource.Name) != name)
                continue;
            // A resource's offset counts from the start of the resources directory, and a
            // four-byte length stands before its data.
            var reader = pe.GetSectionData(directory.RelativeVirtualAddress).GetReader();
            reader.Offset = (int)resource.Offset;
            var length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        throw new InvalidDataException($"{assembly} has no resource {name}");
    }

    /// <summary>The bundle is an index (version, count, then path, offset and size of each file) followed by the files.</summary>
    public static IReadOnlyDictionary<string, byte[]> ParseBundle(byte[] bundle)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle));
        // The index length does not count its own four bytes, hence the sizeof(int) in dataStart:
        // an index of 100 bytes puts the data at 104.
        var indexLength = reader.ReadInt32();
        reader.ReadInt32();
        var count = reader.ReadInt32();
        var entries = new List<(string Path, int Offset, int Size)>();
        // The tuple's parts are read from left to right, so their order must stay that of the
        // bundle: path, offset, size.
        for (var i = 0; i < count; i++)
            entries.Add((reader.ReadString(), reader.ReadInt32(), reader.ReadInt32()));
        var dataStart = sizeof(int) + indexLength;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, offset, size) in entries)
        {
            // Offsets count from dataStart. The sum is made as a long, since two large ints could
            // overflow and slip under the length. An entry may end exactly at the bundle's end.
            if (offset < 0 || size < 0 || (long)dataStart + offset + size > bundle.Length)
                throw new InvalidDataException($"the font bundle's entry {path} lies outside it");
            // If a path occurs twice, the later entry wins.
            files[path] = bundle.AsSpan(dataStart + offset, size).ToArray();
        }
        return files;
    }
}
