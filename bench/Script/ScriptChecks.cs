/*
 * Holds the same set of workloads as two program texts, one per scripting language, and stores
 * them only as constants. Each entry function, such as `relax` or `timers`, takes one integer that
 * sets the amount of work and returns one integer computed from the run, so two results can be
 * compared directly. Both texts call `random_list` without defining it, so it must exist before
 * `insertion` or `comparator_sort` runs. Several results include step counts (`rounds`,
 * `compared`, `misses`, `fired`), so a changed algorithm, evaluation order or constant has to go
 * into both texts even when the sorted or computed data stays equal.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Further programs of the kinds a scripter writes, beside the suite and never used to shape the machine: they show
/// whether its speed holds on code it has not seen. Each gives the same answer in both languages; they are loaded
/// with the suite and build on its helpers.
/// </summary>
static class ScriptChecks
{
    /// <summary>
    /// Objects are maps and classes are maps of functions: `stock`, `effects` and `satchel` copy
    /// the parent's entries first and override afterwards, which leaves the parent intact, and its
    /// captured function serves as the base call. `kind` indexes `kinds`, so list order matters.
    /// Removal loops keep `k` after `RemoveAt` because the next element slides into that slot. Sums
    /// reduced modulo 1000003 stay small: `check * 31` is at most 31000062. The added 1000 in
    /// `effects` keeps the sum positive when regen returns a negative: 0 - 9 + 1000 = 991.
    /// `merge_sort` takes the right element only when strictly before, so ties stay stable.
    /// </summary>
    public const string Trelk = """
        func int insertion(int n) {
            var xs = random_list(n, 3);
            for (var i = 1; i < xs.Count; i++) {
                int v = xs[i];
                int j = i - 1;
                while (j >= 0 && xs[j] > v) {
                    xs[j + 1] = xs[j];
                    j--;
                }
                xs[j + 1] = v;
            }
            int check = 0;
            for (var i = 0; i < xs.Count; i++) { check = (check * 31 + xs[i]) % 1000003; }
            return check;
        }

        func int bsearch_find([]int xs, int v) {
            int lo = 0;
            int hi = xs.Count - 1;
            while (lo <= hi) {
                int mid = (lo + hi) / 2;
                int at = xs[mid];
                if (at == v) { return mid; }
                if (at < v) { lo = mid + 1; } else { hi = mid - 1; }
            }
            return -1;
        }

        func int bsearch(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i * 3 + 1); }
            int total = 0;
            for (var i = 0; i < n; i++) { total += bsearch_find(xs, (i * 7919) % (n * 3)); }
            return total;
        }

        func int sieve(int n) {
            []bool composite = [];
            for (var i = 0; i <= n; i++) { composite.Add(false); }
            int count = 0;
            for (var i = 2; i <= n; i++) {
                if (!composite[i]) {
                    count++;
                    for (var j = i * i; j <= n; j += i) { composite[j] = true; }
                }
            }
            return count;
        }

        func [][]int sc_matrix(int n, int seed) {
            [][]int m = [];
            for (var y = 0; y < n; y++) {
                []int row = [];
                for (var x = 0; x < n; x++) { row.Add((x * seed + y * 7 + 1) % 10); }
                m.Add(row);
            }
            return m;
        }

        func int matmul(int n) {
            var a = sc_matrix(n, 3);
            var b = sc_matrix(n, 5);
            [][]int c = [];
            for (var i = 0; i < n; i++) {
                []int row = [];
                for (var j = 0; j < n; j++) {
                    int s = 0;
                    for (var k = 0; k < n; k++) { s += a[i][k] * b[k][j]; }
                    row.Add(s);
                }
                c.Add(row);
            }
            int check = 0;
            for (var i = 0; i < n; i++) {
                for (var j = 0; j < n; j++) { check = (check * 7 + c[i][j]) % 1000003; }
            }
            return check;
        }

        func int relax(int n) {
            [][]int edges = [];
            for (var i = 0; i < n * 4; i++) {
                []int e = [];
                e.Add(i % n);
                e.Add((i * 13 + 7) % n);
                e.Add((i * 31) % 17 + 1);
                edges.Add(e);
            }
            []int dist = [];
            for (var i = 0; i < n; i++) { dist.Add(1000000000); }
            dist[0] = 0;
            bool changed = true;
            int rounds = 0;
            while (changed && rounds < n) {
                changed = false;
                rounds++;
                foreach (var e in edges) {
                    int from = e[0];
                    if (dist[from] < 1000000000) {
                        int d = dist[from] + e[2];
                        if (d < dist[e[1]]) {
                            dist[e[1]] = d;
                            changed = true;
                        }
                    }
                }
            }
            int total = rounds;
            foreach (var d in dist) {
                if (d < 1000000000) { total += d; }
            }
            return total;
        }

        func int build_text(int n) {
            string s = "";
            int sevens = 0;
            for (var i = 0; i < n; i++) {
                string d = string(i % 10);
                if (d == "7") { sevens++; }
                s = s + d;
                if (s.Count > 200) { s = ""; }
            }
            return sevens * 1000 + s.Count;
        }

        func [string]func int([string]int) particle_class() {
            [string]func int([string]int) c = {};
            c["move"] = func int([string]int p) {
                p["x"] = p["x"] + p["vx"];
                p["y"] = p["y"] + p["vy"];
                p["vy"] = p["vy"] + 1;
                p["life"] = p["life"] - 1;
                return p["life"];
            };
            c["reset"] = func int([string]int p) {
                p["x"] = p["seed"] % 50;
                p["y"] = 0;
                p["vx"] = p["seed"] % 7;
                p["vy"] = p["seed"] % 5;
                p["life"] = 10 + p["seed"] % 20;
                p["seed"] = (p["seed"] * 75 + 74) % 65537;
                return 0;
            };
            return c;
        }

        func int particles(int ticks) {
            var cls = particle_class();
            [][string]int all = [];
            for (var i = 0; i < 200; i++) {
                [string]int p = {};
                p["seed"] = i * 37 + 1;
                cls["reset"](p);
                all.Add(p);
            }
            int total = 0;
            for (var t = 0; t < ticks; t++) {
                foreach (var p in all) {
                    if (cls["move"](p) <= 0) {
                        total = (total + p["x"] * 3 + p["y"]) % 1000003;
                        cls["reset"](p);
                    }
                }
            }
            return total;
        }

        func [string]func int([string]int, int) item_base() {
            [string]func int([string]int, int) c = {};
            c["value"] = func int([string]int it, int day) { return it["price"] * it["count"]; };
            c["weight"] = func int([string]int it, int day) { return it["mass"] * it["count"]; };
            c["age"] = func int([string]int it, int day) { it["days"] = it["days"] + 1; return it["days"]; };
            return c;
        }

        func [string]func int([string]int, int) item_kind([string]func int([string]int, int) parent) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            return c;
        }

        func int stock(int days) {
            var base = item_base();
            var food = item_kind(base);
            var base_value = base["value"];
            food["value"] = func int([string]int it, int day) {
                int v = base_value(it, day);
                if (it["days"] > it["fresh"]) { v = v / 2; }
                return v;
            };
            var tool = item_kind(base);
            tool["value"] = func int([string]int it, int day) { return base_value(it, day) + it["level"] * 10; };
            tool["upgrade"] = func int([string]int it, int day) { it["level"] = it["level"] + 1; return it["level"]; };
            [][string]func int([string]int, int) kinds = [base, food, tool];
            [][string]int items = [];
            for (var i = 0; i < 30; i++) {
                [string]int it = {};
                it["kind"] = i % 3;
                it["price"] = 1 + i % 7;
                it["count"] = 1 + i % 4;
                it["mass"] = 2 + i % 3;
                it["days"] = 0;
                it["fresh"] = 5 + i % 6;
                it["level"] = 0;
                items.Add(it);
            }
            int total = 0;
            for (var day = 0; day < days; day++) {
                foreach (var it in items) {
                    var c = kinds[it["kind"]];
                    total = (total + c["value"](it, day) + c["weight"](it, day)) % 1000003;
                    c["age"](it, day);
                    if (c.Contains("upgrade") && day % 5 == 0) { total += c["upgrade"](it, day); }
                }
            }
            return total;
        }

        func [][string]func int([string]int) machine_states() {
            [string]func int([string]int) idle = {};
            idle["enter"] = func int([string]int a) { a["timer"] = 3 + a["id"] % 4; return 0; };
            idle["tick"] = func int([string]int a) {
                a["timer"] = a["timer"] - 1;
                if (a["timer"] <= 0) { return 1; }
                return 0;
            };
            [string]func int([string]int) moving = {};
            moving["enter"] = func int([string]int a) { a["timer"] = 5; return 0; };
            moving["tick"] = func int([string]int a) {
                a["pos"] = a["pos"] + a["speed"];
                a["energy"] = a["energy"] - 2;
                a["timer"] = a["timer"] - 1;
                if (a["energy"] <= 0) { return 2; }
                if (a["timer"] <= 0) { return 0; }
                return 1;
            };
            [string]func int([string]int) rest = {};
            rest["enter"] = func int([string]int a) { a["timer"] = 0; return 0; };
            rest["tick"] = func int([string]int a) {
                a["energy"] = a["energy"] + 3;
                if (a["energy"] >= 20) { return 0; }
                return 2;
            };
            return [idle, moving, rest];
        }

        func int machines(int ticks) {
            var states = machine_states();
            [][string]int actors = [];
            for (var i = 0; i < 50; i++) {
                [string]int a = {};
                a["id"] = i;
                a["state"] = 0;
                a["pos"] = 0;
                a["speed"] = 1 + i % 3;
                a["energy"] = 10 + i % 7;
                a["timer"] = 0;
                a["changes"] = 0;
                states[0]["enter"](a);
                actors.Add(a);
            }
            for (var t = 0; t < ticks; t++) {
                foreach (var a in actors) {
                    int next = states[a["state"]]["tick"](a);
                    if (next != a["state"]) {
                        a["state"] = next;
                        a["changes"] = a["changes"] + 1;
                        states[next]["enter"](a);
                    }
                }
            }
            int total = 0;
            foreach (var a in actors) { total = (total * 7 + a["pos"] + a["changes"] * 13 + a["energy"] + 100) % 1000003; }
            return total;
        }

        func []int merge_sort([]int xs, func bool(int, int) before) {
            if (xs.Count < 2) { return xs; }
            int mid = xs.Count / 2;
            []int left = [];
            []int right = [];
            for (var i = 0; i < mid; i++) { left.Add(xs[i]); }
            for (var i = mid; i < xs.Count; i++) { right.Add(xs[i]); }
            var a = merge_sort(left, before);
            var b = merge_sort(right, before);
            []int out = [];
            int ia = 0;
            int ib = 0;
            while (ia < a.Count && ib < b.Count) {
                if (before(b[ib], a[ia])) {
                    out.Add(b[ib]);
                    ib++;
                } else {
                    out.Add(a[ia]);
                    ia++;
                }
            }
            while (ia < a.Count) { out.Add(a[ia]); ia++; }
            while (ib < b.Count) { out.Add(b[ib]); ib++; }
            return out;
        }

        func int comparator_sort(int n) {
            var xs = random_list(n, 11);
            int buckets = 100;
            int compared = 0;
            var sorted = merge_sort(xs, func bool(int x, int y) {
                compared++;
                int kx = x % buckets;
                int ky = y % buckets;
                if (kx != ky) { return kx < ky; }
                return x < y;
            });
            int check = 0;
            for (var i = 0; i < sorted.Count; i++) { check = (check * 31 + sorted[i]) % 1000003; }
            return check + compared;
        }

        func int collatz_len(int x) {
            int steps = 0;
            while (x != 1) {
                if (x % 2 == 0) { x = x / 2; } else { x = 3 * x + 1; }
                steps++;
            }
            return steps;
        }

        func func int(int) memoize(func int(int) f, [int]int cache, []int misses) {
            return func int(int x) {
                if (cache.Contains(x)) { return cache[x]; }
                misses[0] = misses[0] + 1;
                int v = f(x);
                cache[x] = v;
                return v;
            };
        }

        func int memo_table(int n) {
            []int misses = [0];
            [int]int by_collatz = {};
            [int]int by_square = {};
            [int]int by_digits = {};
            [string]func int(int) fns = {};
            fns["collatz"] = memoize(collatz_len, by_collatz, misses);
            fns["square"] = memoize(func int(int x) { return x * x % 1009; }, by_square, misses);
            fns["digits"] = memoize(func int(int x) {
                int d = 0;
                while (x > 0) { d += x % 10; x = x / 10; }
                return d;
            }, by_digits, misses);
            []string names = ["collatz", "square", "digits"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                var f = fns[names[i % 3]];
                total = (total + f(i % 500 + 1)) % 1000003;
            }
            return total * 7 + misses[0];
        }

        func void subscribe([string][]func int(int) bus, string name, func int(int) handler) {
            if (!bus.Contains(name)) {
                []func int(int) fresh = [];
                bus[name] = fresh;
            }
            bus[name].Add(handler);
        }

        func int emit([string][]func int(int) bus, string name, int value) {
            var handlers = bus[name];
            int sum = 0;
            foreach (var h in handlers) { sum += h(value); }
            return sum;
        }

        func int event_bus(int n) {
            [string][]func int(int) bus = {};
            int hp = 1000;
            int score = 0;
            int hits = 0;
            subscribe(bus, "hit", func int(int v) { hp -= v; hits++; return hp; });
            subscribe(bus, "hit", func int(int v) { score += v * 2; return score % 97; });
            subscribe(bus, "heal", func int(int v) {
                hp += v;
                if (hp > 1000) { hp = 1000; }
                return hp;
            });
            subscribe(bus, "tick", func int(int v) { score += 1; return v % 5; });
            subscribe(bus, "tick", func int(int v) {
                if (hp < 300) { hp += 50; }
                return hp % 7;
            });
            []string names = ["tick", "hit", "tick", "heal", "hit"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                total = (total + emit(bus, names[i % 5], i % 37 + 1)) % 1000003;
            }
            return total * 7 + score % 1000 + hits + hp;
        }
        func [string]func int([string]int, [string]int) burn_class() {
            [string]func int([string]int, [string]int) c = {};
            c["tick"] = func int([string]int u, [string]int e) {
                int d = e["power"];
                u["hp"] = u["hp"] - d;
                e["left"] = e["left"] - 1;
                return d;
            };
            c["done"] = func int([string]int u, [string]int e) {
                if (e["left"] <= 0) { return 1; }
                return 0;
            };
            return c;
        }

        func int effects(int rounds) {
            var burn = burn_class();
            [string]func int([string]int, [string]int) poison = {};
            foreach (var k, f in burn) { poison[k] = f; }
            var burn_tick = burn["tick"];
            poison["tick"] = func int([string]int u, [string]int e) {
                int d = burn_tick(u, e) + u["stacks"];
                u["stacks"] = u["stacks"] + 1;
                return d;
            };
            [string]func int([string]int, [string]int) regen = {};
            foreach (var k, f in burn) { regen[k] = f; }
            regen["tick"] = func int([string]int u, [string]int e) {
                u["hp"] = u["hp"] + e["power"];
                e["left"] = e["left"] - 1;
                return 0 - e["power"];
            };
            [][string]func int([string]int, [string]int) kinds = [burn, poison, regen];
            [][string]int units = [];
            [][][string]int held = [];
            for (var i = 0; i < 40; i++) {
                [string]int u = {};
                u["hp"] = 500 + i * 7;
                u["stacks"] = 0;
                units.Add(u);
                [][string]int none = [];
                held.Add(none);
            }
            int total = 0;
            int seed = 7;
            for (var r = 0; r < rounds; r++) {
                for (var i = 0; i < 40; i++) {
                    var unit = units[i];
                    var mine = held[i];
                    if ((r + i) % 4 == 0) {
                        seed = (seed * 75 + 74) % 65537;
                        [string]int fresh = {};
                        fresh["kind"] = seed % 3;
                        fresh["left"] = 2 + seed % 5;
                        fresh["power"] = 1 + seed % 9;
                        mine.Add(fresh);
                    }
                    int k = 0;
                    while (k < mine.Count) {
                        var e = mine[k];
                        var c = kinds[e["kind"]];
                        total = (total + c["tick"](unit, e) + 1000) % 1000003;
                        if (c["done"](unit, e) == 1) { mine.RemoveAt(k); } else { k++; }
                    }
                    if (unit["hp"] <= 0) {
                        unit["hp"] = 500;
                        unit["stacks"] = 0;
                        total += 13;
                    }
                }
            }
            int check = total;
            foreach (var each in units) { check = (check * 31 + each["hp"] + each["stacks"]) % 1000003; }
            return check;
        }

        func func int(int) compose(func int(int) f, func int(int) g) {
            return func int(int x) { return g(f(x)); };
        }

        func func int(int) adder(int k) { return func int(int x) { return x + k; }; }

        func func int(int) scaler(int k, int m) { return func int(int x) { return x * k % m; }; }

        func int pipeline(int n) {
            int clamped = 0;
            var clamp = func int(int x) {
                if (x > 5000) { clamped++; return x - 5000; }
                return x;
            };
            var step = compose(adder(7), scaler(31, 10007));
            step = compose(step, clamp);
            step = compose(step, adder(-3));
            int total = 0;
            for (var i = 0; i < n; i++) { total = (total + step(i)) % 1000003; }
            return total * 10 + clamped % 10;
        }

        func func int(int) retry(int base, []int fired) {
            int attempts = 0;
            return func int(int now) {
                attempts++;
                fired[0] = fired[0] + 1;
                if (attempts % 4 == 0) { attempts = 0; return base; }
                return base * attempts + now % 2;
            };
        }

        func int timers(int ticks) {
            []int fired = [0];
            []func int(int) callbacks = [];
            []int due = [];
            for (var i = 0; i < 16; i++) {
                callbacks.Add(retry(i % 5 + 1, fired));
                due.Add(i % 7);
            }
            int check = 0;
            for (var t = 0; t < ticks; t++) {
                for (var i = 0; i < callbacks.Count; i++) {
                    if (due[i] <= t) {
                        int delay = callbacks[i](t);
                        due[i] = t + delay;
                        check = (check * 7 + delay + i) % 1000003;
                    }
                }
            }
            return check * 100 + fired[0] % 100;
        }

        func [string]func int([string]int, int) bag_item() {
            [string]func int([string]int, int) c = {};
            c["worth"] = func int([string]int it, int day) { return it["price"] * it["count"]; };
            c["use"] = func int([string]int it, int day) { it["count"] = it["count"] - 1; return 1; };
            return c;
        }

        func [string]func int([string]int, int) bag_kind([string]func int([string]int, int) parent) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            return c;
        }

        func [string]int bag_stack(int kind, int price, int count) {
            [string]int it = {};
            it["kind"] = kind;
            it["price"] = price;
            it["count"] = count;
            it["uses"] = 0;
            return it;
        }

        func int satchel(int days) {
            var base = bag_item();
            var potion = bag_kind(base);
            var base_worth = base["worth"];
            potion["worth"] = func int([string]int it, int day) { return base_worth(it, day) + it["uses"] * 3; };
            potion["use"] = func int([string]int it, int day) {
                it["count"] = it["count"] - 1;
                it["uses"] = it["uses"] + 1;
                return 2;
            };
            var gem = bag_kind(base);
            gem["worth"] = func int([string]int it, int day) { return base_worth(it, day) * (1 + day % 3); };
            var halve = func [string]int([string]int it) {
                int half = it["count"] / 2;
                it["count"] = it["count"] - half;
                return bag_stack(it["kind"], it["price"], half);
            };
            [][string]func int([string]int, int) kinds = [base, potion, gem];
            [][string]int bag = [];
            for (var i = 0; i < 24; i++) { bag.Add(bag_stack(i % 3, 1 + i % 5, 2 + i % 6)); }
            int total = 0;
            for (var day = 0; day < days; day++) {
                int k = 0;
                while (k < bag.Count) {
                    var it = bag[k];
                    var c = kinds[it["kind"]];
                    total = (total + c["worth"](it, day)) % 1000003;
                    func int([string]int, int) act = null;
                    if ((day + k) % 3 == 0 && it["kind"] != 2) { act = c["use"]; }
                    if (act != null) { total += act(it, day); }
                    if (it["count"] <= 0) { bag.RemoveAt(k); } else { k++; }
                }
                if (day % 4 == 0 && bag.Count > 0) {
                    var big = bag[day % bag.Count];
                    if (big["count"] > 1) { bag.Add(halve(big)); }
                }
                if (bag.Count < 10) { bag.Add(bag_stack(day % 3, 2 + day % 4, 5)); }
            }
            foreach (var it in bag) { total = (total * 31 + it["count"] * 7 + it["uses"]) % 1000003; }
            return total;
        }
        """;

    /// <summary>
    /// Lists start at 1 here, so indexes that reach a result are shifted back. With four elements
    /// `bsearch_find` probes (1 + 4) // 2 = 2 and returns 1, just as zero-based bounds 0 and 3 give
    /// 1; `timers` adds `i - 1` and `satchel` tests `day + k - 1` for the same reason. Metatables
    /// replace the copied function maps: a missing method is looked up through `__index` in the
    /// parent, and base calls name the parent and pass `self`. Integer division needs `//`, since
    /// `/` yields a float. Helpers are `local`, so they must stand above their callers, while entry
    /// functions are global.
    /// </summary>
    public const string Lua = """
        function insertion(n)
          local xs = random_list(n, 3)
          for i = 2, #xs do
            local v = xs[i]
            local j = i - 1
            while j >= 1 and xs[j] > v do
              xs[j + 1] = xs[j]
              j = j - 1
            end
            xs[j + 1] = v
          end
          local check = 0
          for i = 1, #xs do check = (check * 31 + xs[i]) % 1000003 end
          return check
        end

        local function bsearch_find(xs, v)
          local lo, hi = 1, #xs
          while lo <= hi do
            local mid = (lo + hi) // 2
            local at = xs[mid]
            if at == v then return mid - 1 end
            if at < v then lo = mid + 1 else hi = mid - 1 end
          end
          return -1
        end

        function bsearch(n)
          local xs = {}
          for i = 0, n - 1 do xs[i + 1] = i * 3 + 1 end
          local total = 0
          for i = 0, n - 1 do total = total + bsearch_find(xs, (i * 7919) % (n * 3)) end
          return total
        end

        function sieve(n)
          local composite = {}
          for i = 0, n do composite[i + 1] = false end
          local count = 0
          for i = 2, n do
            if not composite[i + 1] then
              count = count + 1
              for j = i * i, n, i do composite[j + 1] = true end
            end
          end
          return count
        end

        local function sc_matrix(n, seed)
          local m = {}
          for y = 0, n - 1 do
            local row = {}
            for x = 0, n - 1 do row[x + 1] = (x * seed + y * 7 + 1) % 10 end
            m[y + 1] = row
          end
          return m
        end

        function matmul(n)
          local a = sc_matrix(n, 3)
          local b = sc_matrix(n, 5)
          local c = {}
          for i = 1, n do
            local row = {}
            local ai = a[i]
            for j = 1, n do
              local s = 0
              for k = 1, n do s = s + ai[k] * b[k][j] end
              row[j] = s
            end
            c[i] = row
          end
          local check = 0
          for i = 1, n do
            for j = 1, n do check = (check * 7 + c[i][j]) % 1000003 end
          end
          return check
        end

        function relax(n)
          local edges = {}
          for i = 0, n * 4 - 1 do
            edges[i + 1] = { i % n, (i * 13 + 7) % n, (i * 31) % 17 + 1 }
          end
          local dist = {}
          for i = 1, n do dist[i] = 1000000000 end
          dist[1] = 0
          local changed = true
          local rounds = 0
          while changed and rounds < n do
            changed = false
            rounds = rounds + 1
            for k = 1, #edges do
              local e = edges[k]
              local from = e[1]
              if dist[from + 1] < 1000000000 then
                local d = dist[from + 1] + e[3]
                if d < dist[e[2] + 1] then
                  dist[e[2] + 1] = d
                  changed = true
                end
              end
            end
          end
          local total = rounds
          for i = 1, n do
            if dist[i] < 1000000000 then total = total + dist[i] end
          end
          return total
        end

        function build_text(n)
          local s = ""
          local sevens = 0
          for i = 0, n - 1 do
            local d = tostring(i % 10)
            if d == "7" then sevens = sevens + 1 end
            s = s .. d
            if #s > 200 then s = "" end
          end
          return sevens * 1000 + #s
        end

        local Particle = {}
        Particle.__index = Particle

        function Particle:move()
          self.x = self.x + self.vx
          self.y = self.y + self.vy
          self.vy = self.vy + 1
          self.life = self.life - 1
          return self.life
        end

        function Particle:reset()
          self.x = self.seed % 50
          self.y = 0
          self.vx = self.seed % 7
          self.vy = self.seed % 5
          self.life = 10 + self.seed % 20
          self.seed = (self.seed * 75 + 74) % 65537
          return 0
        end

        function particles(ticks)
          local all = {}
          for i = 0, 199 do
            local p = setmetatable({ seed = i * 37 + 1 }, Particle)
            p:reset()
            all[#all + 1] = p
          end
          local total = 0
          for t = 1, ticks do
            for _, p in ipairs(all) do
              if p:move() <= 0 then
                total = (total + p.x * 3 + p.y) % 1000003
                p:reset()
              end
            end
          end
          return total
        end

        local Item = {}
        Item.__index = Item
        function Item:value(day) return self.price * self.count end
        function Item:weight(day) return self.mass * self.count end
        function Item:age(day) self.days = self.days + 1 return self.days end

        local Food = setmetatable({}, { __index = Item })
        Food.__index = Food
        function Food:value(day)
          local v = Item.value(self, day)
          if self.days > self.fresh then v = v // 2 end
          return v
        end

        local Tool = setmetatable({}, { __index = Item })
        Tool.__index = Tool
        function Tool:value(day) return Item.value(self, day) + self.level * 10 end
        function Tool:upgrade(day) self.level = self.level + 1 return self.level end

        function stock(days)
          local kinds = { Item, Food, Tool }
          local items = {}
          for i = 0, 29 do
            local k = i % 3
            items[#items + 1] = setmetatable({
              kind = k, price = 1 + i % 7, count = 1 + i % 4, mass = 2 + i % 3, days = 0, fresh = 5 + i % 6, level = 0,
            }, kinds[k + 1])
          end
          local total = 0
          for day = 0, days - 1 do
            for _, it in ipairs(items) do
              total = (total + it:value(day) + it:weight(day)) % 1000003
              it:age(day)
              if it.upgrade and day % 5 == 0 then total = total + it:upgrade(day) end
            end
          end
          return total
        end

        local Idle, Walk, Rest = {}, {}, {}
        function Idle.enter(a) a.timer = 3 + a.id % 4 return 0 end
        function Idle.tick(a)
          a.timer = a.timer - 1
          if a.timer <= 0 then return 1 end
          return 0
        end
        function Walk.enter(a) a.timer = 5 return 0 end
        function Walk.tick(a)
          a.pos = a.pos + a.speed
          a.energy = a.energy - 2
          a.timer = a.timer - 1
          if a.energy <= 0 then return 2 end
          if a.timer <= 0 then return 0 end
          return 1
        end
        function Rest.enter(a) a.timer = 0 return 0 end
        function Rest.tick(a)
          a.energy = a.energy + 3
          if a.energy >= 20 then return 0 end
          return 2
        end

        function machines(ticks)
          local states = { Idle, Walk, Rest }
          local actors = {}
          for i = 0, 49 do
            local a = { id = i, state = 0, pos = 0, speed = 1 + i % 3, energy = 10 + i % 7, timer = 0, changes = 0 }
            states[1].enter(a)
            actors[#actors + 1] = a
          end
          for t = 1, ticks do
            for _, a in ipairs(actors) do
              local next = states[a.state + 1].tick(a)
              if next ~= a.state then
                a.state = next
                a.changes = a.changes + 1
                states[next + 1].enter(a)
              end
            end
          end
          local total = 0
          for _, a in ipairs(actors) do total = (total * 7 + a.pos + a.changes * 13 + a.energy + 100) % 1000003 end
          return total
        end

        local function merge_sort(xs, before)
          if #xs < 2 then return xs end
          local mid = #xs // 2
          local left, right = {}, {}
          for i = 1, mid do left[#left + 1] = xs[i] end
          for i = mid + 1, #xs do right[#right + 1] = xs[i] end
          local a = merge_sort(left, before)
          local b = merge_sort(right, before)
          local out = {}
          local ia, ib = 1, 1
          while ia <= #a and ib <= #b do
            if before(b[ib], a[ia]) then
              out[#out + 1] = b[ib]
              ib = ib + 1
            else
              out[#out + 1] = a[ia]
              ia = ia + 1
            end
          end
          while ia <= #a do out[#out + 1] = a[ia] ia = ia + 1 end
          while ib <= #b do out[#out + 1] = b[ib] ib = ib + 1 end
          return out
        end

        function comparator_sort(n)
          local xs = random_list(n, 11)
          local buckets = 100
          local compared = 0
          local sorted = merge_sort(xs, function(x, y)
            compared = compared + 1
            local kx, ky = x % buckets, y % buckets
            if kx ~= ky then return kx < ky end
            return x < y
          end)
          local check = 0
          for i = 1, #sorted do check = (check * 31 + sorted[i]) % 1000003 end
          return check + compared
        end

        local function collatz_len(x)
          local steps = 0
          while x ~= 1 do
            if x % 2 == 0 then x = x // 2 else x = 3 * x + 1 end
            steps = steps + 1
          end
          return steps
        end

        local function memoize(f, cache, misses)
          return function(x)
            local v = cache[x]
            if v ~= nil then return v end
            misses[1] = misses[1] + 1
            v = f(x)
            cache[x] = v
            return v
          end
        end

        function memo_table(n)
          local misses = { 0 }
          local fns = {}
          fns.collatz = memoize(collatz_len, {}, misses)
          fns.square = memoize(function(x) return x * x % 1009 end, {}, misses)
          fns.digits = memoize(function(x)
            local d = 0
            while x > 0 do d = d + x % 10 x = x // 10 end
            return d
          end, {}, misses)
          local names = { "collatz", "square", "digits" }
          local total = 0
          for i = 0, n - 1 do
            local f = fns[names[i % 3 + 1]]
            total = (total + f(i % 500 + 1)) % 1000003
          end
          return total * 7 + misses[1]
        end

        local function subscribe(bus, name, handler)
          local list = bus[name]
          if list == nil then
            list = {}
            bus[name] = list
          end
          list[#list + 1] = handler
        end

        local function emit(bus, name, value)
          local handlers = bus[name]
          local sum = 0
          for i = 1, #handlers do sum = sum + handlers[i](value) end
          return sum
        end

        function event_bus(n)
          local bus = {}
          local hp, score, hits = 1000, 0, 0
          subscribe(bus, "hit", function(v) hp = hp - v hits = hits + 1 return hp end)
          subscribe(bus, "hit", function(v) score = score + v * 2 return score % 97 end)
          subscribe(bus, "heal", function(v)
            hp = hp + v
            if hp > 1000 then hp = 1000 end
            return hp
          end)
          subscribe(bus, "tick", function(v) score = score + 1 return v % 5 end)
          subscribe(bus, "tick", function(v)
            if hp < 300 then hp = hp + 50 end
            return hp % 7
          end)
          local names = { "tick", "hit", "tick", "heal", "hit" }
          local total = 0
          for i = 0, n - 1 do
            total = (total + emit(bus, names[i % 5 + 1], i % 37 + 1)) % 1000003
          end
          return total * 7 + score % 1000 + hits + hp
        end
        local Burn = {}
        Burn.__index = Burn
        function Burn:tick(u)
          local d = self.power
          u.hp = u.hp - d
          self.left = self.left - 1
          return d
        end
        function Burn:done(u)
          if self.left <= 0 then return 1 end
          return 0
        end

        local Poison = setmetatable({}, { __index = Burn })
        Poison.__index = Poison
        function Poison:tick(u)
          local d = Burn.tick(self, u) + u.stacks
          u.stacks = u.stacks + 1
          return d
        end

        local Regen = setmetatable({}, { __index = Burn })
        Regen.__index = Regen
        function Regen:tick(u)
          u.hp = u.hp + self.power
          self.left = self.left - 1
          return 0 - self.power
        end

        function effects(rounds)
          local kinds = { Burn, Poison, Regen }
          local units, lists = {}, {}
          for i = 0, 39 do
            units[i + 1] = { hp = 500 + i * 7, stacks = 0 }
            lists[i + 1] = {}
          end
          local total, seed = 0, 7
          for r = 0, rounds - 1 do
            for i = 0, 39 do
              local unit, mine = units[i + 1], lists[i + 1]
              if (r + i) % 4 == 0 then
                seed = (seed * 75 + 74) % 65537
                mine[#mine + 1] = setmetatable({ left = 2 + seed % 5, power = 1 + seed % 9 }, kinds[seed % 3 + 1])
              end
              local k = 1
              while k <= #mine do
                local e = mine[k]
                total = (total + e:tick(unit) + 1000) % 1000003
                if e:done(unit) == 1 then table.remove(mine, k) else k = k + 1 end
              end
              if unit.hp <= 0 then
                unit.hp = 500
                unit.stacks = 0
                total = total + 13
              end
            end
          end
          local check = total
          for _, unit in ipairs(units) do check = (check * 31 + unit.hp + unit.stacks) % 1000003 end
          return check
        end

        local function compose(f, g) return function(x) return g(f(x)) end end

        local function adder(k) return function(x) return x + k end end

        local function scaler(k, m) return function(x) return x * k % m end end

        function pipeline(n)
          local clamped = 0
          local clamp = function(x)
            if x > 5000 then clamped = clamped + 1 return x - 5000 end
            return x
          end
          local step = compose(adder(7), scaler(31, 10007))
          step = compose(step, clamp)
          step = compose(step, adder(-3))
          local total = 0
          for i = 0, n - 1 do total = (total + step(i)) % 1000003 end
          return total * 10 + clamped % 10
        end

        local function retry(base, fired)
          local attempts = 0
          return function(now)
            attempts = attempts + 1
            fired[1] = fired[1] + 1
            if attempts % 4 == 0 then attempts = 0 return base end
            return base * attempts + now % 2
          end
        end

        function timers(ticks)
          local fired = { 0 }
          local callbacks, due = {}, {}
          for i = 0, 15 do
            callbacks[#callbacks + 1] = retry(i % 5 + 1, fired)
            due[#due + 1] = i % 7
          end
          local check = 0
          for t = 0, ticks - 1 do
            for i = 1, #callbacks do
              if due[i] <= t then
                local delay = callbacks[i](t)
                due[i] = t + delay
                check = (check * 7 + delay + (i - 1)) % 1000003
              end
            end
          end
          return check * 100 + fired[1] % 100
        end

        local SatchelStack = {}
        SatchelStack.__index = SatchelStack
        function SatchelStack:worth(day) return self.price * self.count end
        function SatchelStack:use(day) self.count = self.count - 1 return 1 end

        local SatchelPotion = setmetatable({}, { __index = SatchelStack })
        SatchelPotion.__index = SatchelPotion
        function SatchelPotion:worth(day) return SatchelStack.worth(self, day) + self.uses * 3 end
        function SatchelPotion:use(day)
          self.count = self.count - 1
          self.uses = self.uses + 1
          return 2
        end

        local SatchelGem = setmetatable({}, { __index = SatchelStack })
        SatchelGem.__index = SatchelGem
        function SatchelGem:worth(day) return SatchelStack.worth(self, day) * (1 + day % 3) end

        local satchel_kinds = { SatchelStack, SatchelPotion, SatchelGem }

        local function satchel_stack(kind, price, count)
          return setmetatable({ kind = kind, price = price, count = count, uses = 0 }, satchel_kinds[kind + 1])
        end

        local function satchel_halve(it)
          local half = it.count // 2
          it.count = it.count - half
          return satchel_stack(it.kind, it.price, half)
        end

        function satchel(days)
          local bag = {}
          for i = 0, 23 do bag[#bag + 1] = satchel_stack(i % 3, 1 + i % 5, 2 + i % 6) end
          local total = 0
          for day = 0, days - 1 do
            local k = 1
            while k <= #bag do
              local it = bag[k]
              total = (total + it:worth(day)) % 1000003
              local act = nil
              if (day + k - 1) % 3 == 0 and it.kind ~= 2 then act = it.use end
              if act ~= nil then total = total + act(it, day) end
              if it.count <= 0 then table.remove(bag, k) else k = k + 1 end
            end
            if day % 4 == 0 and #bag > 0 then
              local big = bag[day % #bag + 1]
              if big.count > 1 then bag[#bag + 1] = satchel_halve(big) end
            end
            if #bag < 10 then bag[#bag + 1] = satchel_stack(day % 3, 2 + day % 4, 5) end
          end
          for _, it in ipairs(bag) do total = (total * 31 + it.count * 7 + it.uses) % 1000003 end
          return total
        end
        """;
}
