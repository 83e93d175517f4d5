/*
 * Supplies the main set of script workloads as two parallel source texts, one constant per
 * language, for a host to load and call by function name. Entry functions such as sort, graph,
 * events and tokens take a size or repeat count, build their data from fixed formulas rather than
 * a random source, and return one integer checksum, so the same argument gives the same result on
 * each run. Helpers such as quicksort, flood and tree_sum do the inner work on lists and maps they
 * share with their caller by reference. The one script variable that outlives a call is calls,
 * which global_recursion resets before walk counts in it.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs written as a game's scripter writes them, in TRELK and in Lua 5.4 alike: each gives the same answer on
/// both sides. Each language's text is its own, as a scripter of that language would write it (Lua's lists counted
/// from one, its objects as tables with metatables; ours as maps of functions).
/// </summary>
static class ScriptSuite
{
    /// <summary>
    /// The tallies in words, tree_sum and tokens add 1 to keys not yet stored, so they rely on a
    /// missing int entry reading as 0. derive and bird_class copy the parent's functions into a new
    /// map, so an override leaves the parent unchanged. flood pushes x then y and so pops y first;
    /// bounds are tested before grid is indexed. In events each handled entry queues at least one
    /// more, so head &lt; n is what ends the loop. tree fills 255 nodes with children at 2i + 1 and
    /// 2i + 2, giving 127 inner nodes and 128 leaves. global_recursion(5) makes 15 calls and
    /// returns 5015.
    /// </summary>
    public const string Trelk = """
        func []int random_list(int n, int seed) {
            []int xs = [];
            int x = seed;
            for (var i = 0; i < n; i++) {
                x = (x * 75 + 74) % 65537;
                xs.Add(x);
            }
            return xs;
        }

        func void quicksort([]int xs, int lo, int hi) {
            if (lo >= hi) { return; }
            int pivot = xs[(lo + hi) / 2];
            int i = lo;
            int j = hi;
            while (i <= j) {
                while (xs[i] < pivot) { i++; }
                while (xs[j] > pivot) { j--; }
                if (i <= j) {
                    int t = xs[i];
                    xs[i] = xs[j];
                    xs[j] = t;
                    i++;
                    j--;
                }
            }
            quicksort(xs, lo, j);
            quicksort(xs, i, hi);
        }

        func int sort(int n) {
            var xs = random_list(n, 7);
            quicksort(xs, 0, xs.Count - 1);
            int check = 0;
            for (var i = 1; i < xs.Count; i++) {
                if (xs[i - 1] > xs[i]) { return -1; }
                check = (check + xs[i] * (i % 13)) % 1000003;
            }
            return check;
        }

        func []int map_list([]int xs, func int(int) f) {
            []int out = [];
            foreach (var x in xs) { out.Add(f(x)); }
            return out;
        }

        func []int filter_list([]int xs, func bool(int) keep) {
            []int out = [];
            foreach (var x in xs) {
                if (keep(x)) { out.Add(x); }
            }
            return out;
        }

        func int fold_list([]int xs, int first, func int(int, int) f) {
            int acc = first;
            foreach (var x in xs) { acc = f(acc, x); }
            return acc;
        }

        func int closures(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i); }
            int scale = 3;
            var tripled = map_list(xs, func int(int x) { return x * scale + 1; });
            var even = filter_list(tripled, func bool(int x) { return x % 2 == 0; });
            return fold_list(even, 0, func int(int acc, int x) { return (acc + x) % 1000003; });
        }

        func [][]int make_grid(int w, int h) {
            [][]int grid = [];
            for (var y = 0; y < h; y++) {
                []int row = [];
                for (var x = 0; x < w; x++) {
                    if ((x * 7 + y * 13) % 5 == 0 && x != 0) { row.Add(1); } else { row.Add(0); }
                }
                grid.Add(row);
            }
            return grid;
        }

        func int flood(int w, int h) {
            var grid = make_grid(w, h);
            []int stack = [0, 0];
            int filled = 0;
            while (stack.Count > 0) {
                int y = stack[stack.Count - 1];
                int x = stack[stack.Count - 2];
                stack.RemoveAt(stack.Count - 1);
                stack.RemoveAt(stack.Count - 1);
                if (x >= 0 && x < w && y >= 0 && y < h && grid[y][x] == 0) {
                    grid[y][x] = 2;
                    filled++;
                    stack.Add(x + 1); stack.Add(y);
                    stack.Add(x - 1); stack.Add(y);
                    stack.Add(x); stack.Add(y + 1);
                    stack.Add(x); stack.Add(y - 1);
                }
            }
            return filled;
        }

        func int flood_grid(int n) { return flood(n, n); }

        func int flood_board(int times) {
            int total = 0;
            for (var i = 0; i < times; i++) { total += flood(9, 7); }
            return total;
        }

        func int graph(int n) {
            [][]int edges = [];
            for (var i = 0; i < n; i++) {
                []int out = [];
                out.Add((i + 1) % n);
                out.Add((i * 7 + 3) % n);
                out.Add((i * i + 11) % n);
                edges.Add(out);
            }
            []int dist = [];
            for (var i = 0; i < n; i++) { dist.Add(-1); }
            []int queue = [0];
            dist[0] = 0;
            int head = 0;
            while (head < queue.Count) {
                int at = queue[head];
                head++;
                foreach (var next in edges[at]) {
                    if (dist[next] < 0) {
                        dist[next] = dist[at] + 1;
                        queue.Add(next);
                    }
                }
            }
            int total = 0;
            foreach (var d in dist) { total += d; }
            return total;
        }

        func int words(int n) {
            [string]int counts = {};
            string line = "";
            for (var i = 0; i < n; i++) {
                string key = "item_" + string(i % 97);
                counts[key] = counts[key] + 1;
                if (i % 10 == 0) { line = ""; }
                line = line + key + ",";
            }
            int total = line.Count;
            foreach (var k, v in counts) { total += v * k.Count; }
            return total;
        }

        func [string]func int([string]int, int) animal_class() {
            [string]func int([string]int, int) c = {};
            c["speak"] = func int([string]int self, int x) { return self["legs"] * 10 + x; };
            c["walk"] = func int([string]int self, int x) { self["steps"] = self["steps"] + self["legs"] * x; return self["steps"]; };
            return c;
        }

        func [string]func int([string]int, int) bird_class([string]func int([string]int, int) parent) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            c["speak"] = func int([string]int self, int x) { return self["legs"] + x * 2; };
            return c;
        }

        func int objects(int n) {
            var animal = animal_class();
            var bird = bird_class(animal);
            [][string]func int([string]int, int) classes = [animal, bird];
            [][string]int zoo = [];
            for (var i = 0; i < 10; i++) {
                [string]int o = {};
                o["class"] = i % 2;
                o["legs"] = 4 - (i % 2) * 2;
                o["steps"] = 0;
                zoo.Add(o);
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var o = zoo[i % 10];
                var c = classes[o["class"]];
                total = (total + c["speak"](o, i) + c["walk"](o, 1)) % 1000003;
            }
            return total;
        }

        func int reads(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i % 10); }
            int hits = 0;
            for (var pass = 0; pass < 10; pass++) {
                for (var i = 0; i < n; i++) {
                    if (xs[i] < 5) { hits += xs[i]; } else { xs[i] = xs[i] - 1; }
                }
            }
            return hits;
        }

        int calls = 0;

        func int walk(int n) {
            calls++;
            if (n < 2) { return n; }
            return walk(n - 1) + walk(n - 2);
        }

        func int global_recursion(int n) {
            calls = 0;
            return walk(n) * 1000 + calls % 1000;
        }

        func int tables(int n) {
            [string][]int inventory = {};
            []string kinds = ["shell", "stone", "wood", "gem", "coin"];
            foreach (var k in kinds) { inventory[k] = []; }
            for (var i = 0; i < n; i++) {
                var k = kinds[i % 5];
                inventory[k].Add(i % 17);
            }
            [][]int m = [];
            for (var y = 0; y < 20; y++) {
                []int row = [];
                for (var x = 0; x < 20; x++) { row.Add((x + y) % 7); }
                m.Add(row);
            }
            int total = 0;
            foreach (var k in kinds) {
                var list = inventory[k];
                for (var i = 0; i < list.Count; i++) { total += list[i] * m[i % 20][k.Count]; }
            }
            return total;
        }
        func [string]func int([string]int) shape_base() {
            [string]func int([string]int) c = {};
            c["area"] = func int([string]int s) { return 0; };
            c["sides"] = func int([string]int s) { return s["n"]; };
            return c;
        }

        func [string]func int([string]int) derive([string]func int([string]int) parent) {
            [string]func int([string]int) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            return c;
        }

        func int shape_score([][string]func int([string]int) classes, [string]int s) {
            var c = classes[s["kind"]];
            int v = c["area"](s) * 3 + c["sides"](s);
            if (c.Contains("grow")) { v += c["grow"](s); }
            return v;
        }

        func int shapes(int n) {
            var rect = derive(shape_base());
            rect["area"] = func int([string]int s) { return s["w"] * s["h"]; };
            var square = derive(rect);
            square["grow"] = func int([string]int s) { s["w"] = s["w"] + 1; s["h"] = s["w"]; return s["w"]; };
            var tri = derive(shape_base());
            tri["area"] = func int([string]int s) { return s["w"] * s["h"] / 2; };
            [][string]func int([string]int) classes = [rect, square, tri];
            [][string]int all = [];
            for (var i = 0; i < 12; i++) {
                [string]int s = {};
                s["kind"] = i % 3;
                s["w"] = 2 + i % 5;
                s["h"] = 3 + i % 4;
                if (i % 3 == 1) { s["h"] = s["w"]; }
                s["n"] = 4;
                if (i % 3 == 2) { s["n"] = 3; }
                all.Add(s);
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                total = (total + shape_score(classes, all[i % 12])) % 1000003;
            }
            return total;
        }

        func func int(int) make_timer(int period, []int log) {
            int ticks = 0;
            return func int(int now) { ticks++; log.Add(now % period); return ticks * period; };
        }

        func int events(int n) {
            []int log = [];
            []func int(int) handlers = [];
            for (var i = 0; i < 6; i++) { handlers.Add(make_timer(i + 2, log)); }
            int fired = 0;
            var on_fire = func int(int v) { fired += v % 7; return fired; };
            []int queue = [0];
            []int times = [0];
            int head = 0;
            int total = 0;
            while (head < queue.Count && head < n) {
                int h = queue[head];
                int now = times[head];
                head++;
                int r = handlers[h](now);
                total = (total + on_fire(r)) % 1000003;
                queue.Add((h + r) % 6);
                times.Add(now + h + 1);
                if (r % 3 == 0) {
                    queue.Add((h * 5 + 1) % 6);
                    times.Add(now + 2);
                }
            }
            int s = 0;
            foreach (var x in log) { s = (s + x) % 1000003; }
            return total * 7 + s + fired % 1000;
        }

        func int tree_sum([][string]int nodes, int at, int depth, [string]int tally) {
            if (at < 0) { return 0; }
            var node = nodes[at];
            if (node["left"] < 0) { tally["leaf"] = tally["leaf"] + 1; } else { tally["inner"] = tally["inner"] + 1; }
            return node["value"] * depth
                + tree_sum(nodes, node["left"], depth + 1, tally)
                + tree_sum(nodes, node["right"], depth + 1, tally);
        }

        func int tree(int n) {
            [][string]int nodes = [];
            for (var i = 0; i < 255; i++) {
                [string]int node = {};
                node["value"] = (i * 37 + 11) % 101;
                int l = i * 2 + 1;
                if (l < 255) {
                    node["left"] = l;
                    node["right"] = l + 1;
                } else {
                    node["left"] = -1;
                    node["right"] = -1;
                }
                nodes.Add(node);
            }
            [string]int tally = {};
            int total = 0;
            for (var k = 0; k < n; k++) {
                total = (total + tree_sum(nodes, 0, 1 + k % 3, tally)) % 1000003;
                var node = nodes[k % 255];
                node["value"] = (node["value"] + 1) % 101;
            }
            return total + tally["leaf"] % 1000 + tally["inner"] % 1000;
        }

        func int tokens(int n) {
            string text = "let x1 = 42 + y * 7; if (x1 > 3) { total = total + x1 * 12; } ";
            string digits = "0123456789";
            string letters = "abcdefghijklmnopqrstuvwxyz_";
            [string]int seen = {};
            int numbers = 0;
            int symbols = 0;
            for (var r = 0; r < n; r++) {
                int i = 0;
                while (i < text.Count) {
                    string c = text.At(i);
                    if (c == " ") {
                        i++;
                    } else if (digits.IndexOf(c) >= 0) {
                        int v = 0;
                        while (i < text.Count && digits.IndexOf(text.At(i)) >= 0) {
                            v = v * 10 + digits.IndexOf(text.At(i));
                            i++;
                        }
                        numbers = (numbers + v + r) % 1000003;
                    } else if (letters.IndexOf(c) >= 0) {
                        string word = "";
                        while (i < text.Count && (letters.IndexOf(text.At(i)) >= 0 || digits.IndexOf(text.At(i)) >= 0)) {
                            word = word + text.At(i);
                            i++;
                        }
                        seen[word] = seen[word] + 1;
                    } else {
                        symbols++;
                        i++;
                    }
                }
            }
            int total = numbers + symbols;
            foreach (var k, v in seen) { total += v * k.Count; }
            return total;
        }
        """;

    /// <summary>
    /// Methods resolve through __index chains: a Bird finds its own speak but Animal's walk, and
    /// s.grow is nil except on Square, so shape_score skips it elsewhere. Area is taken before
    /// grow: the first square has w = h = 3 and n = 4, scoring 27 + 4 + 4 = 35, and stays larger
    /// for later rounds. Missing tallies need "or 0" because nil cannot be added to. graph and tree
    /// need n of at least 1, since they read edges[1] and tally.leaf. In tokens the true argument
    /// makes find literal, so "(" is no pattern; its position is one-based, hence d - 1.
    /// </summary>
    public const string Lua = """
        local function random_list(n, seed)
          local xs = {}
          local x = seed
          for i = 1, n do
            x = (x * 75 + 74) % 65537
            xs[i] = x
          end
          return xs
        end

        local function quicksort(xs, lo, hi)
          if lo >= hi then return end
          local pivot = xs[(lo + hi) // 2]
          local i, j = lo, hi
          while i <= j do
            while xs[i] < pivot do i = i + 1 end
            while xs[j] > pivot do j = j - 1 end
            if i <= j then
              xs[i], xs[j] = xs[j], xs[i]
              i = i + 1
              j = j - 1
            end
          end
          quicksort(xs, lo, j)
          quicksort(xs, i, hi)
        end

        function sort(n)
          local xs = random_list(n, 7)
          quicksort(xs, 1, #xs)
          local check = 0
          for i = 1, #xs - 1 do
            if xs[i] > xs[i + 1] then return -1 end
            check = (check + xs[i + 1] * (i % 13)) % 1000003
          end
          return check
        end

        local function map_list(xs, f)
          local out = {}
          for i = 1, #xs do out[#out + 1] = f(xs[i]) end
          return out
        end

        local function filter_list(xs, keep)
          local out = {}
          for i = 1, #xs do
            local x = xs[i]
            if keep(x) then out[#out + 1] = x end
          end
          return out
        end

        local function fold_list(xs, start, f)
          local acc = start
          for i = 1, #xs do acc = f(acc, xs[i]) end
          return acc
        end

        function closures(n)
          local xs = {}
          for i = 0, n - 1 do xs[#xs + 1] = i end
          local scale = 3
          local tripled = map_list(xs, function(x) return x * scale + 1 end)
          local even = filter_list(tripled, function(x) return x % 2 == 0 end)
          return fold_list(even, 0, function(acc, x) return (acc + x) % 1000003 end)
        end

        local function make_grid(w, h)
          local grid = {}
          for y = 0, h - 1 do
            local row = {}
            for x = 0, w - 1 do
              if (x * 7 + y * 13) % 5 == 0 and x ~= 0 then row[x + 1] = 1 else row[x + 1] = 0 end
            end
            grid[y + 1] = row
          end
          return grid
        end

        local function flood(w, h)
          local grid = make_grid(w, h)
          local stack = { 0, 0 }
          local filled = 0
          while #stack > 0 do
            local y = stack[#stack]
            local x = stack[#stack - 1]
            stack[#stack] = nil
            stack[#stack] = nil
            if x >= 0 and x < w and y >= 0 and y < h and grid[y + 1][x + 1] == 0 then
              grid[y + 1][x + 1] = 2
              filled = filled + 1
              local top = #stack
              stack[top + 1] = x + 1; stack[top + 2] = y
              stack[top + 3] = x - 1; stack[top + 4] = y
              stack[top + 5] = x; stack[top + 6] = y + 1
              stack[top + 7] = x; stack[top + 8] = y - 1
            end
          end
          return filled
        end

        function flood_grid(n) return flood(n, n) end

        function flood_board(times)
          local total = 0
          for i = 1, times do total = total + flood(9, 7) end
          return total
        end

        function graph(n)
          local edges = {}
          for i = 0, n - 1 do
            edges[i + 1] = { (i + 1) % n, (i * 7 + 3) % n, (i * i + 11) % n }
          end
          local dist = {}
          for i = 1, n do dist[i] = -1 end
          local queue = { 0 }
          dist[1] = 0
          local head = 1
          while head <= #queue do
            local at = queue[head]
            head = head + 1
            local out = edges[at + 1]
            for k = 1, #out do
              local next = out[k]
              if dist[next + 1] < 0 then
                dist[next + 1] = dist[at + 1] + 1
                queue[#queue + 1] = next
              end
            end
          end
          local total = 0
          for i = 1, n do total = total + dist[i] end
          return total
        end

        function words(n)
          local counts = {}
          local line = ""
          for i = 0, n - 1 do
            local key = "item_" .. tostring(i % 97)
            counts[key] = (counts[key] or 0) + 1
            if i % 10 == 0 then line = "" end
            line = line .. key .. ","
          end
          local total = #line
          for k, v in pairs(counts) do total = total + v * #k end
          return total
        end

        local Animal = {}
        Animal.__index = Animal
        function Animal.new(legs) return setmetatable({ legs = legs, steps = 0 }, Animal) end
        function Animal:speak(x) return self.legs * 10 + x end
        function Animal:walk(x) self.steps = self.steps + self.legs * x return self.steps end

        local Bird = setmetatable({}, { __index = Animal })
        Bird.__index = Bird
        function Bird.new(legs) return setmetatable({ legs = legs, steps = 0 }, Bird) end
        function Bird:speak(x) return self.legs + x * 2 end

        function objects(n)
          local zoo = {}
          for i = 0, 9 do
            if i % 2 == 0 then zoo[i + 1] = Animal.new(4) else zoo[i + 1] = Bird.new(2) end
          end
          local total = 0
          for i = 0, n - 1 do
            local o = zoo[i % 10 + 1]
            total = (total + o:speak(i) + o:walk(1)) % 1000003
          end
          return total
        end

        function reads(n)
          local xs = {}
          for i = 0, n - 1 do xs[i + 1] = i % 10 end
          local hits = 0
          for pass = 1, 10 do
            for i = 1, n do
              if xs[i] < 5 then hits = hits + xs[i] else xs[i] = xs[i] - 1 end
            end
          end
          return hits
        end

        calls = 0

        function walk(n)
          calls = calls + 1
          if n < 2 then return n end
          return walk(n - 1) + walk(n - 2)
        end

        function global_recursion(n)
          calls = 0
          return walk(n) * 1000 + calls % 1000
        end

        function tables(n)
          local inventory = {}
          local kinds = { "shell", "stone", "wood", "gem", "coin" }
          for _, k in ipairs(kinds) do inventory[k] = {} end
          for i = 0, n - 1 do
            local list = inventory[kinds[i % 5 + 1]]
            list[#list + 1] = i % 17
          end
          local m = {}
          for y = 0, 19 do
            local row = {}
            for x = 0, 19 do row[x + 1] = (x + y) % 7 end
            m[y + 1] = row
          end
          local total = 0
          for _, k in ipairs(kinds) do
            local list = inventory[k]
            for i = 0, #list - 1 do total = total + list[i + 1] * m[i % 20 + 1][#k + 1] end
          end
          return total
        end
        local Shape = {}
        Shape.__index = Shape
        function Shape:area() return 0 end
        function Shape:sides() return self.n end

        local Rect = setmetatable({}, { __index = Shape })
        Rect.__index = Rect
        function Rect:area() return self.w * self.h end

        local Square = setmetatable({}, { __index = Rect })
        Square.__index = Square
        function Square:grow() self.w = self.w + 1 self.h = self.w return self.w end

        local Tri = setmetatable({}, { __index = Shape })
        Tri.__index = Tri
        function Tri:area() return self.w * self.h // 2 end

        local function shape_score(s)
          local v = s:area() * 3 + s:sides()
          if s.grow then v = v + s:grow() end
          return v
        end

        function shapes(n)
          local classes = { Rect, Square, Tri }
          local all = {}
          for i = 0, 11 do
            local s = { kind = i % 3, w = 2 + i % 5, h = 3 + i % 4 }
            if i % 3 == 1 then s.h = s.w end
            if i % 3 == 2 then s.n = 3 else s.n = 4 end
            all[i + 1] = setmetatable(s, classes[s.kind + 1])
          end
          local total = 0
          for i = 0, n - 1 do
            total = (total + shape_score(all[i % 12 + 1])) % 1000003
          end
          return total
        end

        local function make_timer(period, log)
          local ticks = 0
          return function(now)
            ticks = ticks + 1
            log[#log + 1] = now % period
            return ticks * period
          end
        end

        function events(n)
          local log = {}
          local handlers = {}
          for i = 0, 5 do handlers[i + 1] = make_timer(i + 2, log) end
          local fired = 0
          local on_fire = function(v) fired = fired + v % 7 return fired end
          local queue, times = { 0 }, { 0 }
          local head = 1
          local total = 0
          while head <= #queue and head - 1 < n do
            local h = queue[head]
            local now = times[head]
            head = head + 1
            local r = handlers[h + 1](now)
            total = (total + on_fire(r)) % 1000003
            queue[#queue + 1] = (h + r) % 6
            times[#times + 1] = now + h + 1
            if r % 3 == 0 then
              queue[#queue + 1] = (h * 5 + 1) % 6
              times[#times + 1] = now + 2
            end
          end
          local s = 0
          for i = 1, #log do s = (s + log[i]) % 1000003 end
          return total * 7 + s + fired % 1000
        end

        local function tree_sum(nodes, at, depth, tally)
          if at < 0 then return 0 end
          local node = nodes[at + 1]
          if node.left < 0 then tally.leaf = (tally.leaf or 0) + 1 else tally.inner = (tally.inner or 0) + 1 end
          return node.value * depth
            + tree_sum(nodes, node.left, depth + 1, tally)
            + tree_sum(nodes, node.right, depth + 1, tally)
        end

        function tree(n)
          local nodes = {}
          for i = 0, 254 do
            local node = { value = (i * 37 + 11) % 101 }
            local l = i * 2 + 1
            if l < 255 then node.left = l node.right = l + 1 else node.left = -1 node.right = -1 end
            nodes[i + 1] = node
          end
          local tally = {}
          local total = 0
          for k = 0, n - 1 do
            total = (total + tree_sum(nodes, 0, 1 + k % 3, tally)) % 1000003
            local node = nodes[k % 255 + 1]
            node.value = (node.value + 1) % 101
          end
          return total + tally.leaf % 1000 + tally.inner % 1000
        end

        function tokens(n)
          local text = "let x1 = 42 + y * 7; if (x1 > 3) { total = total + x1 * 12; } "
          local digits = "0123456789"
          local letters = "abcdefghijklmnopqrstuvwxyz_"
          local seen = {}
          local numbers, symbols = 0, 0
          local len = #text
          for r = 0, n - 1 do
            local i = 1
            while i <= len do
              local c = text:sub(i, i)
              if c == " " then
                i = i + 1
              elseif string.find(digits, c, 1, true) then
                local v = 0
                while i <= len do
                  local d = string.find(digits, text:sub(i, i), 1, true)
                  if not d then break end
                  v = v * 10 + d - 1
                  i = i + 1
                end
                numbers = (numbers + v + r) % 1000003
              elseif string.find(letters, c, 1, true) then
                local word = ""
                while i <= len do
                  local ch = text:sub(i, i)
                  if not (string.find(letters, ch, 1, true) or string.find(digits, ch, 1, true)) then break end
                  word = word .. ch
                  i = i + 1
                end
                seen[word] = (seen[word] or 0) + 1
              else
                symbols = symbols + 1
                i = i + 1
              end
            end
          end
          local total = numbers + symbols
          for k, v in pairs(seen) do total = total + v * #k end
          return total
        end
        """;
}
