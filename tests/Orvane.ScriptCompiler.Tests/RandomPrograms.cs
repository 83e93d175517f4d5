/*
 * Turns a seed into the text of one script program. Program writes the globals and helper
 * functions, then run, each through Function, which opens a scope, lets a body writer fill it and
 * drops the scope again. Statement writers append lines to the shared builder, while expression
 * writers only return text, nesting until the number they are given runs out. Both find usable
 * variables through the stack of scopes, so a name has to be entered there once its declaration is
 * written and leave with its block. All choices come from one random generator, so the order of
 * the draws is part of what a seed means.
 */
using System.Text;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Writes a well-typed program from a seed: numbers, strings, lists (grown, put into, searched and emptied) and maps,
/// maps keyed by a number read from a map, choices between a list and another or null, objects as maps of fields with a class
/// map and a subclass replacing its method, closures over locals and made by a call, writing numbers read from maps
/// into what they captured, lists a call gives back indexed at once, null checks, loops that break and continue, bounded
/// recursion, two results of a call taken into two locals, settings of any type in a map told apart with is and as, a
/// list of any type grown by Add and read back with as to a text and a number, and
/// now and then an index out of range or a division by zero. Its entry is <c>func int run(int n)</c>.
/// </summary>
sealed class RandomPrograms
{
    /// <summary>
    /// An added, dropped or moved draw changes the choices after it, so a seed noted from a failure
    /// then stands for another program.
    /// </summary>
    readonly Random rng;
    readonly StringBuilder sb = new();
    /// <summary>
    /// Innermost scope last. Type is a tag of this writer's own, such as "smap", which TypeName
    /// turns into the script's spelling where a variable is declared.
    /// </summary>
    readonly List<List<(string Name, string Type)>> scopes = [];
    /// <summary>
    /// Shared by the v and i names and not reset between functions, so no two generated names
    /// clash, even in nested blocks.
    /// </summary>
    int names;
    /// <summary>
    /// Serves both as the indentation of the lines and as the nesting that Statement checks before
    /// it opens another block.
    /// </summary>
    int depth;
    bool inLoop;
    /// <summary>
    /// The head of the function being written. Int searches it for a name such as " hop(" to keep
    /// hop from calling itself.
    /// </summary>
    string current = "";

    RandomPrograms(int seed) => rng = new Random(seed);

    public static string Write(int seed) => new RandomPrograms(seed).Program();

    const string Cls = "[string]func int([string]int, int)";

    /// <summary>
    /// The two globals come first and run last. A script function added here can be called by
    /// generated code only once some expression or statement writer names it.
    /// </summary>
    string Program()
    {
        sb.AppendLine("int calls = 0;");
        sb.AppendLine("[]int trail;");
        Function("func int rec(int d, int x)", [("d", "int"), ("x", "int")], Recursive);
        Function("func int apply(func int(int) f, int x)", [("f", "fn"), ("x", "int")], () => Return("f(x) + 1"));
        Function("func func int(int) maker(int k)", [("k", "int")], () =>
            Return($"func int(int x) {{ return (x * k + {rng.Next(9)}) % 1009; }}")
        );
        Function("func []int pair(int a)", [("a", "int")], () => Return($"[a % {rng.Next(2, 9)}, a + {rng.Next(9)}]"));
        Function("func int, int split(int a, int b)", [("a", "int"), ("b", "int")], () =>
        {
            // A remainder by 5 lies between -5 and 5, so m stays above 1 and neither division can
            // meet a zero: even -4 gives 2.
            Line("int m = b % 5 + 6;");
            Line($"if (a < 0) {{ return -a / m, {rng.Next(9)}; }}");
            Line("return a / m, a % m;");
        });
        Function("func int hop([]int xs, [string]int m, int a)", [("xs", "list"), ("m", "smap"), ("a", "int")], Body);
        Classes();
        Function("func int run(int n)", [("n", "int")], Entry);
        return sb.ToString();
    }

