/*
 * Holds two script sources as constants, paired program by program, so that a run in one language
 * can be compared with the other by a single integer. Apart from the plain sum in escape_grid, the
 * programs fold their work into a value modulo 1000003, and those that also keep a count return
 * value * 1000 + count, which stays under 2^31 while the count is below 1000. Inputs come from
 * loop indices or from a fixed seed stepped by (seed * 1103 + 12345) % 65536, so runs repeat
 * exactly. A changed constant, seed or weight must be changed in both sources.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs written as a game's scripter writes them, of kinds the other checks do not hold: generators passed their
/// arguments by whoever starts them, and generators written in place over each pass's own variables, both yielding
/// every step; lessons calling coroutines of their own, one passed a closure over the lesson's locals, and quests
/// of coroutines three deep; a hash table of words kept by hand in buckets of parallel lists; fractions as records reduced by a
/// greatest common divisor; escape times over a grid of floats; determinants of float matrices by elimination with
/// pivoting; window maxima and minima kept in a queue of indices; numbers written as numerals and read back; a list
/// sorted in place as a heap; and a grid walked in a spiral beside its rectangles summed from a table of prefix sums.
/// Each gives the same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptTurnChecks
{
    /// <summary>
    /// Coroutine totals are globals here: call gen_reset or ls_reset before a run and the matching
    /// result function after it, since a stale ga_done would end gen_spawner's wait early. Turn
    /// order does not alter the sums. The closure in ls_lesson sees bonus change: for id 0, add(1)
    /// gives 1 * 1 + 2 = 3, then 1 * 3 + 8 = 11 in the second pass. dt_det overwrites its matrix
    /// through shared rows. The spiral's two inner checks stop a last single row or column being
    /// walked twice, and the zero border of sums lets r0 or c0 be 0. Failed self-checks return
    /// negatives.
    /// </summary>
    public const string Trelk = """
        int ga_total = 0;
        int ga_done = 0;

        func int gen_reset(int n) { ga_total = 0; ga_done = 0; return n; }

        func int gen_result(int n) { return ga_total * 1000 + ga_done; }

        coro func void gen_steps(int id, int count, int step) {
            int v = id;
            for (var k = 0; k < count; k++) {
                v = (v * 31 + step) % 10007;
                ga_total = (ga_total + v * (k + 1)) % 1000003;
                yield;
            }
            ga_done++;
        }

        coro func void gen_spawner() {
            for (var i = 0; i < 300; i++) {
                int id = i;
                int count = 20 + i % 7;
                int step = 3 + i % 4;
                int made = 0;
                start(coro func void() {
                    int v = id;
                    for (var k = 0; k < count; k++) {
                        v = (v * 31 + step) % 10007;
                        made++;
                        ga_total = (ga_total + v * made) % 1000003;
                        yield;
                    }
                    ga_done++;
                });
            }
            while (ga_done < 300) { yield; }
        }

        int ls_total = 0;
        int ls_done = 0;

        func int ls_reset(int n) { ls_total = 0; ls_done = 0; return n; }

        func int ls_result(int n) { return ls_total * 1000 + ls_done; }

        // A lesson waits frame by frame, points at things through a closure over its own locals and hands that
        // closure to the step that uses it.
        coro func void ls_pace(int n) {
            for (var i = 0; i < n; i++) { yield; }
        }

        coro func void ls_each(int n, func int(int) f) {
            for (var i = 0; i < n; i++) {
                ls_total = (ls_total + f(i) * (i + 1)) % 1000003;
                ls_pace(i % 3);
            }
        }

        coro func void ls_lesson(int id) {
            int bonus = id % 5 + 1;
            []int seen = [];
            var add = func int(int x) { seen.Add(x); return x * bonus + seen.Count; };
            ls_each(6 + id % 4, add);
            bonus = bonus + 2;
            ls_each(4, add);
            ls_pace(2);
            ls_total = (ls_total + seen.Count * 7) % 1000003;
            ls_done++;
        }

        // A quest of stages, each of steps, three coroutines deep, passing a text and a list down.
        coro func void qs_step(int id, int n) {
            for (var i = 0; i < n; i++) {
                ls_total = (ls_total + id * (i + 3)) % 1000003;
                yield;
            }
        }

        coro func void qs_stage(int id, string tag, []int seen) {
            seen.Add(id % 10);
            qs_step(id, 2 + id % 3);
            ls_total = (ls_total + tag.Count * seen.Count) % 1000003;
            qs_step(id + 1, 3);
        }

        coro func void qs_quest(int id) {
            []int seen = [id % 7];
            string tag = "q" + string(id % 100);
            for (var s = 0; s < 4; s++) {
                qs_stage(id + s, tag, seen);
                tag = tag + "!";
            }
            int sum = 0;
            foreach (var v in seen) { sum += v; }
            ls_total = (ls_total + sum * 11) % 1000003;
            ls_done++;
        }

        func int hb_hash(string s) {
            int h = 5381;
            for (var i = 0; i < s.Count; i++) {
                h = (h * 33 + "abcdefghijklmnopqrstuvwxyz".IndexOf(s.At(i))) % 1000003;
            }
            return h;
        }

        func int hash_buckets(int n) {
            int size = 64;
            [][]string keys = [];
            [][]int counts = [];
            for (var b = 0; b < size; b++) {
                keys.Add([]);
                counts.Add([]);
            }
            string letters = "abcdefghijklmnopqrstuvwxyz";
            int seed = 17;
            int distinct = 0;
            for (var i = 0; i < n; i++) {
                string w = "";
                int len = 2 + i % 3;
                for (var c = 0; c < len; c++) {
                    seed = (seed * 1103 + 12345) % 65536;
                    w = w + letters.At(seed % 7);
                }
                var bk = keys[hb_hash(w) % size];
                var bc = counts[hb_hash(w) % size];
                int at = -1;
                for (var j = 0; j < bk.Count; j++) {
                    if (bk[j] == w) {
                        at = j;
                        break;
                    }
                }
                if (at < 0) {
                    bk.Add(w);
                    bc.Add(1);
                    distinct++;
                } else {
                    bc[at] = bc[at] + 1;
                }
            }
            int check = 0;
            for (var b = 0; b < size; b++) {
                for (var j = 0; j < keys[b].Count; j++) {
                    check = (check * 7 + counts[b][j] * (j + 1) + keys[b][j].Count) % 1000003;
                }
            }
            return check * 1000 + distinct;
        }

        func int fr_gcd(int a, int b) {
            while (b != 0) {
                int t = a % b;
                a = b;
                b = t;
            }
            return a;
        }

        func [string]int fr_make(int n, int d) {
            int g = fr_gcd(n, d);
            [string]int f = {};
            f["n"] = n / g;
            f["d"] = d / g;
            return f;
        }

        func [string]int fr_add([string]int a, [string]int b) {
            return fr_make(a["n"] * b["d"] + b["n"] * a["d"], a["d"] * b["d"]);
        }

        func [string]int fr_mul([string]int a, [string]int b) {
            return fr_make(a["n"] * b["n"], a["d"] * b["d"]);
        }

        func int fractions(int n) {
            var x = fr_make(1, 1);
            int check = 0;
            for (var i = 0; i < n; i++) {
                var step = fr_make(i % 7 + 1, i % 5 + 2);
                x = fr_add(x, step);
                if (i % 3 == 0) { x = fr_mul(x, fr_make(i % 4 + 1, i % 6 + 1)); }
                if (x["d"] > 1000 || x["n"] > 100000) { x = fr_make(x["n"] % 1000 + 1, x["d"] % 1000 + 1); }
                check = (check * 31 + x["n"] * 3 + x["d"]) % 1000003;
            }
            return check;
        }

        func int escape_grid(int size) {
            int total = 0;
            for (var py = 0; py < size; py++) {
                for (var px = 0; px < size; px++) {
                    float cx = -2.0 + 2.6 * float(px) / float(size);
                    float cy = -1.2 + 2.4 * float(py) / float(size);
                    float x = 0.0;
                    float y = 0.0;
                    int it = 0;
                    while (it < 60 && x * x + y * y <= 4.0) {
                        float nx = x * x - y * y + cx;
                        y = 2.0 * x * y + cy;
                        x = nx;
                        it++;
                    }
                    total += it;
                }
            }
            return total;
        }

        func float dt_abs(float v) { return v < 0.0 ? -v : v; }

        func float dt_det([][]float m) {
            int n = m.Count;
            float det = 1.0;
            for (var c = 0; c < n; c++) {
                int best = c;
                for (var r = c + 1; r < n; r++) {
                    if (dt_abs(m[r][c]) > dt_abs(m[best][c])) { best = r; }
                }
                if (dt_abs(m[best][c]) < 0.000000001) { return 0.0; }
                if (best != c) {
                    var t = m[best];
                    m[best] = m[c];
                    m[c] = t;
                    det = -det;
                }
                var pivot = m[c];
                det = det * pivot[c];
                for (var r = c + 1; r < n; r++) {
                    var row = m[r];
                    float f = row[c] / pivot[c];
                    for (var k = c; k < n; k++) { row[k] = row[k] - f * pivot[k]; }
                }
            }
            return det;
        }

        func int determinants(int count) {
            int seed = 11;
            int total = 0;
            for (var t = 0; t < count; t++) {
                int n = 3 + t % 4;
                [][]float m = [];
                for (var r = 0; r < n; r++) {
                    []float row = [];
                    for (var c = 0; c < n; c++) {
                        seed = (seed * 1103 + 12345) % 65536;
                        row.Add(float(seed % 19) / 10.0 - 0.9);
                    }
                    m.Add(row);
                }
                float d = dt_det(m);
                total = (total + int((d + 1000.0) * 100.0)) % 1000003;
            }
            return total;
        }

        func int window_peaks(int n) {
            []int xs = [];
            int seed = 5;
            for (var i = 0; i < n; i++) {
                seed = (seed * 1103 + 12345) % 65536;
                xs.Add(seed % 1000);
            }
            int total = 0;
            for (var w = 3; w < 40; w += 9) {
                []int hi = [];
                []int lo = [];
                int hh = 0;
                int lh = 0;
                for (var i = 0; i < n; i++) {
                    while (hi.Count > hh && xs[hi[hi.Count - 1]] <= xs[i]) { hi.RemoveAt(hi.Count - 1); }
                    hi.Add(i);
                    while (lo.Count > lh && xs[lo[lo.Count - 1]] >= xs[i]) { lo.RemoveAt(lo.Count - 1); }
                    lo.Add(i);
                    if (hi[hh] <= i - w) { hh++; }
                    if (lo[lh] <= i - w) { lh++; }
                    if (i >= w - 1) { total = (total + xs[hi[hh]] * 3 - xs[lo[lh]]) % 1000003; }
                }
            }
            return total;
        }

        func string rn_write(int v, []int values, []string marks) {
            string out = "";
            for (var i = 0; i < values.Count; i++) {
                while (v >= values[i]) {
                    out = out + marks[i];
                    v -= values[i];
                }
            }
            return out;
        }

        func int rn_read(string s, [string]int digit) {
            int total = 0;
            for (var i = 0; i < s.Count; i++) {
                int v = digit[s.At(i)];
                if (i + 1 < s.Count && digit[s.At(i + 1)] > v) { total -= v; } else { total += v; }
            }
            return total;
        }

        func int numerals(int n) {
            []int values = [1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1];
            []string marks = ["M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I"];
            [string]int digit = {};
            digit["I"] = 1;
            digit["V"] = 5;
            digit["X"] = 10;
            digit["L"] = 50;
            digit["C"] = 100;
            digit["D"] = 500;
            digit["M"] = 1000;
            int check = 0;
            for (var i = 1; i <= n; i++) {
                int v = (i * 37) % 3999 + 1;
                string s = rn_write(v, values, marks);
                int back = rn_read(s, digit);
                if (back != v) { return -v; }
                check = (check * 7 + s.Count * 13 + back % 97) % 1000003;
            }
            return check;
        }

        func void hs_sift([]int xs, int first, int last) {
            int root = first;
            while (root * 2 + 1 <= last) {
                int child = root * 2 + 1;
                int pick = root;
                if (xs[pick] < xs[child]) { pick = child; }
                if (child + 1 <= last && xs[pick] < xs[child + 1]) { pick = child + 1; }
                if (pick == root) { return; }
                int t = xs[root];
                xs[root] = xs[pick];
                xs[pick] = t;
                root = pick;
            }
        }

        func int heap_sort(int n) {
            []int xs = [];
            int seed = 3;
            for (var i = 0; i < n; i++) {
                seed = (seed * 1103 + 12345) % 65536;
                xs.Add(seed % 10000);
            }
            for (var s = (n - 2) / 2; s >= 0; s--) { hs_sift(xs, s, n - 1); }
            for (var e = n - 1; e > 0; e--) {
                int t = xs[e];
                xs[e] = xs[0];
                xs[0] = t;
                hs_sift(xs, 0, e - 1);
            }
            int check = 0;
            for (var i = 0; i < n; i++) {
                if (i > 0 && xs[i - 1] > xs[i]) { return -1; }
                check = (check + xs[i] * (i % 13 + 1)) % 1000003;
            }
            return check;
        }

        func int spiral_sums(int n) {
            [][]int grid = [];
            int seed = 9;
            for (var r = 0; r < n; r++) {
                []int row = [];
                for (var c = 0; c < n; c++) {
                    seed = (seed * 1103 + 12345) % 65536;
                    row.Add(seed % 100);
                }
                grid.Add(row);
            }
            int check = 0;
            int top = 0;
            int bottom = n - 1;
            int left = 0;
            int right = n - 1;
            int step = 0;
            while (top <= bottom && left <= right) {
                for (var c = left; c <= right; c++) { step++; check = (check + grid[top][c] * (step % 11)) % 1000003; }
                top++;
                for (var r = top; r <= bottom; r++) { step++; check = (check + grid[r][right] * (step % 11)) % 1000003; }
                right--;
                if (top <= bottom) {
                    for (var c = right; c >= left; c--) { step++; check = (check + grid[bottom][c] * (step % 11)) % 1000003; }
                    bottom--;
                }
                if (left <= right) {
                    for (var r = bottom; r >= top; r--) { step++; check = (check + grid[r][left] * (step % 11)) % 1000003; }
                    left++;
                }
            }
            [][]int sums = [];
            for (var r = 0; r <= n; r++) {
                []int row = [];
                for (var c = 0; c <= n; c++) { row.Add(0); }
                sums.Add(row);
            }
            for (var r = 0; r < n; r++) {
                for (var c = 0; c < n; c++) {
                    sums[r + 1][c + 1] = grid[r][c] + sums[r][c + 1] + sums[r + 1][c] - sums[r][c];
                }
            }
            for (var q = 0; q < n * 20; q++) {
                int r0 = q * 7 % n;
                int c0 = q * 13 % n;
                int r1 = r0 + (q % 5) * (n - r0) / 5;
                int c1 = c0 + (q % 3) * (n - c0) / 3;
                int area = sums[r1][c1] - sums[r0][c1] - sums[r1][c0] + sums[r0][c0];
                check = (check * 3 + area) % 1000003;
            }
            return check;
        }
        """;

    /// <summary>
    /// Totals are locals of each run function, so no reset is needed, and run_gen_spawner pairs
    /// with gen_spawner only for n = 300. A yield inside pace or step suspends the whole coroutine,
    /// so callers continue only once the helper finishes. Indices shift by one while weights and
    /// hashes stay zero-based: the first word, "cc", hashes to 859962, which is bucket 58 there and
    /// 59 here. hs_sift keeps zero-based positions, as children sit at root * 2 + 1, and adds 1 on
    /// access. In determinants, adding 1000 keeps the value positive, so math.floor agrees with
    /// truncation.
    /// </summary>
    public const string Lua = """
        -- Resumes each live coroutine in turn, a tick each round, until every one is dead.
        local function gen_run_all(live)
          local resume, status = coroutine.resume, coroutine.status
          while #live > 0 do
            local kept = {}
            for k = 1, #live do
              resume(live[k])
              if status(live[k]) ~= "dead" then kept[#kept + 1] = live[k] end
            end
            live = kept
          end
        end

        function run_gen_args(n)
          local total, done = 0, 0
          local function gen(id, count, step)
            local v = id
            for k = 0, count - 1 do
              v = (v * 31 + step) % 10007
              total = (total + v * (k + 1)) % 1000003
              coroutine.yield()
            end
            done = done + 1
          end
          local live = {}
          for i = 0, n - 1 do
            local co = coroutine.create(gen)
            coroutine.resume(co, i, 20 + i % 7, 3 + i % 4)
            live[#live + 1] = co
          end
          gen_run_all(live)
          return total * 1000 + done
        end

        function run_gen_spawner(n)
          local total, done = 0, 0
          local live = {}
          for i = 0, n - 1 do
            local id, count, step, made = i, 20 + i % 7, 3 + i % 4, 0
            live[#live + 1] = coroutine.create(function()
              local v = id
              for k = 0, count - 1 do
                v = (v * 31 + step) % 10007
                made = made + 1
                total = (total + v * made) % 1000003
                coroutine.yield()
              end
              done = done + 1
            end)
          end
          gen_run_all(live)
          return total * 1000 + done
        end

        -- Starts a coroutine of the body for each of 0 to n - 1, passed its number, and runs them all to their end.
        local function gen_each(n, body)
          local live = {}
          for i = 0, n - 1 do
            local co = coroutine.create(body)
            coroutine.resume(co, i)
            live[#live + 1] = co
          end
          gen_run_all(live)
        end

        function run_lessons(n)
          local total, done = 0, 0
          local function pace(k)
            for i = 1, k do coroutine.yield() end
          end
          local function each(k, f)
            for i = 0, k - 1 do
              total = (total + f(i) * (i + 1)) % 1000003
              pace(i % 3)
            end
          end
          local function lesson(id)
            local bonus = id % 5 + 1
            local seen = {}
            local add = function(x)
              seen[#seen + 1] = x
              return x * bonus + #seen
            end
            each(6 + id % 4, add)
            bonus = bonus + 2
            each(4, add)
            pace(2)
            total = (total + #seen * 7) % 1000003
            done = done + 1
          end
          gen_each(n, lesson)
          return total * 1000 + done
        end

        function run_quests(n)
          local total, done = 0, 0
          local function step(id, k)
            for i = 0, k - 1 do
              total = (total + id * (i + 3)) % 1000003
              coroutine.yield()
            end
          end
          local function stage(id, tag, seen)
            seen[#seen + 1] = id % 10
            step(id, 2 + id % 3)
            total = (total + #tag * #seen) % 1000003
            step(id + 1, 3)
          end
          local function quest(id)
            local seen = { id % 7 }
            local tag = "q" .. tostring(id % 100)
            for s = 0, 3 do
              stage(id + s, tag, seen)
              tag = tag .. "!"
            end
            local sum = 0
            for _, v in ipairs(seen) do sum = sum + v end
            total = (total + sum * 11) % 1000003
            done = done + 1
          end
          gen_each(n, quest)
          return total * 1000 + done
        end

        local hb_letters = "abcdefghijklmnopqrstuvwxyz"

        local function hb_hash(s)
          local h = 5381
          for i = 1, #s do
            h = (h * 33 + string.find(hb_letters, string.sub(s, i, i), 1, true) - 1) % 1000003
          end
          return h
        end

        function hash_buckets(n)
          local size = 64
          local keys, counts = {}, {}
          for b = 1, size do
            keys[b] = {}
            counts[b] = {}
          end
          local seed, distinct = 17, 0
          for i = 0, n - 1 do
            local w = ""
            local len = 2 + i % 3
            for c = 1, len do
              seed = (seed * 1103 + 12345) % 65536
              local at = seed % 7 + 1
              w = w .. string.sub(hb_letters, at, at)
            end
            local bk = keys[hb_hash(w) % size + 1]
            local bc = counts[hb_hash(w) % size + 1]
            local at = 0
            for j = 1, #bk do
              if bk[j] == w then
                at = j
                break
              end
            end
            if at == 0 then
              bk[#bk + 1] = w
              bc[#bc + 1] = 1
              distinct = distinct + 1
            else
              bc[at] = bc[at] + 1
            end
          end
          local check = 0
          for b = 1, size do
            for j = 1, #keys[b] do
              check = (check * 7 + counts[b][j] * j + #keys[b][j]) % 1000003
            end
          end
          return check * 1000 + distinct
        end

        local function fr_gcd(a, b)
          while b ~= 0 do
            a, b = b, a % b
          end
          return a
        end

        local function fr_make(n, d)
          local g = fr_gcd(n, d)
          return { n = n // g, d = d // g }
        end

        local function fr_add(a, b) return fr_make(a.n * b.d + b.n * a.d, a.d * b.d) end

        local function fr_mul(a, b) return fr_make(a.n * b.n, a.d * b.d) end

        function fractions(n)
          local x = fr_make(1, 1)
          local check = 0
          for i = 0, n - 1 do
            local step = fr_make(i % 7 + 1, i % 5 + 2)
            x = fr_add(x, step)
            if i % 3 == 0 then x = fr_mul(x, fr_make(i % 4 + 1, i % 6 + 1)) end
            if x.d > 1000 or x.n > 100000 then x = fr_make(x.n % 1000 + 1, x.d % 1000 + 1) end
            check = (check * 31 + x.n * 3 + x.d) % 1000003
          end
          return check
        end

        function escape_grid(size)
          local total = 0
          for py = 0, size - 1 do
            for px = 0, size - 1 do
              local cx = -2.0 + 2.6 * px / size
              local cy = -1.2 + 2.4 * py / size
              local x, y, it = 0.0, 0.0, 0
              while it < 60 and x * x + y * y <= 4.0 do
                local nx = x * x - y * y + cx
                y = 2.0 * x * y + cy
                x = nx
                it = it + 1
              end
              total = total + it
            end
          end
          return total
        end

        local function dt_abs(v) if v < 0.0 then return -v end return v end

        local function dt_det(m)
          local n = #m
          local det = 1.0
          for c = 1, n do
            local best = c
            for r = c + 1, n do
              if dt_abs(m[r][c]) > dt_abs(m[best][c]) then best = r end
            end
            if dt_abs(m[best][c]) < 0.000000001 then return 0.0 end
            if best ~= c then
              m[best], m[c] = m[c], m[best]
              det = -det
            end
            local pivot = m[c]
            det = det * pivot[c]
            for r = c + 1, n do
              local row = m[r]
              local f = row[c] / pivot[c]
              for k = c, n do row[k] = row[k] - f * pivot[k] end
            end
          end
          return det
        end

        function determinants(count)
          local seed, total = 11, 0
          for t = 0, count - 1 do
            local n = 3 + t % 4
            local m = {}
            for r = 1, n do
              local row = {}
              for c = 1, n do
                seed = (seed * 1103 + 12345) % 65536
                row[c] = (seed % 19) / 10.0 - 0.9
              end
              m[r] = row
            end
            local d = dt_det(m)
            total = (total + math.floor((d + 1000.0) * 100.0)) % 1000003
          end
          return total
        end

        function window_peaks(n)
          local xs = {}
          local seed = 5
          for i = 1, n do
            seed = (seed * 1103 + 12345) % 65536
            xs[i] = seed % 1000
          end
          local total = 0
          for w = 3, 39, 9 do
            local hi, lo = {}, {}
            local hh, lh = 1, 1
            for i = 1, n do
              while #hi >= hh and xs[hi[#hi]] <= xs[i] do hi[#hi] = nil end
              hi[#hi + 1] = i
              while #lo >= lh and xs[lo[#lo]] >= xs[i] do lo[#lo] = nil end
              lo[#lo + 1] = i
              if hi[hh] <= i - w then hh = hh + 1 end
              if lo[lh] <= i - w then lh = lh + 1 end
              if i >= w then total = (total + xs[hi[hh]] * 3 - xs[lo[lh]]) % 1000003 end
            end
          end
          return total
        end

        local function rn_write(v, values, marks)
          local out = ""
          for i = 1, #values do
            while v >= values[i] do
              out = out .. marks[i]
              v = v - values[i]
            end
          end
          return out
        end

        local function rn_read(s, digit)
          local total = 0
          for i = 1, #s do
            local v = digit[string.sub(s, i, i)]
            if i < #s and digit[string.sub(s, i + 1, i + 1)] > v then total = total - v else total = total + v end
          end
          return total
        end

        function numerals(n)
          local values = { 1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1 }
          local marks = { "M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I" }
          local digit = { I = 1, V = 5, X = 10, L = 50, C = 100, D = 500, M = 1000 }
          local check = 0
          for i = 1, n do
            local v = (i * 37) % 3999 + 1
            local s = rn_write(v, values, marks)
            local back = rn_read(s, digit)
            if back ~= v then return -v end
            check = (check * 7 + #s * 13 + back % 97) % 1000003
          end
          return check
        end

        local function hs_sift(xs, start, last)
          local root = start
          while root * 2 + 1 <= last do
            local child = root * 2 + 1
            local pick = root
            if xs[pick + 1] < xs[child + 1] then pick = child end
            if child + 1 <= last and xs[pick + 1] < xs[child + 2] then pick = child + 1 end
            if pick == root then return end
            xs[root + 1], xs[pick + 1] = xs[pick + 1], xs[root + 1]
            root = pick
          end
        end

        function heap_sort(n)
          local xs = {}
          local seed = 3
          for i = 1, n do
            seed = (seed * 1103 + 12345) % 65536
            xs[i] = seed % 10000
          end
          for s = (n - 2) // 2, 0, -1 do hs_sift(xs, s, n - 1) end
          for e = n - 1, 1, -1 do
            xs[e + 1], xs[1] = xs[1], xs[e + 1]
            hs_sift(xs, 0, e - 1)
          end
          local check = 0
          for i = 1, n do
            if i > 1 and xs[i - 1] > xs[i] then return -1 end
            check = (check + xs[i] * ((i - 1) % 13 + 1)) % 1000003
          end
          return check
        end

        function spiral_sums(n)
          local grid = {}
          local seed = 9
          for r = 1, n do
            local row = {}
            for c = 1, n do
              seed = (seed * 1103 + 12345) % 65536
              row[c] = seed % 100
            end
            grid[r] = row
          end
          local check, step = 0, 0
          local top, bottom, left, right = 1, n, 1, n
          while top <= bottom and left <= right do
            for c = left, right do step = step + 1; check = (check + grid[top][c] * (step % 11)) % 1000003 end
            top = top + 1
            for r = top, bottom do step = step + 1; check = (check + grid[r][right] * (step % 11)) % 1000003 end
            right = right - 1
            if top <= bottom then
              for c = right, left, -1 do step = step + 1; check = (check + grid[bottom][c] * (step % 11)) % 1000003 end
              bottom = bottom - 1
            end
            if left <= right then
              for r = bottom, top, -1 do step = step + 1; check = (check + grid[r][left] * (step % 11)) % 1000003 end
              left = left + 1
            end
          end
          local sums = {}
          for r = 1, n + 1 do
            local row = {}
            for c = 1, n + 1 do row[c] = 0 end
            sums[r] = row
          end
          for r = 1, n do
            for c = 1, n do
              sums[r + 1][c + 1] = grid[r][c] + sums[r][c + 1] + sums[r + 1][c] - sums[r][c]
            end
          end
          for q = 0, n * 20 - 1 do
            local r0 = q * 7 % n
            local c0 = q * 13 % n
            local r1 = r0 + (q % 5) * (n - r0) // 5
            local c1 = c0 + (q % 3) * (n - c0) // 3
            local area = sums[r1 + 1][c1 + 1] - sums[r0 + 1][c1 + 1] - sums[r1 + 1][c0 + 1] + sums[r0 + 1][c0 + 1]
            check = (check * 3 + area) % 1000003
          end
          return check
        end
        """;
}
