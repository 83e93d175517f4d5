/*
 * Packs a script function's entry address and argument count for the machine's own Start, and
 * moves signature flags in and out of an attribute byte's two low bits.
 */
namespace Orvane.Script;

/// <summary>Starting fibers from function symbols.</summary>
public static class VMExtensions
{
    public static VM.Fiber Start(this VM vm, FuncSymbolScript fs, StackList<Val> args, VM.FiberOptions opts)
    {
        if (args.Count > FuncArgsInfo.MAX_ARGS)
            throw new ArgumentException("Not supported amount of arguments: " + args.Count);
        var addr = new VM.FuncAddr { fs = fs, ip = fs._ip_addr };
        return vm.Start(addr, new FuncArgsInfo(args.Count), args, opts);
    }

    public static FuncSignatureAttrib ToFuncSignatureAttrib(this FuncAttrib attribs) =>
        (FuncSignatureAttrib)((byte)attribs & 3);

    /// <summary>
    /// Bits above the low two survive: attributes 6 with signature 1 give 4 | 1 = 5.
    /// </summary>
    public static FuncAttrib SetFuncAttrib(this FuncAttrib attribs, FuncSignatureAttrib sig) =>
        (FuncAttrib)(((byte)attribs & ~3) | ((byte)sig & 3));
}