    /// <summary>
    /// The names and tags in args must match the parameters spelled in head, since the head is
    /// copied as it stands and nothing compares the two.
    /// </summary>
    void Function(string head, (string, string)[] args, Action body)
    {
        // Set before the body is written, because the expressions in it look here to see which
        // function they are in.
        current = head;
        sb.AppendLine(head + " {");
        scopes.Add([.. args]);
        depth = 1;
        body();
        scopes.Clear();
        sb.AppendLine("}");
    }

    void Recursive()
    {
        Line("calls++;");
        // The only stop of the recursion. It rests on d, which Assign and Closure refuse to write,
        // so each rec(d - 1) comes one nearer to it: rec(3, x) reaches it after three steps.
        Line("if (d <= 0) { return x % 1000; }");
        Statements(2);
        Return($"rec(d - 1, {Int(2)} % 1000) + {Int(1)}");
    }

    void Body()
    {
        Statements(4);
        Return(Int(2));
    }

    // A base class whose speak reads a field an object may lack, and a subclass whose speak calls the base's.
    void Classes()
    {
        // With no arguments in scope and c not entered, a method's body sees just x and self
        // beside the globals and the helper functions.
        Function($"func {Cls} animal()", [], () =>
        {
            Line($"{Cls} c = {{}};");
            Line($"c[\"speak\"] = func int([string]int self, int x) {{ return {Method()}; }};");
            Return("c");
        });
        Function($"func {Cls} extend({Cls} base)", [], () =>
        {
            Line($"{Cls} c = {{}};");
            // The copy has to come before speak is replaced, or the base's method would overwrite
            // the subclass's. The new method still reaches the old one through the captured base.
            Line("foreach (var k, f in base) { c[k] = f; }");
            Line(
                $"c[\"speak\"] = func int([string]int self, int x) {{ return base[\"speak\"](self, x) / 2 + {Method()}; }};"
            );
            Return("c");
        });
    }

    /// <summary>
    /// Nothing else gives out the tag "obj", so Int reads fields of self only while a method is
    /// being written.
    /// </summary>
    string Method()
    {
        scopes.Add([("x", "int"), ("self", "obj")]);
        var e = Int(2);
        scopes.RemoveAt(scopes.Count - 1);
        return e;
    }

    void Entry()
    {
        // Both globals are reset on entry, so repeated calls of run on one machine start alike and
        // their answers can be compared.
        Line("trail = [];");
        Line("calls = 0;");
        // These five make sure that Var finds an int, a list, both kinds of map and a string
        // anywhere in run. A float, bool or function may still be missing.
        Declare("int", "n % 7");
        Declare("list", "[1, 2, 3]");
        Declare("smap", "{\"a\": 1}");
        Declare("imap", "{}");
        Declare("str", "\"s\"");
        // Neither these nor classes enter the scope, so no generated statement reassigns them;
        // Objects refers to classes by its fixed name.
        Line("var base = animal();");
        Line("var sub = extend(base);");
        Line($"[]{Cls} classes = [base, sub];");
        Line("[][string]int zoo = [];");
        // Field class is 0 or 1, a place in classes. The third object (i = 2) gets legs 3 and
        // class 0 but no wings, so a method reading its wings meets a missing key.
        Line(
            "for (var i = 0; i < 4; i++) { [string]int o = {}; o[\"legs\"] = i + 1; o[\"class\"] = i % 2; if (i != 2) { o[\"wings\"] = i; } zoo.Add(o); }"
        );
        Scope.Add(("zoo", "zoo"));
        Line("[string]any bag = {};");
        Line("bag[\"a\"] = 1;");
        Line("bag[\"b\"] = \"bee\";");
        Scope.Add(("bag", "bag"));
        // Four items from the start, and generated code only adds to it, so a remainder by
        // pile.Count never divides by zero.
        Line("[]any pile = [n, \"p\", [1, 2], null];");
        Scope.Add(("pile", "pile"));
        Statements(8);
        // Inner blocks are closed by now, so the digest names only variables that the script can
        // still see at its end.
        Return(Digest());
    }

