/*
 * Holds one set of check programs twice, as source text in two script languages, with the same
 * entry names in both. Each daily_ function takes a size n, builds its data inside the call from n
 * and fixed seeds, runs its dy_ helpers or closures over it, and returns one integer. Results are
 * folded into a running total modulo 1000003, often as total * 31 plus the new value, so a changed
 * order or a wrong step tends to show in the answer. The two texts must therefore change together:
 * constants, seeds, loop bounds and order of evaluation all feed the number that has to match.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs written as a game's scripter writes everyday code, of kinds the other checks do not hold: lines split on a
/// separator, their number fields parsed and joined again; an event queue of records kept in time order, served by
/// handler closures under the events' kinds that post more events; a search tree of map nodes whose children, tags and
/// bonuses are there or not; a small stack machine whose instructions are enumeration items chosen by a chain of ifs;
/// closures made in nested loops that make closures of their own over each pass's copies of the loops' variables;
/// sources behind one interface, a map of method closures over each source's private state; rows of numbers sorted with
/// comparators (a named function and closures, one capturing a local); maps keyed by numbers and by texts naming each
/// other; nested loops left by early returns, breaks and flags; report lines built by functions with default arguments
/// that pad, group digits and write fixed decimals; regions of a grid counted by a closure that calls itself through
/// the variable it is kept in; and a list summed by a recursion a thousand calls deep. Each gives the same answer in
/// both languages; they are loaded with the suite.
/// </summary>
static class ScriptDailyChecks
{
    /// <summary>
    /// Positions count from 0, and jump operands in the dy_exec programs are such positions, so
    /// adding a word means renumbering: in squares, Jz 21 lands on the Drop that uncovers the sum.
    /// daily_machine needs n of at least 7, because the triangles counter starts at n - k, k up to
    /// 7, and stops only at 0. Events with equal times keep posting order, as insertion shifts only
    /// strictly later ones; once posted reaches n, only "down" events are added, so the queue
    /// drains. daily_split(1) builds "x0,13,26,,52,x5", sums 91 from three numbers and returns 162.
    /// </summary>
    public const string Trelk = """
        func []string dy_split(string s, string sep) {
            []string out = [];
            string cur = "";
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                if (c == sep) {
                    out.Add(cur);
                    cur = "";
                } else {
                    cur = cur + c;
                }
            }
            out.Add(cur);
            return out;
        }

        func int dy_number(string s) {
            if (s == "") { return -1; }
            int v = 0;
            for (var i = 0; i < s.Count; i++) {
                int d = "0123456789".IndexOf(s.At(i));
                if (d < 0) { return -1; }
                v = v * 10 + d;
            }
            return v;
        }

        func string dy_join([]string parts, string sep) {
            string out = "";
            for (var i = 0; i < parts.Count; i++) {
                if (i > 0) { out = out + sep; }
                out = out + parts[i];
            }
            return out;
        }

        func int daily_split(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                string line = "";
                for (var k = 0; k < 6; k++) {
                    if (k > 0) { line = line + ","; }
                    if ((r + k) % 5 == 0) { line = line + "x" + string(k); }
                    else if ((r + k) % 7 == 3) { line = line + ""; }
                    else { line = line + string((r * 7 + k * 13) % 1000); }
                }
                var fields = dy_split(line, ",");
                []string kept = [];
                int sum = 0;
                foreach (var f in fields) {
                    int v = dy_number(f);
                    if (v < 0) { continue; }
                    sum += v;
                    kept.Add(f);
                }
                string joined = dy_join(kept, "|");
                var again = dy_split(joined, "|");
                total = (total * 31 + sum + joined.Count * 7 + fields.Count + again.Count * 3) % 1000003;
            }
            return total;
        }

        func int daily_events(int n) {
            [][string]any queue = [];
            []int hp = [];
            for (var i = 0; i < 16; i++) { hp.Add(50 + i * 3); }
            int now = 0;
            int trail = 0;
            int posted = 0;
            var post = func void(int at, string kind, int target, int amount) {
                [string]any ev = {};
                ev["at"] = at;
                ev["kind"] = kind;
                ev["target"] = target;
                ev["amount"] = amount;
                int i = queue.Count;
                queue.Add(ev);
                while (i > 0 && int(queue[i - 1]["at"]) > at) {
                    queue[i] = queue[i - 1];
                    i--;
                }
                queue[i] = ev;
                posted++;
            };
            [string]func int([string]any) handlers = {};
            handlers["hit"] = func int([string]any ev) {
                int t = int(ev["target"]);
                hp[t] = hp[t] - int(ev["amount"]);
                if (hp[t] <= 0) { post(now + 1, "down", t, 0); }
                else if (posted < n) { post(now + 3 + t % 4, "hit", (t * 5 + 3) % 16, int(ev["amount"]) % 7 + 4); }
                return t;
            };
            handlers["down"] = func int([string]any ev) {
                int t = int(ev["target"]);
                trail = (trail * 7 + t + now) % 1000003;
                hp[t] = 40 + t;
                if (posted < n) { post(now + 5, "heal", t, 10); }
                return t;
            };
            handlers["heal"] = func int([string]any ev) {
                int t = int(ev["target"]);
                hp[t] = hp[t] + int(ev["amount"]);
                if (posted < n) { post(now + 2, "hit", (t + 1) % 16, 9); }
                return t;
            };
            for (var i = 0; i < 8; i++) { post(i, "hit", i * 2, 5 + i); }
            int handled = 0;
            while (queue.Count > 0) {
                var ev = queue[0];
                queue.RemoveAt(0);
                now = int(ev["at"]);
                var handle = handlers[string(ev["kind"])];
                handled += handle(ev) * 0 + 1;
            }
            int sum = 0;
            foreach (var h in hp) { sum += h; }
            return (trail * 1000 + handled % 1000) % 1000003 + sum;
        }

        func int dy_weight([string]any node) {
            int w = int(node["key"]);
            if (node.Contains("bonus")) { w += int(node["bonus"]); }
            if (node.Contains("tag")) { w += string(node["tag"]).Count; }
            return w;
        }

        func void dy_insert([string]any node, int key) {
            string side = key < int(node["key"]) ? "left" : "right";
            if (key == int(node["key"])) {
                node["count"] = int(node["count"]) + 1;
                if (!node.Contains("bonus")) { node["bonus"] = 1; } else { node["bonus"] = int(node["bonus"]) * 2 % 97; }
                return;
            }
            if (!node.Contains(side)) {
                [string]any fresh = {};
                fresh["key"] = key;
                fresh["count"] = 1;
                if (key % 3 == 0) { fresh["tag"] = "t" + string(key % 10); }
                node[side] = fresh;
                return;
            }
            dy_insert(node[side] as [string]any, key);
        }

        func int dy_walk([string]any node, int depth) {
            int sum = dy_weight(node) * depth % 1009 + int(node["count"]);
            if (node.Contains("left")) { sum += dy_walk(node["left"] as [string]any, depth + 1); }
            if (node.Contains("right")) { sum += dy_walk(node["right"] as [string]any, depth + 1); }
            return sum % 1000003;
        }

        func int dy_height([string]any node) {
            int lh = node.Contains("left") ? dy_height(node["left"] as [string]any) : 0;
            int r = node.Contains("right") ? dy_height(node["right"] as [string]any) : 0;
            return 1 + (lh > r ? lh : r);
        }

        func int daily_tree(int n) {
            int total = 0;
            for (var t = 0; t < 6; t++) {
                [string]any root = {};
                root["key"] = 500;
                root["count"] = 1;
                int s = t * 17 + 3;
                for (var i = 0; i < n; i++) {
                    s = (s * 75 + 74) % 65537;
                    dy_insert(root, s % 1000);
                }
                total = (total * 31 + dy_walk(root, 1) * 7 + dy_height(root)) % 1000003;
            }
            return total;
        }

        enum DyOp { Push, Add, Sub, Mul, Mod, Dup, Over, Swap, Drop, Jz, Jmp, Halt }

        func int dy_exec([]int code, int arg) {
            []int stack = [0, arg];
            int pc = 0;
            int steps = 0;
            while (pc < code.Count) {
                int op = code[pc];
                steps++;
                if (op == DyOp.Push) {
                    stack.Add(code[pc + 1]);
                    pc += 2;
                    continue;
                } else if (op == DyOp.Add) {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    stack[stack.Count - 1] = stack[stack.Count - 1] + b;
                } else if (op == DyOp.Sub) {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    stack[stack.Count - 1] = stack[stack.Count - 1] - b;
                } else if (op == DyOp.Mul) {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    stack[stack.Count - 1] = stack[stack.Count - 1] * b;
                } else if (op == DyOp.Mod) {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    stack[stack.Count - 1] = stack[stack.Count - 1] % b;
                } else if (op == DyOp.Dup) {
                    stack.Add(stack[stack.Count - 1]);
                } else if (op == DyOp.Over) {
                    stack.Add(stack[stack.Count - 2]);
                } else if (op == DyOp.Swap) {
                    int top = stack[stack.Count - 1];
                    stack[stack.Count - 1] = stack[stack.Count - 2];
                    stack[stack.Count - 2] = top;
                } else if (op == DyOp.Drop) {
                    stack.RemoveAt(stack.Count - 1);
                } else if (op == DyOp.Jz) {
                    int v = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    if (v == 0) {
                        pc = code[pc + 1];
                    } else {
                        pc += 2;
                    }
                    continue;
                } else if (op == DyOp.Jmp) {
                    pc = code[pc + 1];
                    continue;
                } else if (op == DyOp.Halt) {
                    break;
                }
                pc++;
            }
            return stack[stack.Count - 1] * 100 + steps % 100;
        }

        func int daily_machine(int n) {
            []int squares = [
                DyOp.Dup, DyOp.Jz, 21,
                DyOp.Swap, DyOp.Over, DyOp.Dup, DyOp.Mul, DyOp.Add, DyOp.Push, 1000003, DyOp.Mod,
                DyOp.Swap, DyOp.Push, 1, DyOp.Sub, DyOp.Jmp, 0,
                DyOp.Halt, DyOp.Halt, DyOp.Halt, DyOp.Halt,
                DyOp.Drop, DyOp.Halt
            ];
            []int triangles = [
                DyOp.Dup, DyOp.Jz, 14,
                DyOp.Swap, DyOp.Over, DyOp.Add,
                DyOp.Swap, DyOp.Push, 1, DyOp.Sub, DyOp.Jmp, 0,
                DyOp.Halt, DyOp.Halt,
                DyOp.Drop, DyOp.Halt
            ];
            int total = 0;
            for (var k = 0; k < 8; k++) {
                total = (total * 31 + dy_exec(squares, n + k) + dy_exec(triangles, n - k)) % 1000003;
            }
            return total;
        }

        func int daily_closures(int n) {
            []func int(int) made = [];
            for (var i = 0; i < 8; i++) {
                for (var j = 0; j < 4; j++) {
                    // The loop's own variables are one each for the whole loop; the closures keep this pass's.
                    int row = i;
                    int column = j;
                    int base = row * 10 + column;
                    var inner = func int(int x) {
                        var scale = func int(int y) { return y * (column + 1) + base; };
                        return (scale(x) + row * x) % 1009;
                    };
                    made.Add(inner);
                }
            }
            int total = 0;
            for (var r = 0; r < n; r++) {
                foreach (var f in made) { total = (total + f(r)) % 1000003; }
            }
            return total;
        }

        func [string]func int(int) dy_counter(int first, int step) {
            int value = first;
            int times_called = 0;
            [string]func int(int) it = {};
            it["next"] = func int(int times) {
                for (var k = 0; k < times; k++) { value += step; }
                times_called++;
                return value;
            };
            it["peek"] = func int(int unused) { return value * 2 + times_called; };
            it["reset"] = func int(int to) { int was = value; value = to; return was; };
            return it;
        }

        func [string]func int(int) dy_wave(int period) {
            int phase = 0;
            [string]func int(int) it = {};
            it["next"] = func int(int times) {
                phase = (phase + times) % period;
                return phase < period / 2 ? phase : period - phase;
            };
            it["peek"] = func int(int unused) { return phase; };
            it["reset"] = func int(int to) { phase = to % period; return period; };
            return it;
        }

        func int dy_drive([string]func int(int) source, int rounds) {
            var next = source["next"];
            int acc = 0;
            for (var r = 0; r < rounds; r++) { acc = (acc * 3 + next(r % 3 + 1)) % 100003; }
            return acc + source["peek"](0);
        }

        func int daily_sources(int n) {
            [][string]func int(int) sources = [];
            for (var i = 0; i < 12; i++) {
                if (i % 3 == 0) { sources.Add(dy_wave(7 + i)); }
                else { sources.Add(dy_counter(i * 5, i % 4 + 1)); }
            }
            int total = 0;
            for (var round = 0; round < n; round++) {
                foreach (var s in sources) {
                    total = (total * 7 + dy_drive(s, 5)) % 1000003;
                    if (round % 10 == 9) { total += s["reset"](round % 13); }
                }
            }
            return total;
        }

        func int dy_by_items([]int a, []int b) {
            int n = a.Count < b.Count ? a.Count : b.Count;
            for (var i = 0; i < n; i++) {
                if (a[i] != b[i]) { return a[i] < b[i] ? -1 : 1; }
            }
            return a.Count - b.Count;
        }

        func int dy_sum([]int xs) {
            int s = 0;
            foreach (var x in xs) { s += x; }
            return s;
        }

        func void dy_sort_rows([][]int table, func int([]int, []int) cmp) {
            for (var i = 1; i < table.Count; i++) {
                var row = table[i];
                int j = i - 1;
                while (j >= 0 && cmp(table[j], row) > 0) {
                    table[j + 1] = table[j];
                    j--;
                }
                table[j + 1] = row;
            }
        }

        func int daily_rows(int n) {
            [][]int table = [];
            int s = 11;
            for (var i = 0; i < n; i++) {
                []int row = [];
                int len = i % 5 + 1;
                for (var k = 0; k < len; k++) {
                    s = (s * 75 + 74) % 65537;
                    row.Add(s % 20);
                }
                table.Add(row);
            }
            int total = 0;
            dy_sort_rows(table, dy_by_items);
            for (var i = 0; i < table.Count; i++) { total = (total * 31 + table[i][0] * 7 + table[i].Count) % 1000003; }
            dy_sort_rows(table, func int([]int a, []int b) {
                int d = dy_sum(a) - dy_sum(b);
                if (d != 0) { return d; }
                return b.Count - a.Count;
            });
            for (var i = 0; i < table.Count; i++) { total = (total * 31 + dy_sum(table[i]) + table[i].Count) % 1000003; }
            int pivot = 10;
            dy_sort_rows(table, func int([]int a, []int b) {
                int da = a[a.Count - 1] - pivot;
                int db = b[b.Count - 1] - pivot;
                if (da < 0) { da = -da; }
                if (db < 0) { db = -db; }
                if (da != db) { return da - db; }
                return dy_by_items(a, b);
            });
            for (var i = 0; i < table.Count; i++) { total = (total * 31 + table[i][table[i].Count - 1] * 3 + table[i][0]) % 1000003; }
            return total;
        }

        func int daily_maps(int n) {
            [int]string names = {};
            [string]int ids = {};
            [int]int scores = {};
            [string][]int history = {};
            []string syll = ["ka", "ro", "mi", "te", "su", "no"];
            for (var i = 0; i < n; i++) {
                int id = (i * 37 + 11) % (n * 2 + 1);
                string name = syll[i % 6] + syll[(i / 6) % 6] + string(i % 4);
                if (!ids.Contains(name)) {
                    ids[name] = id;
                    names[id] = name;
                    history[name] = [];
                }
                int owner = ids[name];
                scores[owner] = scores[owner] + i % 17;
                history[name].Add(i % 17);
            }
            int total = 0;
            foreach (var id, score in scores) {
                string name = names[id];
                total = (total + score * (name.Count + 1) + history[name].Count * id) % 1000003;
            }
            for (var i = 0; i < n; i += 3) {
                if (names.Contains(i)) {
                    ids.Remove(names[i]);
                    names.Remove(i);
                }
            }
            return total * 10 + (names.Count + ids.Count * 3 + scores.Count) % 10;
        }

        func int dy_find_square([][]int grid) {
            for (var y = 0; y + 1 < grid.Count; y++) {
                for (var x = 0; x + 1 < grid[y].Count; x++) {
                    int v = grid[y][x];
                    if (grid[y][x + 1] != v) { continue; }
                    if (grid[y + 1][x] == v && grid[y + 1][x + 1] == v) { return y * 100 + x; }
                }
            }
            return -1;
        }

        func int daily_exits(int n) {
            int total = 0;
            int s = 5;
            for (var t = 0; t < n; t++) {
                [][]int grid = [];
                for (var y = 0; y < 12; y++) {
                    []int row = [];
                    for (var x = 0; x < 12; x++) {
                        s = (s * 75 + 74) % 65537;
                        row.Add(s % 3);
                    }
                    grid.Add(row);
                }
                total = (total * 31 + dy_find_square(grid) + 1) % 1000003;
                int found = 0;
                for (var a = 2; a < 60; a++) {
                    bool prime = true;
                    for (var d = 2; d * d <= a; d++) {
                        if (a % d == 0) { prime = false; break; }
                    }
                    if (!prime) { continue; }
                    found++;
                    if (found > t % 9 + 3) {
                        total = (total + a) % 1000003;
                        break;
                    }
                }
                bool halted = false;
                for (var y = 0; y < 12 && !halted; y++) {
                    for (var x = 0; x < 12; x++) {
                        if (grid[y][x] == 2 && grid[x][y] == 2 && x != y) {
                            total = (total + x * 12 + y) % 1000003;
                            halted = true;
                            break;
                        }
                    }
                }
            }
            return total;
        }

        func string dy_pad(string s, int width, string fill = " ", bool left = false) {
            string out = s;
            while (out.Count < width) {
                if (left) { out = fill + out; } else { out = out + fill; }
            }
            return out;
        }

        func string dy_fixed(int hundredths, int places = 2) {
            string sign = hundredths < 0 ? "-" : "";
            int v = hundredths < 0 ? -hundredths : hundredths;
            int scale = 1;
            for (var i = 0; i < places; i++) { scale *= 10; }
            string frac = string(v % scale);
            while (frac.Count < places) { frac = "0" + frac; }
            return sign + string(v / scale) + (places > 0 ? "." + frac : "");
        }

        func string dy_grouped(int v, string sep = ",") {
            string digits = string(v);
            string out = "";
            int k = 0;
            for (var i = digits.Count - 1; i >= 0; i--) {
                if (k > 0 && k % 3 == 0) { out = sep + out; }
                out = digits.At(i) + out;
                k++;
            }
            return out;
        }

        func int daily_format(int n) {
            int total = 0;
            []string names = ["gold", "wood", "stone", "crystal", "ink"];
            for (var i = 0; i < n; i++) {
                string name = names[i % 5];
                int amount = (i * 7919) % 2000000 - 1000;
                string line = dy_pad(name, 8) + "|" + dy_pad(dy_grouped(i * 1237 % 9000000), 10, " ", true) + "|";
                line = line + dy_fixed(amount) + "|" + dy_fixed(amount, 3) + "|" + dy_grouped(i * 31, ".") + "|" + dy_pad(string(i % 100), 3, "0", true);
                total = (total * 31 + line.Count + line.IndexOf("|") * 7 + line.IndexOf("-") + 1) % 1000003;
            }
            return total;
        }

        func int daily_regions(int n) {
            int total = 0;
            int s = 7;
            for (var t = 0; t < 4; t++) {
                int w = n + t;
                int h = n - t;
                []int cells = [];
                []int mark = [];
                for (var i = 0; i < w * h; i++) {
                    s = (s * 75 + 74) % 65537;
                    cells.Add(s % 100 < 45 ? 1 : 0);
                    mark.Add(0);
                }
                int size = 0;
                func int(int, int) fill = null;
                fill = func int(int x, int y) {
                    if (x < 0 || y < 0 || x >= w || y >= h) { return 0; }
                    int at = y * w + x;
                    if (cells[at] == 0 || mark[at] != 0) { return 0; }
                    mark[at] = 1;
                    size++;
                    return 1 + fill(x + 1, y) + fill(x - 1, y) + fill(x, y + 1) + fill(x, y - 1);
                };
                int regions = 0;
                int largest = 0;
                for (var y = 0; y < h; y++) {
                    for (var x = 0; x < w; x++) {
                        int got = fill(x, y);
                        if (got > 0) {
                            regions++;
                            if (got > largest) { largest = got; }
                        }
                    }
                }
                total = (total * 31 + regions * 1000 + largest + size % 7) % 1000003;
            }
            return total;
        }

        func int dy_sum_from([]int xs, int i) {
            if (i >= xs.Count) { return 0; }
            return xs[i] + dy_sum_from(xs, i + 1);
        }

        func int daily_deep(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i * 7 % 13); }
            int total = 0;
            for (var r = 0; r < 20; r++) { total = (total * 31 + dy_sum_from(xs, r * 3)) % 1000003; }
            return total;
        }
        """;

    /// <summary>
    /// Lists start at 1 here, so code that uses zero-based values shifts them at the access: hp[t +
    /// 1], code[pc + 1], and find results less 1, with -1 for a nil dash, to equal IndexOf. The //
    /// operator keeps quotients integers, so tostring gives "12" and not "12.0", which would change
    /// line lengths; dy_fixed removes the sign first, so rounding down and truncating agree. The
    /// plain flag in string.find matters because "-" is special in patterns. daily_maps may use
    /// pairs, whose order is unspecified, because its sum modulo 1000003 does not depend on order.
    /// </summary>
    public const string Lua = """
        do
          function dy_split(s, sep)
            local out, cur = {}, ""
            for i = 1, #s do
              local c = s:sub(i, i)
              if c == sep then
                out[#out + 1] = cur
                cur = ""
              else
                cur = cur .. c
              end
            end
            out[#out + 1] = cur
            return out
          end

          local function dy_number(s)
            if s == "" then return -1 end
            local v = 0
            for i = 1, #s do
              local d = string.find("0123456789", s:sub(i, i), 1, true)
              if not d then return -1 end
              v = v * 10 + (d - 1)
            end
            return v
          end

          local function dy_join(parts, sep)
            local out = ""
            for i = 1, #parts do
              if i > 1 then out = out .. sep end
              out = out .. parts[i]
            end
            return out
          end

          function daily_split(n)
            local total = 0
            for r = 0, n - 1 do
              local line = ""
              for k = 0, 5 do
                if k > 0 then line = line .. "," end
                if (r + k) % 5 == 0 then line = line .. "x" .. tostring(k)
                elseif (r + k) % 7 == 3 then line = line .. ""
                else line = line .. tostring((r * 7 + k * 13) % 1000) end
              end
              local fields = dy_split(line, ",")
              local kept, sum = {}, 0
              for _, f in ipairs(fields) do
                local v = dy_number(f)
                if v >= 0 then
                  sum = sum + v
                  kept[#kept + 1] = f
                end
              end
              local joined = dy_join(kept, "|")
              local again = dy_split(joined, "|")
              total = (total * 31 + sum + #joined * 7 + #fields + #again * 3) % 1000003
            end
            return total
          end
        end

        function daily_events(n)
          local queue, hp = {}, {}
          for i = 0, 15 do hp[i + 1] = 50 + i * 3 end
          local now, trail, posted = 0, 0, 0
          local function post(at, kind, target, amount)
            local ev = { at = at, kind = kind, target = target, amount = amount }
            local i = #queue + 1
            queue[i] = ev
            while i > 1 and queue[i - 1].at > at do
              queue[i] = queue[i - 1]
              i = i - 1
            end
            queue[i] = ev
            posted = posted + 1
          end
          local handlers = {}
          handlers.hit = function(ev)
            local t = ev.target
            hp[t + 1] = hp[t + 1] - ev.amount
            if hp[t + 1] <= 0 then post(now + 1, "down", t, 0)
            elseif posted < n then post(now + 3 + t % 4, "hit", (t * 5 + 3) % 16, ev.amount % 7 + 4) end
            return t
          end
          handlers.down = function(ev)
            local t = ev.target
            trail = (trail * 7 + t + now) % 1000003
            hp[t + 1] = 40 + t
            if posted < n then post(now + 5, "heal", t, 10) end
            return t
          end
          handlers.heal = function(ev)
            local t = ev.target
            hp[t + 1] = hp[t + 1] + ev.amount
            if posted < n then post(now + 2, "hit", (t + 1) % 16, 9) end
            return t
          end
          for i = 0, 7 do post(i, "hit", i * 2, 5 + i) end
          local handled = 0
          while #queue > 0 do
            local ev = table.remove(queue, 1)
            now = ev.at
            handlers[ev.kind](ev)
            handled = handled + 1
          end
          local sum = 0
          for _, h in ipairs(hp) do sum = sum + h end
          return (trail * 1000 + handled % 1000) % 1000003 + sum
        end

        do
          local function dy_weight(node)
            local w = node.key
            if node.bonus then w = w + node.bonus end
            if node.tag then w = w + #node.tag end
            return w
          end

          local function dy_insert(node, key)
            local side = key < node.key and "left" or "right"
            if key == node.key then
              node.count = node.count + 1
              if not node.bonus then node.bonus = 1 else node.bonus = node.bonus * 2 % 97 end
              return
            end
            if not node[side] then
              local fresh = { key = key, count = 1 }
              if key % 3 == 0 then fresh.tag = "t" .. tostring(key % 10) end
              node[side] = fresh
              return
            end
            dy_insert(node[side], key)
          end

          local function dy_walk(node, depth)
            local sum = dy_weight(node) * depth % 1009 + node.count
            if node.left then sum = sum + dy_walk(node.left, depth + 1) end
            if node.right then sum = sum + dy_walk(node.right, depth + 1) end
            return sum % 1000003
          end

          local function dy_height(node)
            local l = node.left and dy_height(node.left) or 0
            local r = node.right and dy_height(node.right) or 0
            return 1 + (l > r and l or r)
          end

          function daily_tree(n)
            local total = 0
            for t = 0, 5 do
              local root = { key = 500, count = 1 }
              local s = t * 17 + 3
              for i = 0, n - 1 do
                s = (s * 75 + 74) % 65537
                dy_insert(root, s % 1000)
              end
              total = (total * 31 + dy_walk(root, 1) * 7 + dy_height(root)) % 1000003
            end
            return total
          end
        end

        do
          local PUSH, ADD, SUB, MUL, MOD, DUP, OVER, SWAP, DROP, JZ, JMP, HALT = 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11

          local function dy_exec(code, arg)
            local stack = { 0, arg }
            local pc = 0
            local steps = 0
            while pc < #code do
              local op = code[pc + 1]
              steps = steps + 1
              if op == PUSH then
                stack[#stack + 1] = code[pc + 2]
                pc = pc + 2
                goto continue
              elseif op == ADD then
                local b = stack[#stack]
                stack[#stack] = nil
                stack[#stack] = stack[#stack] + b
              elseif op == SUB then
                local b = stack[#stack]
                stack[#stack] = nil
                stack[#stack] = stack[#stack] - b
              elseif op == MUL then
                local b = stack[#stack]
                stack[#stack] = nil
                stack[#stack] = stack[#stack] * b
              elseif op == MOD then
                local b = stack[#stack]
                stack[#stack] = nil
                stack[#stack] = stack[#stack] % b
              elseif op == DUP then
                stack[#stack + 1] = stack[#stack]
              elseif op == OVER then
                stack[#stack + 1] = stack[#stack - 1]
              elseif op == SWAP then
                local top = stack[#stack]
                stack[#stack] = stack[#stack - 1]
                stack[#stack - 1] = top
              elseif op == DROP then
                stack[#stack] = nil
              elseif op == JZ then
                local v = stack[#stack]
                stack[#stack] = nil
                if v == 0 then
                  pc = code[pc + 2]
                else
                  pc = pc + 2
                end
                goto continue
              elseif op == JMP then
                pc = code[pc + 2]
                goto continue
              elseif op == HALT then
                break
              end
              pc = pc + 1
              ::continue::
            end
            return stack[#stack] * 100 + steps % 100
          end

          function daily_machine(n)
            local squares = {
              DUP, JZ, 21,
              SWAP, OVER, DUP, MUL, ADD, PUSH, 1000003, MOD,
              SWAP, PUSH, 1, SUB, JMP, 0,
              HALT, HALT, HALT, HALT,
              DROP, HALT,
            }
            local triangles = {
              DUP, JZ, 14,
              SWAP, OVER, ADD,
              SWAP, PUSH, 1, SUB, JMP, 0,
              HALT, HALT,
              DROP, HALT,
            }
            local total = 0
            for k = 0, 7 do
              total = (total * 31 + dy_exec(squares, n + k) + dy_exec(triangles, n - k)) % 1000003
            end
            return total
          end
        end

        function daily_closures(n)
          local fs = {}
          for i = 0, 7 do
            for j = 0, 3 do
              local base = i * 10 + j
              local inner = function(x)
                local scale = function(y) return y * (j + 1) + base end
                return (scale(x) + i * x) % 1009
              end
              fs[#fs + 1] = inner
            end
          end
          local total = 0
          for r = 0, n - 1 do
            for _, f in ipairs(fs) do total = (total + f(r)) % 1000003 end
          end
          return total
        end

        do
          local function dy_counter(first, step)
            local value, calls = first, 0
            local it = {}
            it.next = function(times)
              for _ = 1, times do value = value + step end
              calls = calls + 1
              return value
            end
            it.peek = function(_) return value * 2 + calls end
            it.reset = function(to)
              local was = value
              value = to
              return was
            end
            return it
          end

          local function dy_wave(period)
            local phase = 0
            local it = {}
            it.next = function(times)
              phase = (phase + times) % period
              return phase < period // 2 and phase or period - phase
            end
            it.peek = function(_) return phase end
            it.reset = function(to)
              phase = to % period
              return period
            end
            return it
          end

          local function dy_drive(source, rounds)
            local next = source.next
            local acc = 0
            for r = 0, rounds - 1 do acc = (acc * 3 + next(r % 3 + 1)) % 100003 end
            return acc + source.peek(0)
          end

          function daily_sources(n)
            local sources = {}
            for i = 0, 11 do
              if i % 3 == 0 then sources[#sources + 1] = dy_wave(7 + i)
              else sources[#sources + 1] = dy_counter(i * 5, i % 4 + 1) end
            end
            local total = 0
            for round = 0, n - 1 do
              for _, s in ipairs(sources) do
                total = (total * 7 + dy_drive(s, 5)) % 1000003
                if round % 10 == 9 then total = total + s.reset(round % 13) end
              end
            end
            return total
          end
        end

        do
          local function dy_by_items(a, b)
            local n = #a < #b and #a or #b
            for i = 1, n do
              if a[i] ~= b[i] then return a[i] < b[i] and -1 or 1 end
            end
            return #a - #b
          end

          local function dy_sum(xs)
            local s = 0
            for _, x in ipairs(xs) do s = s + x end
            return s
          end

          local function dy_sort_rows(rows, cmp)
            for i = 2, #rows do
              local row = rows[i]
              local j = i - 1
              while j >= 1 and cmp(rows[j], row) > 0 do
                rows[j + 1] = rows[j]
                j = j - 1
              end
              rows[j + 1] = row
            end
          end

          function daily_rows(n)
            local rows = {}
            local s = 11
            for i = 0, n - 1 do
              local row = {}
              for _ = 1, i % 5 + 1 do
                s = (s * 75 + 74) % 65537
                row[#row + 1] = s % 20
              end
              rows[#rows + 1] = row
            end
            local total = 0
            dy_sort_rows(rows, dy_by_items)
            for i = 1, #rows do total = (total * 31 + rows[i][1] * 7 + #rows[i]) % 1000003 end
            dy_sort_rows(rows, function(a, b)
              local d = dy_sum(a) - dy_sum(b)
              if d ~= 0 then return d end
              return #b - #a
            end)
            for i = 1, #rows do total = (total * 31 + dy_sum(rows[i]) + #rows[i]) % 1000003 end
            local pivot = 10
            dy_sort_rows(rows, function(a, b)
              local da = a[#a] - pivot
              local db = b[#b] - pivot
              if da < 0 then da = -da end
              if db < 0 then db = -db end
              if da ~= db then return da - db end
              return dy_by_items(a, b)
            end)
            for i = 1, #rows do total = (total * 31 + rows[i][#rows[i]] * 3 + rows[i][1]) % 1000003 end
            return total
          end
        end

        function daily_maps(n)
          local names, ids, scores, history = {}, {}, {}, {}
          local syll = { "ka", "ro", "mi", "te", "su", "no" }
          for i = 0, n - 1 do
            local id = (i * 37 + 11) % (n * 2 + 1)
            local name = syll[i % 6 + 1] .. syll[(i // 6) % 6 + 1] .. tostring(i % 4)
            if not ids[name] then
              ids[name] = id
              names[id] = name
              history[name] = {}
            end
            local owner = ids[name]
            scores[owner] = (scores[owner] or 0) + i % 17
            local h = history[name]
            h[#h + 1] = i % 17
          end
          local total = 0
          for id, score in pairs(scores) do
            local name = names[id]
            total = (total + score * (#name + 1) + #history[name] * id) % 1000003
          end
          for i = 0, n - 1, 3 do
            if names[i] then
              ids[names[i]] = nil
              names[i] = nil
            end
          end
          local count = 0
          for _ in pairs(names) do count = count + 1 end
          for _ in pairs(ids) do count = count + 3 end
          for _ in pairs(scores) do count = count + 1 end
          return total * 10 + count % 10
        end

        do
          local function dy_find_square(grid)
            for y = 1, #grid - 1 do
              local row, below = grid[y], grid[y + 1]
              for x = 1, #row - 1 do
                local v = row[x]
                if row[x + 1] == v and below[x] == v and below[x + 1] == v then return (y - 1) * 100 + x - 1 end
              end
            end
            return -1
          end

          function daily_exits(n)
            local total = 0
            local s = 5
            for t = 0, n - 1 do
              local grid = {}
              for y = 1, 12 do
                local row = {}
                for x = 1, 12 do
                  s = (s * 75 + 74) % 65537
                  row[x] = s % 3
                end
                grid[y] = row
              end
              total = (total * 31 + dy_find_square(grid) + 1) % 1000003
              local found = 0
              for a = 2, 59 do
                local prime = true
                local d = 2
                while d * d <= a do
                  if a % d == 0 then
                    prime = false
                    break
                  end
                  d = d + 1
                end
                if prime then
                  found = found + 1
                  if found > t % 9 + 3 then
                    total = (total + a) % 1000003
                    break
                  end
                end
              end
              local halted = false
              for y = 1, 12 do
                if halted then break end
                for x = 1, 12 do
                  if grid[y][x] == 2 and grid[x][y] == 2 and x ~= y then
                    total = (total + (x - 1) * 12 + y - 1) % 1000003
                    halted = true
                    break
                  end
                end
              end
            end
            return total
          end
        end

        do
          local function dy_pad(s, width, fill, left)
            fill = fill or " "
            local out = s
            while #out < width do
              if left then out = fill .. out else out = out .. fill end
            end
            return out
          end

          local function dy_fixed(hundredths, places)
            places = places or 2
            local sign = hundredths < 0 and "-" or ""
            local v = hundredths < 0 and -hundredths or hundredths
            local scale = 1
            for _ = 1, places do scale = scale * 10 end
            local frac = tostring(v % scale)
            while #frac < places do frac = "0" .. frac end
            return sign .. tostring(v // scale) .. (places > 0 and "." .. frac or "")
          end

          local function dy_grouped(v, sep)
            sep = sep or ","
            local digits = tostring(v)
            local out = ""
            local k = 0
            for i = #digits, 1, -1 do
              if k > 0 and k % 3 == 0 then out = sep .. out end
              out = digits:sub(i, i) .. out
              k = k + 1
            end
            return out
          end

          function daily_format(n)
            local total = 0
            local names = { "gold", "wood", "stone", "crystal", "ink" }
            for i = 0, n - 1 do
              local name = names[i % 5 + 1]
              local amount = (i * 7919) % 2000000 - 1000
              local line = dy_pad(name, 8) .. "|" .. dy_pad(dy_grouped(i * 1237 % 9000000), 10, " ", true) .. "|"
              line = line .. dy_fixed(amount) .. "|" .. dy_fixed(amount, 3) .. "|" .. dy_grouped(i * 31, ".") .. "|" .. dy_pad(tostring(i % 100), 3, "0", true)
              local bar = string.find(line, "|", 1, true)
              local dash = string.find(line, "-", 1, true)
              total = (total * 31 + #line + (bar - 1) * 7 + (dash and dash - 1 or -1) + 1) % 1000003
            end
            return total
          end
        end

        function daily_regions(n)
          local total, s = 0, 7
          for t = 0, 3 do
            local w, h = n + t, n - t
            local cells, mark = {}, {}
            for i = 1, w * h do
              s = (s * 75 + 74) % 65537
              cells[i] = s % 100 < 45 and 1 or 0
              mark[i] = 0
            end
            local size = 0
            local function fill(x, y)
              if x < 0 or y < 0 or x >= w or y >= h then return 0 end
              local at = y * w + x + 1
              if cells[at] == 0 or mark[at] ~= 0 then return 0 end
              mark[at] = 1
              size = size + 1
              return 1 + fill(x + 1, y) + fill(x - 1, y) + fill(x, y + 1) + fill(x, y - 1)
            end
            local regions, largest = 0, 0
            for y = 0, h - 1 do
              for x = 0, w - 1 do
                local got = fill(x, y)
                if got > 0 then
                  regions = regions + 1
                  if got > largest then largest = got end
                end
              end
            end
            total = (total * 31 + regions * 1000 + largest + size % 7) % 1000003
          end
          return total
        end

        do
          local function dy_sum_from(xs, i)
            if i >= #xs then return 0 end
            return xs[i + 1] + dy_sum_from(xs, i + 1)
          end

          function daily_deep(n)
            local xs = {}
            for i = 0, n - 1 do xs[#xs + 1] = i * 7 % 13 end
            local total = 0
            for r = 0, 19 do total = (total * 31 + dy_sum_from(xs, r * 3)) % 1000003 end
            return total
          end
        end
        """;
}
