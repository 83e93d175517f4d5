namespace Orvane.Script;

/// <summary>
/// The instruction set. An instruction is its opcode byte followed by unsigned little-endian operands
/// (the one signed operand is the int16 offset of `Jump`); the comment of each gives its operands and length.
/// Local operands are bytes counted from the frame's first local, globals are uint24 slots of the module's
/// global table, types uint24 indexes of its resolved type references, members uint16 positions in a class's
/// member table, args a uint32 `FuncArgsInfo`. Jump offsets count from the byte after the 3-byte instruction.
/// </summary>
public enum Opcodes : byte
{
    /// <summary>uint24 constant; 4 bytes.</summary>
    Constant = 1,

    /// <summary>lower + top; 1 byte.</summary>
    Add = 2,

    /// <summary>lower - top; 1 byte.</summary>
    Sub = 3,

    /// <summary>lower / top, always floating; 1 byte.</summary>
    Div = 4,

    /// <summary>lower * top; 1 byte.</summary>
    Mul = 5,

    /// <summary>local; 2 bytes: pop into a local.</summary>
    SetVar = 6,

    /// <summary>local; 2 bytes: push a copy of a local.</summary>
    GetVar = 7,

    /// <summary>local; 2 bytes: push a local's type and number.</summary>
    GetVarScalar = 8,

    /// <summary>local; 2 bytes: pop type and number into a local.</summary>
    SetVarScalar = 9,

    /// <summary>local, uint24 type; 5 bytes: reset a local to the type's default.</summary>
    DeclVar = 10,

    /// <summary>uint24 global; 4 bytes: pop into a global.</summary>
    SetGVar = 11,

    /// <summary>uint24 global; 4 bytes: push a copy of a global.</summary>
    GetGVar = 12,

    /// <summary>1 byte.</summary>
    Nop = 13,

    /// <summary>byte locals, byte returns; 3 bytes: the first instruction of every function.</summary>
    Frame = 14,

    /// <summary>1 byte: exit the frame at the next step.</summary>
    Return = 15,

    /// <summary>int16 offset; 3 bytes.</summary>
    Jump = 16,

    /// <summary>uint16 offset; 3 bytes: pop; jump forward when the number is 0.</summary>
    JumpZ = 17,

    /// <summary>uint16 offset; 3 bytes: jump forward when the top is not exactly 1.</summary>
    JumpPeekZ = 18,

    /// <summary>uint16 offset; 3 bytes: jump forward when the top is exactly 1.</summary>
    JumpPeekNZ = 19,

    /// <summary>1 byte: lower string + top string.</summary>
    Concat = 20,

    /// <summary>1 byte: drop the top.</summary>
    Pop = 21,

    /// <summary>uint24 ip, uint32 args; 8 bytes: call a function of this module.</summary>
    CallLocal = 22,

    /// <summary>uint24 native, uint32 args; 8 bytes: call a native of the registry's own module.</summary>
    CallGlobNative = 23,

    /// <summary>uint16 import, uint24 ip, uint32 args; 10 bytes: call a function of an imported module.</summary>
    Call = 24,

    /// <summary>uint16 module (0 registry, n import n-1), uint24 native, uint32 args; 10 bytes.</summary>
    CallNative = 25,

    /// <summary>uint16 member, uint32 args; 7 bytes: call a script method.</summary>
    CallMethod = 26,

    /// <summary>uint16 member, uint32 args; 7 bytes: call a native method.</summary>
    CallMethodNative = 27,

    /// <summary>uint16 method, uint24 interface type, uint32 args; 10 bytes.</summary>
    CallMethodIface = 28,

    /// <summary>uint16 method, uint24 interface type, uint32 args; 10 bytes.</summary>
    CallMethodIfaceNative = 29,

    /// <summary>uint16 virtual slot, uint32 args; 7 bytes.</summary>
    CallMethodVirt = 30,

    /// <summary>uint32 args; 5 bytes: call the function pointer on top.</summary>
    CallFuncPtr = 31,

    /// <summary>uint32 args; 5 bytes: call the function pointer below the arguments.</summary>
    CallFuncPtrInv = 32,

    /// <summary>local, uint16 member, uint32 args; 8 bytes: native method on a local.</summary>
    CallVarMethodNative = 33,

    /// <summary>byte global, uint16 member, uint32 args; 8 bytes: native method on a global.</summary>
    CallGVarMethodNative = 34,

    /// <summary>uint24 function; 4 bytes: pointer to a function of this module's function index.</summary>
    GetFuncLocalPtr = 35,

    /// <summary>uint16 import, uint24 function; 6 bytes.</summary>
    GetFuncPtr = 36,