    /// <summary>
    /// What is added here lasts until the block or function being written ends. It needs an open
    /// scope, so statement writers run only inside Function.
    /// </summary>
    List<(string Name, string Type)> Scope => scopes[^1];

    // Every int, list, map and string in sight folded into the answer.
    string Digest()
    {
        var parts = new List<string> { "trail.Count", "calls" };
        // Types without an arm, such as a function or the bag, count as 0. A null list or map
        // counts as 7, since reading its Count would fail.
        foreach (var (name, type) in scopes.SelectMany(s => s))
        {
            parts.Add(
                type switch
                {
                    "int" => name,
                    "float" => $"int({name} * 10.0) % 1000",
                    "bool" => $"({name} ? 1 : 0)",
                    "str" => $"{name}.Count",
                    "list" or "smap" or "imap" => $"({name} == null ? 7 : {name}.Count)",
                    "pile" => $"{name}.Count",
                    _ => "0",
                }
            );
        }
        // Each step multiplies by 31, so the order of the values matters: a trail of 2 and 5 calls
        // give 67, and an int of 4 after them gives 2081. The remainder keeps the number from
        // growing with each variable.
        var e = parts[0];
        foreach (var p in parts.Skip(1))
            e = $"({e} * 31 + {p}) % 1000003";
        return e;
    }

    void Statements(int count)
    {
        for (var i = 0; i < count; i++)
            Statement();
    }

    void Statement()
    {
        // Picks from 10 up open a block. A function starts at depth 1, so blocks nest three deep,
        // and at depth 4 only the first ten picks remain.
        var pick = rng.Next(depth > 3 ? 10 : 16);
        switch (pick)
        {
            case 0:
            case 1:
                Declare(Pick("int", "int", "float", "bool", "str", "list", "smap", "imap"), null);
                break;
            case 2:
            case 3:
                Assign();
                break;
            case 4:
                Collections();
                break;
            case 5:
                switch (rng.Next(3))
                {
                    case 0:
                        Line($"trail.Add({Int(2)});");
                        break;
                    case 1:
                        Results();
                        break;
                    default:
                        Bag();
                        break;
                }
                break;
            case 6:
                Closure();
                break;
            case 7:
                Objects();
                break;
            case 8:
                // Outside a loop break and continue would not compile. The condition keeps what
                // follows them reachable.
                if (inLoop)
                    Line($"if ({Bool(1)}) {{ {Pick("break", "continue")}; }}");
                else
                    Line($"if ({Bool(1)}) {{ trail.Add({Int(1)}); }}");
                break;
            case 9:
                NullCheck();
                break;
            case 10:
            case 11:
                If();
                break;
            case 12:
                For();
                break;
            case 13:
                While();
                break;
            default:
                Foreach();
                break;
        }
    }

    void Declare(string type, string? init)
    {
        var name = "v" + names++;
        // Composed before the name enters the scope, so an initializer cannot read the variable it
        // declares.
        init ??= Expr(type, 2);
        Line($"{TypeName(type)} {name} = {init};");
        Scope.Add((name, type));
    }

    /// <summary>
    /// int, float and bool are spelled alike on both sides. The tags obj, zoo, bag and pile have no
    /// spelling here, so they must not reach Declare.
    /// </summary>
    static string TypeName(string type) =>
        type switch
        {
            "str" => "string",
            "list" => "[]int",
            "smap" => "[string]int",
            "imap" => "[int]string",
            "fn" => "func int(int)",
            _ => type,
        };

