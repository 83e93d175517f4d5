using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Orvane.Engine;

/// <summary>
/// The public concrete component classes of an assembly, by the names templates use and the names that load them.
/// They are read from the assembly's metadata, following each class's base classes across assemblies to
/// <see cref="Component"/>, so that no class is loaded to find them: loading the thousands of types of the game's
/// assemblies to test each one took a launch a few hundred milliseconds of processor time.
/// </summary>
public sealed class ComponentNames
{
    private ComponentNames(Assembly assembly, List<(string Name, string FullName)> classes, List<int> tokens)
    {
        Assembly = assembly;
        Classes = classes;
        Tokens = tokens;
    }

    public Assembly Assembly { get; }

    /// <summary>Each class's name and its full name (nested classes after a '+'), in the assembly's order.</summary>
    public IReadOnlyList<(string Name, string FullName)> Classes { get; }

    /// <summary>
    /// Each class's metadata token in the assembly's manifest module, in the order of <see cref="Classes"/>: the class
    /// is loaded by it directly, where loading it by its full name parses the name and looks it up first.
    /// </summary>
    public IReadOnlyList<int> Tokens { get; }

    /// <summary>
    /// Finds the classes; an assembly whose metadata cannot be read where it was loaded from is searched by loading its
    /// types instead, which finds the same.
    /// </summary>
    public static ComponentNames Of(Assembly assembly)
    {
        var classes = new List<(string Name, string FullName)>();
        var tokens = new List<int>();
        if (!MetadataSearch.Find(assembly, classes, tokens))
            foreach (var type in ComponentRegistry.ComponentsOf(assembly))
            {
                classes.Add((type.Name, type.FullName!));
                tokens.Add(type.MetadataToken);
            }
        return new ComponentNames(assembly, classes, tokens);
    }

    private sealed class MetadataSearch
    {
        private static readonly string ComponentAssembly = typeof(Component).Assembly.GetName().Name!;
        private readonly Dictionary<string, Module?> _modules = [];
        private readonly Dictionary<(MetadataReader, TypeDefinitionHandle), bool> _derives = [];

        // One assembly's metadata with its top-level classes by namespace and name, built when first searched.
        private sealed class Module(MetadataReader reader)
        {
            public readonly MetadataReader Reader = reader;
            private Dictionary<(string, string), TypeDefinitionHandle>? _byName;

            public TypeDefinitionHandle? TopLevel(string ns, string name)
            {
                if (_byName is null)
                {
                    _byName = [];
                    foreach (var handle in Reader.TypeDefinitions)
                    {
                        var type = Reader.GetTypeDefinition(handle);
                        if (type.GetDeclaringType().IsNil)
                            _byName[(Reader.GetString(type.Namespace), Reader.GetString(type.Name))] = handle;
                    }
                }
                return _byName.TryGetValue((ns, name), out var found) ? found : null;
            }
        }

        // Fills the classes and their tokens; false, with nothing added, when the assembly's metadata cannot be read.
        public static bool Find(Assembly assembly, List<(string, string)> found, List<int> tokens)
        {
            var search = new MetadataSearch();
            if (search.ModuleOf(assembly) is not { } module)
                return false;
            var reader = module.Reader;
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                if (
                    (type.Attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0
                    || type.GetGenericParameters().Count > 0
                    || !Visible(reader, type)
                    || !search.Derives(reader, handle)
                )
                    continue;
                found.Add((reader.GetString(type.Name), FullName(reader, type)));
                tokens.Add(MetadataTokens.GetToken(handle));
            }
            return true;
        }

        // Seen from outside its assembly: public, and nested only in classes that are themselves.
        private static bool Visible(MetadataReader reader, TypeDefinition type)
        {
            while (true)
            {
                var visibility = type.Attributes & TypeAttributes.VisibilityMask;
                var declaring = type.GetDeclaringType();
                if (declaring.IsNil)
                    return visibility == TypeAttributes.Public;
                if (visibility != TypeAttributes.NestedPublic)
                    return false;
                type = reader.GetTypeDefinition(declaring);
            }
        }

