namespace Tirra.Bench.Script;

/// <summary>
/// Programs whose time goes to conditions, written as a game's scripter writes them: a walker stepping over a grid of
/// walls, each step tested for the grid's edges, a wall and a first visit with <c>&amp;&amp;</c>, <c>||</c> and
/// <c>!</c>; and numbers sorted by a list of rules, each rule a closure over its own divisor, tested all together and
/// by its first and last with the same operators. Each gives the same answer in both languages; they are loaded with
/// the suite.
/// </summary>
static class ScriptBranchChecks
{
    public const string Trelk = """
        func int walls_walk(int steps) {
            int w = 32;
            int h = 32;
            []bool wall = [];
            []int visits = [];
            int seed = 7;
            for (var i = 0; i < w * h; i++) {
                seed = (seed * 1103 + 12345) % 65536;
                wall.Add(seed % 5 == 0);
                visits.Add(0);
            }
            int x = 1;
            int y = 1;
            int dir = 0;
            int seen = 0;
            for (var s = 0; s < steps; s++) {
                int nx = x;
                int ny = y;
                if (dir == 0) { nx++; } else if (dir == 1) { ny++; } else if (dir == 2) { nx--; } else { ny--; }
                bool inside = nx >= 0 && nx < w && ny >= 0 && ny < h;
                if (!inside || wall[ny * w + nx]) {
                    dir = (dir + 1 + s % 3) % 4;
                    continue;
                }
                x = nx;
                y = ny;
                int at = y * w + x;
                if (visits[at] == 0 && !(x == 0 || y == 0)) { seen++; }
                visits[at] = visits[at] + 1;
            }
            return seen * 100000 + x * 100 + y;
        }

        func int rule_tally(int n) {
            []func bool(int) rules = [];
            for (var k = 2; k < 7; k++) {
                int m = k;
                rules.Add(func bool(int v) { return v % m == 0 || v % (m + 5) == 1; });
            }
            int hits = 0;
            for (var v = 0; v < n; v++) {
                bool all = true;
                foreach (var r in rules) {
                    if (!r(v)) {
                        all = false;
                        break;
                    }
                }
                bool some = !all && (rules[0](v) || rules[rules.Count - 1](v));
                if (all) { hits += 3; } else if (some) { hits++; }
            }
            return hits;
        }
        """;

    public const string Lua = """
        function walls_walk(steps)
          local w, h = 32, 32
          local wall, visits = {}, {}
          local seed = 7
          for i = 1, w * h do
            seed = (seed * 1103 + 12345) % 65536
            wall[i] = seed % 5 == 0
            visits[i] = 0
          end
          local x, y, dir, seen = 1, 1, 0, 0
          for s = 0, steps - 1 do
            local nx, ny = x, y
            if dir == 0 then nx = nx + 1 elseif dir == 1 then ny = ny + 1 elseif dir == 2 then nx = nx - 1 else ny = ny - 1 end
            local inside = nx >= 0 and nx < w and ny >= 0 and ny < h
            if not inside or wall[ny * w + nx + 1] then
              dir = (dir + 1 + s % 3) % 4
            else
              x, y = nx, ny
              local at = y * w + x + 1
              if visits[at] == 0 and not (x == 0 or y == 0) then seen = seen + 1 end
              visits[at] = visits[at] + 1
            end
          end
          return seen * 100000 + x * 100 + y
        end

        function rule_tally(n)
          local rules = {}
          for k = 2, 6 do
            local m = k
            rules[#rules + 1] = function(v) return v % m == 0 or v % (m + 5) == 1 end
          end
          local hits = 0
          for v = 0, n - 1 do
            local all = true
            for _, r in ipairs(rules) do
              if not r(v) then
                all = false
                break
              end
            end
            local any = (not all) and (rules[1](v) or rules[#rules](v))
            if all then hits = hits + 3 elseif any then hits = hits + 1 end
          end
          return hits
        end
        """;
}