    void Assign()
    {
        var type = Pick("int", "int", "float", "str", "bool", "list");
        var v = Var(type);
        // Loop variables (named i...) and the arguments a bound rests on stay as they are.
        if (v == null || v is "n" or "d" or "x" or "self" || v.StartsWith('i'))
        {
            // Changing a loop's counter or rec's d could keep the program running without end, so
            // a fresh variable is declared instead.
            Declare(type, null);
            return;
        }
        // A string is replaced only while shorter than 40, so one that is joined to itself in a
        // loop soon stops growing.
        if (type == "int" && rng.Next(2) == 0)
            Line($"{v} {Pick("+=", "-=")} {Int(2)};");
        else if (type == "int")
            Line($"{v} = {Int(2)} % 100003;");
        else if (type == "str")
            Line($"if ({v}.Count < 40) {{ {v} = {Expr(type, 2)}; }}");
        else
            Line($"{v} = {Expr(type, 2)};");
    }

    void Collections()
    {
        if (Var("list") is { } xs)
        {
            // Picks 5 and 6 match no case and go on to the maps below, as does a scope without a
            // list. The limit of 40 on Insert and Add keeps lists small inside loops.
            switch (rng.Next(7))
            {
                case 3:
                    // Now and then past the end, for the native's own error.
                    var at = rng.Next(8) == 0 ? $"{xs}.Count + 1" : $"{Int(1)} % ({xs}.Count + 1)";
                    // Places run from 0 to Count, the last one appending: with three items, 7 % 4
                    // gives 3. The remainder bounds only the upper end, hence the test for a
                    // negative place.
                    Line($"if ({xs} != null && {xs}.Count < 40 && {at} >= 0) {{ {xs}.Insert({at}, {Int(1)}); }}");
                    return;
                case 4:
                    Line($"if ({xs} != null && {xs}.Count > 6) {{ {xs}.Clear(); }}");
                    return;
                case 0:
                    Line($"if ({xs} != null && {xs}.Count < 40) {{ {xs}.Add({Int(1)}); }}");
                    return;
                case 1:
                    // Index divides by Count, so the list must not be empty. It lifts negative
                    // numbers into range: -4 in a list of three gives place 2.
                    Line($"if ({xs} != null && {xs}.Count > 0) {{ {xs}[{Index(xs)}] = {Int(1)}; }}");
                    return;
                case 2:
                    Line($"if ({xs} != null && {xs}.Count > 1) {{ {xs}.RemoveAt({xs}.Count - 1); }}");
                    return;
            }
        }
        if (Var("smap") is { } keys && Var("imap") is { } named && rng.Next(4) == 0)
        {
            // Keyed by a number read from another map, a missing one's of no type included.
            var key = $"{keys}[{Str(1)}]";
            // Remove draws its own key, so it may take away the entry just written, another one or
            // none.
            Line(
                $"if ({keys} != null && {named} != null) {{ {named}[{key}] = {Str(1)}; {named}.Remove({keys}[{Str(1)}]); }}"
            );
            return;
        }
        // The remainder by 9 keeps the keys few, so that ImapAt, which uses the same one, often
        // finds what was written here. With no map in scope the statement comes out empty.
        if (Var("smap") is { } m && rng.Next(2) == 0)
            Line($"if ({m} != null) {{ {m}[{Str(1)}] = {Int(1)}; }}");
        else if (Var("imap") is { } im)
            Line($"if ({im} != null) {{ {im}[{Int(1)} % 9] = {Str(1)}; }}");
    }

    void Results()
    {
        var (q, r) = ("v" + names++, "v" + names++);
        // The new names enter the scope only after this line, so the arguments of split cannot use
        // them.
        Line($"int {q}, int {r} = split({Int(2)}, {Int(1)});");
        Scope.Add((q, "int"));
        Scope.Add((r, "int"));
    }

