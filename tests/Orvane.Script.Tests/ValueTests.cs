/*
 * Pins down the reference counts, pooling, key equality, iteration order and growth of the script
 * VM's values and containers. Tests of counted objects read refs directly after each step: New
 * starts at one, and a container gives back its references on Clear, Release or replacement. The
 * long map test uses a host Dictionary as its model, so the map is held to the same order as well
 * as the same pairs. The stack and StackList tests need no VM and look at capacity and spilling.
 */
namespace Orvane.Script.Tests;

public class ValueTests
{
    /// <summary>
    /// A new VM for each caller starts the pool counters afresh, which the exact hit and miss
    /// numbers below rely on.
    /// </summary>
    static VM Vm() => new();

    [Fact]
    public void Bools_read_true_only_at_exactly_one()
    {
        Assert.Equal(1, Val.NewBool(true).num);
        Assert.True(new Val { num = 1 }.bval);
        // Any number other than one reads as false, so 0.5 does too, although it is not zero.
        Assert.False(new Val { num = 0.5 }.bval);
        // The data comparison looks past the type: an int 5 and a float 5 are equal.
        Assert.True(Val.NewInt(5).IsDataEqual(Val.NewFlt(5)));
        Assert.Equal("(int) num:3 obj: obj.type: (refcs:)", Val.NewInt(3).ToString());
    }

    [Fact]
    public void Lists_go_back_to_their_pool_and_count_hits_and_misses()
    {
        var vm = Vm();
        var l = ValList.New(vm);
        Assert.Equal((0, 1), (vm.vlsts_pool.hits, vm.vlsts_pool.miss));
        l.Release();
        // A count of -1 marks a list that lies in the pool; Retain refuses it, so a stale
        // reference cannot bring it back to life.
        Assert.Equal(-1, l.refs);
        Assert.Equal("Invalid state(-1)", Assert.Throws<InvalidOperationException>(l.Retain).Message);
        var again = ValList.New(vm);
        Assert.Same(l, again);
        Assert.Equal((1, 1), (vm.vlsts_pool.hits, vm.vlsts_pool.miss));
        Assert.Equal(1, again.refs);
        Assert.Empty(again);
    }

    [Fact]
    public void Releasing_at_zero_is_a_double_free()
    {
        var fb = VM.Fiber.New(Vm());
        // The count is set by hand to reach the state where one more Release would go below zero.
        fb.refs = 0;
        Assert.Equal("Double free(0)", Assert.Throws<InvalidOperationException>(fb.Release).Message);
    }

    [Fact]
    public void Clear_releases_each_element_once_per_slot()
    {
        var vm = Vm();
        var inner = ValList.New(vm);
        var outer = ValList.New(vm);
        // Adding to a list takes over a reference and does not retain. Inner starts at 1, this
        // Retain and the later one raise it to 3 to pay for two slots plus the test's own hold,
        // and Clear gives back two, leaving 1.
        inner.Retain();
        outer.Add(Val.NewObj(inner, Types.Array));
        outer.Add(Val.NewObj(inner, Types.Array));
        inner.Retain();
        outer.Clear();
        Assert.Equal(1, inner.refs);
    }

    [Fact]
    public void Map_keys_compare_scalars_by_number_and_objects_by_equality()
    {
        var vm = Vm();
        var m = ValMap.New(vm);
        m.ReplaceAt(Val.NewInt(1), Val.NewStr("a"));
        // Float 1 meets the entry of int 1 and overwrites "a", so the map ends with two entries:
        // the number and "k".
        m.ReplaceAt(Val.NewFlt(1), Val.NewStr("b"));
        m.ReplaceAt(Val.NewStr("k"), Val.NewInt(1));
        // Built at run time to be a different string object with the same text, so the match must
        // come from equality and not from identity.
        m.ReplaceAt(Val.NewStr(new string('k', 1)), Val.NewInt(2));
        Assert.Equal(2, m.Count);
        Assert.Equal("b", m[Val.NewInt(1)].obj);
        Assert.Equal(2, m[Val.NewStr("k")].num);
    }

    [Fact]
    public void A_text_key_asked_again_finds_its_entry_only_while_the_entry_holds_it()
    {
        // The same text objects asked for again and again, as a script asks a map for a name it holds in a local,
        // while the entries they were found at are removed, reused by another key and cleared.
        var m = ValMap.New(Vm());
        Val fire = Val.NewStr("fire"),
            ice = Val.NewStr("ice"),
            sand = Val.NewStr("sand");
        m.ReplaceAt(fire, 1);
        m.ReplaceAt(ice, 2);
        Assert.Equal(1, m[fire].num);
        Assert.True(m.Remove(fire));
        // The same string object was found in the map two steps earlier, so a remembered position
        // must not answer for a removed entry.
        Assert.False(m.ContainsKey(fire));
        // Sand takes the slot that fire left. A lookup that trusted fire's old position without
        // checking the key there would find 3.
        m.ReplaceAt(sand, 3);
        Assert.False(m.ContainsKey(fire));
        m.ReplaceAt(fire, 4);
        Assert.Equal((4.0, 2.0, 3.0, 3), (m[fire].num, m[ice].num, m[sand].num, m.Count));
        m.Clear();
        Assert.False(m.ContainsKey(ice) || m.ContainsKey(fire));
        m.ReplaceAt(ice, 5);
        // A new string object with the text "ice" must find the entry that was put in under the
        // old object.
        Assert.Equal((5.0, 1), (m[Val.NewStr(new string("ice"))].num, m.Count));
    }

