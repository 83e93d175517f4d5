using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Objects as a scripter keeps them, maps of fields whose classes are maps of function values, run translated:
/// methods called through the class map with the object, classes copied from a base with a method replaced, one
/// calling the base's own, objects made and given back, kept in lists and taken out of them. Each program is held to
/// the answer, error, trace and pools of a run on frames alone.
/// </summary>
// Alone, as one test listens for every refusal the process's translations make.
[CollectionDefinition(nameof(CompiledObjectTests), DisableParallelization = true)]
[Collection(nameof(CompiledObjectTests))]
public class CompiledObjectTests
{
    // A base class and one copied from it whose speak calls the base's through the class it was copied from; an
    // object without the field the replacing method reads; a method replaced after its call site has run.
    const string Zoo = """
        func [string]func int([string]int, int) animal() {
            [string]func int([string]int, int) c = {};
            c["speak"] = func int([string]int self, int x) { return self["legs"] * 10 + x; };
            c["walk"] = func int([string]int self, int x) {
                self["steps"] = self["steps"] + self["legs"] * x;
                return self["steps"];
            };
            return c;
        }
        func [string]func int([string]int, int) extend([string]func int([string]int, int) base) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in base) { c[k] = f; }
            return c;
        }
        func [string]int make(int legs, int cls) {
            [string]int o = {};
            o["legs"] = legs;
            o["steps"] = 0;
            o["class"] = cls;
            if (legs == 2) { o["wings"] = 3; }
            return o;
        }
        func int run(int n) {
            var base = animal();
            var bird = extend(base);
            bird["speak"] = func int([string]int self, int x) { return base["speak"](self, x) / 2 + self["wings"]; };
            [][string]func int([string]int, int) classes = [base, bird];
            [][string]int zoo = [];
            for (var i = 0; i < 7; i++) { zoo.Add(make(4 - (i % 3 % 2) * 2, i % 2)); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var o = zoo[i % zoo.Count];
                var c = classes[o["class"]];
                total = (total * 3 + c["speak"](o, i) + c["walk"](o, 1)) % 100003;
                if (i == n / 2) { base["walk"] = func int([string]int self, int x) { return 0 - x; }; }
            }
            return total;
        }
        """;

    // A method failing inside, called through its class map from a loop over the objects: the trace goes through
    // the method, the loop and the entry.
    const string Failing = """
        func [string]func int([string]int) slots() {
            [string]func int([string]int) c = {};
            c["pick"] = func int([string]int self) {
                []int held = [5, 6, 7];
                return held[self["at"]];
            };
            return c;
        }
        func int tally([][string]int all, [string]func int([string]int) cls) {
            int s = 0;
            foreach (var o in all) { s += cls["pick"](o); }
            return s;
        }
        func int run(int n) {
            [][string]int all = [];
            for (var i = 0; i < 4; i++) {
                [string]int o = {};
                o["at"] = i % 3;
                all.Add(o);
            }
            all[3]["at"] = n;
            return tally(all, slots());
        }
        """;

    // A method passed an object never set in its list: the call's look at its arguments sends it to frames, which
    // fail on the missing object as they would.
    const string Missing = """
        func [string]func int([string]int) kinds() {
            [string]func int([string]int) c = {};
            c["legs"] = func int([string]int self) { return self["legs"] + 1; };
            return c;
        }
        func int count([][string]int all, [string]func int([string]int) cls) {
            int s = 0;
            foreach (var o in all) { s += cls["legs"](o); }
            return s;
        }
        func int run(int n) {
            [][string]int all = [];
            for (var i = 0; i < 4; i++) {
                [string]int o = {};
                o["legs"] = i;
                all.Add(o);
            }
            if (n > 3) { all[1] = null; }
            return count(all, kinds());
        }
        """;