    // A value of every kind written into the map of any type, or one read back and told apart.
    void Bag()
    {
        // Only run has a bag, so in the other functions this pick writes a call of split instead.
        if (Var("bag") is not { } bag)
        {
            Results();
            return;
        }
        // The bag starts with "a" and "b"; "c" is missing until something writes it, which gives
        // reads of a missing key.
        var key = Pick("\"a\"", "\"b\"", "\"c\"", Str(1));
        if (rng.Next(2) == 0)
        {
            var value = rng.Next(5) switch
            {
                0 => Int(1),
                1 => Str(1),
                2 => Var("list") ?? "[1, 2]",
                3 => "null",
                _ => Float(1),
            };
            Line($"{bag}[{key}] = {value};");
            return;
        }
        // Or a list of values of any type grown by one, or read back as a text and a number.
        if (Var("pile") is { } pile && rng.Next(2) == 0)
        {
            if (rng.Next(2) == 0)
            {
                var item = rng.Next(4) switch
                {
                    0 => Int(1),
                    1 => Str(1),
                    2 => Var("smap") ?? "{\"k\": 2}",
                    _ => $"{bag}[{key}]",
                };
                Line($"{pile}.Add({item});");
                return;
            }
            var (s, k) = ("v" + names++, "v" + names++);
            // This text is pasted three times below, so the script works out the place and reads
            // the item each time. Unlike Index, it does not lift a negative remainder back into
            // range.
            var at = $"{pile}[({Int(1)}) % {pile}.Count]";
            Line($"string {s} = {at} as string;");
            Line($"int {k} = {at} as int;");
            Line($"if ({at} is string) {{ trail.Add({s}.Count); }} else {{ trail.Add({k}); }}");
            return;
        }
        var v = "v" + names++;
        Line($"any {v} = {bag}[{key}];");
        // The order sorts out null, list and text, which leaves only numbers for int(). A new kind
        // of value written above needs its own branch before that one.
        Line(
            $"if ({v} == null) {{ trail.Add(-3); }} else if ({v} is []int) {{ trail.Add(({v} as []int).Count); }} else if ({v} is string) {{ trail.Add(string({v}).Count); }} else {{ trail.Add(int({v})); }}"
        );
    }

    void Closure()
    {
        var name = "v" + names++;
        // Chosen before x is pushed, so it is a variable of the surrounding code and not the
        // closure's own argument.
        var captured = Var("int");
        scopes.Add([("x", "int")]);
        depth++;
        // The closure's name is not in scope yet, so its body can call earlier function values but
        // not itself.
        var body = Int(2);
        var writes =
            captured != null
            && captured is not ("n" or "d" or "x" or "self")
            && !captured.StartsWith('i')
            && rng.Next(2) == 0;
        // Now and then what is written is read from a map, whose missing key gives a number of no type.
        var map = Var("smap");
        // Placed before the return, so a body that reads the captured variable sees the value just
        // written.
        var changes =
            !writes ? ""
            : map != null && rng.Next(2) == 0 ? $"if ({map} != null) {{ {captured} = {map}[{Str(1)}]; }} "
            : $"{captured} = ({captured} + x) % 1000; ";
        depth--;
        scopes.RemoveAt(scopes.Count - 1);
        Line($"var {name} = func int(int x) {{ {changes}return {body}; }};");
        Scope.Add((name, "fn"));
        // Passes the closure as an argument, so it is also called from inside another function and
        // not just by its own name.
        if (rng.Next(2) == 0)
            Line($"trail.Add(apply({name}, {Int(1)}));");
    }

    void Objects()
    {
        // The line below names zoo and classes directly, and they exist only in run. The tag "zoo"
        // in scope tells that run is being written.
        if (Var("zoo") == null)
        {
            Line($"trail.Add({Int(2)});");
            return;
        }
        var o = "v" + names++;
        Line($"foreach (var {o} in zoo) {{ trail.Add(classes[{o}[\"class\"]][\"speak\"]({o}, {Int(1)})); }}");
        // zoo keeps its four objects, so the place is in range. Writing wings may give the third
        // object the field it lacked, and writing class changes which method a later call picks.
        if (rng.Next(3) == 0)
            Line($"zoo[{rng.Next(4)}][\"{Pick("legs", "wings", "class")}\"] = {Int(1)} % 2;");
    }

