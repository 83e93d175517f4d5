/*
 * Supplies four small workloads as source text, once per language, for a host to load and call by
 * name. The entry functions heap_records, labels, memo_reset and recipes each take a count n,
 * build their own lists and maps, and fold intermediate results into one integer, so a step that
 * behaves differently in one language tends to show in the returned number. No state outlives a
 * call, so the entries can run in any order and be repeated. An edit to one text needs the
 * matching edit in the other, and because the Lua entries are globals, their names must stay
 * distinct from those of other chunks loaded into the same state.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of shapes a scripter writes every day, beside the suite: records kept in a heap and swapped where they
/// stand, names kept in maps of texts, a memo table emptied and thinned, and maps written out in the code. Each gives
/// the same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptShapeChecks
{
    /// <summary>
    /// The heap counts from zero: the parent of i is (i - 1) / 2, its children i * 2 + 1 and the
    /// next. hr_pop needs at least one record, and saves the top before the last record overwrites
    /// it. Records i and i + 1000 share a pri, so the tie tests (&lt;= going up, &lt; going down)
    /// decide which id leaves first, and total depends on that order. In labels, gold is missing at
    /// i = 3, so that turn stores "coins" and adds no length. In recipes, i = 4 gives wood 2, stone
    /// 4, coins 10, adding 32 + 35 + 2 = 69.
    /// </summary>
    public const string Trelk = """
        func void hr_push([][string]int h, [string]int v) {
            h.Add(v);
            int i = h.Count - 1;
            while (i > 0) {
                int p = (i - 1) / 2;
                if (h[p]["pri"] <= h[i]["pri"]) { break; }
                var t = h[p];
                h[p] = h[i];
                h[i] = t;
                i = p;
            }
        }

        func [string]int hr_pop([][string]int h) {
            var top = h[0];
            int last = h.Count - 1;
            h[0] = h[last];
            h.RemoveAt(last);
            int i = 0;
            while (true) {
                int l = i * 2 + 1;
                int r = l + 1;
                int m = i;
                if (l < h.Count && h[l]["pri"] < h[m]["pri"]) { m = l; }
                if (r < h.Count && h[r]["pri"] < h[m]["pri"]) { m = r; }
                if (m == i) { break; }
                var t = h[m];
                h[m] = h[i];
                h[i] = t;
                i = m;
            }
            return top;
        }

        func int heap_records(int n) {
            [][string]int h = [];
            int total = 0;
            for (var i = 0; i < n; i++) {
                [string]int e = {"pri": (i * 7919) % 1000, "id": i};
                hr_push(h, e);
                if (i % 3 == 2) {
                    var out = hr_pop(h);
                    total = (total * 31 + out["id"]) % 1000003;
                }
            }
            while (h.Count > 0) {
                var out = hr_pop(h);
                total = (total * 31 + out["pri"]) % 1000003;
            }
            return total;
        }

        func int labels(int n) {
            [string]string names = {"hp": "health", "mp": "mana", "xp": "experience"};
            [int]string by_level = {};
            []string keys = ["hp", "mp", "xp", "gold"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string k = keys[i % 4];
                if (names.Contains(k)) { total += names[k].Count; } else { names[k] = "coins"; }
                by_level[i % 50] = "Lv " + string(i % 50);
                string line = names[k] + ": " + by_level[i % 50];
                total = (total * 7 + line.Count) % 1000003;
                if (i % 97 == 0) { names.Remove("gold"); }
            }
            return total + names.Count + by_level.Count;
        }

        func int mw(int k, [int]int memo) {
            if (k < 2) { return 1; }
            if (memo.Contains(k)) { return memo[k]; }
            int v = (mw(k - 1, memo) + mw(k - 2, memo) + k) % 1000003;
            memo[k] = v;
            return v;
        }

        func int memo_reset(int n) {
            [int]int memo = {};
            int total = 0;
            for (var r = 0; r < n; r++) {
                if (r % 10 == 0) { memo.Clear(); }
                total = (total + mw(150 + r % 50, memo)) % 1000003;
                memo.Remove(100 + r % 40);
            }
            return total + memo.Count;
        }

        func int recipes(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                [string]int cost = {"wood": 1 + i % 3, "stone": i % 5, "gold": 2};
                [string]int gain = {"xp": 10, "coins": cost["wood"] * 3 + cost["stone"]};
                foreach (var k, v in gain) { total = (total + v * 3 + k.Count) % 1000003; }
                total = (total + cost["gold"]) % 1000003;
            }
            return total;
        }
        """;

    /// <summary>
    /// Heap positions stay zero-based here and gain 1 only at each table access, so the parent and
    /// child arithmetic matches the other text; // keeps the parent index whole. hr_pop reads n
    /// after dropping the last record, so a heap of one ends with n = 0 and the loop breaks at
    /// once. Map entries are counted with pairs because # does not count string keys. memo_reset
    /// empties the table in place, and Lua allows setting existing fields to nil during pairs. The
    /// order of pairs is unspecified, which recipes tolerates because it only adds terms under one
    /// modulus.
    /// </summary>
    public const string Lua = """
        local function hr_push(h, v)
          h[#h + 1] = v
          local i = #h - 1
          while i > 0 do
            local p = (i - 1) // 2
            if h[p + 1].pri <= h[i + 1].pri then break end
            h[p + 1], h[i + 1] = h[i + 1], h[p + 1]
            i = p
          end
        end

        local function hr_pop(h)
          local top = h[1]
          local last = #h
          h[1] = h[last]
          h[last] = nil
          local n = #h
          local i = 0
          while true do
            local l = i * 2 + 1
            local r = l + 1
            local m = i
            if l < n and h[l + 1].pri < h[m + 1].pri then m = l end
            if r < n and h[r + 1].pri < h[m + 1].pri then m = r end
            if m == i then break end
            h[m + 1], h[i + 1] = h[i + 1], h[m + 1]
            i = m
          end
          return top
        end

        function heap_records(n)
          local h = {}
          local total = 0
          for i = 0, n - 1 do
            hr_push(h, { pri = (i * 7919) % 1000, id = i })
            if i % 3 == 2 then
              local out = hr_pop(h)
              total = (total * 31 + out.id) % 1000003
            end
          end
          while #h > 0 do
            local out = hr_pop(h)
            total = (total * 31 + out.pri) % 1000003
          end
          return total
        end

        function labels(n)
          local names = { hp = "health", mp = "mana", xp = "experience" }
          local by_level = {}
          local keys = { "hp", "mp", "xp", "gold" }
          local total = 0
          for i = 0, n - 1 do
            local k = keys[i % 4 + 1]
            if names[k] ~= nil then total = total + #names[k] else names[k] = "coins" end
            by_level[i % 50] = "Lv " .. tostring(i % 50)
            local line = names[k] .. ": " .. by_level[i % 50]
            total = (total * 7 + #line) % 1000003
            if i % 97 == 0 then names.gold = nil end
          end
          local c = 0
          for _ in pairs(names) do c = c + 1 end
          for _ in pairs(by_level) do c = c + 1 end
          return total + c
        end

        local function mw(k, memo)
          if k < 2 then return 1 end
          local m = memo[k]
          if m ~= nil then return m end
          local v = (mw(k - 1, memo) + mw(k - 2, memo) + k) % 1000003
          memo[k] = v
          return v
        end

        function memo_reset(n)
          local memo = {}
          local total = 0
          for r = 0, n - 1 do
            if r % 10 == 0 then
              for k in pairs(memo) do memo[k] = nil end
            end
            total = (total + mw(150 + r % 50, memo)) % 1000003
            memo[100 + r % 40] = nil
          end
          local c = 0
          for _ in pairs(memo) do c = c + 1 end
          return total + c
        end

        function recipes(n)
          local total = 0
          for i = 0, n - 1 do
            local cost = { wood = 1 + i % 3, stone = i % 5, gold = 2 }
            local gain = { xp = 10, coins = cost.wood * 3 + cost.stone }
            for k, v in pairs(gain) do total = (total + v * 3 + #k) % 1000003 end
            total = (total + cost.gold) % 1000003
          end
          return total
        end
        """;
}
