namespace Orvane.Script;

/// <summary>The code and tables of one compiled module.</summary>
public sealed class CompiledModule
{
    public static readonly CompiledModule Empty = new(-1, [], 0, [], new TypeRefIndex(), null, null, new Ip2SrcLine());

    public readonly List<string> imports;
    public readonly int total_gvars_num;
    public readonly byte[]? initcode;
    public readonly byte[]? bytecode;
    public readonly Const[] constants;
    public readonly TypeRefIndex type_refs;
    public IType?[] type_refs_resolved = [];
    public readonly Ip2SrcLine ip2src_line;
    public LocalVarTable? local_var_table;

    /// <summary>The signature of each function written in place, by its code address, as a type reference.</summary>
    public Dictionary<int, int> lambda_type_refs = [];

    // The same resolved, made with the type references and read-only from then on.
    Dictionary<int, IType> lambda_types = [];
    public readonly int init_func_idx;
    bool resolved;

    public CompiledModule(
        int init_func_idx,
        List<string> imports,
        int total_gvars_num,
        Const[] constants,
        TypeRefIndex type_refs,
        byte[]? initcode,
        byte[]? bytecode,
        Ip2SrcLine ip2src_line
    )
    {
        this.init_func_idx = init_func_idx;
        this.imports = imports;
        this.total_gvars_num = total_gvars_num;
        this.constants = constants;
        this.type_refs = type_refs;
        this.initcode = initcode;
        this.bytecode = bytecode;
        this.ip2src_line = ip2src_line;
    }

    /// <summary>The code frames run; an absent array reads as empty.</summary>
    public byte[] bytecode_ptr => bytecode ?? [];

    public byte[] initcode_ptr => initcode ?? [];

    byte[]? quickened;

    int[]? text_key_slots;

    /// <summary>
    /// For each constant, the entry a map was last found to hold it under when read or written with that text as
    /// its key: a guess that maps made alike share (see <see cref="ValMap.IndexOfText"/>).
    /// </summary>
    internal int[] TextKeySlots => text_key_slots ??= new int[constants.Length];

    /// <summary>The functions of this module's code looked at for translation; made when the module is set up.</summary>
    internal NumericFunctions? numeric;

    /// <summary>
    /// Makes the copy of the code the scalar loop dispatches on and the table of functions looked at for translation,
    /// both sized from the code, so that the first call into the module, maybe long after it loaded and while the game
    /// idles, finds them ready.
    /// </summary>
    internal void PrepareExecution()
    {
        if (bytecode is not { Length: > 0 } code)
            return;
        quickened ??= Quickened.Build(code, constants);
        NumericFunctions.Of(this);
    }

    /// <summary>The copy of the code the scalar loop dispatches on, for this module's code; null for other code.</summary>
    internal byte[]? QuickenedFor(byte[] code) =>
        ReferenceEquals(code, bytecode) ? quickened ??= Quickened.Build(code, constants) : null;

    /// <summary>
    /// The signature of the function written in place at <paramref name="ip"/>, the type its values carry; null for
    /// an address the module records none for.
    /// </summary>
    public IType? LambdaType(int ip) => lambda_types.GetValueOrDefault(ip);

    public void ResolveTypeRefs()
    {
        if (resolved)
            return;
        var arr = new IType?[type_refs.Count];
        for (int i = 0; i < arr.Length; i++)
        {
            var p = type_refs.all[i];
            arr[i] = p.Get();
            type_refs.all[i] = p;
        }
        type_refs_resolved = arr;
        var lambdas = new Dictionary<int, IType>(lambda_type_refs.Count);
        foreach (var (ip, type) in lambda_type_refs)
            if (arr[type] is { } t)
                lambdas[ip] = t;
        lambda_types = lambdas;
        resolved = true;
    }
}