    // Effects kept in each unit's list, ticked through their kind's class and taken out of the list where they
    // stand once spent; a unit's effects list made for the call that fills it.
    const string Effects = """
        func [string]int effect(int kind, int left) {
            [string]int e = {};
            e["kind"] = kind;
            e["left"] = left;
            return e;
        }
        func int fill([][string]int into, int seed) {
            for (var i = 0; i < 5; i++) { into.Add(effect((seed + i) % 2, 1 + (seed * i) % 4)); }
            return into.Count;
        }
        func int run(int n) {
            [string]func int([string]int, [string]int) burn = {};
            burn["tick"] = func int([string]int u, [string]int e) {
                u["hp"] = u["hp"] - 2;
                e["left"] = e["left"] - 1;
                return e["left"];
            };
            [string]func int([string]int, [string]int) heal = {};
            foreach (var k, f in burn) { heal[k] = f; }
            var burn_tick = burn["tick"];
            heal["tick"] = func int([string]int u, [string]int e) {
                int left = burn_tick(u, e);
                u["hp"] = u["hp"] + 5;
                return left;
            };
            [][string]func int([string]int, [string]int) kinds = [burn, heal];
            [string]int unit = {};
            unit["hp"] = 100;
            int total = 0;
            for (var r = 0; r < n; r++) {
                [][string]int mine = [];
                total += fill(mine, r);
                int k = 0;
                while (k < mine.Count) {
                    var e = mine[k];
                    if (kinds[e["kind"]]["tick"](unit, e) <= 0) { mine.RemoveAt(k); } else { k++; }
                }
                total = (total * 7 + unit["hp"] + mine.Count) % 100003;
            }
            return total;
        }
        """;

    // Methods that make objects and give them back through the class map, one of them on frames (it logs); a map
    // made for the call through a value; a method local that stays null unless the class has the method, called
    // when it is null for the error; fields read from one object passed on to a function taking whole numbers.
    const string Makers = """
        func [string]int item(int kind, int count) {
            [string]int it = {};
            it["kind"] = kind;
            it["count"] = count;
            return it;
        }
        func [string]func [string]int([string]int) makers() {
            [string]func [string]int([string]int) c = {};
            c["split"] = func [string]int([string]int it) {
                int half = it["count"] / 2;
                it["count"] = it["count"] - half;
                return item(it["kind"], half);
            };
            c["copy"] = func [string]int([string]int it) { log("copy"); return item(it["kind"], it["count"]); };
            c["fresh"] = func [string]int([string]int seed) { seed["count"] = 9; return seed; };
            return c;
        }
        func int run(int n) {
            var make = makers();
            [string]func int([string]int) uses = {};
            uses["drink"] = func int([string]int it) { it["count"] = it["count"] - 1; return 2; };
            []string names = ["drink", "eat"];
            [][string]int bag = [item(0, 6), item(1, 5)];
            int total = 0;
            for (var i = 0; i < 12; i++) {
                var it = bag[i % bag.Count];
                if (i % 3 == 0) { bag.Add(make["split"](it)); }
                if (i % 5 == 4) { bag.Add(make["copy"](it)); }
                total += make["fresh"]({})["count"];
                func int([string]int) use = null;
                if (uses.Contains(names[i % 2])) { use = uses[names[i % 2]]; }
                if (use != null) { total += use(it); }
                if (i == n) { total += use(it); }
                total = total * 3 % 100003;
            }
            foreach (var it in bag) { total = (total * 7 + it["count"] + it["kind"]) % 100003; }
            return total;
        }
        """;

