/*
 * Compiles a small script module against the board's registered bindings and runs its functions on
 * plain test objects. Make ties the parts together: it registers the bindings into a type
 * registry, compiles the source against that registry and builds a virtual machine with the same
 * bindings. The tests turn C# values into script values with Of, run a function through Call and
 * then check both the result and the C# objects the script touched. The last two tests look at
 * registration itself: which registry types a value, and which part a definition names as its
 * origin.
 */
using System.Numerics;
using Orvane.M2.Bind;
using Orvane.Schema;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.M2.Tests;

/// <summary>Parts of the board's script vocabulary reached from compiled scripts: list fields, queues, transforms.</summary>
public class BindingVocabularyTests
{
    /// <summary>
    /// A class rather than a struct, so the setters below change the very object the test holds.
    /// </summary>
    private sealed class Spot
    {
        public Vector3 Local;
        public Vector3 World;
        public IM2ItemViewModel? Captured;
    }

    /// <summary>Transforms that are plain test objects, with world positions kept apart from local ones.</summary>
    private sealed class SpotAccess : IM2TransformAccess
    {
        public readonly Dictionary<IM2ItemViewModel, Spot> Views = [];

        public Type NativeType => typeof(Spot);

        public Vector3 GetLocalPosition(object t) => ((Spot)t).Local;

        public void SetLocalPosition(object t, Vector3 v) => ((Spot)t).Local = v;

        public Vector3 GetPosition(object t) => ((Spot)t).World;

        public void SetPosition(object t, Vector3 v) => ((Spot)t).World = v;

        /// <summary>
        /// Returns null for a view that was not entered in Views, which is what makes v.tr equal
        /// null in the script's no_view.
        /// </summary>
        public object? TransformOf(IM2ItemViewModel view) => Views.GetValueOrDefault(view);

        public void Capture(IM2ItemViewModel view, object? t) => ((Spot)t!).Captured = view;

        /// <summary>
        /// Adds 1 only if the transform arrives as a Spot, so the returned number shows that the
        /// object passed through the script intact: 0.5 becomes 1.5.
        /// </summary>
        public float MoveFromField(IM2Animator animator, IM2ItemViewModel view, object? t, float delay) =>
            delay + (t is Spot ? 1 : 0);
    }

    private sealed class View : IM2ItemViewModel
    {
        public bool HasView => true;
        public bool IsMoving => false;
        public bool ShowProgress => false;

        public void Reset() { }
    }

    /// <summary>
    /// Each function covers one piece of vocabulary. In fly, the changed p is assigned back to
    /// tr.localPosition, and the write-back is what reaches the C# setter. In drain, the loop ends
    /// only when extra is at the front, so the caller has to know what the queue holds.
    /// </summary>
    private const string Source = """
        func int health_and_features(ProtoM2Item p) {
            var n = 0;
            for (var i = 0; i < p.health.Count; i++) { if (p.health[i].hittable) { n += 10; } }
            for (var i = 0; i < p.features.Count; i++) { n += p.features[i]; }
            return n;
        }
        func void refill(ProtoM2Item p) {
            []EnumM2ItemFeatures fs = [EnumM2ItemFeatures.Opening];
            p.features = fs;
            var h = new ConfM2ItemHealth();
            h.movable = false;
            []ConfM2ItemHealth hs = [h, h];
            p.health = hs;
        }
        func int drain(M2QueueItems q, M2Item extra) {
            q.Enqueue(extra);
            var first = q.Dequeue();
            var n = 1;
            while (q.Peek() != extra) { q.Dequeue(); n++; }
            return n;
        }
        func float fly(IM2ItemView v, IM2ItemView other, IM2Animator a) {
            var tr = v.tr;
            var p = tr.localPosition;
            p.x = p.x + 2.0;
            tr.localPosition = p;
            tr.position = NewM2UEVector3(7.0, 8.0, 9.0);
            other.Capture(tr);
            return a.MoveFromField(v, tr, 0.5);
        }
        func bool no_view(IM2ItemView v) { return v.tr == null; }
        func M2Pos left_of(int x, int y) { return NewM2Pos(x, y).to_left; }
        """;