        private static string FullName(MetadataReader reader, TypeDefinition type)
        {
            var name = reader.GetString(type.Name);
            var declaring = type.GetDeclaringType();
            if (!declaring.IsNil)
                return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
            var ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        private unsafe Module? ModuleOf(Assembly assembly)
        {
            var name = assembly.GetName().Name!;
            if (_modules.TryGetValue(name, out var known))
                return known;
            Module? module = null;
            if (assembly.TryGetRawMetadata(out var blob, out var length))
                module = new Module(new MetadataReader(blob, length));
            _modules[name] = module;
            return module;
        }

        // Whether a class is the component class or derives from it, through classes of any of the game's assemblies.
        private bool Derives(MetadataReader reader, TypeDefinitionHandle handle)
        {
            if (_derives.TryGetValue((reader, handle), out var known))
                return known;
            var type = reader.GetTypeDefinition(handle);
            var derives =
                IsComponent(reader, type)
                || (
                    !type.BaseType.IsNil
                    && Resolve(reader, type.BaseType) is ({ } baseReader, { } baseHandle)
                    && Derives(baseReader, baseHandle)
                );
            _derives[(reader, handle)] = derives;
            return derives;
        }

        private static bool IsComponent(MetadataReader reader, TypeDefinition type) =>
            reader.StringComparer.Equals(type.Name, nameof(Component))
            && reader.StringComparer.Equals(type.Namespace, typeof(Component).Namespace!)
            && reader.IsAssembly
            && reader.StringComparer.Equals(reader.GetAssemblyDefinition().Name, ComponentAssembly);

        // The class a base class entry names: defined here, referenced from another assembly, or a generic class's
        // instance, whose generic class is the one that counts. None for a class of the runtime's own libraries.
        private (MetadataReader?, TypeDefinitionHandle?) Resolve(MetadataReader reader, EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    return (reader, (TypeDefinitionHandle)handle);
                case HandleKind.TypeReference:
                    return ResolveReference(reader, (TypeReferenceHandle)handle);
                case HandleKind.TypeSpecification:
                    var signature = reader.GetBlobReader(
                        reader.GetTypeSpecification((TypeSpecificationHandle)handle).Signature
                    );
                    if (signature.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
                        return (null, null);
                    signature.ReadSignatureTypeCode();
                    return Resolve(reader, signature.ReadTypeHandle());
                default:
                    return (null, null);
            }
        }

        private (MetadataReader?, TypeDefinitionHandle?) ResolveReference(
            MetadataReader reader,
            TypeReferenceHandle handle
        )
        {
            var reference = reader.GetTypeReference(handle);
            var name = reader.GetString(reference.Name);
            var scope = reference.ResolutionScope;
            switch (scope.Kind)
            {
                case HandleKind.TypeReference:
                    if (ResolveReference(reader, (TypeReferenceHandle)scope) is not ({ } outerReader, { } outer))
                        return (null, null);
                    foreach (var nested in outerReader.GetTypeDefinition(outer).GetNestedTypes())
                        if (outerReader.StringComparer.Equals(outerReader.GetTypeDefinition(nested).Name, name))
                            return (outerReader, nested);
                    return (null, null);
                case HandleKind.AssemblyReference:
                    var assemblyName = reader.GetString(
                        reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name
                    );
                    if (RuntimeLibrary(assemblyName) || ModuleNamed(assemblyName) is not { } module)
                        return (null, null);
                    return (module.Reader, module.TopLevel(reader.GetString(reference.Namespace), name));
                case HandleKind.ModuleDefinition:
                    var own = _modules.Values.FirstOrDefault(m => m?.Reader == reader);
                    return (reader, own?.TopLevel(reader.GetString(reference.Namespace), name));
                default:
                    return (null, null);
            }
        }

        private Module? ModuleNamed(string name)
        {
            if (_modules.TryGetValue(name, out var known))
                return known;
            if (Loaded(name) is { } assembly)
                return ModuleOf(assembly);
            _modules[name] = null;
            return null;
        }

        private static bool RuntimeLibrary(string name) =>
            name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal);

        private static Assembly? Loaded(string name)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                if (assembly.GetName().Name == name)
                    return assembly;
            try
            {
                return Assembly.Load(new AssemblyName(name));
            }
            catch (Exception error)
                when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                return null;
            }
        }
    }
}