    [Fact]
    public void Replacing_a_map_value_releases_the_old_one_and_keeps_the_key()
    {
        var vm = Vm();
        var m = ValMap.New(vm);
        var key = ValRef.New(vm);
        var v1 = ValList.New(vm);
        var v2 = ValList.New(vm);
        m.ReplaceAt(Val.NewObj(key, Types.Any), Val.NewObj(v1, Types.Array));
        m.ReplaceAt(Val.NewObj(key, Types.Any), Val.NewObj(v2, Types.Array));
        // Unlike a list's Add, ReplaceAt retains what it stores. The key goes from 1 to 2 and
        // stays there on the second put, v1 goes to 2 and back to 1 as it is replaced, and v2
        // stands at 2 until the map is released.
        Assert.Equal((2, 1, 2), (key.refs, v1.refs, v2.refs));
        m.Release();
        Assert.Equal((1, 1, 1), (key.refs, v1.refs, v2.refs));
    }

    [Fact]
    public void A_map_keeps_every_pair_and_the_order_of_a_hash_table_through_growth_and_removals()
    {
        // A long run of puts, overwrites and removals under spread, negative, fractional and string keys, each
        // checked against a host table fed the same steps: the same pairs, the same count, the same order of
        // iteration (freed slots reused last-freed first).
        var vm = Vm();
        var m = ValMap.New(vm);
        var model = new Dictionary<object, double>();
        // The fixed seed repeats the same steps on each run under one runtime, so a failure can be
        // stepped through again.
        var rng = new Random(7);
        // Keys that are not strings must be boxed doubles: the cast unboxes, and a boxed int would
        // throw here.
        static Val Key(object k) => k is string s ? Val.NewStr(s) : Val.NewFlt((double)k);
        for (int step = 0; step < 20_000; step++)
        {
            // At most 600 different keys share the 20,000 steps, so each is put, overwritten and
            // removed many times. For example 4 gives 31676, 5 gives -5, 6 gives 6.5 and 7 gives
            // "k7".
            int n = rng.Next(600);
            object k = (n % 4) switch
            {
                0 => (double)(n * 7919),
                1 => (double)-n,
                2 => n + 0.5,
                _ => "k" + n,
            };
            // About one step in three removes, often a key that is absent, and both sides must
            // agree on whether something was removed.
            if (rng.Next(3) == 0)
                Assert.Equal(model.Remove(k), m.Remove(Key(k)));
            else
            {
                model[k] = step;
                m.ReplaceAt(Key(k), Val.NewInt(step));
            }
        }
        Assert.Equal(model.Count, m.Count);
        // Sequences are compared position by position, so a different slot order fails even with
        // equal pairs. Keys are turned into text to give both sides one tuple type.
        Assert.Equal(
            model.Select(kv => (kv.Key is string s ? s : ((double)kv.Key).ToString(), kv.Value)),
            m.Select(kv => (kv.Key.obj is string s ? s : kv.Key.num.ToString(), kv.Value.num))
        );
        foreach (var (k, v) in model)
            Assert.Equal(v, m[Key(k)].num);
        Assert.True(m.ContainsKey(Val.NewInt(0)) == model.ContainsKey(0.0));
        // Zero and negative zero must be the same key, whether or not the run left it in the map.
        Assert.Equal(m.ContainsKey(Val.NewFlt(0)), m.ContainsKey(Val.NewFlt(-0.0)));
        Assert.False(m.ContainsKey(Val.NewFlt(double.NaN)));
        m.Release();
    }

    [Fact]
    public void Values_of_several_numbers_share_their_numbers_and_a_write_changes_only_its_own_copy()
    {
        var a = Val.NewWide(Types.Any, 1, 2, 3);
        var b = Val.NewWide(Types.Any, 1, 2, 3);
        // The numbers past the first live in an object that equal values share, so a write has to
        // give b its own before changing it, or a would change too.
        Assert.Same(a.obj, b.obj);
        Assert.True(a.IsFullyEqual(b));
        b.num2 = 7;
        Assert.Equal((2.0, 7.0, 3.0), (a.num2, b.num2, b.num3));
        Assert.False(a.IsFullyEqual(b));
        // All zero past the first is a plain number, with no object to compare or hold.
        Assert.Null(Val.NewWide(Types.Any, 4, 0).obj);
        // With num3 still 3 the object is needed after this write; only the next one clears the
        // last extra number and brings obj back to null.
        b.num2 = 0;
        b.num3 = 0;
        Assert.Null(b.obj);
    }