    // Methods that give back nothing, one calling another through the class map it captured; a map of lists of
    // objects walked and thinned; a predicate kept as a function value, its answer negated.
    const string Slots = """
        func [string]func([string]int, int) mover() {
            [string]func([string]int, int) c = {};
            c["step"] = func void([string]int self, int dt) { self["x"] = self["x"] + self["vx"] * dt; };
            c["bounce"] = func void([string]int self, int dt) {
                c["step"](self, dt);
                if (self["x"] > 100) { self["vx"] = 0 - self["vx"]; self["x"] = 100; }
                if (self["x"] < 0) { self["vx"] = 0 - self["vx"]; self["x"] = 0; }
            };
            return c;
        }
        func bool alive([string]int self) { return self["hp"] > 0; }
        func int run(int n) {
            var cls = mover();
            [string][][string]int slots = {};
            []string names = ["head", "hand", "feet"];
            foreach (var name in names) {
                [][string]int list = [];
                slots[name] = list;
            }
            for (var i = 0; i < 30; i++) {
                [string]int o = {};
                o["x"] = i * 3;
                o["vx"] = 1 + i % 4;
                o["hp"] = 5 + i % 7;
                slots[names[i % 3]].Add(o);
            }
            func bool([string]int) keep = alive;
            int total = 0;
            for (var t = 0; t < n; t++) {
                foreach (var name, list in slots) {
                    int k = 0;
                    while (k < list.Count) {
                        var o = list[k];
                        cls["bounce"](o, 2);
                        o["hp"] = o["hp"] - t % 2;
                        if (!keep(o)) { list.RemoveAt(k); total += 7; } else { k++; }
                        total = (total + o["x"]) % 100003;
                    }
                }
            }
            return total;
        }
        """;

    // Objects of fractional fields whose class holds predicates, called through it under `&&` and `||`.
    const string Ovens = """
        func [string]func bool([string]float, float) rules() {
            [string]func bool([string]float, float) c = {};
            c["ready"] = func bool([string]float self, float t) { return self["next"] <= t; };
            c["hot"] = func bool([string]float self, float t) { return self["heat"] > 2.5; };
            return c;
        }
        func float cool([string]float self, float by) { self["heat"] = self["heat"] - by; return self["heat"]; }
        func int run(int n) {
            var r = rules();
            [][string]float ovens = [];
            for (var i = 0; i < 8; i++) {
                [string]float o = {};
                o["next"] = 0.5 * i;
                o["heat"] = 1.0 + i % 3;
                ovens.Add(o);
            }
            []string keys = ["next", "heat"];
            int fired = 0;
            float sum = 0.0;
            for (var t = 0; t < n; t++) {
                float now = t * 0.25;
                foreach (var o in ovens) {
                    if (r["ready"](o, now) && !r["hot"](o, now)) {
                        o["next"] = now + 1.5;
                        o["heat"] = o["heat"] + 0.75;
                        fired++;
                        continue;
                    }
                    if (r["hot"](o, now) || o["heat"] > 4.0) { sum += cool(o, 0.5); }
                    foreach (var k in keys) { sum += o[k] * 0.01; }
                }
            }
            return fired * 1000 + int(sum);
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Zoo, "extend", "run", 40 },
            { Zoo, "run", "run", 40 },
            { Failing, "tally", "run", 2 },
            { Failing, "tally", "run", 5 },
            { Failing, "run", "run", 5 },
            { Missing, "count", "run", 2 },
            { Missing, "count", "run", 5 },
            { Effects, "fill", "run", 30 },
            { Effects, "run", "run", 30 },
            { Makers, "run", "run", 20 },
            { Makers, "run", "run", 7 },
            { Makers, "item", "run", 20 },
            { Slots, "run", "run", 12 },
            { Ovens, "run", "run", 20 },
        };

    public static TheoryData<string, int> Whole =>
        new()
        {
            { Zoo, 0 },
            { Effects, 0 },
            { Slots, 0 },
            { Ovens, 0 },
            { Makers, 0 },
        };

    [Theory]
    [MemberData(nameof(Whole))]
    public void Every_function_of_an_object_program_is_translated(string source, int refused)
    {
        var why = new List<string>();
        NumericFunctions.Refusals = (_, reason) =>
        {
            lock (why)
                why.Add(reason);
        };
        try
        {
            var run = new ScriptRun(source);
            for (var i = 0; i < 12; i++)
                run.Call("run", Val.NewInt(20));
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        Assert.True(why.Count == refused, string.Join("; ", why));
        Assert.All(why, w => Assert.Matches(@"^an instruction outside the set taken: Call\w*Native\w* at \d+$", w));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_objects_give_what_frames_gave(string source, string translated, string entry, int arg)
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }
}
