/*
 * Turns a module blob into a ModuleDeclared in two stages. Read first takes the header, raw blocks
 * and tables from the blob in their fixed order, then decodes the type references, symbols and
 * constants from those blocks. The helpers share one BlobReader by ref, so each continues where
 * the last stopped. Damaged counts, tags or lengths surface as exceptions before a declaration is
 * returned.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>Reads a compiled module blob (format version 3) into a declaration.</summary>
static class ModuleBlob
{
    public static ModuleDeclared Read(Types types, byte[] blob, INamedResolver? resolver)
    {
        var decl = new ModuleDeclared("", "");
        // Without a resolver, names are looked up in the very namespace this read is filling.
        resolver ??= decl.ns;
        var factory = new SymbolFactory(types, resolver);
        var r = new BlobReader(blob);

        uint version = r.ReadU32();
        // The version is checked before anything else, since the layout of all that follows
        // depends on it. A nonzero version below the current one gets the advice to compile again;
        // 0 or a newer one does not.
        if (version != ModuleDeclared.STREAM_VERSION)
            throw new InvalidDataException(
                version is > 0 and < ModuleDeclared.STREAM_VERSION
                    ? "Unsupported version: " + version + ", written by an older compiler; compile the scripts again"
                    : "Unsupported version: " + version
            );
        decl.name = r.ReadString();
        decl.file_path = r.ReadString();
        int init_func_idx = r.ReadI32();
        var imports = ReadImports(ref r);
        var offsets = ReadOffsets(ref r);
        var typeRefBlock = r.ReadBlock("type reference block");
        var symbolBlock = r.ReadBlock("symbol block");
        var initcode = r.ReadBlock("init code");
        var bytecode = r.ReadBlock("bytecode");
        var constBlock = r.ReadBlock("constants block");
        int total_gvars = r.ReadI32();
        int local_gvars = r.ReadI32();
        CheckGlobalCounts(total_gvars, local_gvars);
        var lines = ReadLines(ref r);
        var lambdas = ReadLambdas(ref r, offsets.Count);
        // The local variable table is optional: a blob may end here, or hold a false flag, and
        // both give null.
        var locals = r.Left > 0 && r.ReadBool() ? ReadLocalVarTable(ref r) : null;

        // The same index goes into the reading context and the CompiledModule, so the references
        // read here are the ones the module later resolves.
        var refs = new TypeRefIndex();
        var ctx = SyncContext.NewReader(new MsgPackDataReader(symbolBlock), factory, refs);
        // The block and offsets must be set before the calls below, because each call receives its
        // own copy of the context.
        ctx.type_refs_block = typeRefBlock;
        ctx.type_refs_offsets = offsets;
        Marshall.ReadTypeRefs(ctx);
        // An empty symbol block holds nothing to decode, so the namespace is left as it was made.
        if (symbolBlock.Length > 0)
            Marshall.Sync(ctx, decl.ns);
        decl.ns.Link(types.ns);
        decl.local_gvars_mark = local_gvars;

        // Empty code blocks are stored as null, which bytecode_ptr and initcode_ptr turn back into
        // empty arrays.
        var compiled = new CompiledModule(
            init_func_idx,
            imports,
            total_gvars,
            ReadConstants(constBlock),
            refs,
            initcode.Length > 0 ? initcode : null,
            bytecode.Length > 0 ? bytecode : null,
            lines
        )
        {
            local_var_table = locals,
            lambda_type_refs = lambdas,
        };
        decl.InitWithCompiled(compiled);
        decl.AssignId();
        return decl;
    }

    // Far more globals than any module declares; larger counts are damaged data, not worth their memory.
    const int MaxGlobals = 1 << 16;

    static void CheckGlobalCounts(int total, int local)
    {
        // A local count of -1 is allowed, but nothing lower, and the local count may not exceed
        // the total.
        if (total < 0 || total > MaxGlobals || local < -1 || local > total)
            throw new InvalidDataException("Bad global variable counts " + total + ", " + local);
    }

    static List<string> ReadImports(ref BlobReader r)
    {
        // An import takes at least one byte, the length byte of an empty string.
        int n = r.ReadCount(1, "import");
        var list = new List<string>(n);
        for (int i = 0; i < n; i++)
            list.Add(r.ReadString());
        return list;
    }

    static List<int> ReadOffsets(ref BlobReader r)
    {
        int n = r.ReadCount(4, "type reference");
        var list = new List<int>(n);
        for (int i = 0; i < n; i++)
            list.Add(r.ReadI32());
        return list;
    }

    static Ip2SrcLine ReadLines(ref BlobReader r)
    {
        // Each entry is two four-byte integers, the ip and then the line.
        int n = r.ReadCount(8, "line table");
        var lines = new Ip2SrcLine();
        lines.EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            int ip = r.ReadI32();
            lines.Add(ip, r.ReadI32());
        }
        return lines;
    }

    // The signature of each function written in place, by its code address, as an index into the type references.
    static Dictionary<int, int> ReadLambdas(ref BlobReader r, int type_refs)
    {
        int n = r.ReadCount(8, "function value");
        var lambdas = new Dictionary<int, int>(n);
        for (int i = 0; i < n; i++)
        {
            int ip = r.ReadI32();
            int type = r.ReadI32();
            // The unsigned comparison rejects negatives too, as -1 becomes 4294967295.
            // ResolveTypeRefs uses this number as an array index, so a bad one is stopped here.
            if ((uint)type >= (uint)type_refs)
                throw new InvalidDataException("Bad type reference " + type + " of the function value at " + ip);
            // A repeated address keeps the last type read.
            lambdas[ip] = type;
        }
        return lambdas;
    }

    static LocalVarTable ReadLocalVarTable(ref BlobReader r)
    {
        var table = new LocalVarTable();
        // A function needs at least 8 bytes, its address and slot count; a slot needs at least 5,
        // its number and the length byte of its name.
        int funcs = r.ReadCount(8, "local variable function");
        for (int f = 0; f < funcs; f++)
        {
            int ip = r.ReadI32();
            int slots = r.ReadCount(5, "local variable");
            for (int s = 0; s < slots; s++)
            {
                int slot = r.ReadI32();
                table.Add(ip, slot, r.ReadString());
            }
        }
        return table;
    }

    static Const[] ReadConstants(byte[] block)
    {
        if (block.Length == 0)
            return [];
        // The block gets its own reader, so its counts are checked against the block's end and not
        // the blob's.
        var r = new BlobReader(block);
        // The smallest constant is an empty string: one tag byte and one length byte.
        int n = r.ReadCount(2, "constant");
        var result = new Const[n];
        for (int i = 0; i < n; i++)
            result[i] = ReadConstant(ref r);
        return result;
    }

    /// <summary>
    /// Tag 4 is followed by a string, so 04 02 68 69 gives "hi". The other known tags are followed
    /// by eight bytes of number, even for booleans and nil, and these must be consumed or the next
    /// constant would be read from the wrong place.
    /// </summary>
    static Const ReadConstant(ref BlobReader r)
    {
        byte t = r.ReadByte();
        return t switch
        {
            1 or 2 or 3 or 5 => new Const((ConstType)t, r.ReadF64(), ""),
            4 => new Const(ConstType.STR, 0, r.ReadString()),
            _ => throw new InvalidDataException("Unknown type: " + t),
        };
    }
}