    [Fact]
    public void A_map_keeps_the_extra_numbers_of_vector_keys_and_values_and_iterates_through_removals()
    {
        var vm = Vm();
        var m = ValMap.New(vm);
        var vec = Val.NewWide(Types.Any, 1, 2, 3, 4);
        for (int i = 0; i < 100; i++)
            m.ReplaceAt(Val.NewInt(i), i == 3 ? vec : Val.NewInt(i));
        // The lookup with a plain 500 below finds this entry by its first number, while the stored
        // key keeps its extra 9.
        var wideKey = Val.NewWide(Types.Int, 500, 9);
        m.ReplaceAt(wideKey, vec);
        Assert.True(m[Val.NewInt(3)].IsFullyEqual(vec));
        Assert.True(m[Val.NewInt(500)].IsFullyEqual(vec));
        Assert.Equal(9, m.Keys.Last().num2);
        // A plain value written over a wide one leaves no numbers behind.
        m.ReplaceAt(Val.NewInt(3), Val.NewInt(30));
        Assert.True(m[Val.NewInt(3)].IsFullyEqual(Val.NewInt(30)));
        // Removing while iterating is allowed, adding is not.
        foreach (var kv in m)
            if (kv.Key.num % 2 == 0)
                m.Remove(kv.Key);
        // Of 101 entries, the even keys from 0 to 98 and the key 500 go, 51 in all, which leaves
        // the 50 odd ones.
        Assert.Equal(50, m.Count);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var kv in m)
                m.ReplaceAt(Val.NewInt(kv.Key.num + 1000), kv.Value);
        });
        m.Release();
    }

    [Fact]
    public void The_value_stack_doubles_and_reserves_exactly()
    {
        var s = new ValStack(4);
        for (int i = 0; i < 5; i++)
            s.Push(Val.NewInt(i));
        // The fifth push finds the four slots full and doubles them to 8.
        Assert.Equal(8, s.vals.Length);
        // Moving sp by hand to 6 makes Reserve(3) need 9 slots. It grows to just that number and
        // not to the 16 that doubling would give.
        s.sp = 6;
        s.Reserve(3);
        Assert.Equal(9, s.vals.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ValStack(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Stack_lists_made_of_a_few_items_hold_them_as_added_ones_do(int n)
    {
        var items = Enumerable.Range(1, n).Select(i => Val.NewStr("s" + i)).ToArray();
        // Each constructor is held against a list filled by Add, since both must leave the same
        // count, items and order.
        var made = n switch
        {
            1 => new StackList<Val>(items[0]),
            2 => new StackList<Val>(items[0], items[1]),
            _ => new StackList<Val>(items[0], items[1], items[2]),
        };
        var added = new StackList<Val>();
        foreach (var v in items)
            added.Add(v);
        Assert.Equal(n, made.Count);
        Assert.False(made.IsSpilled);
        for (var i = 0; i < n; i++)
            Assert.Equal(added[i].str, made[i].str);
        Assert.Equal(n - 1, made.IndexOf(items[n - 1]));
        // Filling goes on to 17 items, one past what the list holds without spilling. Each number
        // equals its own index, so made[16] must be 16.
        for (var i = n; i < 17; i++)
            made.Add(Val.NewInt(i));
        Assert.True(made.IsSpilled);
        Assert.Equal(17, made.Count);
        Assert.Equal("s1", made[0].str);
        Assert.Equal(16, made[16].num);
        // A smaller list made over a larger one counts only its own items.
        var reused = new StackList<Val>(items[0], items[0], items[0]);
        reused = new StackList<Val>(Val.NewInt(9));
        Assert.Equal([9.0], reused.Select(v => v.num));
    }

    [Fact]
    public void Stack_lists_spill_on_the_seventeenth_item_and_keep_order()
    {
        var l = new StackList<int>();
        for (int i = 0; i < 17; i++)
            l.Add(i);
        Assert.True(l.IsSpilled);
        Assert.Equal(Enumerable.Range(0, 17), l);
        l.Clear();
        // Clear empties the list but does not take it back out of the spilled state.
        Assert.True(l.IsSpilled);
        var small = new StackList<int>(1, 2, 3);
        // Taken before the removal, the enumerator still gives 1, 2, 3 while the list itself
        // already reads 2, 3.
        var en = small.GetEnumerator();
        small.RemoveAt(0);
        Assert.Equal([2, 3], small);
        var seen = new List<int>();
        while (en.MoveNext())
            seen.Add(en.Current);
        Assert.Equal([1, 2, 3], seen);
        var five = new StackList<int>([1, 2, 3, 4, 5]);
        var three = new int[3];
        // The second argument is where to start in the list, not in the target array as with the
        // usual CopyTo: from index 2 the items 3, 4 and 5 fill the array from its beginning.
        five.CopyTo(three, 2);
        Assert.Equal([3, 4, 5], three);
        Assert.Equal(
            "Array size 2 less target size 3",
            Assert.Throws<ArgumentException>(() => five.CopyTo(new int[2], 2)).Message
        );
        Assert.Equal("Too large idx: 16", Assert.Throws<IndexOutOfRangeException>(() => small[16]).Message);
    }
}
