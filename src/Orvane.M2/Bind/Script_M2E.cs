using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>Board natives that need more than one step: arguments off the stack, the work, then the result.</summary>
public static class Script_M2E
{
    /// <summary>Runs a waiting script function as a fiber of its own, owned by the board's task list.</summary>
    public static class Method_AddTask
    {
        /// <summary>The receiver and one reference to the function, held from reading to disposal.</summary>
        public struct Args : IDisposable
        {
            public M2E self;
            public VM.FuncPtr? fn;

            public void Dispose()
            {
                fn?.Release();
                fn = null;
            }
        }

        /// <summary>Pops the function, taking a reference before the stack gives its own up, then the receiver.</summary>
        internal static Args ReadArgs(ExecState exec, FuncArgsInfo _, TRELK_M2_AutoBindings.Registration r)
        {
            var args = new Args();
            var v = exec.stack.Pop();
            args.fn = v.obj as VM.FuncPtr ?? throw new InvalidCastException("AddTask needs a function");
            args.fn.Retain();
            v.ReleaseData();
            args.self = BindRows.Pop(exec, r._M2E.Codec) ?? throw new NullReferenceException("AddTask");
            return args;
        }

        internal static void Exec(ExecState exec, in Args args, TRELK_M2_AutoBindings.Registration _)
        {
            var fiber = exec.vm.Start(exec, args.fn!, new StackList<Val>(), VM.FiberOptions.Detach);
            M2Extensions.AddTask(args.self, fiber);
        }
    }
}

/// <summary>Natives of item view models.</summary>
public static class Script_IM2ItemView
{
    /// <summary>Binds a view model to the item-view holder on a transform's scene object.</summary>
    public static class Method_Capture
    {
        public struct Args
        {
            public IM2ItemViewModel self;
            public object? tr;
        }

        internal static Args ReadArgs(ExecState exec, FuncArgsInfo _, TRELK_M2_AutoBindings.Registration r)
        {
            var args = new Args { tr = BindRows.Pop(exec, r._M2UETransform) };
            args.self = BindRows.Pop(exec, r._IM2ItemView.Codec) ?? throw new NullReferenceException("Capture");
            return args;
        }

        internal static void Exec(ExecState _, in Args args, TRELK_M2_AutoBindings.Registration r) =>
            r.Bindings.AccessOrThrow().Capture(args.self, args.tr);
    }
}

/// <summary>Natives of the board's animator.</summary>
public static class Script_IM2Animator
{
    /// <summary>Flies a view lifted off the field to a transform; answers the seconds until it lands.</summary>
    public static class Method_MoveFromField
    {
        public struct Args
        {
            public IM2Animator self;
            public IM2ItemViewModel? item;
            public object? to;
            public float delay;
        }

        internal static Args ReadArgs(ExecState exec, FuncArgsInfo _, TRELK_M2_AutoBindings.Registration r)
        {
            var args = new Args { delay = BindRows.Pop(exec, Codecs.Float) };
            args.to = BindRows.Pop(exec, r._M2UETransform);
            args.item = BindRows.Pop(exec, r._IM2ItemView.Codec);
            args.self = BindRows.Pop(exec, r._IM2Animator.Codec) ?? throw new NullReferenceException("MoveFromField");
            return args;
        }

        /// <summary>A missing view has nothing to fly and lands at once.</summary>
        internal static void Exec(ExecState _, in Args args, TRELK_M2_AutoBindings.Registration r, out float result)
        {
            var access = r.Bindings.AccessOrThrow();
            result = args.item is null ? 0f : access.MoveFromField(args.self, args.item, args.to, args.delay);
        }

        public static void ReturnValue(ExecState exec, float result) => BindRows.Push(exec, Codecs.Float, result);
    }
}
