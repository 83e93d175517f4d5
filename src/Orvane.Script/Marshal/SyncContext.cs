/*
 * Bundles the reader or writer, the factory and the type reference tables for one pass in a single
 * direction. Because it is a struct, a field set by a callee stays in that callee's copy, while
 * the objects it refers to are shared.
 */
namespace Orvane.Script.Marshal;

/// <summary>The state of one serialisation pass, passed by value to every `Sync`.</summary>
public struct SyncContext
{
    public bool is_read;
    public IReader? reader;
    public IWriter? writer;
    public IFactory? factory;
    public TypeRefIndex type_refs;
    public byte[]? type_refs_block;
    public List<int>? type_refs_offsets;
    internal HashSet<int>? type_refs_busy;

    /// <summary>
    /// Pass refs to keep hold of the index after reading, as ModuleBlob does; otherwise a fresh one
    /// is made. The block and offsets are set separately, before the context is handed on.
    /// </summary>
    public static SyncContext NewReader(IReader reader, IFactory? factory, TypeRefIndex? refs = null) =>
        new()
        {
            is_read = true,
            reader = reader,
            factory = factory,
            type_refs = refs ?? new TypeRefIndex(),
        };

    public static SyncContext NewWriter(IWriter writer, TypeRefIndex refs) =>
        new()
        {
            is_read = false,
            writer = writer,
            type_refs = refs,
        };
}
