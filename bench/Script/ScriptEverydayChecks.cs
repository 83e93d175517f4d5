/*
 * Holds one set of small programs twice, as script text in Trelk and in Lua, so that the results
 * of the two can be compared. The entry functions makers, slots, flags and tree_nodes take a size
 * n and return one integer; the other functions are their helpers. An entry function folds each
 * step's result into a running total reduced modulo 1000003, so one wrong step will normally show
 * in the answer. The programs keep no state between calls. A change to a constant, a loop bound or
 * the order of steps has to be made in both texts.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of shapes ordinary code meets, beside the suite: function values that make function values, called as
/// soon as they are made; inventory slots emptied, put into at an index and searched; flags kept in bits with
/// choices between a map's entry and a default; and a tree of nodes whose depth is chosen as each is written out.
/// Each gives the same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptEverydayChecks
{
    /// <summary>
    /// In makers, mk_compose runs f first and then g, so step(x) is (x + 3) * 7 % 1009. For i = 0
    /// the three calls give 0, 0 and 21, and for i = 1 they give 2, 5 and 28, so the total goes
    /// from 21 to 56. Each closure must keep its own k, a, f or g after its maker has returned.
    /// </summary>
    public const string Trelk = """
        func func int(int) mk_adder(int k) { return func int(int x) { return x + k; }; }

        func func int(int) mk_compose(func int(int) f, func int(int) g) { return func int(int x) { return g(f(x)); }; }

        func func func int(int)(int) mk_times() {
            return func func int(int)(int a) { return func int(int b) { return (a * b) % 1009; }; };
        }

        func int makers(int n) {
            var times = mk_times();
            var step = mk_compose(mk_adder(3), times(7));
            int total = 0;
            for (var i = 0; i < n; i++) {
                var add = mk_adder(i % 10);
                total = (total + add(i) + times(i % 13)(5) + step(i % 100)) % 1000003;
            }
            return total;
        }

        func int slots(int n) {
            [][]int bag = [];
            []int order = [];
            int total = 0;
            for (var i = 0; i < 12; i++) { bag.Add(null); }
            for (var i = 0; i < n; i++) {
                int k = (i * 7) % 12;
                if (bag[k] == null) {
                    bag[k] = [i % 50];
                } else {
                    bag[k].Add(i % 50);
                    if (bag[k].Count > 4) { total = (total + bag[k][0]) % 1000003; bag[k] = null; }
                }
                int at = order.IndexOf(k);
                if (at >= 0) { order.RemoveAt(at); }
                if (i % 97 == 0) { order.Clear(); }
                order.Insert(0, k);
                if (order.Count > 8) { order.RemoveAt(order.Count - 1); }
                total = (total + order[0] * 3 + order.Count) % 1000003;
            }
            foreach (var s in bag) { if (s != null) { total = (total + s.Count) % 1000003; } }
            return total;
        }

        func int flags(int n) {
            [string]int masks = {"fire": 1, "ice": 2, "wind": 4, "stone": 8};
            []string names = ["fire", "ice", "wind", "stone", "sand"];
            [string]int bonus = {};
            int state = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                string name = names[i % 5];
                int m = masks.Contains(name) ? masks[name] : 16;
                if ((state & m) != 0) { state = state & ~m; } else { state = state | m; }
                int b = bonus.Contains(name) ? bonus[name] : 0;
                bonus[name] = (b + (state >> 1)) % 1000;
                total = (total + (state << 2) + b + (i % 3 == 0 ? masks["ice"] : 1)) % 1000003;
            }
            return total;
        }

        func int tn_add([][string]int nodes, [][]int kids, int parent, int value) {
            nodes.Add({"value": value, "depth": parent < 0 ? 0 : nodes[parent]["depth"] + 1});
            kids.Add([]);
            int id = nodes.Count - 1;
            if (parent >= 0) { kids[parent].Add(id); }
            return id;
        }

        func int tn_walk([][string]int nodes, [][]int kids, int at, [string]int tally) {
            var node = nodes[at];
            string key = "d" + string(node["depth"]);
            tally[key] = tally.Contains(key) ? tally[key] + 1 : 1;
            int sum = node["value"];
            foreach (var k in kids[at]) { sum = (sum + tn_walk(nodes, kids, k, tally)) % 1000003; }
            return sum;
        }

        func int tree_nodes(int n) {
            [][string]int nodes = [];
            [][]int kids = [];
            tn_add(nodes, kids, -1, 1);
            for (var i = 1; i < n; i++) { tn_add(nodes, kids, (i - 1) / 3, i % 13); }
            [string]int tally = {};
            int s = 0;
            for (var r = 0; r < 5; r++) { s = (s + tn_walk(nodes, kids, 0, tally)) % 1000003; }
            return s * 10 + tally.Count + tally["d3"] % 7;
        }
        """;

    /// <summary>
    /// Lua tables start at 1 here, so slots and node ids stay zero-based in the arithmetic and gain
    /// 1 only at the table access. An emptied slot holds false, which "not s" treats like a missing
    /// one. The "and ... or" choices work because the middle value is never false or nil; 0 counts
    /// as true. The length operator does not count string keys, so tally is counted with pairs.
    /// Helpers are local and must stand above their callers, while the four entry functions are
    /// global.
    /// </summary>
    public const string Lua = """
        local function mk_adder(k) return function(x) return x + k end end

        local function mk_compose(f, g) return function(x) return g(f(x)) end end

        local function mk_times()
          return function(a) return function(b) return (a * b) % 1009 end end
        end

        function makers(n)
          local times = mk_times()
          local step = mk_compose(mk_adder(3), times(7))
          local total = 0
          for i = 0, n - 1 do
            local add = mk_adder(i % 10)
            total = (total + add(i) + times(i % 13)(5) + step(i % 100)) % 1000003
          end
          return total
        end

        function slots(n)
          local bag = {}
          local order = {}
          local total = 0
          for i = 1, 12 do bag[i] = false end
          for i = 0, n - 1 do
            local k = (i * 7) % 12
            local s = bag[k + 1]
            if not s then
              bag[k + 1] = { i % 50 }
            else
              s[#s + 1] = i % 50
              if #s > 4 then total = (total + s[1]) % 1000003; bag[k + 1] = false end
            end
            local at = -1
            for j = 1, #order do
              if order[j] == k then at = j - 1; break end
            end
            if at >= 0 then table.remove(order, at + 1) end
            if i % 97 == 0 then order = {} end
            table.insert(order, 1, k)
            if #order > 8 then order[#order] = nil end
            total = (total + order[1] * 3 + #order) % 1000003
          end
          for i = 1, 12 do
            local s = bag[i]
            if s then total = (total + #s) % 1000003 end
          end
          return total
        end

        function flags(n)
          local masks = { fire = 1, ice = 2, wind = 4, stone = 8 }
          local names = { "fire", "ice", "wind", "stone", "sand" }
          local bonus = {}
          local state = 0
          local total = 0
          for i = 0, n - 1 do
            local name = names[i % 5 + 1]
            local m = masks[name] or 16
            if (state & m) ~= 0 then state = state & ~m else state = state | m end
            local b = bonus[name] or 0
            bonus[name] = (b + (state >> 1)) % 1000
            total = (total + (state << 2) + b + (i % 3 == 0 and masks.ice or 1)) % 1000003
          end
          return total
        end

        local function tn_add(nodes, kids, parent, value)
          nodes[#nodes + 1] = { value = value, depth = parent < 0 and 0 or nodes[parent + 1].depth + 1 }
          kids[#kids + 1] = {}
          local id = #nodes - 1
          if parent >= 0 then
            local c = kids[parent + 1]
            c[#c + 1] = id
          end
          return id
        end

        local function tn_walk(nodes, kids, at, tally)
          local node = nodes[at + 1]
          local key = "d" .. tostring(node.depth)
          tally[key] = (tally[key] or 0) + 1
          local sum = node.value
          for _, k in ipairs(kids[at + 1]) do sum = (sum + tn_walk(nodes, kids, k, tally)) % 1000003 end
          return sum
        end

        function tree_nodes(n)
          local nodes, kids = {}, {}
          tn_add(nodes, kids, -1, 1)
          for i = 1, n - 1 do tn_add(nodes, kids, (i - 1) // 3, i % 13) end
          local tally = {}
          local s = 0
          for r = 0, 4 do s = (s + tn_walk(nodes, kids, 0, tally)) % 1000003 end
          local c = 0
          for _ in pairs(tally) do c = c + 1 end
          return s * 10 + c + (tally.d3 or 0) % 7
        end
        """;
}
