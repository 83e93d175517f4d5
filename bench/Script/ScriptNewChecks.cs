/*
 * Holds two script programs as raw text constants, one in each language, that define the same set
 * of functions under the same names. Each entry point takes one integer for the amount of work,
 * builds its own data, and folds what it computes into a single integer, so equal returns show
 * that both languages did the same work. Where input has to look random it comes from the
 * recurrence seed = (seed * 75 + 74) % 65537 with a fixed start, never from a library generator.
 * Entry points share no state and can run in any order; helpers such as nw_swap or nw_find serve
 * only the entry points near them.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of ordinary game scripting in mixes no other row holds: an eight-tile puzzle solved by a search over texts;
/// meetings given rooms from a heap after a merge sort by a comparator closure; polynomials as lists multiplied and
/// evaluated; texts coded with a key and back; squares of symbols counted by a backtracking over bits; a longest
/// rising run by binary search; powers under a modulus; a snake on a wrapped grid; mines opened by a stack; codes of
/// pegs scored against every code; a spanning tree of map edges sorted by a closure; patterns found by prefix
/// tables; dice scored by a map of rule closures; texts matched by a recursive pattern matcher; and agents choosing
/// among closures by float scores. Each gives the same answer in both languages; they are loaded with the suite and
/// timed both warm and as first met.
/// </summary>
static class ScriptNewChecks
{
    /// <summary>
    /// Order and count of seed draws shape every later value, so a changed draw, modulus or loop
    /// bound here needs the same change in Lua. The puzzle scrambles by legal moves only, so its
    /// search always reaches the goal and dist[goal] exists. nw_merge_sort takes the left item
    /// unless the right is strictly before it, which keeps ties in order; nw_quick is not stable,
    /// so its closure breaks ties by id. Counting in parts and chosen relies on a missing key
    /// reading as 0. nw_score packs two counts: guess 0,0,1,2 against 0,1,0,3 gives one exact and
    /// two misplaced, so 12.
    /// </summary>
    public const string Trelk = """
        func string nw_swap(string s, int a, int b) {
            string out = "";
            for (var i = 0; i < s.Count; i++) {
                if (i == a) { out = out + s.At(b); } else if (i == b) { out = out + s.At(a); } else { out = out + s.At(i); }
            }
            return out;
        }

        func int nw_step(int blank, int dir) {
            if (dir == 0) { return blank >= 3 ? blank - 3 : -1; }
            if (dir == 1) { return blank < 6 ? blank + 3 : -1; }
            if (dir == 2) { return blank % 3 > 0 ? blank - 1 : -1; }
            return blank % 3 < 2 ? blank + 1 : -1;
        }

        func int nw_puzzle(int rounds) {
            string goal = "123456780";
            int total = 0;
            int seed = 11;
            for (var r = 0; r < rounds; r++) {
                string cur = goal;
                int blank = 8;
                int prev = -1;
                int moves = 8 + r % 5;
                for (var m = 0; m < moves; m++) {
                    seed = (seed * 75 + 74) % 65537;
                    int nb = nw_step(blank, seed % 4);
                    if (nb < 0 || nb == prev) { continue; }
                    cur = nw_swap(cur, blank, nb);
                    prev = blank;
                    blank = nb;
                }
                []string queue = [cur];
                [string]int dist = {};
                dist[cur] = 0;
                int head = 0;
                while (head < queue.Count) {
                    string s = queue[head];
                    head++;
                    if (s == goal) { break; }
                    int d = dist[s];
                    int b = s.IndexOf("0");
                    for (var dir = 0; dir < 4; dir++) {
                        int nb = nw_step(b, dir);
                        if (nb < 0) { continue; }
                        string t = nw_swap(s, b, nb);
                        if (!dist.Contains(t)) {
                            dist[t] = d + 1;
                            queue.Add(t);
                        }
                    }
                }
                total = (total * 31 + dist[goal] * 1000 + queue.Count) % 1000003;
            }
            return total;
        }

        func void nw_merge_sort([]int xs, func bool(int, int) before) {
            []int tmp = [];
            foreach (var x in xs) { tmp.Add(x); }
            int width = 1;
            while (width < xs.Count) {
                for (var lo = 0; lo < xs.Count; lo += width * 2) {
                    int mid = lo + width < xs.Count ? lo + width : xs.Count;
                    int hi = lo + width * 2 < xs.Count ? lo + width * 2 : xs.Count;
                    int i = lo;
                    int j = mid;
                    for (var k = lo; k < hi; k++) {
                        if (i < mid && (j >= hi || !before(xs[j], xs[i]))) {
                            tmp[k] = xs[i];
                            i++;
                        } else {
                            tmp[k] = xs[j];
                            j++;
                        }
                    }
                }
                for (var k = 0; k < xs.Count; k++) { xs[k] = tmp[k]; }
                width = width * 2;
            }
        }

        func int nw_rooms(int n) {
            []int starts = [];
            []int ends = [];
            []int order = [];
            int seed = 5;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                int st = seed % 5000;
                seed = (seed * 75 + 74) % 65537;
                starts.Add(st);
                ends.Add(st + 10 + seed % 90);
                order.Add(i);
            }
            nw_merge_sort(order, func bool(int a, int b) {
                if (starts[a] != starts[b]) { return starts[a] < starts[b]; }
                return ends[a] < ends[b];
            });
            []int heap = [];
            int most = 0;
            int reused = 0;
            foreach (var m in order) {
                if (heap.Count > 0 && heap[0] <= starts[m]) {
                    reused++;
                    int last = heap[heap.Count - 1];
                    heap.RemoveAt(heap.Count - 1);
                    if (heap.Count > 0) {
                        heap[0] = last;
                        int at = 0;
                        while (true) {
                            int l = at * 2 + 1;
                            int r = l + 1;
                            int small = at;
                            if (l < heap.Count && heap[l] < heap[small]) { small = l; }
                            if (r < heap.Count && heap[r] < heap[small]) { small = r; }
                            if (small == at) { break; }
                            int t = heap[at];
                            heap[at] = heap[small];
                            heap[small] = t;
                            at = small;
                        }
                    }
                }
                heap.Add(ends[m]);
                int c = heap.Count - 1;
                while (c > 0) {
                    int p = (c - 1) / 2;
                    if (heap[p] <= heap[c]) { break; }
                    int t = heap[p];
                    heap[p] = heap[c];
                    heap[c] = t;
                    c = p;
                }
                if (heap.Count > most) { most = heap.Count; }
            }
            int total = most * 100000 + reused;
            for (var k = 0; k < n; k += 97) { total = (total * 31 + order[k]) % 1000003; }
            return total;
        }

        func []int nw_poly_mul([]int a, []int b) {
            []int out = [];
            for (var i = 0; i < a.Count + b.Count - 1; i++) { out.Add(0); }
            for (var i = 0; i < a.Count; i++) {
                for (var j = 0; j < b.Count; j++) { out[i + j] = (out[i + j] + a[i] * b[j]) % 10007; }
            }
            return out;
        }

        func int nw_poly_at([]int p, int x) {
            int v = 0;
            for (var i = p.Count - 1; i >= 0; i--) { v = (v * x + p[i]) % 10007; }
            return v;
        }

        func int nw_poly(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                []int p = [1];
                int degree = 6 + r % 18;
                for (var k = 1; k <= degree; k++) { p = nw_poly_mul(p, [(k * 37 + r) % 10007, 1]); }
                []int dp = [];
                for (var i = 1; i < p.Count; i++) { dp.Add(p[i] * i % 10007); }
                int sum = 0;
                for (var x = 0; x < 12; x++) { sum = (sum + nw_poly_at(p, x) * 3 + nw_poly_at(dp, x)) % 10007; }
                total = (total * 31 + sum + p.Count) % 1000003;
            }
            return total;
        }

        func string nw_vig(string text, string key, string alpha, int sign) {
            string out = "";
            for (var i = 0; i < text.Count; i++) {
                int c = alpha.IndexOf(text.At(i));
                int k = alpha.IndexOf(key.At(i % key.Count));
                out = out + alpha.At((c + sign * k + alpha.Count) % alpha.Count);
            }
            return out;
        }

        func int nw_cipher(int n) {
            string alpha = "abcdefghijklmnopqrstuvwxyz ";
            []string keys = ["lemon", "tirra", "key", "quartz", "ox"];
            int total = 0;
            int bad = 0;
            int seed = 9;
            for (var r = 0; r < n; r++) {
                string text = "";
                int len = 40 + r % 60;
                for (var i = 0; i < len; i++) {
                    seed = (seed * 75 + 74) % 65537;
                    text = text + alpha.At(seed % 27);
                }
                string key = keys[r % keys.Count];
                string coded = nw_vig(text, key, alpha, 1);
                string back = nw_vig(coded, key, alpha, -1);
                if (back != text) { bad++; }
                for (var i = 0; i < coded.Count; i += 3) { total = (total * 29 + alpha.IndexOf(coded.At(i))) % 1000003; }
            }
            return total * 10 + bad;
        }

        func int nw_latin_fill([]int rows, []int cols, int size, int at) {
            if (at == size * size) { return 1; }
            int r = at / size;
            int c = at % size;
            if (r == 0 || c == 0) { return nw_latin_fill(rows, cols, size, at + 1); }
            int found = 0;
            int free = rows[r] | cols[c];
            for (var v = 0; v < size; v++) {
                int bit = 1 << v;
                if ((free & bit) != 0) { continue; }
                rows[r] = rows[r] | bit;
                cols[c] = cols[c] | bit;
                found += nw_latin_fill(rows, cols, size, at + 1);
                rows[r] = rows[r] & ~bit;
                cols[c] = cols[c] & ~bit;
            }
            return found;
        }

        func int nw_latin(int size) {
            int total = 0;
            for (var s = 2; s <= size; s++) {
                []int rows = [];
                []int cols = [];
                for (var i = 0; i < s; i++) {
                    rows.Add(1 << i);
                    cols.Add(1 << i);
                }
                rows[0] = (1 << s) - 1;
                cols[0] = (1 << s) - 1;
                total = total * 100 + nw_latin_fill(rows, cols, s, 0) % 100000;
            }
            return total % 1000000007;
        }

        func int nw_lis(int n) {
            []int xs = [];
            int seed = 3;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                xs.Add(seed % 10000);
            }
            []int tails = [];
            []int tailAt = [];
            []int parent = [];
            for (var i = 0; i < n; i++) {
                int v = xs[i];
                int lo = 0;
                int hi = tails.Count;
                while (lo < hi) {
                    int mid = (lo + hi) / 2;
                    if (tails[mid] < v) { lo = mid + 1; } else { hi = mid; }
                }
                parent.Add(lo > 0 ? tailAt[lo - 1] : -1);
                if (lo == tails.Count) {
                    tails.Add(v);
                    tailAt.Add(i);
                } else {
                    tails[lo] = v;
                    tailAt[lo] = i;
                }
            }
            int total = tails.Count;
            int k = tailAt[tailAt.Count - 1];
            while (k >= 0) {
                total = (total * 31 + xs[k]) % 1000003;
                k = parent[k];
            }
            return total;
        }

        func int nw_powmod(int b, int e, int m) {
            int result = 1;
            b = b % m;
            while (e > 0) {
                if (e % 2 == 1) { result = result * b % m; }
                b = b * b % m;
                e = e / 2;
            }
            return result;
        }

        func int nw_gcd(int a, int b) {
            while (b != 0) {
                int t = a % b;
                a = b;
                b = t;
            }
            return a;
        }

        func int nw_modpow(int n) {
            int total = 0;
            int probable = 0;
            for (var i = 3; i < n; i += 2) {
                bool maybe = nw_powmod(2, i - 1, i) == 1 && nw_powmod(3, i - 1, i) == 1;
                if (maybe) { probable++; }
                total = (total + nw_powmod(i, 65537, 10007) + nw_gcd(i * 7, 10010)) % 1000003;
            }
            return total * 1000 + probable % 1000;
        }

        func int nw_snake(int steps) {
            int w = 20;
            []int body = [];
            []int held = [];
            for (var i = 0; i < w * w; i++) { held.Add(0); }
            int head = 0;
            body.Add(210);
            held[210] = 1;
            int dir = 0;
            int grow = 2;
            int seed = 21;
            int apple = 45;
            int eaten = 0;
            int deaths = 0;
            for (var s = 0; s < steps; s++) {
                int at = body[body.Count - 1];
                int x = at % w;
                int y = at / w;
                int ax = apple % w;
                int ay = apple / w;
                seed = (seed * 75 + 74) % 65537;
                if (seed % 7 == 0) {
                    dir = (dir + 1 + (seed / 7) % 2 * 2) % 4;
                } else if (dir % 2 == 0 && x == ax) {
                    dir = y < ay ? 1 : 3;
                } else if (dir % 2 == 1 && y == ay) {
                    dir = x < ax ? 0 : 2;
                }
                if (dir == 0) { x = (x + 1) % w; } else if (dir == 1) { y = (y + 1) % w; } else if (dir == 2) { x = (x + w - 1) % w; } else { y = (y + w - 1) % w; }
                int next = y * w + x;
                if (grow > 0) {
                    grow--;
                } else {
                    held[body[head]] = 0;
                    head++;
                }
                if (held[next] == 1) {
                    deaths++;
                    for (var k = head; k < body.Count; k++) { held[body[k]] = 0; }
                    body = [next];
                    head = 0;
                    held[next] = 1;
                    grow = 2;
                    continue;
                }
                body.Add(next);
                held[next] = 1;
                if (next == apple) {
                    eaten++;
                    grow += 3;
                    while (held[apple] == 1) {
                        seed = (seed * 75 + 74) % 65537;
                        apple = seed % (w * w);
                    }
                }
                if (head > 64) {
                    []int rest = [];
                    for (var k = head; k < body.Count; k++) { rest.Add(body[k]); }
                    body = rest;
                    head = 0;
                }
            }
            return eaten * 100000 + deaths * 100 + (body.Count - head) % 100;
        }

        func int nw_mines(int rounds) {
            int w = 16;
            int total = 0;
            int seed = 17;
            for (var r = 0; r < rounds; r++) {
                []bool mine = [];
                []int near = [];
                []bool open = [];
                for (var i = 0; i < w * w; i++) {
                    mine.Add(false);
                    near.Add(0);
                    open.Add(false);
                }
                int placed = 0;
                while (placed < 40) {
                    seed = (seed * 75 + 74) % 65537;
                    int at = seed % (w * w);
                    if (!mine[at]) {
                        mine[at] = true;
                        placed++;
                    }
                }
                for (var y = 0; y < w; y++) {
                    for (var x = 0; x < w; x++) {
                        int count = 0;
                        for (var dy = -1; dy <= 1; dy++) {
                            for (var dx = -1; dx <= 1; dx++) {
                                int nx = x + dx;
                                int ny = y + dy;
                                if (nx >= 0 && nx < w && ny >= 0 && ny < w && mine[ny * w + nx]) { count++; }
                            }
                        }
                        near[y * w + x] = count;
                    }
                }
                int shown = 0;
                int hit = 0;
                for (var click = 0; click < 6; click++) {
                    seed = (seed * 75 + 74) % 65537;
                    int origin = seed % (w * w);
                    if (mine[origin]) {
                        hit++;
                        continue;
                    }
                    []int stack = [origin];
                    while (stack.Count > 0) {
                        int c = stack[stack.Count - 1];
                        stack.RemoveAt(stack.Count - 1);
                        if (open[c]) { continue; }
                        open[c] = true;
                        shown++;
                        if (near[c] != 0) { continue; }
                        int cx = c % w;
                        int cy = c / w;
                        for (var dy = -1; dy <= 1; dy++) {
                            for (var dx = -1; dx <= 1; dx++) {
                                int nx = cx + dx;
                                int ny = cy + dy;
                                if (nx >= 0 && nx < w && ny >= 0 && ny < w && !open[ny * w + nx]) { stack.Add(ny * w + nx); }
                            }
                        }
                    }
                }
                total = (total * 31 + shown * 10 + hit) % 1000003;
            }
            return total;
        }

        func int nw_score([]int a, []int b) {
            int black = 0;
            []int ca = [0, 0, 0, 0, 0, 0];
            []int cb = [0, 0, 0, 0, 0, 0];
            for (var i = 0; i < 4; i++) {
                if (a[i] == b[i]) {
                    black++;
                } else {
                    ca[a[i]] += 1;
                    cb[b[i]] += 1;
                }
            }
            int white = 0;
            for (var c = 0; c < 6; c++) { white += ca[c] < cb[c] ? ca[c] : cb[c]; }
            return black * 10 + white;
        }

        func int nw_mastermind(int n) {
            [][]int codes = [];
            for (var k = 0; k < 1296; k++) { codes.Add([k % 6, (k / 6) % 6, (k / 36) % 6, k / 216]); }
            int total = 0;
            int seed = 13;
            for (var g = 0; g < n; g++) {
                seed = (seed * 75 + 74) % 65537;
                var guess = codes[seed % 1296];
                [int]int parts = {};
                foreach (var code in codes) {
                    int s = nw_score(guess, code);
                    parts[s] = parts[s] + 1;
                }
                int worst = 0;
                foreach (var key, size in parts) {
                    if (size > worst) { worst = size; }
                }
                total = (total * 31 + worst * 100 + parts.Count) % 1000003;
            }
            return total;
        }

        func int nw_find([]int up, int x) {
            int root = up[x];
            if (root == x) { return x; }
            root = nw_find(up, root);
            up[x] = root;
            return root;
        }

        func void nw_quick([][string]int xs, int lo, int hi, func bool([string]int, [string]int) less) {
            while (lo < hi) {
                var pivot = xs[(lo + hi) / 2];
                int i = lo;
                int j = hi;
                while (i <= j) {
                    while (less(xs[i], pivot)) { i++; }
                    while (less(pivot, xs[j])) { j--; }
                    if (i <= j) {
                        var t = xs[i];
                        xs[i] = xs[j];
                        xs[j] = t;
                        i++;
                        j--;
                    }
                }
                if (j - lo < hi - i) {
                    nw_quick(xs, lo, j, less);
                    lo = i;
                } else {
                    nw_quick(xs, i, hi, less);
                    hi = j;
                }
            }
        }

        func int nw_kruskal(int n) {
            [][string]int edges = [];
            int seed = 29;
            for (var i = 0; i < n * 4; i++) {
                seed = (seed * 75 + 74) % 65537;
                int a = seed % n;
                seed = (seed * 75 + 74) % 65537;
                int b = seed % n;
                edges.Add({"a": a, "b": b, "w": seed % 1000, "id": i});
            }
            nw_quick(edges, 0, edges.Count - 1, func bool([string]int x, [string]int y) {
                if (x["w"] != y["w"]) { return x["w"] < y["w"]; }
                return x["id"] < y["id"];
            });
            []int up = [];
            for (var i = 0; i < n; i++) { up.Add(i); }
            int weight = 0;
            int used = 0;
            foreach (var e in edges) {
                int ra = nw_find(up, e["a"]);
                int rb = nw_find(up, e["b"]);
                if (ra == rb) { continue; }
                up[ra] = rb;
                weight += e["w"];
                used++;
            }
            return weight * 1000 + (n - used);
        }

        func []int nw_prefix(string p) {
            []int pi = [0];
            int k = 0;
            for (var i = 1; i < p.Count; i++) {
                while (k > 0 && p.At(i) != p.At(k)) { k = pi[k - 1]; }
                if (p.At(i) == p.At(k)) { k++; }
                pi.Add(k);
            }
            return pi;
        }

        func int nw_kmp(int n) {
            string alpha = "ab c";
            string text = "";
            int seed = 31;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                text = text + alpha.At(seed % 7 < 3 ? 0 : seed % 4);
            }
            []string pats = ["aab", "abab", "a a", "aaaa", "ba c", "cab"];
            int total = 0;
            foreach (var p in pats) {
                var pi = nw_prefix(p);
                int k = 0;
                int hits = 0;
                for (var i = 0; i < text.Count; i++) {
                    string c = text.At(i);
                    while (k > 0 && c != p.At(k)) { k = pi[k - 1]; }
                    if (c == p.At(k)) { k++; }
                    if (k == p.Count) {
                        hits++;
                        k = pi[k - 1];
                    }
                }
                total = (total * 1009 + hits) % 1000003;
            }
            return total;
        }

        func int nw_yahtzee(int n) {
            [string]func int([]int) rules = {};
            []string names = [];
            for (var f = 1; f <= 6; f++) {
                int face = f;
                string name = "face" + string(f);
                names.Add(name);
                rules[name] = func int([]int counts) { return counts[face] * face; };
            }
            rules["three"] = func int([]int counts) {
                int sum = 0;
                bool ok = false;
                for (var f = 1; f <= 6; f++) {
                    sum += counts[f] * f;
                    if (counts[f] >= 3) { ok = true; }
                }
                return ok ? sum : 0;
            };
            rules["full"] = func int([]int counts) {
                bool two = false;
                bool three = false;
                for (var f = 1; f <= 6; f++) {
                    if (counts[f] == 2) { two = true; }
                    if (counts[f] == 3) { three = true; }
                }
                return two && three ? 25 : 0;
            };
            rules["straight"] = func int([]int counts) {
                int run = 0;
                int best = 0;
                for (var f = 1; f <= 6; f++) {
                    if (counts[f] > 0) { run++; } else { run = 0; }
                    if (run > best) { best = run; }
                }
                return best >= 5 ? 40 : (best >= 4 ? 30 : 0);
            };
            rules["five"] = func int([]int counts) {
                for (var f = 1; f <= 6; f++) {
                    if (counts[f] == 5) { return 50; }
                }
                return 0;
            };
            names.Add("three");
            names.Add("full");
            names.Add("straight");
            names.Add("five");
            [string]int chosen = {};
            int seed = 37;
            int points = 0;
            for (var r = 0; r < n; r++) {
                []int counts = [0, 0, 0, 0, 0, 0, 0];
                for (var d = 0; d < 5; d++) {
                    seed = (seed * 75 + 74) % 65537;
                    counts[1 + seed % 6] += 1;
                }
                string best = "";
                int bestScore = -1;
                foreach (var name in names) {
                    int got = rules[name](counts);
                    if (got > bestScore) {
                        bestScore = got;
                        best = name;
                    }
                }
                chosen[best] = chosen[best] + 1;
                points += bestScore;
            }
            int total = points % 100000;
            foreach (var name in names) { total = (total * 31 + chosen[name]) % 1000003; }
            return total;
        }

        func bool nw_match(string text, int ti, string pat, int pi) {
            if (pi == pat.Count) { return ti == text.Count; }
            bool first = ti < text.Count && (pat.At(pi) == "." || pat.At(pi) == text.At(ti));
            if (pi + 1 < pat.Count && pat.At(pi + 1) == "*") {
                return nw_match(text, ti, pat, pi + 2) || (first && nw_match(text, ti + 1, pat, pi));
            }
            return first && nw_match(text, ti + 1, pat, pi + 1);
        }

        func int nw_regex(int n) {
            []string pats = ["a*b.c", ".*ab", "c*a*b*", "a.b*c.", ".a*.b", "abc*", "b*c.*a"];
            string alpha = "abc";
            int seed = 41;
            int total = 0;
            for (var r = 0; r < n; r++) {
                string text = "";
                int len = 3 + r % 6;
                for (var i = 0; i < len; i++) {
                    seed = (seed * 75 + 74) % 65537;
                    text = text + alpha.At(seed % 3);
                }
                int mask = 0;
                for (var p = 0; p < pats.Count; p++) {
                    if (nw_match(text, 0, pats[p], 0)) { mask = mask | (1 << p); }
                }
                total = (total * 31 + mask) % 1000003;
            }
            return total;
        }

        func int nw_utility(int ticks) {
            []string needs = ["hunger", "energy", "fun"];
            [][string]float agents = [];
            for (var i = 0; i < 8; i++) {
                [string]float a = {};
                a["hunger"] = 0.1 * float(i);
                a["energy"] = 1.0 - 0.05 * float(i);
                a["fun"] = 0.5;
                agents.Add(a);
            }
            []func float([string]float) scores = [
                func float([string]float a) { return a["hunger"] * 1.5; },
                func float([string]float a) { return (1.0 - a["energy"]) * 1.2; },
                func float([string]float a) { return (1.0 - a["fun"]) * (a["energy"] > 0.3 ? 1.0 : 0.2); },
                func float([string]float a) { return 0.25; }
            ];
            []func([string]float) acts = [
                func void([string]float a) { a["hunger"] = a["hunger"] * 0.3; },
                func void([string]float a) { a["energy"] = a["energy"] + (1.0 - a["energy"]) * 0.6; },
                func void([string]float a) {
                    a["fun"] = 1.0;
                    a["energy"] = a["energy"] - 0.1;
                },
                func void([string]float a) { a["fun"] = a["fun"] + 0.05; }
            ];
            []int picked = [0, 0, 0, 0];
            for (var t = 0; t < ticks; t++) {
                foreach (var a in agents) {
                    int best = 0;
                    float top = -1.0;
                    for (var k = 0; k < scores.Count; k++) {
                        float s = scores[k](a);
                        if (s > top) {
                            top = s;
                            best = k;
                        }
                    }
                    acts[best](a);
                    picked[best] += 1;
                    a["hunger"] = a["hunger"] + 0.07;
                    a["energy"] = a["energy"] * 0.97;
                    a["fun"] = a["fun"] * 0.95;
                    if (a["energy"] < 0.0) { a["energy"] = 0.0; }
                }
            }
            int total = 0;
            foreach (var a in agents) {
                foreach (var nd in needs) { total = (total * 31 + int(a[nd] * 1000.0)) % 1000003; }
            }
            foreach (var p in picked) { total = (total * 31 + p) % 1000003; }
            return total;
        }
        """;

    /// <summary>
    /// Positions are computed from 0 as in Trelk and shifted by one on access: character i is
    /// s:sub(i + 1, i + 1), and heap children sit at 2i and 2i + 1 instead of 2i + 1 and 2i + 2.
    /// Tables filled from index 0, such as starts, held, mine and edges, are looped by explicit
    /// bounds, because # would miss slot 0. Inverted ifs stand in for continue. find passes true
    /// for a plain search, so no character acts as a pattern. nw_mastermind counts kinds by hand,
    /// as # cannot count sparse keys. nw_utility picks floor or ceil by sign to cut toward zero.
    /// </summary>
    public const string Lua = """
        local function nw_swap(s, a, b)
          local out = ""
          for i = 0, #s - 1 do
            if i == a then out = out .. s:sub(b + 1, b + 1)
            elseif i == b then out = out .. s:sub(a + 1, a + 1)
            else out = out .. s:sub(i + 1, i + 1) end
          end
          return out
        end

        local function nw_step(blank, dir)
          if dir == 0 then return blank >= 3 and blank - 3 or -1 end
          if dir == 1 then return blank < 6 and blank + 3 or -1 end
          if dir == 2 then return blank % 3 > 0 and blank - 1 or -1 end
          return blank % 3 < 2 and blank + 1 or -1
        end

        function nw_puzzle(rounds)
          local goal = "123456780"
          local total, seed = 0, 11
          for r = 0, rounds - 1 do
            local cur, blank, prev = goal, 8, -1
            local moves = 8 + r % 5
            for m = 0, moves - 1 do
              seed = (seed * 75 + 74) % 65537
              local nb = nw_step(blank, seed % 4)
              if not (nb < 0 or nb == prev) then
                cur = nw_swap(cur, blank, nb)
                prev = blank
                blank = nb
              end
            end
            local queue = { cur }
            local dist = { [cur] = 0 }
            local head = 1
            while head <= #queue do
              local s = queue[head]
              head = head + 1
              if s == goal then break end
              local d = dist[s]
              local b = s:find("0", 1, true) - 1
              for dir = 0, 3 do
                local nb = nw_step(b, dir)
                if nb >= 0 then
                  local t = nw_swap(s, b, nb)
                  if dist[t] == nil then
                    dist[t] = d + 1
                    queue[#queue + 1] = t
                  end
                end
              end
            end
            total = (total * 31 + dist[goal] * 1000 + #queue) % 1000003
          end
          return total
        end

        local function nw_merge_sort(xs, before)
          local n = #xs
          local tmp = {}
          for i = 1, n do tmp[i] = xs[i] end
          local width = 1
          while width < n do
            for lo = 0, n - 1, width * 2 do
              local mid = lo + width < n and lo + width or n
              local hi = lo + width * 2 < n and lo + width * 2 or n
              local i, j = lo, mid
              for k = lo, hi - 1 do
                if i < mid and (j >= hi or not before(xs[j + 1], xs[i + 1])) then
                  tmp[k + 1] = xs[i + 1]
                  i = i + 1
                else
                  tmp[k + 1] = xs[j + 1]
                  j = j + 1
                end
              end
            end
            for k = 1, n do xs[k] = tmp[k] end
            width = width * 2
          end
        end

        function nw_rooms(n)
          local starts, ends, order = {}, {}, {}
          local seed = 5
          for i = 0, n - 1 do
            seed = (seed * 75 + 74) % 65537
            local st = seed % 5000
            seed = (seed * 75 + 74) % 65537
            starts[i] = st
            ends[i] = st + 10 + seed % 90
            order[i + 1] = i
          end
          nw_merge_sort(order, function(a, b)
            if starts[a] ~= starts[b] then return starts[a] < starts[b] end
            return ends[a] < ends[b]
          end)
          local heap = {}
          local most, reused = 0, 0
          for _, m in ipairs(order) do
            if #heap > 0 and heap[1] <= starts[m] then
              reused = reused + 1
              local last = heap[#heap]
              heap[#heap] = nil
              if #heap > 0 then
                heap[1] = last
                local at = 1
                while true do
                  local l = at * 2
                  local r = l + 1
                  local small = at
                  if l <= #heap and heap[l] < heap[small] then small = l end
                  if r <= #heap and heap[r] < heap[small] then small = r end
                  if small == at then break end
                  heap[at], heap[small] = heap[small], heap[at]
                  at = small
                end
              end
            end
            heap[#heap + 1] = ends[m]
            local c = #heap
            while c > 1 do
              local p = c // 2
              if heap[p] <= heap[c] then break end
              heap[p], heap[c] = heap[c], heap[p]
              c = p
            end
            if #heap > most then most = #heap end
          end
          local total = most * 100000 + reused
          for k = 0, n - 1, 97 do total = (total * 31 + order[k + 1]) % 1000003 end
          return total
        end

        local function nw_poly_mul(a, b)
          local out = {}
          for i = 1, #a + #b - 1 do out[i] = 0 end
          for i = 1, #a do
            for j = 1, #b do out[i + j - 1] = (out[i + j - 1] + a[i] * b[j]) % 10007 end
          end
          return out
        end

        local function nw_poly_at(p, x)
          local v = 0
          for i = #p, 1, -1 do v = (v * x + p[i]) % 10007 end
          return v
        end

        function nw_poly(n)
          local total = 0
          for r = 0, n - 1 do
            local p = { 1 }
            local degree = 6 + r % 18
            for k = 1, degree do p = nw_poly_mul(p, { (k * 37 + r) % 10007, 1 }) end
            local dp = {}
            for i = 1, #p - 1 do dp[#dp + 1] = p[i + 1] * i % 10007 end
            local sum = 0
            for x = 0, 11 do sum = (sum + nw_poly_at(p, x) * 3 + nw_poly_at(dp, x)) % 10007 end
            total = (total * 31 + sum + #p) % 1000003
          end
          return total
        end

        local function nw_vig(text, key, alpha, sign)
          local out = ""
          for i = 0, #text - 1 do
            local c = alpha:find(text:sub(i + 1, i + 1), 1, true) - 1
            local ki = i % #key
            local k = alpha:find(key:sub(ki + 1, ki + 1), 1, true) - 1
            local at = (c + sign * k + #alpha) % #alpha
            out = out .. alpha:sub(at + 1, at + 1)
          end
          return out
        end

        function nw_cipher(n)
          local alpha = "abcdefghijklmnopqrstuvwxyz "
          local keys = { "lemon", "tirra", "key", "quartz", "ox" }
          local total, bad, seed = 0, 0, 9
          for r = 0, n - 1 do
            local text = ""
            local len = 40 + r % 60
            for i = 0, len - 1 do
              seed = (seed * 75 + 74) % 65537
              local at = seed % 27
              text = text .. alpha:sub(at + 1, at + 1)
            end
            local key = keys[r % #keys + 1]
            local coded = nw_vig(text, key, alpha, 1)
            local back = nw_vig(coded, key, alpha, -1)
            if back ~= text then bad = bad + 1 end
            for i = 0, #coded - 1, 3 do
              total = (total * 29 + alpha:find(coded:sub(i + 1, i + 1), 1, true) - 1) % 1000003
            end
          end
          return total * 10 + bad
        end

        local function nw_latin_fill(rows, cols, size, at)
          if at == size * size then return 1 end
          local r = at // size
          local c = at % size
          if r == 0 or c == 0 then return nw_latin_fill(rows, cols, size, at + 1) end
          local found = 0
          local free = rows[r + 1] | cols[c + 1]
          for v = 0, size - 1 do
            local bit = 1 << v
            if (free & bit) == 0 then
              rows[r + 1] = rows[r + 1] | bit
              cols[c + 1] = cols[c + 1] | bit
              found = found + nw_latin_fill(rows, cols, size, at + 1)
              rows[r + 1] = rows[r + 1] & ~bit
              cols[c + 1] = cols[c + 1] & ~bit
            end
          end
          return found
        end

        function nw_latin(size)
          local total = 0
          for s = 2, size do
            local rows, cols = {}, {}
            for i = 0, s - 1 do
              rows[i + 1] = 1 << i
              cols[i + 1] = 1 << i
            end
            rows[1] = (1 << s) - 1
            cols[1] = (1 << s) - 1
            total = total * 100 + nw_latin_fill(rows, cols, s, 0) % 100000
          end
          return total % 1000000007
        end

        function nw_lis(n)
          local xs = {}
          local seed = 3
          for i = 1, n do
            seed = (seed * 75 + 74) % 65537
            xs[i] = seed % 10000
          end
          local tails, tailAt, parent = {}, {}, {}
          for i = 1, n do
            local v = xs[i]
            local lo, hi = 0, #tails
            while lo < hi do
              local mid = (lo + hi) // 2
              if tails[mid + 1] < v then lo = mid + 1 else hi = mid end
            end
            parent[i] = lo > 0 and tailAt[lo] or -1
            if lo == #tails then
              tails[#tails + 1] = v
              tailAt[#tailAt + 1] = i - 1
            else
              tails[lo + 1] = v
              tailAt[lo + 1] = i - 1
            end
          end
          local total = #tails
          local k = tailAt[#tailAt]
          while k >= 0 do
            total = (total * 31 + xs[k + 1]) % 1000003
            k = parent[k + 1]
          end
          return total
        end

        local function nw_powmod(b, e, m)
          local result = 1
          b = b % m
          while e > 0 do
            if e % 2 == 1 then result = result * b % m end
            b = b * b % m
            e = e // 2
          end
          return result
        end

        local function nw_gcd(a, b)
          while b ~= 0 do a, b = b, a % b end
          return a
        end

        function nw_modpow(n)
          local total, probable = 0, 0
          for i = 3, n - 1, 2 do
            local maybe = nw_powmod(2, i - 1, i) == 1 and nw_powmod(3, i - 1, i) == 1
            if maybe then probable = probable + 1 end
            total = (total + nw_powmod(i, 65537, 10007) + nw_gcd(i * 7, 10010)) % 1000003
          end
          return total * 1000 + probable % 1000
        end

        function nw_snake(steps)
          local w = 20
          local body, held = {}, {}
          for i = 0, w * w - 1 do held[i] = 0 end
          local head = 1
          body[1] = 210
          held[210] = 1
          local dir, grow, seed, apple, eaten, deaths = 0, 2, 21, 45, 0, 0
          for s = 0, steps - 1 do
            local at = body[#body]
            local x, y = at % w, at // w
            local ax, ay = apple % w, apple // w
            seed = (seed * 75 + 74) % 65537
            if seed % 7 == 0 then
              dir = (dir + 1 + (seed // 7) % 2 * 2) % 4
            elseif dir % 2 == 0 and x == ax then
              dir = y < ay and 1 or 3
            elseif dir % 2 == 1 and y == ay then
              dir = x < ax and 0 or 2
            end
            if dir == 0 then x = (x + 1) % w elseif dir == 1 then y = (y + 1) % w elseif dir == 2 then x = (x + w - 1) % w else y = (y + w - 1) % w end
            local nxt = y * w + x
            if grow > 0 then
              grow = grow - 1
            else
              held[body[head]] = 0
              head = head + 1
            end
            if held[nxt] == 1 then
              deaths = deaths + 1
              for k = head, #body do held[body[k]] = 0 end
              body = { nxt }
              head = 1
              held[nxt] = 1
              grow = 2
            else
              body[#body + 1] = nxt
              held[nxt] = 1
              if nxt == apple then
                eaten = eaten + 1
                grow = grow + 3
                while held[apple] == 1 do
                  seed = (seed * 75 + 74) % 65537
                  apple = seed % (w * w)
                end
              end
              if head - 1 > 64 then
                local rest = {}
                for k = head, #body do rest[#rest + 1] = body[k] end
                body = rest
                head = 1
              end
            end
          end
          return eaten * 100000 + deaths * 100 + (#body - head + 1) % 100
        end

        function nw_mines(rounds)
          local w = 16
          local total, seed = 0, 17
          for r = 0, rounds - 1 do
            local mine, near, open = {}, {}, {}
            for i = 0, w * w - 1 do
              mine[i] = false
              near[i] = 0
              open[i] = false
            end
            local placed = 0
            while placed < 40 do
              seed = (seed * 75 + 74) % 65537
              local at = seed % (w * w)
              if not mine[at] then
                mine[at] = true
                placed = placed + 1
              end
            end
            for y = 0, w - 1 do
              for x = 0, w - 1 do
                local count = 0
                for dy = -1, 1 do
                  for dx = -1, 1 do
                    local nx, ny = x + dx, y + dy
                    if nx >= 0 and nx < w and ny >= 0 and ny < w and mine[ny * w + nx] then count = count + 1 end
                  end
                end
                near[y * w + x] = count
              end
            end
            local shown, hit = 0, 0
            for click = 0, 5 do
              seed = (seed * 75 + 74) % 65537
              local start = seed % (w * w)
              if mine[start] then
                hit = hit + 1
              else
                local stack = { start }
                while #stack > 0 do
                  local c = stack[#stack]
                  stack[#stack] = nil
                  if not open[c] then
                    open[c] = true
                    shown = shown + 1
                    if near[c] == 0 then
                      local cx, cy = c % w, c // w
                      for dy = -1, 1 do
                        for dx = -1, 1 do
                          local nx, ny = cx + dx, cy + dy
                          if nx >= 0 and nx < w and ny >= 0 and ny < w and not open[ny * w + nx] then stack[#stack + 1] = ny * w + nx end
                        end
                      end
                    end
                  end
                end
              end
            end
            total = (total * 31 + shown * 10 + hit) % 1000003
          end
          return total
        end

        local function nw_score(a, b)
          local black = 0
          local ca = { 0, 0, 0, 0, 0, 0 }
          local cb = { 0, 0, 0, 0, 0, 0 }
          for i = 1, 4 do
            if a[i] == b[i] then
              black = black + 1
            else
              ca[a[i] + 1] = ca[a[i] + 1] + 1
              cb[b[i] + 1] = cb[b[i] + 1] + 1
            end
          end
          local white = 0
          for c = 1, 6 do white = white + (ca[c] < cb[c] and ca[c] or cb[c]) end
          return black * 10 + white
        end

        function nw_mastermind(n)
          local codes = {}
          for k = 0, 1295 do codes[k + 1] = { k % 6, (k // 6) % 6, (k // 36) % 6, k // 216 } end
          local total, seed = 0, 13
          for g = 0, n - 1 do
            seed = (seed * 75 + 74) % 65537
            local guess = codes[seed % 1296 + 1]
            local parts = {}
            local kinds = 0
            for _, code in ipairs(codes) do
              local s = nw_score(guess, code)
              local had = parts[s]
              if had == nil then
                kinds = kinds + 1
                had = 0
              end
              parts[s] = had + 1
            end
            local worst = 0
            for _, size in pairs(parts) do
              if size > worst then worst = size end
            end
            total = (total * 31 + worst * 100 + kinds) % 1000003
          end
          return total
        end

        local function nw_find(up, x)
          local root = up[x]
          if root == x then return x end
          root = nw_find(up, root)
          up[x] = root
          return root
        end

        local function nw_quick(xs, lo, hi, less)
          while lo < hi do
            local pivot = xs[(lo + hi) // 2]
            local i, j = lo, hi
            while i <= j do
              while less(xs[i], pivot) do i = i + 1 end
              while less(pivot, xs[j]) do j = j - 1 end
              if i <= j then
                xs[i], xs[j] = xs[j], xs[i]
                i = i + 1
                j = j - 1
              end
            end
            if j - lo < hi - i then
              nw_quick(xs, lo, j, less)
              lo = i
            else
              nw_quick(xs, i, hi, less)
              hi = j
            end
          end
        end

        function nw_kruskal(n)
          local edges = {}
          local seed = 29
          for i = 0, n * 4 - 1 do
            seed = (seed * 75 + 74) % 65537
            local a = seed % n
            seed = (seed * 75 + 74) % 65537
            local b = seed % n
            edges[i] = { a = a, b = b, w = seed % 1000, id = i }
          end
          nw_quick(edges, 0, n * 4 - 1, function(x, y)
            if x.w ~= y.w then return x.w < y.w end
            return x.id < y.id
          end)
          local up = {}
          for i = 0, n - 1 do up[i] = i end
          local weight, used = 0, 0
          for i = 0, n * 4 - 1 do
            local e = edges[i]
            local ra = nw_find(up, e.a)
            local rb = nw_find(up, e.b)
            if ra ~= rb then
              up[ra] = rb
              weight = weight + e.w
              used = used + 1
            end
          end
          return weight * 1000 + (n - used)
        end

        local function nw_prefix(p)
          local pi = { 0 }
          local k = 0
          for i = 1, #p - 1 do
            while k > 0 and p:sub(i + 1, i + 1) ~= p:sub(k + 1, k + 1) do k = pi[k] end
            if p:sub(i + 1, i + 1) == p:sub(k + 1, k + 1) then k = k + 1 end
            pi[#pi + 1] = k
          end
          return pi
        end

        function nw_kmp(n)
          local alpha = "ab c"
          local text = ""
          local seed = 31
          for i = 0, n - 1 do
            seed = (seed * 75 + 74) % 65537
            local at = seed % 7 < 3 and 0 or seed % 4
            text = text .. alpha:sub(at + 1, at + 1)
          end
          local pats = { "aab", "abab", "a a", "aaaa", "ba c", "cab" }
          local total = 0
          for _, p in ipairs(pats) do
            local pi = nw_prefix(p)
            local k, hits = 0, 0
            for i = 1, #text do
              local c = text:sub(i, i)
              while k > 0 and c ~= p:sub(k + 1, k + 1) do k = pi[k] end
              if c == p:sub(k + 1, k + 1) then k = k + 1 end
              if k == #p then
                hits = hits + 1
                k = pi[k]
              end
            end
            total = (total * 1009 + hits) % 1000003
          end
          return total
        end

        function nw_yahtzee(n)
          local rules, names = {}, {}
          for f = 1, 6 do
            local face = f
            local name = "face" .. tostring(f)
            names[#names + 1] = name
            rules[name] = function(counts) return counts[face + 1] * face end
          end
          rules["three"] = function(counts)
            local sum, ok = 0, false
            for f = 1, 6 do
              sum = sum + counts[f + 1] * f
              if counts[f + 1] >= 3 then ok = true end
            end
            return ok and sum or 0
          end
          rules["full"] = function(counts)
            local two, three = false, false
            for f = 1, 6 do
              if counts[f + 1] == 2 then two = true end
              if counts[f + 1] == 3 then three = true end
            end
            return (two and three) and 25 or 0
          end
          rules["straight"] = function(counts)
            local run, best = 0, 0
            for f = 1, 6 do
              if counts[f + 1] > 0 then run = run + 1 else run = 0 end
              if run > best then best = run end
            end
            return best >= 5 and 40 or (best >= 4 and 30 or 0)
          end
          rules["five"] = function(counts)
            for f = 1, 6 do
              if counts[f + 1] == 5 then return 50 end
            end
            return 0
          end
          names[#names + 1] = "three"
          names[#names + 1] = "full"
          names[#names + 1] = "straight"
          names[#names + 1] = "five"
          local chosen = {}
          local seed, points = 37, 0
          for r = 0, n - 1 do
            local counts = { 0, 0, 0, 0, 0, 0, 0 }
            for d = 0, 4 do
              seed = (seed * 75 + 74) % 65537
              local at = 2 + seed % 6
              counts[at] = counts[at] + 1
            end
            local best, bestScore = "", -1
            for _, name in ipairs(names) do
              local got = rules[name](counts)
              if got > bestScore then
                bestScore = got
                best = name
              end
            end
            chosen[best] = (chosen[best] or 0) + 1
            points = points + bestScore
          end
          local total = points % 100000
          for _, name in ipairs(names) do total = (total * 31 + (chosen[name] or 0)) % 1000003 end
          return total
        end

        local function nw_match(text, ti, pat, pi)
          if pi == #pat then return ti == #text end
          local pc = pat:sub(pi + 1, pi + 1)
          local first = ti < #text and (pc == "." or pc == text:sub(ti + 1, ti + 1))
          if pi + 1 < #pat and pat:sub(pi + 2, pi + 2) == "*" then
            return nw_match(text, ti, pat, pi + 2) or (first and nw_match(text, ti + 1, pat, pi))
          end
          return first and nw_match(text, ti + 1, pat, pi + 1)
        end

        function nw_regex(n)
          local pats = { "a*b.c", ".*ab", "c*a*b*", "a.b*c.", ".a*.b", "abc*", "b*c.*a" }
          local alpha = "abc"
          local seed, total = 41, 0
          for r = 0, n - 1 do
            local text = ""
            local len = 3 + r % 6
            for i = 0, len - 1 do
              seed = (seed * 75 + 74) % 65537
              local at = seed % 3
              text = text .. alpha:sub(at + 1, at + 1)
            end
            local mask = 0
            for p = 0, #pats - 1 do
              if nw_match(text, 0, pats[p + 1], 0) then mask = mask | (1 << p) end
            end
            total = (total * 31 + mask) % 1000003
          end
          return total
        end

        function nw_utility(ticks)
          local needs = { "hunger", "energy", "fun" }
          local agents = {}
          for i = 0, 7 do
            agents[#agents + 1] = { hunger = 0.1 * i, energy = 1.0 - 0.05 * i, fun = 0.5 }
          end
          local scores = {
            function(a) return a.hunger * 1.5 end,
            function(a) return (1.0 - a.energy) * 1.2 end,
            function(a) return (1.0 - a.fun) * (a.energy > 0.3 and 1.0 or 0.2) end,
            function(a) return 0.25 end,
          }
          local acts = {
            function(a) a.hunger = a.hunger * 0.3 end,
            function(a) a.energy = a.energy + (1.0 - a.energy) * 0.6 end,
            function(a)
              a.fun = 1.0
              a.energy = a.energy - 0.1
            end,
            function(a) a.fun = a.fun + 0.05 end,
          }
          local picked = { 0, 0, 0, 0 }
          for t = 0, ticks - 1 do
            for _, a in ipairs(agents) do
              local best, top = 1, -1.0
              for k = 1, #scores do
                local s = scores[k](a)
                if s > top then
                  top = s
                  best = k
                end
              end
              acts[best](a)
              picked[best] = picked[best] + 1
              a.hunger = a.hunger + 0.07
              a.energy = a.energy * 0.97
              a.fun = a.fun * 0.95
              if a.energy < 0.0 then a.energy = 0.0 end
            end
          end
          local total = 0
          for _, a in ipairs(agents) do
            for _, nd in ipairs(needs) do
              local v = a[nd] * 1000.0
              total = (total * 31 + (v >= 0 and math.floor(v) or math.ceil(v))) % 1000003
            end
          end
          for _, p in ipairs(picked) do total = (total * 31 + p) % 1000003 end
          return total
        end
        """;
}