    private static (VM Vm, TRELK_M2_AutoBindings Bindings) Make(SpotAccess access)
    {
        var bindings = new TRELK_M2_AutoBindings { Transforms = access };
        var types = new Types();
        // Must come before compiling: the compiler learns the type and function names used in the
        // source from this registry.
        bindings.Register(types);
        var bundle = Orvane.ScriptCompiler.ScriptCompiler.Compile(
            RegistryImport.From(types),
            [new Orvane.ScriptCompiler.ScriptSource("vocab", "vocab.trelk", Source)]
        );
        // The loader ignores the requested name and opens a new stream over the compiled bytes for
        // each request.
        return (new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings).MakeVM(), bindings);
    }

    /// <summary>
    /// Pops one result, so it suits only functions that return a value. The void refill is executed
    /// directly instead.
    /// </summary>
    private static Val Call(VM vm, string fn, params Val[] args) =>
        new ConfTRELK { module = "vocab", fn = fn }
            .Execute(vm, new StackList<Val>(args))
            .Pop();

    private static Val Of<T>(ScriptCodec<T> codec, T value)
    {
        var v = new Val();
        codec.Write(ref v, value);
        return v;
    }

    [Fact]
    public void Health_steps_and_feature_flags_read_the_records_own_lists_and_assigning_refills_them()
    {
        var (vm, b) = Make(new SpotAccess());
        var proto = new ProtoM2Item
        {
            health = [new ConfM2ItemHealth { hittable = true }, new ConfM2ItemHealth()],
            features = [EnumM2ItemFeatures.Delete, EnumM2ItemFeatures.Opening],
        };
        var health = proto.health;
        var v = Of(b.Proto, proto);
        // One hittable health step adds 10, and the two feature flags add up to 3 as numbers.
        Assert.Equal(13, Call(vm, "health_and_features", v).num);

        new ConfTRELK { module = "vocab", fn = "refill" }.Execute(vm, new StackList<Val>(v));
        // Assigning a list from script refills the record's existing list instead of replacing it,
        // so code that already holds the list sees the new content.
        Assert.Same(health, proto.health);
        Assert.Equal([EnumM2ItemFeatures.Opening], proto.features);
        Assert.Equal(2, proto.health.Count);
        // The script put h into its list twice, and both places must still refer to one object
        // after the copy.
        Assert.Same(proto.health[0], proto.health[1]);
        Assert.False(proto.health[0].movable);
    }

    [Fact]
    public void A_queue_hands_items_out_first_in_first_out_and_an_empty_one_fails_the_call()
    {
        var (vm, b) = Make(new SpotAccess());
        IM2Item first = new M2Item(),
            second = new M2Item(),
            extra = new M2Item();
        var queue = new Queue<IM2Item>([first, second]);
        // With extra added, the queue is first, second, extra. The first Dequeue sets n to 1,
        // removing second makes it 2, and the loop stops with extra left at the front.
        Assert.Equal(2, Call(vm, "drain", Of(b.Queue, queue), Of(b.Item, extra)).num);
        Assert.Equal([extra], queue);

        // Here extra is the only item and the first Dequeue takes it, so Peek meets an empty queue
        // and the failure must surface from the call.
        var error = Record.Exception(() => Call(vm, "drain", Of(b.Queue, new Queue<IM2Item>()), Of(b.Item, extra)));
        Assert.NotNull(error);
        // The queue holds extra twice. One is removed, the other is at the front at once, and n
        // stays 1; the same machine still works after the failed call.
        Assert.Equal(1, Call(vm, "drain", Of(b.Queue, new Queue<IM2Item>([extra])), Of(b.Item, extra)).num);
    }

    [Fact]
    public void A_views_transform_moves_locally_and_in_the_world_and_another_view_can_capture_it()
    {
        var access = new SpotAccess();
        var (vm, b) = Make(access);
        var view = new View();
        var other = new View();
        var spot = new Spot { Local = new Vector3(1, 2, 3) };
        access.Views[view] = spot;
        // The types are resolved from this machine's registry, under the script name IM2ItemView
        // rather than the C# name.
        var views = Codecs.Object<IM2ItemViewModel>(() => (IType)vm.types.ns.Resolve("IM2ItemView")!);
        var animators = Codecs.Object<IM2Animator>(() => (IType)vm.types.ns.Resolve("IM2Animator")!);

        var seconds = Call(vm, "fly", Of(views, view), Of(views, other), Of(animators, new TestAnimator()));
        // Local x goes from 1 to 3 while y and z keep their values. The world position is set
        // separately, so neither setter may write to the other's field.
        Assert.Equal(new Vector3(3, 2, 3), spot.Local);
        Assert.Equal(new Vector3(7, 8, 9), spot.World);
        Assert.Same(other, spot.Captured);
        Assert.Equal(1.5, seconds.num, 3);
        // The view other was never given a transform, so no_view returns true, which reads as 1.
        Assert.Equal(1, Call(vm, "no_view", Of(views, other)).num);
    }

    [Fact]
    public void A_later_registration_leaves_an_earlier_machine_typing_values_by_its_own_registry()
    {
        var (vm, b) = Make(new SpotAccess());
        var later = new Types();
        // Registers the same bindings object into a second registry after the machine was built.
        // If the codecs then followed the newest registry, the value returned below would carry a
        // type foreign to its machine.
        b.Register(later);

        var left = Call(vm, "left_of", Val.NewInt(3), Val.NewInt(5));
        Assert.Same(vm.types.ns.Resolve("M2Pos"), left.type);
        Assert.NotSame(later.ns.Resolve("M2Pos"), left.type);
        // The cell left of (3, 5) is (2, 5).
        Script_M2Pos.Decode(in left, out var pos);
        Assert.Equal(new M2Pos(2, 5), pos);
    }

    [Fact]
    public void Each_definition_names_the_registration_part_it_comes_from()
    {
        var types = new Types();
        var bindings = new TRELK_M2_AutoBindings();
        bindings.Register(types);
        // Reads the file path stored with a definition's origin, which here is the name of a
        // registration part rather than a file on disk.
        string FileOf(string name) => ((Symbol)types.ns.Resolve(name)!).origin!.native_file_path;

        Assert.Equal("Runtime/TRELK/autobind/register_0", FileOf("ConfBase"));
        Assert.Equal("Runtime/TRELK/autobind/register_1", FileOf("M2Pos"));
        Assert.Equal("Runtime/TRELK/autobind/register_2", FileOf("M2UETransform"));
        Assert.Equal("Runtime/TRELK/autobind/register_3", FileOf("M2_SpawnerUse"));
        Assert.Equal("Runtime/TRELK/autobind/register_3", FileOf("List_EnumM2ItemFeatures"));
        Assert.Equal("Runtime/TRELK/autobind/register_4", FileOf("List_ItemAmount"));
        var item = ((EnumSymbol)types.ns.Resolve("EnumM2ItemFeatures")!).Resolve("Opening") as Symbol;
        // An enum's item carries an origin of its own, with the plain register path and a line
        // number instead of a numbered part.
        Assert.Equal(
            ("Runtime/TRELK/autobind/register", 137),
            (item!.origin!.native_file_path, item.origin.native_line)
        );

        // A registration begun afresh into a new registry starts from the first part again.
        var again = new Types();
        // The bindings object has already been through all its parts once, so the part number must
        // start over for the new registry.
        bindings.Register(again);
        Assert.Equal(
            "Runtime/TRELK/autobind/register_0",
            ((Symbol)again.ns.Resolve("ConfBase")!).origin!.native_file_path
        );
        // A later part cannot be registered by itself: on bindings that have not begun with the
        // earlier parts, the call throws.
        Assert.Throws<InvalidOperationException>(() => new TRELK_M2_AutoBindings().Register_2(new Types()));
    }
}