    void NullCheck()
    {
        var type = Pick("list", "smap", "fn");
        var name = "v" + names++;
        // Taken before the new name enters the scope, so the variable is not offered itself.
        // Without a value it stays null, and the guarded use below adds -1.
        var value = type == "fn" ? Var("fn") : Var(type);
        Line($"{TypeName(type)} {name} = null;");
        Scope.Add((name, type));
        if (value != null)
            Line($"if ({Bool(1)}) {{ {name} = {value}; }}");
        var use = type switch
        {
            "fn" => $"{name}({Int(1)})",
            _ => $"{name}.Count",
        };
        // Now and then the use is left unguarded, so a null fails as the machine's own error.
        if (rng.Next(8) == 0)
            Line($"trail.Add({use});");
        else
            Line($"if ({name} != null) {{ trail.Add({use}); }} else {{ trail.Add(-1); }}");
    }

    void If()
    {
        // Each branch is a block of its own, so names declared in one are not offered to the other
        // or to the code after it.
        Line($"if ({Bool(2)}) {{");
        Block(2);
        if (rng.Next(2) == 0)
        {
            Line("} else {");
            Block(2);
        }
        Line("}");
    }

    void For()
    {
        // The leading i is what makes Assign and Closure leave the counter alone, so the loop ends
        // after at most five passes.
        var i = "i" + names++;
        Line($"for (var {i} = 0; {i} < {rng.Next(1, 6)}; {i}++) {{");
        Loop((i, "int"));
        Line("}");
    }

    void While()
    {
        var w = "i" + names++;
        Line($"int {w} = {rng.Next(1, 5)};");
        Line($"while ({w} > 0) {{");
        // Counted down before the body, so a continue cannot skip it: starting at 3 gives at most
        // three passes. The counter is kept out of the scopes, so the body neither reads nor
        // writes it.
        Line($"    {w}--;");
        Loop();
        Line("}");
    }

    void Foreach()
    {
        var v = "i" + names++;
        // The loop variables' names begin with i, so they are read but not assigned. The null
        // check opens a second brace, which the closing line ends too.
        if (Var("smap") is { } m && rng.Next(2) == 0)
        {
            var k = "i" + names++;
            Line($"if ({m} != null) {{ foreach (var {k}, {v} in {m}) {{");
            Loop((k, "str"), (v, "int"));
            Line("} }");
            return;
        }
        if (Var("list") is { } xs)
        {
            Line($"if ({xs} != null) {{ foreach (var {v} in {xs}) {{");
            Loop((v, "int"));
            Line("} }");
            return;
        }
        For();
    }

    void Loop(params (string, string)[] vars)
    {
        // Put back rather than set to false, so that after an inner loop the rest of the outer
        // body may still break.
        var was = inLoop;
        inLoop = true;
        Block(3, vars);
        inLoop = was;
    }

    void Block(int most, params (string, string)[] vars)
    {
        scopes.Add([.. vars]);
        depth++;
        Statements(rng.Next(1, most + 1));
        depth--;
        scopes.RemoveAt(scopes.Count - 1);
    }

    void Return(string e) => Line($"return {e};");

    void Line(string text) => sb.Append(' ', depth * 4).AppendLine(text);

    /// <summary>
    /// d is how many more levels the text may nest. "fn" has no arm and would come out as an empty
    /// map, so functions must not be asked for here. Reusing a list in scope gives two names to one
    /// list.
    /// </summary>
    string Expr(string type, int d) =>
        type switch
        {
            "int" => Int(d),
            "float" => Float(d),
            "bool" => Bool(d),
            "str" => Str(d),
            "list" => Var("list") is { } xs && rng.Next(3) == 0
                ? Pick($"({Bool(1)} ? {xs} : [{Int(1)}])", $"({Bool(1)} ? null : {xs})")
                : Pick("[]", $"[{Int(1)}, {Int(1)}]", "[4, 5, 6, 7]"),
            "smap" => Pick("{}", $"{{\"a\": {Int(1)}, \"b\": 2}}"),
            _ => "{}",
        };

