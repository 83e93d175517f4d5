/*
 * Holds one suite of benchmark programs twice, as source text in Trelk and in Lua; the C# itself
 * runs nothing. Each program is entered through a function taking one count n, and folds its work
 * into a single number, mostly by remainders, so two runs can be compared by that number alone.
 * Programs that need varied input step s = (s * 75 + 74) % 65537 from a fixed seed, so both texts
 * draw the same sequence only while they draw equally often and in the same order. A change to a
 * seed, constant, draw or fold in one text must therefore be mirrored in the other.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs written from outside the machine, in mixes of constructs no other row holds: grains toppled over a grid of
/// lists of lists by a stack of cells; accounts kept in maps of maps of floats, money moved and interest paid; closures
/// that make closures that make closures, each level changing what it captured; choices of k from a list given back
/// up a recursion as fresh lists of lists; settings text parsed into maps of maps, read through a default argument;
/// a curve of rewritten text drawn by a pen whose state is the module's globals, changed by a namespace; small
/// bracketed programs evaluated by a recursion over a global cursor, each binding a copy of its map of names; numbers
/// said in words by a recursion building texts; ladders of words found by a breadth-first search over text keys; a lift
/// run by an enumeration's states; running float statistics with a root by Newton's steps; long numbers added as texts
/// of digits; handlers made in a loop, each capturing its own copy of the index, some replacing themselves in the
/// list that holds them; operators kept in a map as named functions; a closure calling itself through its variable;
/// words in an open table by a hash; tricks of cards of an enumeration-typed suit; three results of a parse; lights
/// toggled over a grid of bools; closures handed to a fold with a default; rooms walked by commands split in two; a float
/// height grid sampled between cells; lists in maps by number walked by key and value; words of a made-up text counted
/// as they are read out of it character by character; teams of players in maps of maps under names joined from parts;
/// and costs of routes remembered under their stops joined into one text. Each gives the same answer
/// in both languages; they are loaded with the suite.
/// </summary>
static class ScriptOutsideChecks
{
    /// <summary>
    /// Indexes count from zero, and int division drops the fraction: ob_sandpile's first draw is 7
    /// * 75 + 74 = 599, so the grain lands at x = 599 % 24 = 23, y = 24 % 24 = 0. Counting maps
    /// such as held and won add to keys not yet stored, relying on a missing int reading as zero.
    /// Shared globals fix the call order: ob_pen.reset comes before step, and ob_toks and ob_at are
    /// set before ob_eval, which leaves the cursor just past the expression it read. ob_skip must
    /// pass over the untaken branch of an if, or the cursor would stop short. ob_welford divides by
    /// n - 1, so n must exceed 1.
    /// </summary>
    public const string Trelk = """
        func void ob_topple([][]int grid, []int sx, []int sy, int x, int y) {
            if (x < 0 || y < 0 || y >= grid.Count || x >= grid[y].Count) { return; }
            grid[y][x] += 1;
            if (grid[y][x] == 4) {
                sx.Add(x);
                sy.Add(y);
            }
        }

        func int ob_sandpile(int n) {
            int size = 24;
            [][]int grid = [];
            for (var y = 0; y < size; y++) {
                []int row = [];
                for (var x = 0; x < size; x++) { row.Add(0); }
                grid.Add(row);
            }
            []int sx = [];
            []int sy = [];
            int topples = 0;
            int s = 7;
            for (var d = 0; d < n; d++) {
                s = (s * 75 + 74) % 65537;
                int cx = s % size;
                int cy = (s / size) % size;
                grid[cy][cx] += 1;
                if (grid[cy][cx] < 4) { continue; }
                sx.Add(cx);
                sy.Add(cy);
                while (sx.Count > 0) {
                    int x = sx[sx.Count - 1];
                    int y = sy[sy.Count - 1];
                    sx.RemoveAt(sx.Count - 1);
                    sy.RemoveAt(sy.Count - 1);
                    var row = grid[y];
                    if (row[x] < 4) { continue; }
                    row[x] -= 4;
                    topples++;
                    if (row[x] >= 4) {
                        sx.Add(x);
                        sy.Add(y);
                    }
                    ob_topple(grid, sx, sy, x - 1, y);
                    ob_topple(grid, sx, sy, x + 1, y);
                    ob_topple(grid, sx, sy, x, y - 1);
                    ob_topple(grid, sx, sy, x, y + 1);
                }
            }
            int total = topples % 1000;
            for (var y = 0; y < size; y++) {
                for (var x = 0; x < size; x++) { total = (total * 7 + grid[y][x]) % 1000003; }
            }
            return total;
        }

        func int ob_ledger(int n) {
            []string people = ["ana", "bo", "cy", "dee", "eli"];
            []string funds = ["food", "rent", "fun"];
            [string][string]float books = {};
            foreach (var p in people) {
                [string]float acct = {};
                foreach (var f in funds) { acct[f] = 100.0; }
                books[p] = acct;
            }
            int s = 3;
            int bounced = 0;
            for (var t = 0; t < n; t++) {
                s = (s * 75 + 74) % 65537;
                string from = people[s % 5];
                string to = people[(s / 5) % 5];
                string fund = funds[(s / 25) % 3];
                float amount = float(s % 4000) / 100.0;
                var src = books[from];
                if (src[fund] < amount) {
                    bounced++;
                    continue;
                }
                src[fund] = src[fund] - amount;
                books[to][fund] = books[to][fund] + amount * 0.98;
                if (t % 50 == 49) {
                    foreach (var who in people) {
                        var acct = books[who];
                        foreach (var f in funds) {
                            if (acct[f] > 400.0) { acct[f] = acct[f] * 0.9; } else { acct[f] = acct[f] * 1.01; }
                        }
                    }
                }
            }
            int total = 0;
            foreach (var p in people) {
                foreach (var f in funds) { total = (total * 31 + int(books[p][f] * 100.0)) % 1000003; }
            }
            return total * 10 + bounced % 10;
        }

        func func func func int(int)(int)(int) ob_maker([]int made) {
            return func func func int(int)(int)(int a) {
                made[0] += 1;
                int uses = 0;
                return func func int(int)(int b) {
                    uses++;
                    return func int(int c) {
                        uses++;
                        made[1] += c % 2;
                        return (a * 31 + b * 7 + c + uses) % 1009;
                    };
                };
            };
        }

        func int ob_curry(int n) {
            []int made = [0, 0];
            var maker = ob_maker(made);
            [][]func int(int) table = [];
            for (var i = 0; i < 8; i++) {
                var mid = maker(i + 1);
                []func int(int) row = [];
                for (var j = 0; j < 6; j++) { row.Add(mid(j * 3 + i)); }
                table.Add(row);
            }
            int total = 0;
            for (var k = 0; k < n; k++) {
                var f = table[k % 8][(k / 8) % 6];
                total = (total + f(k)) % 1000003;
                if (k % 1000 == 999) { table[(k / 1000) % 8][k % 6] = maker(k % 13)(k % 5); }
            }
            return total * 100 + (made[0] + made[1]) % 100;
        }

        func [][]int ob_choose([]int xs, int from, int k) {
            [][]int out = [];
            if (k == 0) {
                []int none_left = [];
                out.Add(none_left);
                return out;
            }
            for (var i = from; i <= xs.Count - k; i++) {
                var rest = ob_choose(xs, i + 1, k - 1);
                foreach (var r in rest) {
                    []int c = [xs[i]];
                    foreach (var v in r) { c.Add(v); }
                    out.Add(c);
                }
            }
            return out;
        }

        func int ob_subsets(int n) {
            int total = 0;
            for (var round = 0; round < n; round++) {
                []int xs = [];
                for (var i = 0; i < 10; i++) { xs.Add((round * 7 + i * i * 3) % 23); }
                var picks = ob_choose(xs, 0, 3 + round % 3);
                int best = -1;
                int hits = 0;
                foreach (var p in picks) {
                    int sum = 0;
                    foreach (var v in p) { sum += v; }
                    if (sum % 5 == 0) { hits++; }
                    if (sum > best) { best = sum; }
                }
                total = (total * 31 + hits * 100 + best + picks.Count) % 1000003;
            }
            return total;
        }

        func string ob_trim(string s) {
            int a = 0;
            int b = s.Count;
            while (a < b && s.At(a) == " ") { a++; }
            while (b > a && s.At(b - 1) == " ") { b--; }
            string out = "";
            for (var i = a; i < b; i++) { out = out + s.At(i); }
            return out;
        }

        func int ob_number(string s) {
            int v = 0;
            for (var i = 0; i < s.Count; i++) {
                int d = "0123456789".IndexOf(s.At(i));
                if (d < 0) { return -1; }
                v = v * 10 + d;
            }
            return v;
        }

        func string ob_setting([string][string]string conf, string sec, string key, string fallback = "none") {
            if (!conf.Contains(sec)) { return fallback; }
            var m = conf[sec];
            if (!m.Contains(key)) { return fallback; }
            return m[key];
        }

        func int ob_ini(int n) {
            []string secs = ["video", "audio", "input", "net"];
            []string keys = ["size", "rate", "mode", "level", "port"];
            string text = "";
            for (var i = 0; i < n; i++) {
                if (i % 9 == 0) {
                    text = text + "[" + secs[(i / 9) % 4] + "]\n";
                } else if (i % 7 == 3) {
                    text = text + "# note " + string(i) + "\n";
                } else if (i % 11 == 5) {
                    text = text + "   \n";
                } else {
                    text = text + "  " + keys[(i * 3) % 5] + " = " + string(i * 13 % 97) + " \n";
                }
            }
            [string][string]string conf = {};
            string sec = "";
            string line = "";
            int lines = 0;
            for (var i = 0; i < text.Count; i++) {
                string c = text.At(i);
                if (c != "\n") {
                    line = line + c;
                    continue;
                }
                lines++;
                var t = ob_trim(line);
                line = "";
                if (t.Count == 0 || t.At(0) == "#") { continue; }
                if (t.At(0) == "[") {
                    sec = "";
                    for (var k = 1; k < t.Count - 1; k++) { sec = sec + t.At(k); }
                    if (!conf.Contains(sec)) {
                        [string]string fresh = {};
                        conf[sec] = fresh;
                    }
                    continue;
                }
                int eq = t.IndexOf("=");
                if (eq < 0 || sec == "") { continue; }
                string key = "";
                string value = "";
                for (var j = 0; j < eq; j++) { key = key + t.At(j); }
                for (var j = eq + 1; j < t.Count; j++) { value = value + t.At(j); }
                conf[sec][ob_trim(key)] = ob_trim(value);
            }
            int total = lines;
            foreach (var want in secs) {
                foreach (var key in keys) {
                    string got = ob_setting(conf, want, key);
                    total = (total * 31 + got.Count + (got == "none" ? 7 : ob_number(got))) % 1000003;
                }
                total = (total + ob_setting(conf, want + "x", "size", "off").Count) % 1000003;
            }
            return total;
        }

        int ob_px = 0;
        int ob_py = 0;
        int ob_dir = 0;
        int ob_inked = 0;
        []int ob_canvas = null;

        namespace ob_pen {
            func void reset(int size) {
                ob_canvas = [];
                for (var i = 0; i < size * size; i++) { ob_canvas.Add(0); }
                ob_px = size / 2;
                ob_py = size / 2;
                ob_dir = 0;
                ob_inked = 0;
            }

            func void turn(int by) { ob_dir = (ob_dir + by + 4) % 4; }

            func void step(int size) {
                if (ob_dir == 0) {
                    ob_px++;
                } else if (ob_dir == 1) {
                    ob_py++;
                } else if (ob_dir == 2) {
                    ob_px--;
                } else {
                    ob_py--;
                }
                ob_px = (ob_px + size) % size;
                ob_py = (ob_py + size) % size;
                int at = ob_py * size + ob_px;
                if (ob_canvas[at] == 0) { ob_inked++; }
                ob_canvas[at] = ob_canvas[at] + 1;
            }
        }

        func string ob_expand(string axiom, [string]string rules, int depth) {
            string cur = axiom;
            for (var d = 0; d < depth; d++) {
                string next = "";
                for (var i = 0; i < cur.Count; i++) {
                    string c = cur.At(i);
                    if (rules.Contains(c)) { next = next + rules[c]; } else { next = next + c; }
                }
                cur = next;
            }
            return cur;
        }

        func int ob_lsystem(int n) {
            [string]string rules = {"X": "X+YF+", "Y": "-FX-Y"};
            int total = 0;
            for (var r = 0; r < n; r++) {
                string path = ob_expand("FX", rules, 6 + r % 4);
                ob_pen.reset(64);
                for (var i = 0; i < path.Count; i++) {
                    string c = path.At(i);
                    if (c == "F") {
                        ob_pen.step(64);
                    } else if (c == "+") {
                        ob_pen.turn(1);
                    } else if (c == "-") {
                        ob_pen.turn(-1);
                    }
                }
                total = (total * 31 + ob_inked * 7 + ob_px * 3 + ob_py + path.Count) % 1000003;
            }
            return total;
        }

        []string ob_toks = null;
        int ob_at = 0;

        func void ob_skip() {
            int depth = 0;
            while (true) {
                string t = ob_toks[ob_at];
                ob_at++;
                if (t == "(") {
                    depth++;
                } else if (t == ")") {
                    depth--;
                }
                if (depth == 0) { return; }
            }
        }

        func int ob_eval([string]int env) {
            string t = ob_toks[ob_at];
            ob_at++;
            if (t != "(") {
                if (env.Contains(t)) { return env[t]; }
                return ob_number(t);
            }
            string op = ob_toks[ob_at];
            ob_at++;
            int result = 0;
            if (op == "let") {
                string name = ob_toks[ob_at];
                ob_at++;
                int bound = ob_eval(env);
                [string]int inner = {};
                foreach (var k, v in env) { inner[k] = v; }
                inner[name] = bound;
                result = ob_eval(inner);
            } else if (op == "if") {
                if (ob_eval(env) != 0) {
                    result = ob_eval(env);
                    ob_skip();
                } else {
                    ob_skip();
                    result = ob_eval(env);
                }
            } else {
                result = ob_eval(env);
                while (ob_toks[ob_at] != ")") {
                    int b = ob_eval(env);
                    if (op == "+") {
                        result += b;
                    } else if (op == "-") {
                        result = result > b ? result - b : b - result;
                    } else if (op == "*") {
                        result = result * b % 100003;
                    } else if (op == "<") {
                        result = result < b ? 1 : 0;
                    } else if (op == "%") {
                        result = b == 0 ? 0 : result % b;
                    }
                }
            }
            ob_at++;
            return result;
        }

        func []string ob_tokenize(string text) {
            []string out = [];
            string cur = "";
            for (var i = 0; i < text.Count; i++) {
                string c = text.At(i);
                if (c == " " || c == "(" || c == ")") {
                    if (cur.Count > 0) {
                        out.Add(cur);
                        cur = "";
                    }
                    if (c != " ") { out.Add(c); }
                } else {
                    cur = cur + c;
                }
            }
            if (cur.Count > 0) { out.Add(cur); }
            return out;
        }

        func int ob_sexpr(int n) {
            []string programs = [
                "(+ (* 2 x) (let y 3 (- y x)) (if (< x 5) 10 20))",
                "(let a (+ x 1) (let b (* a a) (% (+ a b y) 97)))",
                "(if (< y x) (- x y) (let z (* y 3) (if (< z 40) (+ z 1) (% z 7))))",
                "(* (+ x 1) (+ y 2) (let w (- x y) (+ w w 1)))"
            ];
            [][]string compiled = [];
            foreach (var p in programs) { compiled.Add(ob_tokenize(p)); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                [string]int env = {"x": i % 23, "y": (i * 7) % 17};
                for (var k = 0; k < compiled.Count; k++) {
                    ob_toks = compiled[k];
                    ob_at = 0;
                    total = (total * 3 + ob_eval(env)) % 1000003;
                }
            }
            return total;
        }

        func string ob_say(int n) {
            []string small = [
                "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
                "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen"
            ];
            []string tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];
            if (n < 20) { return small[n]; }
            if (n < 100) { return tens[n / 10] + (n % 10 == 0 ? "" : "-" + small[n % 10]); }
            if (n < 1000) {
                return small[n / 100] + " hundred" + (n % 100 == 0 ? "" : " and " + ob_say(n % 100));
            }
            if (n < 1000000) {
                return ob_say(n / 1000) + " thousand" + (n % 1000 == 0 ? "" : " " + ob_say(n % 1000));
            }
            return ob_say(n / 1000000) + " million" + (n % 1000000 == 0 ? "" : " " + ob_say(n % 1000000));
        }

        func int ob_spoken(int n) {
            int letters = 0;
            int es = 0;
            int longest = 0;
            for (var i = 0; i < n; i++) {
                int v = i * 7919 % 2000003;
                string said = ob_say(v);
                if (said.Count > longest) { longest = said.Count; }
                for (var k = 0; k < said.Count; k++) {
                    string c = said.At(k);
                    if (c == " " || c == "-") { continue; }
                    letters++;
                    if (c == "e") { es++; }
                }
            }
            return (letters % 100000) * 10000 + (es % 100) * 100 + longest;
        }

        func int ob_ladder(int n) {
            string abc = "abcdefghij";
            [string]bool dict = {};
            []string lexicon = [];
            int s = 17;
            for (var a = 0; a < 10; a++) {
                for (var b = 0; b < 10; b++) {
                    for (var c = 0; c < 10; c++) {
                        s = (s * 75 + 74) % 65537;
                        if (s % 10 < 4) {
                            string w = abc.At(a) + abc.At(b) + abc.At(c);
                            dict[w] = true;
                            lexicon.Add(w);
                        }
                    }
                }
            }
            int total = 0;
            for (var q = 0; q < n; q++) {
                string from = lexicon[(q * 37) % lexicon.Count];
                string to = lexicon[(q * 91 + 5) % lexicon.Count];
                [string]int dist = {};
                []string queue = [from];
                dist[from] = 0;
                int head = 0;
                int found = -1;
                while (head < queue.Count) {
                    string w = queue[head];
                    head++;
                    int d = dist[w];
                    if (w == to) {
                        found = d;
                        break;
                    }
                    for (var p = 0; p < 3; p++) {
                        for (var k = 0; k < 10; k++) {
                            string ch = abc.At(k);
                            if (ch == w.At(p)) { continue; }
                            string nw = p == 0
                                ? ch + w.At(1) + w.At(2)
                                : (p == 1 ? w.At(0) + ch + w.At(2) : w.At(0) + w.At(1) + ch);
                            if (dict.Contains(nw) && !dist.Contains(nw)) {
                                dist[nw] = d + 1;
                                queue.Add(nw);
                            }
                        }
                    }
                }
                total = (total * 31 + found + 2 + dist.Count) % 1000003;
            }
            return total;
        }

        enum ObLift { Idle, Up, Down, Open }

        func bool ob_called_beyond([]int asked, int floor, int dir) {
            foreach (var c in asked) {
                if ((c - floor) * dir > 0) { return true; }
            }
            return false;
        }

        func int ob_elevator(int n) {
            int floor = 0;
            int state = ObLift.Idle;
            int timer = 0;
            []int asked = [];
            int served = 0;
            int moved = 0;
            int waited = 0;
            int s = 5;
            for (var t = 0; t < n; t++) {
                if (t % 3 == 0) {
                    s = (s * 75 + 74) % 65537;
                    int f = s % 12;
                    if (asked.IndexOf(f) < 0) { asked.Add(f); }
                }
                waited += asked.Count;
                if (state == ObLift.Idle) {
                    if (asked.Count > 0) {
                        int goal = asked[0];
                        if (goal > floor) {
                            state = ObLift.Up;
                        } else if (goal < floor) {
                            state = ObLift.Down;
                        } else {
                            state = ObLift.Open;
                            timer = 2;
                        }
                    }
                } else if (state == ObLift.Up || state == ObLift.Down) {
                    int dir = state == ObLift.Up ? 1 : -1;
                    floor += dir;
                    moved++;
                    int at = asked.IndexOf(floor);
                    if (at >= 0) {
                        asked.RemoveAt(at);
                        served++;
                        state = ObLift.Open;
                        timer = 2 + floor % 2;
                    } else if (!ob_called_beyond(asked, floor, dir)) {
                        state = ObLift.Idle;
                    }
                } else {
                    int here = asked.IndexOf(floor);
                    if (here >= 0) {
                        asked.RemoveAt(here);
                        served++;
                    }
                    timer--;
                    if (timer <= 0) { state = ObLift.Idle; }
                }
            }
            return ((served * 1000 + moved) % 1000003 * 31 + waited % 1000 + floor) % 1000003;
        }

        func float ob_root(float x) {
            if (x <= 0.0) { return 0.0; }
            float guess = x > 1.0 ? x / 2.0 : 1.0;
            for (var i = 0; i < 20; i++) { guess = (guess + x / guess) * 0.5; }
            return guess;
        }

        func int ob_welford(int n) {
            int s = 9;
            float mean = 0.0;
            float m2 = 0.0;
            float top = 0.0;
            []int bins = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            for (var i = 1; i <= n; i++) {
                s = (s * 75 + 74) % 65537;
                float x = float(s % 1000) / 10.0 + float(i % 7) * 0.25;
                float delta = x - mean;
                mean += delta / float(i);
                m2 += delta * (x - mean);
                if (x > top) { top = x; }
                int b = int(x / 10.5);
                if (b > 9) { b = 9; }
                bins[b] += 1;
            }
            float sd = ob_root(m2 / float(n - 1));
            int total = int(mean * 1000.0) * 7 + int(sd * 1000.0) + int(top);
            for (var k = 0; k < 10; k++) { total = (total * 3 + bins[k] * k) % 1000003; }
            return total;
        }

        func string ob_add_digits(string a, string b) {
            string out = "";
            int i = a.Count - 1;
            int j = b.Count - 1;
            int carry = 0;
            while (i >= 0 || j >= 0 || carry > 0) {
                int d = carry;
                if (i >= 0) { d += "0123456789".IndexOf(a.At(i)); }
                if (j >= 0) { d += "0123456789".IndexOf(b.At(j)); }
                out = string(d % 10) + out;
                carry = d / 10;
                i--;
                j--;
            }
            return out;
        }

        func int ob_bigfib(int n) {
            string a = "0";
            string b = "1";
            int total = 0;
            for (var k = 0; k < n; k++) {
                string c = ob_add_digits(a, b);
                a = b;
                b = c;
                total = (total * 7 + c.Count + "0123456789".IndexOf(c.At(c.Count / 2))) % 1000003;
            }
            return total;
        }

        func int ob_handlers(int n) {
            []func int(int) handlers = [];
            []int fired = [];
            int swaps = 0;
            for (var i = 0; i < 12; i++) {
                int idx = i;
                int own = 0;
                fired.Add(0);
                handlers.Add(func int(int v) {
                    own++;
                    fired[idx] += 1;
                    if (own % 50 == 0 && idx % 3 == 0) {
                        int left = own;
                        handlers[idx] = func int(int w) {
                            left = left > 0 ? left - 1 : 40;
                            fired[idx] += 2;
                            return w * (idx + 1) + left;
                        };
                        swaps++;
                    }
                    return v + idx * own;
                });
            }
            int total = 0;
            int s = 21;
            for (var k = 0; k < n; k++) {
                s = (s * 75 + 74) % 65537;
                var h = handlers[s % 12];
                total = (total + h(k % 100)) % 1000003;
            }
            foreach (var f in fired) { total = (total * 7 + f) % 1000003; }
            return total * 10 + swaps % 10;
        }

        func int ob_add(int a, int b) { return a + b; }

        func int ob_sub(int a, int b) { return a > b ? a - b : b - a; }

        func int ob_mul(int a, int b) { return a * b % 10007; }

        func int ob_pick(int a, int b) { return a > b ? a : b; }

        func int ob_ops(int n) {
            [string]func int(int, int) ops = {"+": ob_add, "-": ob_sub, "*": ob_mul, "max": ob_pick};
            []string names = ["+", "-", "*", "max"];
            int bias = 1;
            func int(int) feed = func int(int v) { return v % 1000 + bias; };
            []int stack = [];
            int total = 0;
            int s = 13;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                if (stack.Count < 2 || s % 3 == 0) {
                    stack.Add(feed(s));
                    continue;
                }
                int b = stack[stack.Count - 1];
                stack.RemoveAt(stack.Count - 1);
                int a = stack[stack.Count - 1];
                stack.RemoveAt(stack.Count - 1);
                var f = ops[names[s % 4]];
                stack.Add(f(a, b));
                if (i % 1000 == 999) {
                    total = (total + stack[stack.Count - 1]) % 1000003;
                    int shift = i % 7;
                    feed = func int(int v) { return (v + shift) % 500 + bias; };
                    bias++;
                }
            }
            foreach (var v in stack) { total = (total * 7 + v) % 1000003; }
            return total;
        }

        func int ob_selfrec(int n) {
            [int]int memo = {};
            int misses = 0;
            func int(int) ways = null;
            ways = func int(int k) {
                if (k < 0) { return 0; }
                if (k == 0) { return 1; }
                if (memo.Contains(k)) { return memo[k]; }
                misses++;
                int r = (ways(k - 1) + ways(k - 3) + ways(k - 4)) % 1000003;
                memo[k] = r;
                return r;
            };
            int total = 0;
            for (var i = 0; i < n; i++) {
                if (i % 50 == 0) { memo.Clear(); }
                total = (total + ways(i % 300 + 1)) % 1000003;
            }
            return total * 10 + misses % 10;
        }

        func int ob_hash(string s) {
            int h = 5381;
            for (var i = 0; i < s.Count; i++) {
                h = (h * 33 + "abcdefghijklmnopqrstuvwxyz".IndexOf(s.At(i)) + 1) % 16777213;
            }
            return h;
        }

        func int ob_hashes(int n) {
            []string seats = [];
            for (var i = 0; i < 4096; i++) { seats.Add(""); }
            []string syll = ["qu", "ar", "zen", "lo", "mi", "vex", "o"];
            int probes = 0;
            int dupes = 0;
            int s = 29;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                string w = syll[s % 7] + syll[(s / 7) % 7] + syll[(s / 49) % 7];
                if (i % 3 == 0) { w = w + syll[(s / 343) % 7]; }
                int at = ob_hash(w) & 4095;
                while (true) {
                    probes++;
                    if (seats[at] == "") {
                        if (i % 2 == 0) { seats[at] = w; }
                        break;
                    }
                    if (seats[at] == w) {
                        dupes++;
                        break;
                    }
                    at = (at + 1) & 4095;
                }
            }
            int used = 0;
            int mix = 0;
            for (var i = 0; i < 4096; i++) {
                if (seats[i] != "") {
                    used++;
                    mix = (mix * 31 + i + seats[i].Count) % 1000003;
                }
            }
            return ((probes % 100000) * 1000 + used) % 1000003 + mix + dupes % 100;
        }

        enum ObSuit { Clubs, Diamonds, Hearts, Spades }

        func ObSuit ob_suit_of(int card) {
            int k = card / 13;
            if (k == 0) { return ObSuit.Clubs; }
            if (k == 1) { return ObSuit.Diamonds; }
            if (k == 2) { return ObSuit.Hearts; }
            return ObSuit.Spades;
        }

        func int ob_card_points(ObSuit trump, ObSuit led, int card) {
            ObSuit suit = ob_suit_of(card);
            int rank = card % 13;
            if (suit == trump) { return 100 + rank; }
            if (suit == led) { return 50 + rank; }
            return rank;
        }

        func int ob_tricks(int n) {
            []int deck = [];
            for (var c = 0; c < 52; c++) { deck.Add(c); }
            [int]int won = {};
            int s = 41;
            int total = 0;
            for (var hand = 0; hand < n; hand++) {
                for (var i = 51; i > 0; i--) {
                    s = (s * 75 + 74) % 65537;
                    int j = s % (i + 1);
                    int t = deck[i];
                    deck[i] = deck[j];
                    deck[j] = t;
                }
                ObSuit trump = ob_suit_of(deck[0]);
                int lead = hand % 4;
                for (var trick = 0; trick < 13; trick++) {
                    ObSuit led = ob_suit_of(deck[trick * 4 + lead]);
                    int best = -1;
                    int winner = 0;
                    for (var p = 0; p < 4; p++) {
                        int pts = ob_card_points(trump, led, deck[trick * 4 + (lead + p) % 4]);
                        if (pts > best) {
                            best = pts;
                            winner = (lead + p) % 4;
                        }
                    }
                    won[winner] = won[winner] + 1;
                    lead = winner;
                    total = (total + best * (trick + 1)) % 1000003;
                }
            }
            for (var p = 0; p < 4; p++) { total = (total * 31 + won[p]) % 1000003; }
            return total;
        }

        func int, string, bool ob_entry(string s) {
            int colon = s.IndexOf(":");
            if (colon <= 0) { return 0, "", false; }
            string name = "";
            for (var i = 0; i < colon; i++) { name = name + s.At(i); }
            int count = 0;
            for (var i = colon + 1; i < s.Count; i++) {
                int d = "0123456789".IndexOf(s.At(i));
                if (d < 0) { return 0, name, false; }
                count = count * 10 + d;
            }
            return count, name, true;
        }

        func int ob_manifest(int n) {
            []string goods = ["salt", "iron", "silk", "tea", "wax"];
            [string]int held = {};
            int bad = 0;
            int s = 57;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                string line = goods[s % 5] + ":" + string(s % 300);
                if (s % 17 == 0) {
                    line = goods[s % 5] + string(s % 9);
                } else if (s % 19 == 0) {
                    line = line + "x";
                }
                int count, string name, bool ok = ob_entry(line);
                if (!ok) {
                    bad++;
                    continue;
                }
                {
                    int before = held[name];
                    held[name] = before + count;
                }
            }
            int total = bad;
            foreach (var good in goods) { total = (total * 31 + held[good]) % 1000003; }
            return total;
        }

        func bool ob_lit([][]bool grid, int x, int y) {
            return y >= 0 && y < grid.Count && x >= 0 && x < grid[y].Count && grid[y][x];
        }

        func void ob_flip([][]bool grid, int x, int y) {
            if (y >= 0 && y < grid.Count && x >= 0 && x < grid[y].Count) { grid[y][x] = !grid[y][x]; }
        }

        func int ob_lights(int n) {
            int size = 16;
            [][]bool grid = [];
            for (var y = 0; y < size; y++) {
                []bool row = [];
                for (var x = 0; x < size; x++) { row.Add((x * y) % 5 == 1); }
                grid.Add(row);
            }
            int s = 77;
            int total = 0;
            for (var press = 0; press < n; press++) {
                s = (s * 75 + 74) % 65537;
                int px = s % size;
                int py = (s / size) % size;
                ob_flip(grid, px, py);
                ob_flip(grid, px - 1, py);
                ob_flip(grid, px + 1, py);
                ob_flip(grid, px, py - 1);
                ob_flip(grid, px, py + 1);
                int around = 0;
                for (var dy = -2; dy <= 2; dy++) {
                    for (var dx = -2; dx <= 2; dx++) {
                        if ((dx != 0 || dy != 0) && ob_lit(grid, px + dx, py + dy)) { around++; }
                    }
                }
                total = (total * 3 + around) % 1000003;
            }
            for (var y = 0; y < size; y++) {
                for (var x = 0; x < size; x++) {
                    if (grid[y][x]) { total = (total + x * 17 + y) % 1000003; }
                }
            }
            return total;
        }

        func int ob_fold([]string xs, func int(int, string) combine, int seed = 0) {
            int acc = seed;
            foreach (var x in xs) { acc = combine(acc, x); }
            return acc;
        }

        func []string ob_keep([]string xs, func bool(string) wanted) {
            []string out = [];
            foreach (var x in xs) {
                if (wanted(x)) { out.Add(x); }
            }
            return out;
        }

        func int ob_folds(int n) {
            []string syll = ["ka", "te", "ron", "is", "ul", "mar"];
            []string names = [];
            int s = 31;
            for (var i = 0; i < 60; i++) {
                s = (s * 75 + 74) % 65537;
                names.Add(syll[s % 6] + syll[(s / 6) % 6] + (s % 4 == 0 ? syll[(s / 36) % 6] : ""));
            }
            int total = 0;
            for (var r = 0; r < n; r++) {
                int least = 4 + r % 4;
                var long_ones = ob_keep(names, func bool(string w) { return w.Count >= least; });
                int letters = ob_fold(long_ones, func int(int acc, string w) { return acc + w.Count; });
                int tagged = ob_fold(names, func int(int acc, string w) { return w.IndexOf("r") >= 0 ? acc + 1 : acc; }, r % 3);
                total = (total * 31 + letters * 7 + tagged + long_ones.Count) % 1000003;
            }
            return total;
        }

        func int ob_rooms(int n) {
            [string]string north = {"hall": "library", "cellar": "hall", "garden": "gate"};
            [string]string south = {"library": "hall", "hall": "cellar", "gate": "garden"};
            [string]string east = {"hall": "kitchen", "kitchen": "garden"};
            [string]string west = {"kitchen": "hall", "garden": "kitchen"};
            []string verbs = ["go", "walk", "take", "get", "look", "drop", "jump"];
            []string dirs = ["north", "south", "east", "west", "n", "up"];
            []string things = ["lamp", "key", "coin", "rope"];
            [string]int carried = {};
            string room = "hall";
            int moves = 0;
            int blocked = 0;
            int unknown = 0;
            int s = 3;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                string verb = verbs[s % 7];
                string word = (s / 7) % 2 == 0 ? dirs[(s / 14) % 6] : things[(s / 14) % 4];
                string command = verb + " " + word;
                int space = command.IndexOf(" ");
                string first = "";
                for (var k = 0; k < space; k++) { first = first + command.At(k); }
                string rest = "";
                for (var k = space + 1; k < command.Count; k++) { rest = rest + command.At(k); }
                if (first == "go" || first == "walk") {
                    if (rest == "n") { rest = "north"; }
                    string next = "";
                    if (rest == "north" && north.Contains(room)) {
                        next = north[room];
                    } else if (rest == "south" && south.Contains(room)) {
                        next = south[room];
                    } else if (rest == "east" && east.Contains(room)) {
                        next = east[room];
                    } else if (rest == "west" && west.Contains(room)) {
                        next = west[room];
                    }
                    if (next == "") {
                        blocked++;
                    } else {
                        room = next;
                        moves++;
                    }
                } else if (first == "take" || first == "get") {
                    carried[rest] = carried[rest] + 1;
                } else if (first == "drop") {
                    if (carried[rest] > 0) { carried[rest] = carried[rest] - 1; } else { blocked++; }
                } else if (first == "look") {
                    moves += room.Count % 3;
                } else {
                    unknown++;
                }
            }
            int total = moves * 1000 + blocked * 10 + unknown % 10 + room.Count;
            foreach (var t in things) { total = (total * 7 + carried[t]) % 1000003; }
            return total;
        }

        func float ob_sample([][]float heights, float x, float y) {
            int ix = int(x);
            int iy = int(y);
            float fx = x - float(ix);
            float fy = y - float(iy);
            var top = heights[iy];
            var bottom = heights[iy + 1];
            float a = top[ix] + (top[ix + 1] - top[ix]) * fx;
            float b = bottom[ix] + (bottom[ix + 1] - bottom[ix]) * fx;
            return a + (b - a) * fy;
        }

        func int ob_terrain(int n) {
            int size = 33;
            [][]float heights = [];
            for (var y = 0; y < size; y++) {
                []float row = [];
                for (var x = 0; x < size; x++) { row.Add(float((x * 7 + y * 13) % 17) * 0.5 + float(x * y % 5)); }
                heights.Add(row);
            }
            float px = 1.0;
            float py = 1.0;
            float vx = 0.37;
            float vy = 0.21;
            float climbed = 0.0;
            int bounces = 0;
            float last = ob_sample(heights, px, py);
            for (var t = 0; t < n; t++) {
                px += vx;
                py += vy;
                if (px < 0.0 || px >= float(size - 1)) {
                    vx = -vx;
                    px += 2.0 * vx;
                    bounces++;
                }
                if (py < 0.0 || py >= float(size - 1)) {
                    vy = -vy;
                    py += 2.0 * vy;
                    bounces++;
                }
                float h = ob_sample(heights, px, py);
                if (h > last) { climbed += h - last; }
                last = h;
            }
            return int(climbed * 100.0) % 1000003 * 10 + bounces % 10;
        }

        func int ob_groups(int n) {
            [int][]int byLength = {};
            [string]int firsts = {};
            int s = 19;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                int len = s % 9 + 1;
                if (!byLength.Contains(len)) {
                    []int fresh = [];
                    byLength[len] = fresh;
                }
                byLength[len].Add(s % 1000);
                string key = string(len) + "-" + string(s % 3);
                firsts[key] = firsts[key] + 1;
                if (i % 500 == 499) {
                    foreach (var k, xs in byLength) {
                        if (xs.Count > 40) {
                            for (var j = 0; j < 20; j++) { xs.RemoveAt(0); }
                        }
                    }
                }
            }
            int total = 0;
            foreach (var k, xs in byLength) {
                int sum = 0;
                foreach (var v in xs) { sum += v; }
                total = (total + k * sum + xs.Count) % 1000003;
            }
            foreach (var key, count in firsts) { total = (total + key.Count * count) % 1000003; }
            return total;
        }

        func int ob_wordcount(int n) {
            []string parts = ["ka", "lo", "mi", "ne", "ru", "ta", "vo"];
            [string]int counts = {};
            int s = 11;
            int said = 0;
            for (var l = 0; l < n; l++) {
                string line = "";
                for (var i = 0; i < 12; i++) {
                    s = (s * 75 + 74) % 65537;
                    string word = parts[s % 7] + parts[(s / 7) % 7];
                    if (s % 3 == 0) { word = word + parts[(s / 49) % 7]; }
                    line = line + word + " ";
                }
                string w = "";
                for (var i = 0; i < line.Count; i++) {
                    string c = line.At(i);
                    if (c == " ") {
                        if (w.Count > 0) {
                            counts[w] = counts[w] + 1;
                            said++;
                        }
                        w = "";
                    } else {
                        w = w + c;
                    }
                }
            }
            int total = said;
            foreach (var k, v in counts) { total = (total + v * v + k.Count * 7) % 1000003; }
            return total * 1000 + counts.Count % 1000;
        }

        func int ob_roster(int n) {
            []string firsts = ["ada", "ben", "cal", "dot", "eve"];
            []string teams = ["red", "blue", "green"];
            [string][string]int byTeam = {};
            int s = 5;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                string team = teams[s % 3] + "_" + string(s % 4);
                string who = firsts[(s / 3) % 5] + "." + string((s / 15) % 6);
                if (!byTeam.Contains(team)) {
                    [string]int fresh = {};
                    byTeam[team] = fresh;
                }
                var members = byTeam[team];
                members[who] = members[who] + s % 10;
            }
            int total = 0;
            foreach (var team, members in byTeam) {
                foreach (var who, points in members) {
                    total = (total + team.Count * points + who.Count) % 1000003;
                }
                total = (total + members.Count * 31) % 1000003;
            }
            return total * 100 + byTeam.Count;
        }

        func string ob_joined([]int ids) {
            string out = "";
            for (var i = 0; i < ids.Count; i++) {
                if (i > 0) { out = out + ","; }
                out = out + string(ids[i]);
            }
            return out;
        }

        func int ob_routecache(int n) {
            [string]int cache = {};
            []int stops = [0, 0, 0];
            int s = 3;
            int hits = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                stops[0] = s % 12;
                stops[1] = (s / 12) % 12;
                stops[2] = (s / 144) % 6;
                string key = ob_joined(stops);
                int cost = 0;
                if (cache.Contains(key)) {
                    hits++;
                    cost = cache[key];
                } else {
                    cost = stops[0] * 31 + stops[1] * 7 + stops[2] * 3 + 1;
                    cache[key] = cost;
                }
                total = (total + cost) % 1000003;
            }
            int sizes = 0;
            foreach (var k, v in cache) { sizes = (sizes + k.Count * v) % 1000003; }
            return (total * 31 + sizes) % 1000003 * 1000 + hits % 1000;
        }
        """;

    /// <summary>
    /// Tables start at one, so computed indexes gain + 1 while the arithmetic stays zero-based.
    /// string.find is one-based too: digit lookups subtract 1, but ob_hash adds the position as it
    /// is, since "c" gives 3 here and 2 + 1 in Trelk. Missing counts need "or 0", and # doesn't
    /// count text keys, hence the separate count, distinct and size. pairs has no fixed order, so
    /// totals over it only add and take remainders; a multiply-and-add fold there would vary.
    /// ob_eval and ob_say are declared before assignment so their bodies can call themselves. The
    /// outer do block keeps helpers local while entry functions stay global.
    /// </summary>
    public const string Lua = """
        do
          local function ob_topple(grid, sx, sy, x, y)
            if x < 0 or y < 0 or y >= #grid or x >= #grid[y + 1] then return end
            local row = grid[y + 1]
            row[x + 1] = row[x + 1] + 1
            if row[x + 1] == 4 then
              sx[#sx + 1] = x
              sy[#sy + 1] = y
            end
          end

          function ob_sandpile(n)
            local size = 24
            local grid = {}
            for y = 1, size do
              local row = {}
              for x = 1, size do row[x] = 0 end
              grid[y] = row
            end
            local sx, sy = {}, {}
            local topples = 0
            local s = 7
            for d = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local cx = s % size
              local cy = (s // size) % size
              grid[cy + 1][cx + 1] = grid[cy + 1][cx + 1] + 1
              if grid[cy + 1][cx + 1] >= 4 then
                sx[#sx + 1] = cx
                sy[#sy + 1] = cy
                while #sx > 0 do
                  local x = sx[#sx]
                  local y = sy[#sy]
                  table.remove(sx)
                  table.remove(sy)
                  local row = grid[y + 1]
                  if row[x + 1] >= 4 then
                    row[x + 1] = row[x + 1] - 4
                    topples = topples + 1
                    if row[x + 1] >= 4 then
                      sx[#sx + 1] = x
                      sy[#sy + 1] = y
                    end
                    ob_topple(grid, sx, sy, x - 1, y)
                    ob_topple(grid, sx, sy, x + 1, y)
                    ob_topple(grid, sx, sy, x, y - 1)
                    ob_topple(grid, sx, sy, x, y + 1)
                  end
                end
              end
            end
            local total = topples % 1000
            for y = 1, size do
              for x = 1, size do total = (total * 7 + grid[y][x]) % 1000003 end
            end
            return total
          end

          function ob_ledger(n)
            local people = { "ana", "bo", "cy", "dee", "eli" }
            local funds = { "food", "rent", "fun" }
            local books = {}
            for _, p in ipairs(people) do
              local acct = {}
              for _, f in ipairs(funds) do acct[f] = 100.0 end
              books[p] = acct
            end
            local s = 3
            local bounced = 0
            for t = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local from = people[s % 5 + 1]
              local to = people[(s // 5) % 5 + 1]
              local fund = funds[(s // 25) % 3 + 1]
              local amount = (s % 4000) / 100.0
              local src = books[from]
              if src[fund] < amount then
                bounced = bounced + 1
              else
                src[fund] = src[fund] - amount
                books[to][fund] = books[to][fund] + amount * 0.98
                if t % 50 == 49 then
                  for _, who in ipairs(people) do
                    local acct = books[who]
                    for _, f in ipairs(funds) do
                      if acct[f] > 400.0 then acct[f] = acct[f] * 0.9 else acct[f] = acct[f] * 1.01 end
                    end
                  end
                end
              end
            end
            local total = 0
            for _, p in ipairs(people) do
              for _, f in ipairs(funds) do
                total = (total * 31 + math.floor(books[p][f] * 100.0)) % 1000003
              end
            end
            return total * 10 + bounced % 10
          end

          local function ob_maker(made)
            return function(a)
              made[1] = made[1] + 1
              local uses = 0
              return function(b)
                uses = uses + 1
                return function(c)
                  uses = uses + 1
                  made[2] = made[2] + c % 2
                  return (a * 31 + b * 7 + c + uses) % 1009
                end
              end
            end
          end

          function ob_curry(n)
            local made = { 0, 0 }
            local maker = ob_maker(made)
            local tbl = {}
            for i = 0, 7 do
              local mid = maker(i + 1)
              local row = {}
              for j = 0, 5 do row[j + 1] = mid(j * 3 + i) end
              tbl[i + 1] = row
            end
            local total = 0
            for k = 0, n - 1 do
              local f = tbl[k % 8 + 1][(k // 8) % 6 + 1]
              total = (total + f(k)) % 1000003
              if k % 1000 == 999 then tbl[(k // 1000) % 8 + 1][k % 6 + 1] = maker(k % 13)(k % 5) end
            end
            return total * 100 + (made[1] + made[2]) % 100
          end

          local function ob_choose(xs, from, k)
            local out = {}
            if k == 0 then
              out[1] = {}
              return out
            end
            for i = from, #xs - k do
              local rest = ob_choose(xs, i + 1, k - 1)
              for _, r in ipairs(rest) do
                local c = { xs[i + 1] }
                for _, v in ipairs(r) do c[#c + 1] = v end
                out[#out + 1] = c
              end
            end
            return out
          end

          function ob_subsets(n)
            local total = 0
            for round = 0, n - 1 do
              local xs = {}
              for i = 0, 9 do xs[i + 1] = (round * 7 + i * i * 3) % 23 end
              local picks = ob_choose(xs, 0, 3 + round % 3)
              local best = -1
              local hits = 0
              for _, p in ipairs(picks) do
                local sum = 0
                for _, v in ipairs(p) do sum = sum + v end
                if sum % 5 == 0 then hits = hits + 1 end
                if sum > best then best = sum end
              end
              total = (total * 31 + hits * 100 + best + #picks) % 1000003
            end
            return total
          end

          local function ob_trim(s)
            local a = 0
            local b = #s
            while a < b and s:sub(a + 1, a + 1) == " " do a = a + 1 end
            while b > a and s:sub(b, b) == " " do b = b - 1 end
            local out = ""
            for i = a, b - 1 do out = out .. s:sub(i + 1, i + 1) end
            return out
          end

          local function ob_number(s)
            local v = 0
            for i = 1, #s do
              local at = string.find("0123456789", s:sub(i, i), 1, true)
              if not at then return -1 end
              v = v * 10 + at - 1
            end
            return v
          end

          local function ob_setting(conf, sec, key, fallback)
            fallback = fallback or "none"
            local m = conf[sec]
            if m == nil then return fallback end
            local v = m[key]
            if v == nil then return fallback end
            return v
          end

          function ob_ini(n)
            local secs = { "video", "audio", "input", "net" }
            local keys = { "size", "rate", "mode", "level", "port" }
            local text = ""
            for i = 0, n - 1 do
              if i % 9 == 0 then
                text = text .. "[" .. secs[(i // 9) % 4 + 1] .. "]\n"
              elseif i % 7 == 3 then
                text = text .. "# note " .. tostring(i) .. "\n"
              elseif i % 11 == 5 then
                text = text .. "   \n"
              else
                text = text .. "  " .. keys[(i * 3) % 5 + 1] .. " = " .. tostring(i * 13 % 97) .. " \n"
              end
            end
            local conf = {}
            local sec = ""
            local line = ""
            local lines = 0
            for i = 1, #text do
              local c = text:sub(i, i)
              if c ~= "\n" then
                line = line .. c
              else
                lines = lines + 1
                local t = ob_trim(line)
                line = ""
                if #t == 0 or t:sub(1, 1) == "#" then
                  -- a blank line or a note
                elseif t:sub(1, 1) == "[" then
                  sec = ""
                  for k = 2, #t - 1 do sec = sec .. t:sub(k, k) end
                  if conf[sec] == nil then conf[sec] = {} end
                else
                  local eq = string.find(t, "=", 1, true)
                  if eq and sec ~= "" then
                    local key = ""
                    local value = ""
                    for j = 1, eq - 1 do key = key .. t:sub(j, j) end
                    for j = eq + 1, #t do value = value .. t:sub(j, j) end
                    conf[sec][ob_trim(key)] = ob_trim(value)
                  end
                end
              end
            end
            local total = lines
            for _, want in ipairs(secs) do
              for _, key in ipairs(keys) do
                local got = ob_setting(conf, want, key)
                total = (total * 31 + #got + (got == "none" and 7 or ob_number(got))) % 1000003
              end
              total = (total + #ob_setting(conf, want .. "x", "size", "off")) % 1000003
            end
            return total
          end

          ob_px, ob_py, ob_dir, ob_inked, ob_canvas = 0, 0, 0, 0, nil
          ob_pen = {}

          function ob_pen.reset(size)
            ob_canvas = {}
            for i = 1, size * size do ob_canvas[i] = 0 end
            ob_px = size // 2
            ob_py = size // 2
            ob_dir = 0
            ob_inked = 0
          end

          function ob_pen.turn(by) ob_dir = (ob_dir + by + 4) % 4 end

          function ob_pen.step(size)
            if ob_dir == 0 then
              ob_px = ob_px + 1
            elseif ob_dir == 1 then
              ob_py = ob_py + 1
            elseif ob_dir == 2 then
              ob_px = ob_px - 1
            else
              ob_py = ob_py - 1
            end
            ob_px = (ob_px + size) % size
            ob_py = (ob_py + size) % size
            local at = ob_py * size + ob_px + 1
            if ob_canvas[at] == 0 then ob_inked = ob_inked + 1 end
            ob_canvas[at] = ob_canvas[at] + 1
          end

          local function ob_expand(axiom, rules, depth)
            local cur = axiom
            for d = 1, depth do
              local nxt = ""
              for i = 1, #cur do
                local c = cur:sub(i, i)
                local r = rules[c]
                if r ~= nil then nxt = nxt .. r else nxt = nxt .. c end
              end
              cur = nxt
            end
            return cur
          end

          function ob_lsystem(n)
            local rules = { X = "X+YF+", Y = "-FX-Y" }
            local total = 0
            for r = 0, n - 1 do
              local path = ob_expand("FX", rules, 6 + r % 4)
              ob_pen.reset(64)
              for i = 1, #path do
                local c = path:sub(i, i)
                if c == "F" then
                  ob_pen.step(64)
                elseif c == "+" then
                  ob_pen.turn(1)
                elseif c == "-" then
                  ob_pen.turn(-1)
                end
              end
              total = (total * 31 + ob_inked * 7 + ob_px * 3 + ob_py + #path) % 1000003
            end
            return total
          end

          ob_toks, ob_at = nil, 0

          local function ob_skip()
            local depth = 0
            while true do
              local t = ob_toks[ob_at + 1]
              ob_at = ob_at + 1
              if t == "(" then
                depth = depth + 1
              elseif t == ")" then
                depth = depth - 1
              end
              if depth == 0 then return end
            end
          end

          local ob_eval
          ob_eval = function(env)
            local t = ob_toks[ob_at + 1]
            ob_at = ob_at + 1
            if t ~= "(" then
              local v = env[t]
              if v ~= nil then return v end
              return ob_number(t)
            end
            local op = ob_toks[ob_at + 1]
            ob_at = ob_at + 1
            local result = 0
            if op == "let" then
              local name = ob_toks[ob_at + 1]
              ob_at = ob_at + 1
              local bound = ob_eval(env)
              local inner = {}
              for k, v in pairs(env) do inner[k] = v end
              inner[name] = bound
              result = ob_eval(inner)
            elseif op == "if" then
              if ob_eval(env) ~= 0 then
                result = ob_eval(env)
                ob_skip()
              else
                ob_skip()
                result = ob_eval(env)
              end
            else
              result = ob_eval(env)
              while ob_toks[ob_at + 1] ~= ")" do
                local b = ob_eval(env)
                if op == "+" then
                  result = result + b
                elseif op == "-" then
                  result = result > b and result - b or b - result
                elseif op == "*" then
                  result = result * b % 100003
                elseif op == "<" then
                  result = result < b and 1 or 0
                elseif op == "%" then
                  result = b == 0 and 0 or result % b
                end
              end
            end
            ob_at = ob_at + 1
            return result
          end

          local function ob_tokenize(text)
            local out = {}
            local cur = ""
            for i = 1, #text do
              local c = text:sub(i, i)
              if c == " " or c == "(" or c == ")" then
                if #cur > 0 then
                  out[#out + 1] = cur
                  cur = ""
                end
                if c ~= " " then out[#out + 1] = c end
              else
                cur = cur .. c
              end
            end
            if #cur > 0 then out[#out + 1] = cur end
            return out
          end

          function ob_sexpr(n)
            local programs = {
              "(+ (* 2 x) (let y 3 (- y x)) (if (< x 5) 10 20))",
              "(let a (+ x 1) (let b (* a a) (% (+ a b y) 97)))",
              "(if (< y x) (- x y) (let z (* y 3) (if (< z 40) (+ z 1) (% z 7))))",
              "(* (+ x 1) (+ y 2) (let w (- x y) (+ w w 1)))",
            }
            local compiled = {}
            for _, p in ipairs(programs) do compiled[#compiled + 1] = ob_tokenize(p) end
            local total = 0
            for i = 0, n - 1 do
              local env = { x = i % 23, y = (i * 7) % 17 }
              for k = 1, #compiled do
                ob_toks = compiled[k]
                ob_at = 0
                total = (total * 3 + ob_eval(env)) % 1000003
              end
            end
            return total
          end

          local ob_say
          ob_say = function(n)
            local small = {
              "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
              "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
            }
            local tens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" }
            if n < 20 then return small[n + 1] end
            if n < 100 then return tens[n // 10 + 1] .. (n % 10 == 0 and "" or "-" .. small[n % 10 + 1]) end
            if n < 1000 then
              return small[n // 100 + 1] .. " hundred" .. (n % 100 == 0 and "" or " and " .. ob_say(n % 100))
            end
            if n < 1000000 then
              return ob_say(n // 1000) .. " thousand" .. (n % 1000 == 0 and "" or " " .. ob_say(n % 1000))
            end
            return ob_say(n // 1000000) .. " million" .. (n % 1000000 == 0 and "" or " " .. ob_say(n % 1000000))
          end

          function ob_spoken(n)
            local letters, es, longest = 0, 0, 0
            for i = 0, n - 1 do
              local v = i * 7919 % 2000003
              local said = ob_say(v)
              if #said > longest then longest = #said end
              for k = 1, #said do
                local c = said:sub(k, k)
                if c ~= " " and c ~= "-" then
                  letters = letters + 1
                  if c == "e" then es = es + 1 end
                end
              end
            end
            return (letters % 100000) * 10000 + (es % 100) * 100 + longest
          end

          function ob_ladder(n)
            local abc = "abcdefghij"
            local dict = {}
            local lexicon = {}
            local s = 17
            for a = 1, 10 do
              for b = 1, 10 do
                for c = 1, 10 do
                  s = (s * 75 + 74) % 65537
                  if s % 10 < 4 then
                    local w = abc:sub(a, a) .. abc:sub(b, b) .. abc:sub(c, c)
                    dict[w] = true
                    lexicon[#lexicon + 1] = w
                  end
                end
              end
            end
            local total = 0
            for q = 0, n - 1 do
              local from = lexicon[(q * 37) % #lexicon + 1]
              local to = lexicon[(q * 91 + 5) % #lexicon + 1]
              local dist = {}
              local count = 1
              local queue = { from }
              dist[from] = 0
              local head = 1
              local found = -1
              while head <= #queue do
                local w = queue[head]
                head = head + 1
                local d = dist[w]
                if w == to then
                  found = d
                  break
                end
                for p = 1, 3 do
                  for k = 1, 10 do
                    local ch = abc:sub(k, k)
                    if ch ~= w:sub(p, p) then
                      local nw
                      if p == 1 then
                        nw = ch .. w:sub(2, 2) .. w:sub(3, 3)
                      elseif p == 2 then
                        nw = w:sub(1, 1) .. ch .. w:sub(3, 3)
                      else
                        nw = w:sub(1, 1) .. w:sub(2, 2) .. ch
                      end
                      if dict[nw] and dist[nw] == nil then
                        dist[nw] = d + 1
                        count = count + 1
                        queue[#queue + 1] = nw
                      end
                    end
                  end
                end
              end
              total = (total * 31 + found + 2 + count) % 1000003
            end
            return total
          end

          local LIFT_IDLE, LIFT_UP, LIFT_DOWN, LIFT_OPEN = 0, 1, 2, 3

          local function ob_called_beyond(asked, floor, dir)
            for _, c in ipairs(asked) do
              if (c - floor) * dir > 0 then return true end
            end
            return false
          end

          local function ob_index(xs, v)
            for i = 1, #xs do
              if xs[i] == v then return i end
            end
            return nil
          end

          function ob_elevator(n)
            local floor = 0
            local state = LIFT_IDLE
            local timer = 0
            local asked = {}
            local served, moved, waited = 0, 0, 0
            local s = 5
            for t = 0, n - 1 do
              if t % 3 == 0 then
                s = (s * 75 + 74) % 65537
                local f = s % 12
                if not ob_index(asked, f) then asked[#asked + 1] = f end
              end
              waited = waited + #asked
              if state == LIFT_IDLE then
                if #asked > 0 then
                  local goal = asked[1]
                  if goal > floor then
                    state = LIFT_UP
                  elseif goal < floor then
                    state = LIFT_DOWN
                  else
                    state = LIFT_OPEN
                    timer = 2
                  end
                end
              elseif state == LIFT_UP or state == LIFT_DOWN then
                local dir = state == LIFT_UP and 1 or -1
                floor = floor + dir
                moved = moved + 1
                local at = ob_index(asked, floor)
                if at then
                  table.remove(asked, at)
                  served = served + 1
                  state = LIFT_OPEN
                  timer = 2 + floor % 2
                elseif not ob_called_beyond(asked, floor, dir) then
                  state = LIFT_IDLE
                end
              else
                local here = ob_index(asked, floor)
                if here then
                  table.remove(asked, here)
                  served = served + 1
                end
                timer = timer - 1
                if timer <= 0 then state = LIFT_IDLE end
              end
            end
            return ((served * 1000 + moved) % 1000003 * 31 + waited % 1000 + floor) % 1000003
          end

          local function ob_root(x)
            if x <= 0.0 then return 0.0 end
            local guess = x > 1.0 and x / 2.0 or 1.0
            for i = 1, 20 do guess = (guess + x / guess) * 0.5 end
            return guess
          end

          function ob_welford(n)
            local s = 9
            local mean, m2, top = 0.0, 0.0, 0.0
            local bins = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }
            for i = 1, n do
              s = (s * 75 + 74) % 65537
              local x = (s % 1000) / 10.0 + (i % 7) * 0.25
              local delta = x - mean
              mean = mean + delta / i
              m2 = m2 + delta * (x - mean)
              if x > top then top = x end
              local b = math.floor(x / 10.5)
              if b > 9 then b = 9 end
              bins[b + 1] = bins[b + 1] + 1
            end
            local sd = ob_root(m2 / (n - 1))
            local total = math.floor(mean * 1000.0) * 7 + math.floor(sd * 1000.0) + math.floor(top)
            for k = 0, 9 do total = (total * 3 + bins[k + 1] * k) % 1000003 end
            return total
          end

          local function ob_add_digits(a, b)
            local out = ""
            local i, j = #a, #b
            local carry = 0
            while i >= 1 or j >= 1 or carry > 0 do
              local d = carry
              if i >= 1 then d = d + string.find("0123456789", a:sub(i, i), 1, true) - 1 end
              if j >= 1 then d = d + string.find("0123456789", b:sub(j, j), 1, true) - 1 end
              out = tostring(d % 10) .. out
              carry = d // 10
              i = i - 1
              j = j - 1
            end
            return out
          end

          function ob_bigfib(n)
            local a, b = "0", "1"
            local total = 0
            for k = 0, n - 1 do
              local c = ob_add_digits(a, b)
              a = b
              b = c
              local mid = #c // 2 + 1
              total = (total * 7 + #c + string.find("0123456789", c:sub(mid, mid), 1, true) - 1) % 1000003
            end
            return total
          end

          function ob_handlers(n)
            local handlers = {}
            local fired = {}
            local swaps = 0
            for i = 0, 11 do
              local idx = i
              local own = 0
              fired[idx + 1] = 0
              handlers[idx + 1] = function(v)
                own = own + 1
                fired[idx + 1] = fired[idx + 1] + 1
                if own % 50 == 0 and idx % 3 == 0 then
                  local left = own
                  handlers[idx + 1] = function(w)
                    left = left > 0 and left - 1 or 40
                    fired[idx + 1] = fired[idx + 1] + 2
                    return w * (idx + 1) + left
                  end
                  swaps = swaps + 1
                end
                return v + idx * own
              end
            end
            local total = 0
            local s = 21
            for k = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local h = handlers[s % 12 + 1]
              total = (total + h(k % 100)) % 1000003
            end
            for _, f in ipairs(fired) do total = (total * 7 + f) % 1000003 end
            return total * 10 + swaps % 10
          end

          local function ob_add(a, b) return a + b end

          local function ob_sub(a, b) return a > b and a - b or b - a end

          local function ob_mul(a, b) return a * b % 10007 end

          local function ob_pick(a, b) return a > b and a or b end

          function ob_ops(n)
            local ops = { ["+"] = ob_add, ["-"] = ob_sub, ["*"] = ob_mul, max = ob_pick }
            local names = { "+", "-", "*", "max" }
            local bias = 1
            local feed = function(v) return v % 1000 + bias end
            local stack = {}
            local total = 0
            local s = 13
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              if #stack < 2 or s % 3 == 0 then
                stack[#stack + 1] = feed(s)
              else
                local b = stack[#stack]
                table.remove(stack)
                local a = stack[#stack]
                table.remove(stack)
                local f = ops[names[s % 4 + 1]]
                stack[#stack + 1] = f(a, b)
                if i % 1000 == 999 then
                  total = (total + stack[#stack]) % 1000003
                  local shift = i % 7
                  feed = function(v) return (v + shift) % 500 + bias end
                  bias = bias + 1
                end
              end
            end
            for _, v in ipairs(stack) do total = (total * 7 + v) % 1000003 end
            return total
          end

          function ob_selfrec(n)
            local memo = {}
            local misses = 0
            local ways
            ways = function(k)
              if k < 0 then return 0 end
              if k == 0 then return 1 end
              local m = memo[k]
              if m ~= nil then return m end
              misses = misses + 1
              local r = (ways(k - 1) + ways(k - 3) + ways(k - 4)) % 1000003
              memo[k] = r
              return r
            end
            local total = 0
            for i = 0, n - 1 do
              if i % 50 == 0 then memo = {} end
              total = (total + ways(i % 300 + 1)) % 1000003
            end
            return total * 10 + misses % 10
          end

          local function ob_hash(s)
            local h = 5381
            for i = 1, #s do
              h = (h * 33 + string.find("abcdefghijklmnopqrstuvwxyz", s:sub(i, i), 1, true)) % 16777213
            end
            return h
          end

          function ob_hashes(n)
            local seats = {}
            for i = 1, 4096 do seats[i] = "" end
            local syll = { "qu", "ar", "zen", "lo", "mi", "vex", "o" }
            local probes, dupes = 0, 0
            local s = 29
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local w = syll[s % 7 + 1] .. syll[(s // 7) % 7 + 1] .. syll[(s // 49) % 7 + 1]
              if i % 3 == 0 then w = w .. syll[(s // 343) % 7 + 1] end
              local at = ob_hash(w) & 4095
              while true do
                probes = probes + 1
                if seats[at + 1] == "" then
                  if i % 2 == 0 then seats[at + 1] = w end
                  break
                end
                if seats[at + 1] == w then
                  dupes = dupes + 1
                  break
                end
                at = (at + 1) & 4095
              end
            end
            local used, mix = 0, 0
            for i = 0, 4095 do
              if seats[i + 1] ~= "" then
                used = used + 1
                mix = (mix * 31 + i + #seats[i + 1]) % 1000003
              end
            end
            return ((probes % 100000) * 1000 + used) % 1000003 + mix + dupes % 100
          end

          local SUIT_CLUBS, SUIT_DIAMONDS, SUIT_HEARTS, SUIT_SPADES = 0, 1, 2, 3

          local function ob_suit_of(card)
            local k = card // 13
            if k == 0 then return SUIT_CLUBS end
            if k == 1 then return SUIT_DIAMONDS end
            if k == 2 then return SUIT_HEARTS end
            return SUIT_SPADES
          end

          local function ob_card_points(trump, led, card)
            local suit = ob_suit_of(card)
            local rank = card % 13
            if suit == trump then return 100 + rank end
            if suit == led then return 50 + rank end
            return rank
          end

          function ob_tricks(n)
            local deck = {}
            for c = 0, 51 do deck[c + 1] = c end
            local won = { [0] = 0, 0, 0, 0 }
            local s = 41
            local total = 0
            for hand = 0, n - 1 do
              for i = 51, 1, -1 do
                s = (s * 75 + 74) % 65537
                local j = s % (i + 1)
                deck[i + 1], deck[j + 1] = deck[j + 1], deck[i + 1]
              end
              local trump = ob_suit_of(deck[1])
              local lead = hand % 4
              for trick = 0, 12 do
                local led = ob_suit_of(deck[trick * 4 + lead + 1])
                local best = -1
                local winner = 0
                for p = 0, 3 do
                  local pts = ob_card_points(trump, led, deck[trick * 4 + (lead + p) % 4 + 1])
                  if pts > best then
                    best = pts
                    winner = (lead + p) % 4
                  end
                end
                won[winner] = won[winner] + 1
                lead = winner
                total = (total + best * (trick + 1)) % 1000003
              end
            end
            for p = 0, 3 do total = (total * 31 + won[p]) % 1000003 end
            return total
          end

          local function ob_entry(s)
            local colon = string.find(s, ":", 1, true)
            if colon == nil or colon <= 1 then return 0, "", false end
            local name = ""
            for i = 1, colon - 1 do name = name .. s:sub(i, i) end
            local count = 0
            for i = colon + 1, #s do
              local d = string.find("0123456789", s:sub(i, i), 1, true)
              if d == nil then return 0, name, false end
              count = count * 10 + d - 1
            end
            return count, name, true
          end

          function ob_manifest(n)
            local goods = { "salt", "iron", "silk", "tea", "wax" }
            local held = {}
            local bad = 0
            local s = 57
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local line = goods[s % 5 + 1] .. ":" .. tostring(s % 300)
              if s % 17 == 0 then
                line = goods[s % 5 + 1] .. tostring(s % 9)
              elseif s % 19 == 0 then
                line = line .. "x"
              end
              local count, name, ok = ob_entry(line)
              if not ok then
                bad = bad + 1
              else
                local before = held[name] or 0
                held[name] = before + count
              end
            end
            local total = bad
            for _, good in ipairs(goods) do total = (total * 31 + (held[good] or 0)) % 1000003 end
            return total
          end

          local function ob_lit(grid, x, y)
            return y >= 0 and y < #grid and x >= 0 and x < #grid[y + 1] and grid[y + 1][x + 1]
          end

          local function ob_flip(grid, x, y)
            if y >= 0 and y < #grid and x >= 0 and x < #grid[y + 1] then
              grid[y + 1][x + 1] = not grid[y + 1][x + 1]
            end
          end

          function ob_lights(n)
            local size = 16
            local grid = {}
            for y = 0, size - 1 do
              local row = {}
              for x = 0, size - 1 do row[x + 1] = (x * y) % 5 == 1 end
              grid[y + 1] = row
            end
            local s = 77
            local total = 0
            for press = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local px = s % size
              local py = (s // size) % size
              ob_flip(grid, px, py)
              ob_flip(grid, px - 1, py)
              ob_flip(grid, px + 1, py)
              ob_flip(grid, px, py - 1)
              ob_flip(grid, px, py + 1)
              local around = 0
              for dy = -2, 2 do
                for dx = -2, 2 do
                  if (dx ~= 0 or dy ~= 0) and ob_lit(grid, px + dx, py + dy) then around = around + 1 end
                end
              end
              total = (total * 3 + around) % 1000003
            end
            for y = 0, size - 1 do
              for x = 0, size - 1 do
                if grid[y + 1][x + 1] then total = (total + x * 17 + y) % 1000003 end
              end
            end
            return total
          end

          local function ob_fold(xs, combine, seed)
            local acc = seed or 0
            for _, x in ipairs(xs) do acc = combine(acc, x) end
            return acc
          end

          local function ob_keep(xs, wanted)
            local out = {}
            for _, x in ipairs(xs) do
              if wanted(x) then out[#out + 1] = x end
            end
            return out
          end

          function ob_folds(n)
            local syll = { "ka", "te", "ron", "is", "ul", "mar" }
            local names = {}
            local s = 31
            for i = 1, 60 do
              s = (s * 75 + 74) % 65537
              names[i] = syll[s % 6 + 1] .. syll[(s // 6) % 6 + 1] .. (s % 4 == 0 and syll[(s // 36) % 6 + 1] or "")
            end
            local total = 0
            for r = 0, n - 1 do
              local least = 4 + r % 4
              local long_ones = ob_keep(names, function(w) return #w >= least end)
              local letters = ob_fold(long_ones, function(acc, w) return acc + #w end)
              local tagged = ob_fold(names, function(acc, w) return string.find(w, "r", 1, true) and acc + 1 or acc end, r % 3)
              total = (total * 31 + letters * 7 + tagged + #long_ones) % 1000003
            end
            return total
          end

          function ob_rooms(n)
            local north = { hall = "library", cellar = "hall", garden = "gate" }
            local south = { library = "hall", hall = "cellar", gate = "garden" }
            local east = { hall = "kitchen", kitchen = "garden" }
            local west = { kitchen = "hall", garden = "kitchen" }
            local verbs = { "go", "walk", "take", "get", "look", "drop", "jump" }
            local dirs = { "north", "south", "east", "west", "n", "up" }
            local things = { "lamp", "key", "coin", "rope" }
            local carried = {}
            local room = "hall"
            local moves, blocked, unknown = 0, 0, 0
            local s = 3
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local verb = verbs[s % 7 + 1]
              local word = (s // 7) % 2 == 0 and dirs[(s // 14) % 6 + 1] or things[(s // 14) % 4 + 1]
              local command = verb .. " " .. word
              local space = string.find(command, " ", 1, true)
              local first = ""
              for k = 1, space - 1 do first = first .. command:sub(k, k) end
              local rest = ""
              for k = space + 1, #command do rest = rest .. command:sub(k, k) end
              if first == "go" or first == "walk" then
                if rest == "n" then rest = "north" end
                local nxt = ""
                if rest == "north" and north[room] then
                  nxt = north[room]
                elseif rest == "south" and south[room] then
                  nxt = south[room]
                elseif rest == "east" and east[room] then
                  nxt = east[room]
                elseif rest == "west" and west[room] then
                  nxt = west[room]
                end
                if nxt == "" then
                  blocked = blocked + 1
                else
                  room = nxt
                  moves = moves + 1
                end
              elseif first == "take" or first == "get" then
                carried[rest] = (carried[rest] or 0) + 1
              elseif first == "drop" then
                if (carried[rest] or 0) > 0 then carried[rest] = carried[rest] - 1 else blocked = blocked + 1 end
              elseif first == "look" then
                moves = moves + #room % 3
              else
                unknown = unknown + 1
              end
            end
            local total = moves * 1000 + blocked * 10 + unknown % 10 + #room
            for _, t in ipairs(things) do total = (total * 7 + (carried[t] or 0)) % 1000003 end
            return total
          end

          local function ob_sample(heights, x, y)
            local ix = math.floor(x)
            local iy = math.floor(y)
            local fx = x - ix
            local fy = y - iy
            local top = heights[iy + 1]
            local bottom = heights[iy + 2]
            local a = top[ix + 1] + (top[ix + 2] - top[ix + 1]) * fx
            local b = bottom[ix + 1] + (bottom[ix + 2] - bottom[ix + 1]) * fx
            return a + (b - a) * fy
          end

          function ob_terrain(n)
            local size = 33
            local heights = {}
            for y = 0, size - 1 do
              local row = {}
              for x = 0, size - 1 do row[x + 1] = ((x * 7 + y * 13) % 17) * 0.5 + (x * y % 5) end
              heights[y + 1] = row
            end
            local px, py = 1.0, 1.0
            local vx, vy = 0.37, 0.21
            local climbed = 0.0
            local bounces = 0
            local last = ob_sample(heights, px, py)
            for t = 0, n - 1 do
              px = px + vx
              py = py + vy
              if px < 0.0 or px >= size - 1 then
                vx = -vx
                px = px + 2.0 * vx
                bounces = bounces + 1
              end
              if py < 0.0 or py >= size - 1 then
                vy = -vy
                py = py + 2.0 * vy
                bounces = bounces + 1
              end
              local h = ob_sample(heights, px, py)
              if h > last then climbed = climbed + (h - last) end
              last = h
            end
            return math.floor(climbed * 100.0) % 1000003 * 10 + bounces % 10
          end

          function ob_groups(n)
            local byLength = {}
            local firsts = {}
            local s = 19
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local len = s % 9 + 1
              if byLength[len] == nil then byLength[len] = {} end
              local xs = byLength[len]
              xs[#xs + 1] = s % 1000
              local key = tostring(len) .. "-" .. tostring(s % 3)
              firsts[key] = (firsts[key] or 0) + 1
              if i % 500 == 499 then
                for _, ys in pairs(byLength) do
                  if #ys > 40 then
                    for j = 1, 20 do table.remove(ys, 1) end
                  end
                end
              end
            end
            local total = 0
            for k, xs in pairs(byLength) do
              local sum = 0
              for _, v in ipairs(xs) do sum = sum + v end
              total = (total + k * sum + #xs) % 1000003
            end
            for key, count in pairs(firsts) do total = (total + #key * count) % 1000003 end
            return total
          end

          function ob_wordcount(n)
            local parts = { "ka", "lo", "mi", "ne", "ru", "ta", "vo" }
            local counts = {}
            local distinct = 0
            local s = 11
            local words = 0
            for l = 0, n - 1 do
              local line = ""
              for i = 0, 11 do
                s = (s * 75 + 74) % 65537
                local word = parts[s % 7 + 1] .. parts[(s // 7) % 7 + 1]
                if s % 3 == 0 then word = word .. parts[(s // 49) % 7 + 1] end
                line = line .. word .. " "
              end
              local w = ""
              for i = 1, #line do
                local c = line:sub(i, i)
                if c == " " then
                  if #w > 0 then
                    local v = counts[w]
                    if v == nil then
                      distinct = distinct + 1
                      v = 0
                    end
                    counts[w] = v + 1
                    words = words + 1
                  end
                  w = ""
                else
                  w = w .. c
                end
              end
            end
            local total = words
            for k, v in pairs(counts) do total = (total + v * v + #k * 7) % 1000003 end
            return total * 1000 + distinct % 1000
          end

          function ob_roster(n)
            local firsts = { "ada", "ben", "cal", "dot", "eve" }
            local teams = { "red", "blue", "green" }
            local byTeam = {}
            local count = 0
            local s = 5
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local team = teams[s % 3 + 1] .. "_" .. tostring(s % 4)
              local who = firsts[(s // 3) % 5 + 1] .. "." .. tostring((s // 15) % 6)
              local members = byTeam[team]
              if members == nil then
                members = {}
                byTeam[team] = members
                count = count + 1
              end
              members[who] = (members[who] or 0) + s % 10
            end
            local total = 0
            for team, members in pairs(byTeam) do
              local size = 0
              for who, points in pairs(members) do
                total = (total + #team * points + #who) % 1000003
                size = size + 1
              end
              total = (total + size * 31) % 1000003
            end
            return total * 100 + count
          end

          local function ob_joined(ids)
            local out = ""
            for i = 1, #ids do
              if i > 1 then out = out .. "," end
              out = out .. tostring(ids[i])
            end
            return out
          end

          function ob_routecache(n)
            local cache = {}
            local stops = { 0, 0, 0 }
            local s = 3
            local hits = 0
            local total = 0
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              stops[1] = s % 12
              stops[2] = (s // 12) % 12
              stops[3] = (s // 144) % 6
              local key = ob_joined(stops)
              local cost = cache[key]
              if cost ~= nil then
                hits = hits + 1
              else
                cost = stops[1] * 31 + stops[2] * 7 + stops[3] * 3 + 1
                cache[key] = cost
              end
              total = (total + cost) % 1000003
            end
            local sizes = 0
            for k, v in pairs(cache) do sizes = (sizes + #k * v) % 1000003 end
            return (total * 31 + sizes) % 1000003 * 1000 + hits % 1000
          end
        end
        """;
}
