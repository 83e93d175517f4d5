namespace Tirra.Bench.Script;

/// <summary>
/// Closures over their own variables as a scripter writes them: counters made by a function and stepped in turn; an
/// accumulator and its count updated in a long loop inside the closure that captured them; and a memo table closed
/// over, filled by a closure whose own loop walks a chain until it meets a known entry; and counters and a mixer made
/// by the functions of another module and called in a loop. Each gives the same answer in both languages; they are
/// loaded with the suite and timed both warm and as first met.
/// </summary>
static class ScriptClosureChecks
{
    /// <summary>The module the suite imports, whose functions make the values <c>cl_imported</c> calls.</summary>
    public const string KitModule = "bench_kit";

    public const string Kit = """
        func func int(int) kit_counter(int first) {
            int count = first;
            return func int(int by) { count = (count + by) % 1000003; return count; };
        }

        func func int(int, int) kit_mixer(int k) {
            return func int(int a, int b) { return (a * k + b) % 1009; };
        }
        """;

    public const string Trelk = """
        func func int(int) cl_counter_from(int first) {
            int count = first;
            return func int(int by) { count = (count + by) % 1000003; return count; };
        }

        func int cl_counters(int n) {
            []func int(int) stepped = [];
            for (var k = 0; k < 8; k++) { stepped.Add(cl_counter_from(k * 11)); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                total = (total + stepped[i % 8](i % 5 + 1)) % 1000003;
            }
            return total;
        }

        func int cl_accumulate(int n) {
            int sum = 0;
            int count = 0;
            int high = -1;
            var feed = func void(int m) {
                for (var i = 0; i < m; i++) {
                    int v = (i * 7919 + count) % 1009;
                    sum = (sum + v) % 1000003;
                    count++;
                    if (v > high) { high = v; }
                }
            };
            feed(n);
            feed(n / 2);
            return (sum * 31 + count) % 1000003 + high;
        }

        func int cl_memo(int n) {
            [int]int memo = {};
            memo[1] = 1;
            var steps = func int(int x) {
                []int chain = [];
                int at = x;
                while (!memo.Contains(at)) {
                    chain.Add(at);
                    if (at % 2 == 0) { at = at / 2; } else { at = at * 3 + 1; }
                }
                int known = memo[at];
                for (var i = chain.Count - 1; i >= 0; i--) {
                    known++;
                    if (chain[i] < 100000) { memo[chain[i]] = known; }
                }
                return known;
            };
            int best = 0;
            int total = 0;
            for (var x = 1; x <= n; x++) {
                int s = steps(x);
                total = (total + s) % 1000003;
                if (s > best) { best = s; }
            }
            return total * 1000 + best;
        }

        func int cl_imported(int n) {
            []func int(int) stepped = [];
            for (var k = 0; k < 4; k++) { stepped.Add(kit_counter(k * 5)); }
            var mix = kit_mixer(7);
            int total = 0;
            for (var i = 0; i < n; i++) {
                total = (total + mix(stepped[i % 4](i % 3 + 1), i % 11)) % 1000003;
            }
            return total;
        }
        """;

    public const string Lua = """
        local function cl_counter_from(start)
          local count = start
          return function(by)
            count = (count + by) % 1000003
            return count
          end
        end

        function cl_counters(n)
          local stepped = {}
          for k = 0, 7 do stepped[k + 1] = cl_counter_from(k * 11) end
          local total = 0
          for i = 0, n - 1 do
            total = (total + stepped[i % 8 + 1](i % 5 + 1)) % 1000003
          end
          return total
        end

        function cl_accumulate(n)
          local sum, count, high = 0, 0, -1
          local function feed(m)
            for i = 0, m - 1 do
              local v = (i * 7919 + count) % 1009
              sum = (sum + v) % 1000003
              count = count + 1
              if v > high then high = v end
            end
          end
          feed(n)
          feed(n // 2)
          return (sum * 31 + count) % 1000003 + high
        end

        function cl_memo(n)
          local memo = { [1] = 1 }
          local function steps(x)
            local chain = {}
            local at = x
            while memo[at] == nil do
              chain[#chain + 1] = at
              if at % 2 == 0 then at = at // 2 else at = at * 3 + 1 end
            end
            local known = memo[at]
            for i = #chain, 1, -1 do
              known = known + 1
              if chain[i] < 100000 then memo[chain[i]] = known end
            end
            return known
          end
          local best, total = 0, 0
          for x = 1, n do
            local s = steps(x)
            total = (total + s) % 1000003
            if s > best then best = s end
          end
          return total * 1000 + best
        end

        local function kit_counter(first)
          local count = first
          return function(by)
            count = (count + by) % 1000003
            return count
          end
        end

        local function kit_mixer(k)
          return function(a, b) return (a * k + b) % 1009 end
        end

        function cl_imported(n)
          local stepped = {}
          for k = 0, 3 do stepped[k + 1] = kit_counter(k * 5) end
          local mix = kit_mixer(7)
          local total = 0
          for i = 0, n - 1 do
            total = (total + mix(stepped[i % 4 + 1](i % 3 + 1), i % 11)) % 1000003
          end
          return total
        end
        """;
}