    string Int(int d)
    {
        // Every operand below is asked for with d - 1, so the nesting ends here at the latest. A
        // leaf is a variable two times in three when there is one, otherwise a number from -3 to
        // 11.
        if (d <= 0 || rng.Next(4) == 0)
            return Var("int") is { } v && rng.Next(3) > 0 ? v : rng.Next(-3, 12).ToString();
        switch (rng.Next(18))
        {
            case 0:
            case 1:
                return $"({Int(d - 1)} + {Int(d - 1)})";
            case 2:
                return $"({Int(d - 1)} - {Int(d - 1)})";
            case 3:
                return $"({Int(d - 1)} * {Int(d - 1)} % 1009)";
            case 4:
                // A divisor now and then zero, whose failure both sides must report alike.
                return rng.Next(6) == 0
                    ? $"({Int(d - 1)} / {Int(d - 1)})"
                    : $"({Int(d - 1)} {Pick("/", "%")} ({Int(d - 1)} % 5 + 6))";
            case 5:
                // Of ten reads, one has no check for null or range and so may fail, one searches
                // the list, and eight are guarded and give 0 when there is nothing to read.
                if (Var("list") is { } xs)
                    return rng.Next(10) switch
                    {
                        0 => $"{xs}[{Int(d - 1)}]",
                        1 => $"({xs} != null ? {xs}.IndexOf({Int(d - 1)}) : -2)",
                        _ => $"({xs} != null && {xs}.Count > 0 ? {xs}[{Index(xs)}] : 0)",
                    };
                return Int(d - 1);
            case 6:
                // A map in scope wins, so a field of self is read only where there is none, as in
                // a method's body. The wings may be missing.
                if (Var("smap") is { } m)
                    return $"({m} != null ? {m}[{Str(d - 1)}] + {m}.Count : 0)";
                if (Var("obj") is { } self)
                    return $"{self}[\"{Pick("legs", "wings")}\"]";
                return Int(d - 1);
            case 7:
                return $"{Str(d - 1)}.Count";
            case 8:
                return $"int({Float(d - 1)}) % 1000";
            case 9:
                return $"({Bool(d - 1)} ? {Int(d - 1)} : {Int(d - 1)})";
            case 10:
                return Var("fn") is { } f ? $"{f}({Int(d - 1)})" : Int(d - 1);
            case 11:
                // Recursion stays bounded: rec goes only deeper through its own d.
                return current.Contains(" rec(") ? $"rec(d - 1, {Int(d - 1)})" : $"rec({rng.Next(4)}, {Int(d - 1)})";
            case 12:
                if (Var("imap") is { } im)
                    return $"({im} != null ? {ImapAt(im, d)}.Count : 0)";
                return Int(d - 1);
            case 13:
                // Both are checked for null before the call, as hop takes them as they come and
                // may change them for its caller.
                if (Var("list") is { } l && Var("smap") is { } sm && !current.Contains(" hop("))
                    return $"({l} != null && {sm} != null ? hop({l}, {sm}, {Int(d - 1)}) % 1000 : 1)";
                return Int(d - 1);
            case 14:
                return $"({Int(d - 1)} {Pick("&", "|")} {Int(d - 1)})";
            case 15:
                // A function value a call gives back, called at once.
                return current.Contains(" maker(") ? Int(d - 1) : $"maker({Int(d - 1)})({Int(d - 1)})";
            case 16:
                // A list a call gives back, indexed at once; now and then out of its range.
                return current.Contains(" pair(")
                    ? Int(d - 1)
                    : $"pair({Int(d - 1)})[{(rng.Next(8) == 0 ? Int(d - 1) : rng.Next(2).ToString())}]";
            default:
                return $"trail.Count";
        }
    }