    /// <summary>uint16 module, uint24 native; 6 bytes.</summary>
    GetFuncNativePtr = 37,

    /// <summary>uint24 ip; 4 bytes: pointer to code of this module (lambdas).</summary>
    GetFuncIpPtr = 38,

    /// <summary>uint16 member; 3 bytes.</summary>
    GetAttr = 39,

    /// <summary>uint16 member; 3 bytes: pop object, then value.</summary>
    SetAttr = 40,

    /// <summary>local, uint16 member; 4 bytes.</summary>
    GetVarAttr = 41,

    /// <summary>local, uint16 member; 4 bytes.</summary>
    SetVarAttr = 42,

    /// <summary>uint16 member; 3 bytes: pop a value into a field of the object below it.</summary>
    SetAttrPeek = 43,

    /// <summary>local, uint16 member; 4 bytes.</summary>
    GetRefAttr = 44,

    /// <summary>local, uint16 member; 4 bytes.</summary>
    SetRefAttr = 45,

    /// <summary>uint24 global, uint16 member; 6 bytes.</summary>
    GetGVarAttr = 46,

    /// <summary>uint24 global, uint16 member; 6 bytes.</summary>
    SetGVarAttr = 47,

    /// <summary>1 byte.</summary>
    UnaryNot = 48,

    /// <summary>1 byte.</summary>
    UnaryNeg = 49,

    /// <summary>1 byte.</summary>
    And = 50,

    /// <summary>1 byte.</summary>
    Or = 51,

    /// <summary>1 byte: floating remainder, sign of lower.</summary>
    Mod = 52,

    /// <summary>1 byte.</summary>
    BitOr = 53,

    /// <summary>1 byte.</summary>
    BitAnd = 54,

    /// <summary>1 byte.</summary>
    EqualScalar = 55,

    /// <summary>1 byte.</summary>
    EqualString = 56,

    /// <summary>1 byte.</summary>
    Equal = 57,

    /// <summary>1 byte.</summary>
    LT = 58,

    /// <summary>1 byte.</summary>
    LTE = 59,

    /// <summary>1 byte.</summary>
    GT = 60,

    /// <summary>1 byte.</summary>
    GTE = 61,

    /// <summary>1 byte.</summary>
    UnaryBitNot = 62,

    /// <summary>uint24 type, byte flag; 5 bytes.</summary>
    TypeCast = 63,

    /// <summary>uint24 type, byte flag; 5 bytes.</summary>
    TypeAs = 64,

    /// <summary>uint24 type; 4 bytes.</summary>
    TypeIs = 65,

    /// <summary>uint24 type; 4 bytes.</summary>
    Typeof = 66,

    /// <summary>local, byte default number, uint16 offset; 5 bytes.</summary>
    DefArg = 67,

    /// <summary>uint16 size; 3 bytes: a scope region over the next size bytes.</summary>
    Scope = 68,

    /// <summary>uint16 size; 3 bytes: a deferred block over the next size bytes.</summary>
    Defer = 69,

    /// <summary>uint16 size; 3 bytes: branches until the first finishes.</summary>
    Paral = 70,

    /// <summary>uint16 size; 3 bytes: branches until all finish.</summary>
    ParalAll = 71,

    /// <summary>uint24 type; 4 bytes.</summary>
    New = 72,

    /// <summary>local, byte target local, byte mode; 4 bytes.</summary>
    SetUpval = 73,

    /// <summary>local; 2 bytes.</summary>
    Inc = 74,

    /// <summary>local; 2 bytes.</summary>
    Dec = 75,

    /// <summary>1 byte.</summary>
    ArrIdx = 76,

    /// <summary>1 byte.</summary>
    ArrIdxW = 77,

    /// <summary>1 byte.</summary>
    ArrAddInplace = 78,

    /// <summary>1 byte.</summary>
    BitShr = 79,

    /// <summary>1 byte.</summary>
    BitShl = 80,

    /// <summary>1 byte.</summary>
    MapIdx = 81,

    /// <summary>1 byte.</summary>
    MapIdxW = 82,

    /// <summary>1 byte.</summary>
    MapAddInplace = 83,

    /// <summary>local; 2 bytes: turn a local into a reference cell.</summary>
    MakeRef = 84,

    /// <summary>local; 2 bytes.</summary>
    GetRef = 85,

    /// <summary>local; 2 bytes.</summary>
    SetRef = 86,

    /// <summary>uint24 global; 4 bytes.</summary>
    GetGVarScalar = 87,

    /// <summary>uint24 global; 4 bytes.</summary>
    SetGVarScalar = 88,

    /// <summary>The size of the handler table.</summary>
    MAX = 89,
}
