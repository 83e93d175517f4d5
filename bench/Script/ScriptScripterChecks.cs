/*
 * Holds one set of small workloads twice as source text, once in the Trelk constant and once in
 * the Lua constant, so that their answers can be compared. A workload takes a size or step limit n
 * and folds its results into one integer modulo 1000003, often multiplying the total first so that
 * a changed order also changes the answer. Constants, seeds, loop bounds and tie rules therefore
 * have to change in both texts together. Entry names match except for the pipeline: Lua has
 * run_pipeline, while Trelk needs pipeline_reset, then pl_producer and pl_consumer run to their
 * end, then pipeline_result.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs written the way a game's scripter writes them, in shapes the other checks do not hold: events queued and
/// handled by kinds of units kept as tables of function values, one kind overriding another's; paths counted by a
/// recursion remembered in a map; rooms searched breadth first as maps of fields; repeating timers kept in a heap of
/// records; expressions tokenized into texts of their kinds; stores of players holding maps of items moved in place;
/// records sorted by a merge sort taking a comparator closure; messages kept as lists and maps of any type; and a
/// pipeline of fibers handing numbers on through a queue. Each gives the same answer in both languages; they are
/// loaded with the suite.
/// </summary>
static class ScriptScripterChecks
{
    /// <summary>
    /// In event_queue a queued 0 means "act" and a positive number is damage, so only p &gt; 0 is
    /// queued as a hit. A guard spends a block to take nothing, else passes on dmg / 2 + 1: 8
    /// becomes 5 before armor. The mp_ways key x * 1000 + y is unique only while y stays below
    /// 1000, since (1, 1001) and (2, 1) both give 2001. ms_sort takes from the right half only when
    /// strictly before, so equal records keep their order and sorting by score, then group, leaves
    /// scores descending within groups. pl_queue is null until pipeline_reset runs.
    /// </summary>
    public const string Trelk = """
        func int ev_base_hit([string]int u, int dmg) {
            int taken = dmg - u["armor"];
            if (taken < 1) { taken = 1; }
            u["hp"] = u["hp"] - taken;
            return taken;
        }

        func int ev_base_act([string]int u, int t) { return u["hp"] > 0 ? u["power"] : 0; }

        func [string]func int([string]int, int) ev_kind_base() {
            [string]func int([string]int, int) k = {};
            k["hit"] = ev_base_hit;
            k["act"] = ev_base_act;
            return k;
        }

        func [string]func int([string]int, int) ev_kind_guard([string]func int([string]int, int) base) {
            [string]func int([string]int, int) k = {};
            var base_hit = base["hit"];
            k["hit"] = func int([string]int u, int dmg) {
                if (u["block"] > 0) { u["block"] = u["block"] - 1; return 0; }
                return base_hit(u, dmg / 2 + 1);
            };
            k["act"] = func int([string]int u, int t) {
                if (t % 3 == 0) { u["block"] = u["block"] + 1; }
                return base["act"](u, t) / 2;
            };
            return k;
        }

        func int event_queue(int n) {
            var plain = ev_kind_base();
            var guard = ev_kind_guard(plain);
            [][string]int units = [];
            [][string]func int([string]int, int) kinds = [];
            for (var i = 0; i < 12; i++) {
                units.Add({"hp": 400 + i * 10, "armor": i % 3, "power": 5 + i % 4, "block": 0});
                kinds.Add(i % 3 == 0 ? guard : plain);
            }
            []int ev_who = [];
            []int ev_what = [];
            for (var i = 0; i < 12; i++) { ev_who.Add(i); ev_what.Add(0); }
            int head = 0;
            int total = 0;
            int t = 0;
            while (head < ev_who.Count && t < n) {
                int who = ev_who[head];
                int what = ev_what[head];
                head++;
                t++;
                var u = units[who];
                var k = kinds[who];
                if (what == 0) {
                    int p = k["act"](u, t);
                    if (p > 0) { ev_who.Add((who * 7 + t) % 12); ev_what.Add(p); }
                    ev_who.Add(who);
                    ev_what.Add(0);
                } else {
                    total = (total * 3 + k["hit"](u, what)) % 1000003;
                    if (u["hp"] <= 0) { u["hp"] = 300; total = (total + 17) % 1000003; }
                }
            }
            foreach (var u in units) { total = (total + u["hp"] * 3 + u["block"]) % 1000003; }
            return total;
        }

        func int mp_ways([int]int memo, int x, int y) {
            if (x == 0 || y == 0) { return 1; }
            if ((x * 7 + y * 3) % 11 == 0) { return 0; }
            int key = x * 1000 + y;
            if (memo.Contains(key)) { return memo[key]; }
            int ways = (mp_ways(memo, x - 1, y) + mp_ways(memo, x, y - 1) + mp_ways(memo, x - 1, y - 1)) % 1000003;
            memo[key] = ways;
            return ways;
        }

        func int memo_paths(int n) {
            int total = 0;
            for (var r = 0; r < 4; r++) {
                [int]int memo = {};
                total = (total + mp_ways(memo, n - r * 3, n / 2 + r)) % 1000003;
                total = (total + memo.Count) % 1000003;
            }
            return total;
        }

        func int room_search(int n) {
            [][string]int rooms = [];
            [][]int doors = [];
            for (var i = 0; i < n; i++) {
                rooms.Add({"id": i, "dist": -1, "loot": (i * 37) % 11});
                doors.Add([]);
            }
            for (var i = 0; i < n; i++) {
                int a = (i * 13 + 5) % n;
                int b = (i * 29 + 11) % n;
                doors[i].Add(a);
                doors[a].Add(i);
                if (i % 3 == 0) { doors[i].Add(b); }
            }
            int total = 0;
            for (var first = 0; first < 3; first++) {
                foreach (var r in rooms) { r["dist"] = -1; }
                []int queue = [first * 17 % n];
                rooms[queue[0]]["dist"] = 0;
                int head = 0;
                int loot = 0;
                while (head < queue.Count) {
                    var room = rooms[queue[head]];
                    head++;
                    loot += room["loot"] * room["dist"];
                    foreach (var next in doors[room["id"]]) {
                        var other = rooms[next];
                        if (other["dist"] < 0) {
                            other["dist"] = room["dist"] + 1;
                            queue.Add(next);
                        }
                    }
                }
                total = (total * 7 + loot + queue.Count) % 1000003;
            }
            return total;
        }

        func bool tm_before([][string]int heap, int a, int b) {
            var x = heap[a];
            var y = heap[b];
            return x["due"] < y["due"] || (x["due"] == y["due"] && x["id"] < y["id"]);
        }

        func void tm_swap([][string]int heap, int a, int b) {
            var t = heap[a];
            heap[a] = heap[b];
            heap[b] = t;
        }

        func void tm_push([][string]int heap, [string]int timer) {
            heap.Add(timer);
            int i = heap.Count - 1;
            while (i > 0 && tm_before(heap, i, (i - 1) / 2)) {
                tm_swap(heap, i, (i - 1) / 2);
                i = (i - 1) / 2;
            }
        }

        func [string]int tm_pop([][string]int heap) {
            var top = heap[0];
            heap[0] = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            int i = 0;
            while (true) {
                int l = i * 2 + 1;
                int m = i;
                if (l < heap.Count && tm_before(heap, l, m)) { m = l; }
                if (l + 1 < heap.Count && tm_before(heap, l + 1, m)) { m = l + 1; }
                if (m == i) { break; }
                tm_swap(heap, i, m);
                i = m;
            }
            return top;
        }

        func int timer_heap(int n) {
            [][string]int heap = [];
            for (var i = 0; i < 40; i++) {
                tm_push(heap, {"id": i, "due": (i * 37) % 50, "every": 3 + i % 9, "left": 30 + i % 7});
            }
            int total = 0;
            int fired = 0;
            while (heap.Count > 0 && fired < n) {
                var t = tm_pop(heap);
                fired++;
                total = (total * 31 + t["id"] * 7 + t["due"]) % 1000003;
                t["left"] = t["left"] - 1;
                if (t["left"] > 0) {
                    t["due"] = t["due"] + t["every"];
                    tm_push(heap, t);
                } else if (fired % 4 == 0) {
                    tm_push(heap, {"id": 100 + fired % 50, "due": t["due"] + 5, "every": 4, "left": 3});
                }
            }
            return total * 10 + heap.Count;
        }

        func int tokens_kinds(int n) {
            []string lines = ["let speed = base * 12 + bonus;", "if (hp < 30) heal(hp, 15);",
                "total = (a1 + b22) * (c - 7) / 2;", "score += combo * 100 - miss;"];
            string letters = "abcdefghijklmnopqrstuvwxyz_";
            string digits = "0123456789";
            int total = 0;
            for (var r = 0; r < n; r++) {
                string line = lines[r % 4];
                string kinds = "";
                int names = 0;
                int sum = 0;
                int i = 0;
                while (i < line.Count) {
                    string c = line.At(i);
                    if (c == " ") { i++; }
                    else if (letters.IndexOf(c) >= 0) {
                        string word = "";
                        while (i < line.Count && (letters.IndexOf(line.At(i)) >= 0 || digits.IndexOf(line.At(i)) >= 0)) {
                            word = word + line.At(i);
                            i++;
                        }
                        kinds = kinds + (word == "let" || word == "if" ? "K" : "I");
                        names += word.Count;
                    } else if (digits.IndexOf(c) >= 0) {
                        int v = 0;
                        while (i < line.Count && digits.IndexOf(line.At(i)) >= 0) {
                            v = v * 10 + digits.IndexOf(line.At(i));
                            i++;
                        }
                        kinds = kinds + "N";
                        sum += v;
                    } else {
                        kinds = kinds + c;
                        i++;
                    }
                }
                int h = 0;
                for (var k = 0; k < kinds.Count; k++) { h = (h * 31 + "KIN=+-*/();<".IndexOf(kinds.At(k)) + 2) % 1000003; }
                total = (total * 7 + h + names * 3 + sum + kinds.Count) % 1000003;
            }
            return total;
        }

        func int store_moves(int n) {
            []string names = ["ash", "bo", "cy", "dee", "eli"];
            []string goods = ["wood", "stone", "shell", "pearl"];
            [string][string]int stores = {};
            foreach (var p in names) {
                [string]int bag = {};
                for (var g = 0; g < goods.Count; g++) { bag[goods[g]] = 20 + g * 5 + p.Count; }
                stores[p] = bag;
            }
            int moved = 0;
            for (var i = 0; i < n; i++) {
                var from = stores[names[i % 5]];
                var to = stores[names[(i * 3 + 1) % 5]];
                string g = goods[(i / 5) % 4];
                int amount = 1 + i % 6;
                if (from[g] >= amount) {
                    from[g] = from[g] - amount;
                    to[g] = to[g] + amount;
                    moved += amount;
                } else {
                    from[g] = from[g] + 10;
                }
            }
            int total = moved;
            for (var p = 0; p < names.Count; p++) {
                var bag = stores[names[p]];
                for (var g = 0; g < goods.Count; g++) { total = (total * 3 + bag[goods[g]] * (p + 1)) % 1000003; }
            }
            return total;
        }

        func [][]int ms_sort([][]int xs, func bool([]int, []int) before) {
            if (xs.Count < 2) { return xs; }
            [][]int left = [];
            [][]int right = [];
            for (var i = 0; i < xs.Count; i++) {
                if (i < xs.Count / 2) { left.Add(xs[i]); } else { right.Add(xs[i]); }
            }
            var a = ms_sort(left, before);
            var b = ms_sort(right, before);
            [][]int out = [];
            int i = 0;
            int j = 0;
            while (i < a.Count || j < b.Count) {
                if (j >= b.Count || (i < a.Count && !before(b[j], a[i]))) { out.Add(a[i]); i++; }
                else { out.Add(b[j]); j++; }
            }
            return out;
        }

        func func bool([]int, []int) ms_by(int key, bool down) {
            return func bool([]int x, []int y) { return down ? x[key] > y[key] : x[key] < y[key]; };
        }

        func int sort_records(int n) {
            [][]int recs = [];
            int seed = 99;
            for (var i = 0; i < n; i++) {
                seed = (seed * 1103 + 12345) % 65536;
                recs.Add([i, seed % 50, seed % 7]);
            }
            var by_score = ms_sort(recs, ms_by(1, true));
            var by_group = ms_sort(by_score, ms_by(2, false));
            int total = 0;
            for (var i = 0; i < by_group.Count; i++) {
                total = (total * 31 + by_group[i][0]) % 1000003;
            }
            return total;
        }

        func int msg_weigh([]any msg) {
            string kind = msg[0] as string;
            if (kind == "move") { return int(msg[1]) + int(msg[2]); }
            if (kind == "say") { return (msg[1] as string).Count; }
            if (kind == "give") {
                var items = msg[1] as []int;
                int s = 0;
                foreach (var it in items) { s += it; }
                return s;
            }
            var tags = msg[1] as [string]any;
            return int(tags["weight"]) + (tags["name"] as string).Count;
        }

        func int message_log(int n) {
            []string talk = ["hello", "go", "left", "treasure", "ok"];
            [][]any recent = [];
            int total = 0;
            for (var i = 0; i < n; i++) {
                int kind = i % 4;
                []any msg = [];
                if (kind == 0) { msg = ["move", i % 9, i % 5]; }
                else if (kind == 1) { msg = ["say", talk[i % 5] + string(i % 3)]; }
                else if (kind == 2) {
                    []int items = [i % 4, i % 6, 1];
                    msg = ["give", items];
                } else {
                    [string]any tags = {"weight": i % 13, "name": talk[(i + 2) % 5]};
                    msg = ["tag"];
                    msg.Add(tags);
                }
                recent.Add(msg);
                if (recent.Count > 16) { recent.RemoveAt(0); }
                total = (total * 3 + msg_weigh(msg) + recent.Count) % 1000003;
            }
            return total;
        }

        []int pl_queue = null;
        int pl_made = 0;
        int pl_sum = 0;
        int pl_taken = 0;

        func int pipeline_reset(int n) {
            pl_queue = [];
            pl_made = 0;
            pl_sum = 0;
            pl_taken = 0;
            return n;
        }

        coro func void pl_producer() {
            int seed = 11;
            for (var i = 0; i < 600; i++) {
                seed = (seed * 75 + 74) % 65537;
                pl_queue.Add(seed % 1000);
                pl_made++;
                if (i % 5 == 4) { yield; }
            }
        }

        coro func void pl_consumer() {
            while (pl_taken < 600) {
                while (pl_taken < pl_queue.Count) {
                    int v = pl_queue[pl_taken];
                    pl_taken++;
                    if (v % 3 != 0) { pl_sum = (pl_sum * 7 + v) % 1000003; }
                }
                yield;
            }
        }

        func int pipeline_result(int n) { return pl_sum * 10 + pl_made % 10; }
        """;

    /// <summary>
    /// Helpers are local to the do block; only the workloads become globals. Lists start at 1, so
    /// ids and heap positions stay zero-based and gain 1 on access, keeping the child formula i * 2
    /// + 1 valid. memo.count is kept by hand because # does not count sparse keys, and its text key
    /// cannot clash with the integer ones. In tokens_kinds, at - 1 or -1 reproduces IndexOf.
    /// run_pipeline resumes the producer before the consumer each round: 600 numbers in fives take
    /// 120 rounds, and both coroutines finish in round 121, when the producer's loop ends and the
    /// consumer sees taken at 600.
    /// </summary>
    public const string Lua = """
        do
          local function ev_base_hit(u, dmg)
            local taken = dmg - u.armor
            if taken < 1 then taken = 1 end
            u.hp = u.hp - taken
            return taken
          end

          local function ev_base_act(u, t) if u.hp > 0 then return u.power end return 0 end

          local function ev_kind_base()
            return { hit = ev_base_hit, act = ev_base_act }
          end

          local function ev_kind_guard(base)
            local base_hit = base.hit
            local k = {}
            k.hit = function(u, dmg)
              if u.block > 0 then u.block = u.block - 1; return 0 end
              return base_hit(u, dmg // 2 + 1)
            end
            k.act = function(u, t)
              if t % 3 == 0 then u.block = u.block + 1 end
              return base.act(u, t) // 2
            end
            return k
          end

          function event_queue(n)
            local plain = ev_kind_base()
            local guard = ev_kind_guard(plain)
            local units, kinds = {}, {}
            for i = 0, 11 do
              units[i + 1] = { hp = 400 + i * 10, armor = i % 3, power = 5 + i % 4, block = 0 }
              kinds[i + 1] = (i % 3 == 0) and guard or plain
            end
            local ev_who, ev_what = {}, {}
            for i = 0, 11 do ev_who[#ev_who + 1] = i; ev_what[#ev_what + 1] = 0 end
            local head, total, t = 1, 0, 0
            while head <= #ev_who and t < n do
              local who, what = ev_who[head], ev_what[head]
              head = head + 1
              t = t + 1
              local u, k = units[who + 1], kinds[who + 1]
              if what == 0 then
                local p = k.act(u, t)
                if p > 0 then ev_who[#ev_who + 1] = (who * 7 + t) % 12; ev_what[#ev_what + 1] = p end
                ev_who[#ev_who + 1] = who
                ev_what[#ev_what + 1] = 0
              else
                total = (total * 3 + k.hit(u, what)) % 1000003
                if u.hp <= 0 then u.hp = 300; total = (total + 17) % 1000003 end
              end
            end
            for i = 1, #units do local u = units[i]; total = (total + u.hp * 3 + u.block) % 1000003 end
            return total
          end

          local function mp_ways(memo, x, y)
            if x == 0 or y == 0 then return 1 end
            if (x * 7 + y * 3) % 11 == 0 then return 0 end
            local key = x * 1000 + y
            local m = memo[key]
            if m ~= nil then return m end
            local ways = (mp_ways(memo, x - 1, y) + mp_ways(memo, x, y - 1) + mp_ways(memo, x - 1, y - 1)) % 1000003
            memo[key] = ways
            memo.count = memo.count + 1
            return ways
          end

          function memo_paths(n)
            local total = 0
            for r = 0, 3 do
              local memo = { count = 0 }
              total = (total + mp_ways(memo, n - r * 3, n // 2 + r)) % 1000003
              total = (total + memo.count) % 1000003
            end
            return total
          end

          function room_search(n)
            local rooms, doors = {}, {}
            for i = 0, n - 1 do
              rooms[i + 1] = { id = i, dist = -1, loot = (i * 37) % 11 }
              doors[i + 1] = {}
            end
            for i = 0, n - 1 do
              local a = (i * 13 + 5) % n
              local b = (i * 29 + 11) % n
              local di, da = doors[i + 1], doors[a + 1]
              di[#di + 1] = a
              da[#da + 1] = i
              if i % 3 == 0 then di[#di + 1] = b end
            end
            local total = 0
            for first = 0, 2 do
              for i = 1, #rooms do rooms[i].dist = -1 end
              local queue = { first * 17 % n }
              rooms[queue[1] + 1].dist = 0
              local head, loot = 1, 0
              while head <= #queue do
                local room = rooms[queue[head] + 1]
                head = head + 1
                loot = loot + room.loot * room.dist
                local ds = doors[room.id + 1]
                for j = 1, #ds do
                  local nx = ds[j]
                  local other = rooms[nx + 1]
                  if other.dist < 0 then
                    other.dist = room.dist + 1
                    queue[#queue + 1] = nx
                  end
                end
              end
              total = (total * 7 + loot + #queue) % 1000003
            end
            return total
          end

          local function tm_before(heap, a, b)
            local x, y = heap[a + 1], heap[b + 1]
            return x.due < y.due or (x.due == y.due and x.id < y.id)
          end

          local function tm_swap(heap, a, b)
            heap[a + 1], heap[b + 1] = heap[b + 1], heap[a + 1]
          end

          local function tm_push(heap, timer)
            heap[#heap + 1] = timer
            local i = #heap - 1
            while i > 0 and tm_before(heap, i, (i - 1) // 2) do
              tm_swap(heap, i, (i - 1) // 2)
              i = (i - 1) // 2
            end
          end

          local function tm_pop(heap)
            local top = heap[1]
            heap[1] = heap[#heap]
            heap[#heap] = nil
            local i = 0
            while true do
              local l = i * 2 + 1
              local m = i
              if l < #heap and tm_before(heap, l, m) then m = l end
              if l + 1 < #heap and tm_before(heap, l + 1, m) then m = l + 1 end
              if m == i then break end
              tm_swap(heap, i, m)
              i = m
            end
            return top
          end

          function timer_heap(n)
            local heap = {}
            for i = 0, 39 do
              tm_push(heap, { id = i, due = (i * 37) % 50, every = 3 + i % 9, left = 30 + i % 7 })
            end
            local total, fired = 0, 0
            while #heap > 0 and fired < n do
              local t = tm_pop(heap)
              fired = fired + 1
              total = (total * 31 + t.id * 7 + t.due) % 1000003
              t.left = t.left - 1
              if t.left > 0 then
                t.due = t.due + t.every
                tm_push(heap, t)
              elseif fired % 4 == 0 then
                tm_push(heap, { id = 100 + fired % 50, due = t.due + 5, every = 4, left = 3 })
              end
            end
            return total * 10 + #heap
          end

          function tokens_kinds(n)
            local lines = { "let speed = base * 12 + bonus;", "if (hp < 30) heal(hp, 15);",
              "total = (a1 + b22) * (c - 7) / 2;", "score += combo * 100 - miss;" }
            local letters = "abcdefghijklmnopqrstuvwxyz_"
            local digits = "0123456789"
            local marks = "KIN=+-*/();<"
            local find = string.find
            local total = 0
            for r = 0, n - 1 do
              local line = lines[r % 4 + 1]
              local kinds = ""
              local names, sum = 0, 0
              local i = 1
              while i <= #line do
                local c = line:sub(i, i)
                if c == " " then i = i + 1
                elseif find(letters, c, 1, true) then
                  local word = ""
                  while i <= #line and (find(letters, line:sub(i, i), 1, true) or find(digits, line:sub(i, i), 1, true)) do
                    word = word .. line:sub(i, i)
                    i = i + 1
                  end
                  kinds = kinds .. ((word == "let" or word == "if") and "K" or "I")
                  names = names + #word
                elseif find(digits, c, 1, true) then
                  local v = 0
                  while i <= #line and find(digits, line:sub(i, i), 1, true) do
                    v = v * 10 + (find(digits, line:sub(i, i), 1, true) - 1)
                    i = i + 1
                  end
                  kinds = kinds .. "N"
                  sum = sum + v
                else
                  kinds = kinds .. c
                  i = i + 1
                end
              end
              local h = 0
              for k = 1, #kinds do
                local at = find(marks, kinds:sub(k, k), 1, true)
                h = (h * 31 + (at and at - 1 or -1) + 2) % 1000003
              end
              total = (total * 7 + h + names * 3 + sum + #kinds) % 1000003
            end
            return total
          end

          function store_moves(n)
            local names = { "ash", "bo", "cy", "dee", "eli" }
            local goods = { "wood", "stone", "shell", "pearl" }
            local stores = {}
            for _, p in ipairs(names) do
              local bag = {}
              for g = 0, #goods - 1 do bag[goods[g + 1]] = 20 + g * 5 + #p end
              stores[p] = bag
            end
            local moved = 0
            for i = 0, n - 1 do
              local from = stores[names[i % 5 + 1]]
              local to = stores[names[(i * 3 + 1) % 5 + 1]]
              local g = goods[(i // 5) % 4 + 1]
              local amount = 1 + i % 6
              if from[g] >= amount then
                from[g] = from[g] - amount
                to[g] = to[g] + amount
                moved = moved + amount
              else
                from[g] = from[g] + 10
              end
            end
            local total = moved
            for p = 0, #names - 1 do
              local bag = stores[names[p + 1]]
              for g = 1, #goods do total = (total * 3 + bag[goods[g]] * (p + 1)) % 1000003 end
            end
            return total
          end

          local function ms_sort(xs, before)
            local count = #xs
            if count < 2 then return xs end
            local left, right = {}, {}
            local half = count // 2
            for i = 1, count do
              if i <= half then left[#left + 1] = xs[i] else right[#right + 1] = xs[i] end
            end
            local a = ms_sort(left, before)
            local b = ms_sort(right, before)
            local out = {}
            local i, j = 1, 1
            while i <= #a or j <= #b do
              if j > #b or (i <= #a and not before(b[j], a[i])) then out[#out + 1] = a[i]; i = i + 1
              else out[#out + 1] = b[j]; j = j + 1 end
            end
            return out
          end

          local function ms_by(key, down)
            local k = key + 1
            return function(x, y) if down then return x[k] > y[k] end return x[k] < y[k] end
          end

          function sort_records(n)
            local recs = {}
            local seed = 99
            for i = 0, n - 1 do
              seed = (seed * 1103 + 12345) % 65536
              recs[#recs + 1] = { i, seed % 50, seed % 7 }
            end
            local by_score = ms_sort(recs, ms_by(1, true))
            local by_group = ms_sort(by_score, ms_by(2, false))
            local total = 0
            for i = 1, #by_group do total = (total * 31 + by_group[i][1]) % 1000003 end
            return total
          end

          local function msg_weigh(msg)
            local kind = msg[1]
            if kind == "move" then return msg[2] + msg[3] end
            if kind == "say" then return #msg[2] end
            if kind == "give" then
              local s = 0
              for _, it in ipairs(msg[2]) do s = s + it end
              return s
            end
            local tags = msg[2]
            return tags.weight + #tags.name
          end

          function message_log(n)
            local words = { "hello", "go", "left", "treasure", "ok" }
            local recent = {}
            local total = 0
            for i = 0, n - 1 do
              local kind = i % 4
              local msg
              if kind == 0 then msg = { "move", i % 9, i % 5 }
              elseif kind == 1 then msg = { "say", words[i % 5 + 1] .. tostring(i % 3) }
              elseif kind == 2 then msg = { "give", { i % 4, i % 6, 1 } }
              else
                msg = { "tag" }
                msg[#msg + 1] = { weight = i % 13, name = words[(i + 2) % 5 + 1] }
              end
              recent[#recent + 1] = msg
              if #recent > 16 then table.remove(recent, 1) end
              total = (total * 3 + msg_weigh(msg) + #recent) % 1000003
            end
            return total
          end

          function run_pipeline(n)
            local queue = {}
            local made, sum, taken = 0, 0, 0
            local producer = coroutine.create(function()
              local seed = 11
              for i = 0, 599 do
                seed = (seed * 75 + 74) % 65537
                queue[#queue + 1] = seed % 1000
                made = made + 1
                if i % 5 == 4 then coroutine.yield() end
              end
            end)
            local consumer = coroutine.create(function()
              while taken < 600 do
                while taken < #queue do
                  taken = taken + 1
                  local v = queue[taken]
                  if v % 3 ~= 0 then sum = (sum * 7 + v) % 1000003 end
                end
                coroutine.yield()
              end
            end)
            local resume, status = coroutine.resume, coroutine.status
            local live = { producer, consumer }
            while #live > 0 do
              local kept = {}
              for i = 1, #live do
                local co = live[i]
                resume(co)
                if status(co) ~= "dead" then kept[#kept + 1] = co end
              end
              live = kept
            end
            return sum * 10 + made % 10
          end
        end
        """;
}
