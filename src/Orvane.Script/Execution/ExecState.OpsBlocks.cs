/*
 * Starts the block instructions: scopes, deferred blocks and the two kinds of parallel block. A
 * block is an opcode, a 16-bit size and that many bytes of body. Scope opens a region over the
 * body, Defer records the body and skips it, and the parallel ones turn their body into a tree of
 * branches, which is then handed to the state as its coroutine.
 */
using static Orvane.Script.Bytecode;

namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// The outermost parallel block has depth 0, so depths up to 32 pass and 33 throws.
    /// </summary>
    const int MaxBlockNesting = 32;

    static void SetBlockHandlers(OpHandler?[] t)
    {
        t[(int)Opcodes.Scope] = OpcodeScope;
        t[(int)Opcodes.Defer] = OpcodeDefer;
        t[(int)Opcodes.Paral] = OpcodeParal;
        t[(int)Opcodes.ParalAll] = OpcodeParalAll;
    }

    static void OpcodeScope(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int size = Decode16(bytes, ref exec.ip);
        int frame_idx = region.frame_idx;
        // The ip stays at s + 2, so the body's first instruction, at s + 3, runs next inside the
        // new region.
        exec.PushRegion(frame_idx, s + 3, s + 2 + size);
    }

    static void OpcodeDefer(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int size = Decode16(bytes, ref exec.ip);
        region.defers ??= new DeferSupport();
        ref var block = ref region.defers.Add();
        block.ip = s + 3;
        block.max_ip = s + 2 + size;
        // Steps over the body, which is only recorded here. With the opcode at 10 and a size of 4,
        // the body is 13 to 16 and execution goes on at 17.
        exec.ip = s + 2 + size;
    }

    static void OpcodeParal(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        StartParallel(CoroutinePool.New<ParalBlock>(vm), exec, bytes);

    static void OpcodeParalAll(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        StartParallel(CoroutinePool.New<ParalAllBlock>(vm), exec, bytes);

    static void StartParallel(ParalBlockBase block, ExecState exec, byte[] bytes)
    {
        int s = exec.ip;
        int size = Decode16(bytes, ref exec.ip);
        block.Init(s + 3, s + 2 + size);
        try
        {
            FetchBlocks(exec, bytes, block, 0);
        }
        catch
        {
            // The block has not reached exec.coroutine yet, so it has to be handed back here.
            CoroutinePool.Del(exec, block);
            throw;
        }
        exec.coroutine = block;
        // One less than a finished instruction leaves, so the usual step does not get past this
        // instruction while the block is its coroutine.
        exec.ip--;
    }

    static void FetchBlocks(ExecState exec, byte[] bytes, ParalBlockBase block, int depth)
    {
        if (depth > MaxBlockNesting)
            throw new InvalidOperationException("Parallel blocks nested too deep");
        int ip = block.min_ip;
        while (ip <= block.max_ip)
        {
            FetchBlock(ref ip, exec, bytes, block.branches, block.defers, out int size, depth);
            // FetchBlock leaves the ip on the header's last byte. For a header at 13 with size 6
            // that is 15, and adding 7 gives 22, the next header.
            ip += size + 1;
        }
    }

    /// <summary>
    /// The caller must add size + 1 to the ip to reach the next block, as FetchBlocks does.
    /// </summary>
    public static void FetchBlock(
        ref int ip,
        ExecState exec,
        byte[] bytes,
        List<Coroutine> branches,
        DeferSupport defers,
        out int size
    ) => FetchBlock(ref ip, exec, bytes, branches, defers, out size, 0);

    static void FetchBlock(
        ref int ip,
        ExecState exec,
        byte[] bytes,
        List<Coroutine> branches,
        DeferSupport defers,
        out int size,
        int depth
    )
    {
        var type = (Opcodes)bytes[ip];
        int header = ip;
        size = Decode16(bytes, ref ip);
        int min = header + 3;
        int max = header + 2 + size;
        if (max >= bytes.Length)
            throw new InvalidOperationException("Block at " + header + " runs past the code");
        switch (type)
        {
            case Opcodes.Scope:
                var branch = CoroutinePool.New<ParalBranchBlock>(exec.vm);
                // The branch is listed before Init, so the list already holds it if Init throws.
                branches.Add(branch);
                branch.Init(exec, min, max);
                break;
            case Opcodes.Defer:
                ref var d = ref defers.Add();
                d.ip = min;
                d.max_ip = max;
                break;
            case Opcodes.Paral or Opcodes.ParalAll:
                ParalBlockBase nested =
                    type == Opcodes.Paral
                        ? CoroutinePool.New<ParalBlock>(exec.vm)
                        : CoroutinePool.New<ParalAllBlock>(exec.vm);
                branches.Add(nested);
                nested.Init(min, max);
                FetchBlocks(exec, bytes, nested, depth + 1);
                break;
            // A parallel body is made of blocks alone; any other instruction directly inside it is
            // an error.
            default:
                throw new InvalidOperationException("Not supported block type: " + type);
        }
    }
}