    // A missing key reads as no string at all; now and then that is left to fail.
    string ImapAt(string im, int d)
    {
        // Pasted twice in the guarded form, so the script works the key out once for Contains and
        // again for the read.
        var k = $"({Int(d - 1)} % 9)";
        return rng.Next(10) == 0 ? $"{im}[{k}]" : $"({im}.Contains({k}) ? {im}[{k}] : \"\")";
    }

    // A place within a list known not empty, whatever the sign of the number.
    string Index(string xs) => $"({Int(1)} % {xs}.Count + {xs}.Count) % {xs}.Count";

    string Float(int d)
    {
        if (d <= 0 || rng.Next(3) == 0)
            return Var("float") is { } v && rng.Next(2) == 0 ? v : Pick("0.5", "2.25", "-1.5", "3.0", "0.1");
        // Adding 4.0 keeps the divisor off zero for the plain literals, the least of which, -1.5,
        // gives 2.5. Arms that mix in an Int exercise arithmetic between the two types.
        return rng.Next(5) switch
        {
            0 => $"({Float(d - 1)} + {Float(d - 1)})",
            1 => $"({Float(d - 1)} * {Float(d - 1)})",
            2 => $"({Float(d - 1)} / ({Float(d - 1)} + 4.0))",
            3 => $"({Int(d - 1)} + {Float(d - 1)})",
            _ => $"({Float(d - 1)} - {Int(d - 1)})",
        };
    }

    string Bool(int d)
    {
        if (d <= 0)
            return Var("bool") is { } v && rng.Next(2) == 0 ? v : $"({Int(0)} {Pick("<", ">", "==")} {Int(0)})";
        // Each arm comes back as a name, a negation or text in parentheses, so the ! in front of
        // one applies to all of it.
        return rng.Next(7) switch
        {
            0 => $"({Int(d - 1)} {Pick("<", "<=", ">", ">=", "==", "!=")} {Int(d - 1)})",
            1 => $"({Bool(d - 1)} && {Bool(d - 1)})",
            2 => $"({Bool(d - 1)} || {Bool(d - 1)})",
            3 => $"!{Bool(d - 1)}",
            4 => $"({Str(d - 1)} == {Str(d - 1)})",
            5 => $"({Float(d - 1)} < {Float(d - 1)})",
            _ => Var("list") is { } xs ? $"({xs} == null)" : Bool(d - 1),
        };
    }

    string Str(int d)
    {
        // "a" and "b" are also the keys of the map literals, so lookups by these texts sometimes
        // hit, while "legs" or the empty text usually miss.
        if (d <= 0 || rng.Next(3) == 0)
            return Var("str") is { } v && rng.Next(2) == 0 ? v : Pick("\"a\"", "\"b\"", "\"\"", "\"legs\"");
        return rng.Next(4) switch
        {
            0 => $"({Str(d - 1)} + {Str(d - 1)})",
            1 => $"string({Int(d - 1)})",
            2 => $"({Str(d - 1)} + {Int(d - 1)})",
            _ => Var("imap") is { } im ? $"({im} != null ? {ImapAt(im, d)} : \"\")" : Str(d - 1),
        };
    }

    /// <summary>
    /// Looks through all open scopes, outer ones with the same chance as inner. Null means that no
    /// such variable is in sight, and callers then write some other form.
    /// </summary>
    string? Var(string type)
    {
        var all = scopes.SelectMany(s => s).Where(v => v.Type == type).ToList();
        return all.Count == 0 ? null : all[rng.Next(all.Count)].Name;
    }

    /// <summary>
    /// The options are composed before the call, so those not chosen have used up draws too. Naming
    /// an option twice doubles its chance.
    /// </summary>
    string Pick(params string[] options) => options[rng.Next(options.Length)];
}
