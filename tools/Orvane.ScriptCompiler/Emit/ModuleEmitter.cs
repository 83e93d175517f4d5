/*
 * Compiles one module to a byte blob in stages that depend on each other. Layout numbers globals
 * and functions, EmitCode writes the functions, the lambdas and the global initialisers, and
 * WriteBlob serialises the result. The function emitters append to this object's shared code
 * buffer and its line, type and constant tables, while initialisers go to a buffer of their own.
 * Places that need a function's address are added to a list passed in from outside, each with its
 * module, and must be patched before WriteBlob copies the code.
 */
using System.Text;
using Orvane.ScriptCompiler.Semantics;
using Orvane.ScriptCompiler.Syntax;
using Opcodes = Orvane.Script.Opcodes;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>Turns one checked module into the VM's module blob: code, tables, symbols and debug data.</summary>
public sealed class ModuleEmitter(
    ModuleUnit unit,
    NativeSurface natives,
    List<(ModuleEmitter Module, int At, ScriptFunc Target)> fixups
)
{
    /// <summary>
    /// Keyed by each function's code address and filled as functions finish emitting.
    /// </summary>
    readonly List<(int Ip, List<(int Slot, string Name)> Slots)> _localNames = [];
    readonly CodeBuffer _init = new();

    public ModuleUnit Unit { get; } = unit;
    public CodeBuffer Code { get; } = new();
    public LineTable Lines { get; } = new();
    public TypeRefTable Types { get; } = new();
    public ConstantTable Consts { get; } = new();

    public NativeFunc Yield =>
        natives.Root.Members.GetValueOrDefault("$yield") as NativeFunc
        ?? throw new InvalidOperationException("the registry has no '$yield'");

    /// <summary>Numbers globals and functions in the order the VM's loader visits the module's namespace.</summary>
    public static void Layout(ModuleUnit unit)
    {
        var globals = new List<GlobalVar>();
        var funcs = 0;
        Visit(unit.Root);
        unit.Globals.Clear();
        unit.Globals.AddRange(globals);
        // A global's index is written as one byte in the initialiser code, and this limit keeps it
        // within range.
        if (globals.Count > 255)
            throw new CompileError(new SourceSpan(unit.Syntax.File, 1, 1), "a module holds at most 255 globals");

        // Walks depth first with counters shared by all levels: a global, a namespace holding one
        // global, then another global get 0, 1 and 2.
        void Visit(CNamespace ns)
        {
            foreach (var member in ns.Members.Values)
                switch (member)
                {
                    case GlobalVar g:
                        g.Index = globals.Count;
                        globals.Add(g);
                        break;
                    case ScriptFunc f:
                        f.FuncIndex = funcs++;
                        break;
                    case CNamespace inner:
                        Visit(inner);
                        break;
                }
        }
    }

    /// <summary>
    /// Zero is kept for functions without a module, so imports are shifted by one: import index 0
    /// becomes operand 1.
    /// </summary>
    public int NativeModuleOperand(NativeFunc f) => f.Module == null ? 0 : Unit.ImportIndex(f.Module) + 1;

    public void FixIp(int at, ScriptFunc target) => fixups.Add((this, at, target));

    /// <summary>
    /// Needs func.Ip, which Emit sets at its start. Names beginning with '$' are left out of the
    /// debug data.
    /// </summary>
    public void RecordLocals(ScriptFunc func)
    {
        var slots = func.Locals.Where(l => !l.Name.StartsWith('$')).Select(l => (l.Slot, l.Name)).ToList();
        _localNames.Add((func.Ip, slots));
    }

    public void EmitCode()
    {
        // Each Emit appends to the same buffer, so this order decides the code addresses.
        foreach (var f in Unit.Funcs)
            new FunctionEmitter(this, f).Emit();
        foreach (var f in Unit.Lambdas)
            new FunctionEmitter(this, f).Emit();
        EmitInit();
    }

    void EmitInit()
    {
        foreach (var g in Unit.Globals)
        {
            _init.Op(Opcodes.DeclVar);
            _init.U8(g.Index);
            _init.U24(Types.IndexOf(g.Type));
            if (g.Initial != null)
            {
                _init.Op(Opcodes.Constant);
                _init.U24(InitialConstant(g));
                _init.Op(Opcodes.SetVar);
                _init.U8(g.Index);
            }
            // Comes after the store because SetVar writes the plain slot; once a variable is in a
            // cell, the emitters use SetRef instead.
            _init.Op(Opcodes.MakeRef);
            _init.U8(g.Index);
        }
    }

    /// <summary>
    /// An integer given to a float global becomes a float constant, so 3 is stored as Float 3; that
    /// guarded arm must stay ahead of the plain integer one. A value of no listed type becomes Nil.
    /// </summary>
    int InitialConstant(GlobalVar g) =>
        g.Initial switch
        {
            long i when g.Type == CType.Float => Consts.Add(ConstantTable.Float, i),
            long i => Consts.Add(ConstantTable.Int, i),
            double d => Consts.Add(ConstantTable.Float, d),
            bool b => Consts.Add(ConstantTable.Bool, b ? 1 : 0),
            string s => Consts.Add(ConstantTable.String, 0, s),
            _ => Consts.Add(ConstantTable.Nil, 0),
        };

    public byte[] WriteBlob()
    {
        // Symbols and lambda signatures ask the type table for indexes, so both are finished
        // before Types.Write. ToList matters here: a lazy query would make its lookups only after
        // the table was written.
        var symbols = new SymbolWriter(Types).Write(Unit.Root);
        // A function written in place is told by its code address alone, so its signature goes beside it: a value of
        // it kept as any is taken back by that signature, as a named function's is by its own.
        var lambdas = Unit.Lambdas.Select(l => (l.Ip, Type: Types.IndexOf(l.Signature))).ToList();
        var (typeBlock, typeOffsets) = Types.Write();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        // Fields carry no names or tags, so the reader depends on exactly this order and these
        // widths.
        w.Write(Orvane.Script.ModuleDeclared.STREAM_VERSION);
        w.Write(Unit.Name);
        w.Write(Unit.Syntax.File);
        w.Write(InitFuncIndex());
        w.Write(Unit.Imports.Count);
        foreach (var import in Unit.Imports)
            w.Write(import);
        w.Write(typeOffsets.Count);
        foreach (var offset in typeOffsets)
            w.Write(offset);
        WriteBlock(w, typeBlock);
        WriteBlock(w, symbols);
        WriteBlock(w, _init.ToArray());
        WriteBlock(w, Code.ToArray());
        WriteBlock(w, Consts.Write());
        w.Write(Unit.TotalGlobals);
        w.Write(Unit.Globals.Count);
        w.Write(Lines.Entries.Count);
        foreach (var (ip, line) in Lines.Entries)
        {
            w.Write(ip);
            w.Write(line);
        }
        w.Write(lambdas.Count);
        foreach (var (ip, type) in lambdas)
        {
            w.Write(ip);
            w.Write(type);
        }
        WriteLocalNames(w);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The position among all root members, not FuncIndex: after a global and an enum it is 2. It
    /// matches the position SymbolWriter stores for the function, and -1 means there is none.
    /// </summary>
    int InitFuncIndex() => Unit.InitFunc == null ? -1 : Unit.Root.Members.Values.ToList().IndexOf(Unit.InitFunc);

    /// <summary>
    /// The length goes first so that a reader knows where the block ends.
    /// </summary>
    static void WriteBlock(BinaryWriter w, byte[] block)
    {
        w.Write(block.Length);
        w.Write(block);
    }

    void WriteLocalNames(BinaryWriter w)
    {
        w.Write(true);
        w.Write(_localNames.Count);
        foreach (var (ip, slots) in _localNames)
        {
            w.Write(ip);
            w.Write(slots.Count);
            foreach (var (slot, name) in slots)
            {
                w.Write(slot);
                w.Write(name);
            }
        }
    }
}
