using System.Runtime.CompilerServices;

namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>A pooled script thread of one machine, forming a tree with the fibers it starts.</summary>
    public sealed class Fiber : ITask
    {
        public readonly VM vm;
        public readonly ExecState exec;
        public int refs;
        public int id;
        public bool stop_guard;

        // The machine's list of registered fibers and its queue of sleeping ones keep their places here.
        internal Fiber? list_prev;
        internal Fiber? list_next;
        internal bool listed;
        internal bool asleep;
        internal int sleep_stamp;

        // Where the fiber stands among the fibers that started each other; most have no such place, and no object.
        Family? family;

        sealed class Family
        {
            public FiberRef parent;
            public readonly List<FiberRef> kids = [];
        }

        // The translated body the fiber runs, kept by the fiber while it runs none: made beside the fiber, it stays
        // there for every body the fiber runs.
        internal CompiledCoroutine? body;

        Fiber(VM vm, ExecState exec)
        {
            this.vm = vm;
            this.exec = exec;
            exec.fiber = this;
        }

        // Fibers are made a batch at a time, each with its state and its translated body, so that the fibers a tick
        // runs one after another lie one after another, each what a tick reads of it and little else, however much
        // else is made between their starts: their value stacks, frames and regions are made when each is first
        // taken, elsewhere. A batch is as large as the fibers made before it, from 8 to 256.
        static Fiber Make(VM vm)
        {
            if (vm.fresh_fibers_next == vm.fresh_fibers.Length)
            {
                int n = Math.Clamp(vm.fibers_made, 8, 256);
                if (vm.fresh_fibers.Length != n)
                    vm.fresh_fibers = new Fiber[n];
                for (int i = 0; i < n; i++)
                {
                    var fb = new Fiber(vm, ExecState.ForFiber(vm));
                    if (vm.translates)
                        fb.body = new CompiledCoroutine { vm = vm, pool = fb };
                    vm.fresh_fibers[i] = fb;
                }
                vm.fibers_made += n;
                vm.fresh_fibers_next = 0;
                vm.fiber_span = Span(vm.fresh_fibers[0], vm.fresh_fibers[1]);
            }
            var made = vm.fresh_fibers[vm.fresh_fibers_next];
            vm.fresh_fibers[vm.fresh_fibers_next++] = null!;
            made.exec.stack = new ValStack();
            return made;
        }

        // The distance between two fibers made one after the other, when it holds no more than a fiber and its parts.
        static unsafe int Span(object first, object second)
        {
            long apart = (long)*(byte**)Unsafe.AsPointer(ref second) - (long)*(byte**)Unsafe.AsPointer(ref first);
            return apart is > 0 and <= 1024 ? (int)apart : 0;
        }

        /// <summary>The fiber's own translated body, or one from the pool once it runs its own already.</summary>
        internal CompiledCoroutine TakeBody()
        {
            var co = body;
            if (co == null)
                return CoroutinePool.New<CompiledCoroutine>(vm);
            body = null;
            vm.coro_pool.news++;
            return co;
        }

        public ExecStatus status => exec.status;

        /// <summary>The fiber that started this one, empty for one the host started.</summary>
        public FiberRef parent => family?.parent ?? default;

        /// <summary>The fibers this one started that may still run.</summary>
        public List<FiberRef> children => (family ??= new Family()).kids;

        public static Fiber New(VM vm)
        {
            if (vm.fibers_pool.TryTake(out var fb))
                RefCount.CheckTaken(fb.refs);
            else
                fb = Make(vm);
            fb.refs = 1;
            fb.stop_guard = false;
            if (fb.family is { } family)
            {
                family.parent.Clear();
                family.kids.Clear();
            }
            return fb;
        }

        public bool IsStopped() => stop_guard || exec.ip >= STOP_IP;

        public bool Tick()
        {
            if (IsStopped())
                return false;
            try
            {
                exec.status = ExecStatus.SUCCESS;
                while (exec.regions_count > 0 && exec.status == ExecStatus.SUCCESS)
                    exec.ExecuteOnce(vm.debugger);
                if (exec.status != ExecStatus.RUNNING)
                    AfterStop();
            }
            catch (Exception e) when (e is not Error)
            {
                throw new Error(CollectTrace(exec), e);
            }
            return !IsStopped();
        }

        void AfterStop()
        {
            if (IsStopped())
                return;
            vm.WakeIfAsleep(this);
            stop_guard = true;
            if (exec.frames_count > 0)
                exec.ExitFrames();
            exec.ip = STOP_IP + 1;
            if (exec.status == ExecStatus.FAILURE)
                exec.stack.ClearAndRelease();
        }

        public void Stop(bool with_children)
        {
            if (!IsStopped())
            {
                try
                {
                    AfterStop();
                    exec.stack.ClearAndRelease();
                }
                catch (Exception e) when (e is not Error)
                {
                    throw new Error(CollectTrace(exec), e);
                }
            }
            if (with_children)
                StopChildren();
        }

        // After an error nothing of the fiber can be trusted to unwind; it is emptied without running more code.
        internal void StopAfterFailure()
        {
            vm.WakeIfAsleep(this);
            stop_guard = true;
            exec.Reset();
            exec.ip = STOP_IP + 1;
        }

        public void StopChildren()
        {
            if (family is null)
                return;
            foreach (var c in family.kids)
                c.Get()?.Stop(true);
        }

        public void AddChild(Fiber fb)
        {
            (fb.family ??= new Family()).parent = new FiberRef(this);
            var kids = children;
            // A fiber that starts one child after another keeps only those still alive: the list is swept of the
            // ended ones each time it fills, so it stays as long as the children that run at once.
            if (kids.Count == kids.Capacity && kids.Count >= 8)
                kids.RemoveAll(static k => k.Get() is not { refs: > 0 });
            kids.Add(new FiberRef(fb));
        }

        public void Retain()
        {
            RefCount.CheckRetain(refs);
            refs++;
        }

        public void Release()
        {
            RefCount.CheckRelease(refs);
            if (--refs == 0)
                Del(this);
        }

        public static void Del(Fiber fb)
        {
            RefCount.CheckFreed(fb.refs);
            fb.refs = -1;
            fb.vm.WakeIfAsleep(fb);
            try
            {
                fb.exec.ExitFrames();
            }
            finally
            {
                fb.exec.Reset();
                fb.vm.fibers_pool.stack.Push(fb);
            }
        }

        bool ITask.Tick() => Tick();

        void ITask.Stop() => Stop(false);

        void ITask.Release() => Release();
    }

    /// <summary>A weak handle of a fiber: empty once the fiber object is reused under another id.</summary>
    public struct FiberRef
    {
        public int id;
        public Fiber? fiber;

        public FiberRef(Fiber? fb) => Set(fb);

        public FiberRef(Val v)
        {
            id = Num.ToInt32(v.num);
            fiber = (Fiber?)v.obj;
        }

        public void Set(Fiber? fb)
        {
            id = fb?.id ?? 0;
            fiber = fb;
        }

        public void Clear() => fiber = null;

        public readonly Fiber? Get() => (fiber?.id ?? 0) == id ? fiber : null;

        public readonly bool IsRunning => Get() is { } f && !f.IsStopped();

        public static Val AsVal(Fiber fb) =>
            new()
            {
                type = Types.FiberRef,
                obj = fb,
                num = fb.id,
            };
    }
}
