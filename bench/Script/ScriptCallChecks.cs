/*
 * Holds two texts that define the same four entry programs, ring_parse, guard_ring, block_turns
 * and captured_fns, once in the script language and once in Lua. Each builds its input from fixed
 * seeds or formulas and folds its work into one integer, so equal arguments must give equal
 * answers on both sides. A change to a constant, a step order or a formula in one text therefore
 * has to be made in the other as well. LuaBaseline loads the Lua text in its single chunk, where
 * the entry programs become globals that can be called by name.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs whose functions call each other and keep each other: an expression parser whose rules call each other
/// in a ring over a global list and place, guards whose three states call each other, a loop of turns whose bodies
/// defer their bookkeeping (one deferred block making a function value), and wrappers of function values kept by
/// closures: composed, clamped, counted and remembered. Each gives the same answer in both languages; Lua's side
/// writes out by hand what ours defers.
/// </summary>
static class ScriptCallChecks
{
    /// <summary>
    /// The parser never checks its input: rp_factor skips the closing -5 unseen, relying on rp_gen
    /// to emit balanced tokens, whose numbers are 0 to 99 and can't be mistaken for the negative
    /// marks. Adding 1000003 before subtracting keeps values from going negative, so 2 - 5 gives
    /// 1000000. In bt_turn the first defer runs on continue and break too, so a break at i = 21
    /// returns 22. In captured_fns only memo misses are counted; captured_fns(1) gives 10021, from
    /// chain(0) = 501 added twice and one counted call.
    /// </summary>
    public const string Trelk = """
        []int rp_toks;
        int rp_at = 0;

        // Numbers, and -1 for '+', -2 for '-', -3 for '*', -4 for '(' and -5 for ')'.
        func int rp_expr() {
            int v = rp_term();
            while (rp_at < rp_toks.Count) {
                int op = rp_toks[rp_at];
                if (op == -1) { rp_at++; v = (v + rp_term()) % 1000003; }
                else if (op == -2) { rp_at++; v = (v + 1000003 - rp_term()) % 1000003; }
                else { break; }
            }
            return v;
        }

        func int rp_term() {
            int v = rp_factor();
            while (rp_at < rp_toks.Count && rp_toks[rp_at] == -3) {
                rp_at++;
                v = v * rp_factor() % 1000003;
            }
            return v;
        }

        func int rp_factor() {
            int t = rp_toks[rp_at];
            rp_at++;
            if (t == -4) {
                int v = rp_expr();
                rp_at++;
                return v;
            }
            return t;
        }

        func int rp_gen(int seed, int depth) {
            int s = (seed * 75 + 74) % 65537;
            if (depth == 0 || s % 4 == 0) {
                rp_toks.Add(s % 100);
                return s;
            }
            rp_toks.Add(-4);
            s = rp_gen(s, depth - 1);
            rp_toks.Add(-1 - s % 3);
            s = rp_gen(s + 1, depth - 1);
            rp_toks.Add(-5);
            return s;
        }

        func int ring_parse(int n) {
            int total = 0;
            int seed = 7;
            for (var i = 0; i < n; i++) {
                rp_toks = [];
                seed = rp_gen(seed + i, 7);
                rp_at = 0;
                total = (total * 31 + rp_expr()) % 1000003;
            }
            return total;
        }

        func int gd_patrol([]int path, int at, int steps) {
            if (steps == 0) { return at; }
            int next = (at + 1) % path.Count;
            if (path[next] > 70) { return gd_chase(path, next, steps - 1); }
            return gd_patrol(path, next, steps - 1);
        }

        func int gd_chase([]int path, int at, int steps) {
            if (steps == 0) { return at * 2; }
            int next = (at + path[at] % 5 + 1) % path.Count;
            if (path[next] < 30) { return gd_rest(path, next, steps - 1); }
            return gd_chase(path, next, steps - 1);
        }

        func int gd_rest([]int path, int at, int steps) {
            if (steps == 0) { return at * 3; }
            if (path[at] % 3 == 0) { return gd_patrol(path, at, steps - 1); }
            return gd_rest(path, (at + path.Count - 1) % path.Count, steps - 1);
        }

        func int guard_ring(int n) {
            []int path = [];
            int x = 11;
            for (var i = 0; i < 50; i++) {
                x = (x * 75 + 74) % 65537;
                path.Add(x % 100);
            }
            int total = 0;
            for (var g = 0; g < n; g++) {
                total = (total * 7 + gd_patrol(path, g % 50, 40 + g % 20)) % 1000003;
            }
            return total;
        }

        []int bt_log;

        func int bt_sum([]int xs, func int(int) f) {
            int s = 0;
            foreach (var x in xs) { s = s + f(x); }
            return s;
        }

        func int bt_turn([]int hp, int round) {
            int acted = 0;
            for (var i = 0; i < hp.Count; i++) {
                defer { acted++; }
                if (hp[i] <= 0) { continue; }
                int hit = (round * 7 + i * 3) % 11;
                {
                    defer {
                        if (hp[i] < 0) { hp[i] = 0; }
                    }
                    hp[i] = hp[i] - hit;
                    if (hp[i] <= 0) { bt_log.Add(i); }
                }
                if (acted > 20 && round % 3 == 0) { break; }
            }
            if (round % 5 == 0) {
                defer { bt_log.Add(bt_sum(hp, func int(int h) { return h * round % 7; })); }
                for (var i = 0; i < hp.Count; i++) {
                    if (hp[i] < 20) { hp[i] = hp[i] + 15; }
                }
            }
            return acted;
        }

        func int block_turns(int n) {
            bt_log = [];
            []int hp = [];
            for (var i = 0; i < 30; i++) { hp.Add(40 + (i * 3) % 17); }
            int total = 0;
            for (var r = 1; r <= n; r++) { total = (total + bt_turn(hp, r)) % 1000003; }
            foreach (var v in bt_log) { total = (total * 3 + v) % 1000003; }
            return total;
        }

        func func int(int) cf_compose(func int(int) f, func int(int) g) {
            return func int(int x) { return g(f(x)); };
        }

        func func int(int) cf_clamp(func int(int) f, int lo, int hi) {
            return func int(int x) {
                int v = f(x);
                if (v < lo) { return lo; }
                if (v > hi) { return hi; }
                return v;
            };
        }

        func func int(int) cf_counted(func int(int) f, []int cf_calls) {
            return func int(int x) {
                cf_calls[0] = cf_calls[0] + 1;
                return f(x);
            };
        }

        func func int(int) cf_memo(func int(int) f) {
            [int]int seen = {};
            return func int(int x) {
                if (seen.Contains(x)) { return seen[x]; }
                int v = f(x);
                seen[x] = v;
                return v;
            };
        }

        func int captured_fns(int n) {
            []int cf_calls = [0];
            func int(int) chain = func int(int x) { return x; };
            for (var k = 1; k <= 5; k++) {
                int kk = k;
                chain = cf_compose(chain, func int(int x) { return (x * (kk + 1) + kk) % 1009; });
                if (k % 2 == 0) { chain = cf_clamp(chain, 10 * kk, 900); }
            }
            var counted = cf_counted(chain, cf_calls);
            var fast = cf_memo(counted);
            int total = 0;
            for (var i = 0; i < n; i++) { total = (total + fast(i % 300) + chain(i % 97)) % 1000003; }
            return total * 10 + cf_calls[0] % 10;
        }
        """;

    /// <summary>
    /// Positions stay counted from 0 as in the other text, and 1 is added only where a table is
    /// indexed. The do blocks keep helpers and state local to each program, and names such as
    /// rp_term are declared before the functions so that they can call each other in a ring. In
    /// bt_turn the deferred steps stand at each place where a block ends: acted goes up before the
    /// break as well as at the end of a pass, hp is raised to 0 only after the log entry, and
    /// bt_sum runs after the healing loop. Moving one of them changes the answer.
    /// </summary>
    public const string Lua = """
        do
          local rp_toks, rp_at = {}, 0
          local rp_expr, rp_term, rp_factor

          function rp_expr()
            local v = rp_term()
            while rp_at < #rp_toks do
              local op = rp_toks[rp_at + 1]
              if op == -1 then
                rp_at = rp_at + 1
                v = (v + rp_term()) % 1000003
              elseif op == -2 then
                rp_at = rp_at + 1
                v = (v + 1000003 - rp_term()) % 1000003
              else
                break
              end
            end
            return v
          end

          function rp_term()
            local v = rp_factor()
            while rp_at < #rp_toks and rp_toks[rp_at + 1] == -3 do
              rp_at = rp_at + 1
              v = v * rp_factor() % 1000003
            end
            return v
          end

          function rp_factor()
            local t = rp_toks[rp_at + 1]
            rp_at = rp_at + 1
            if t == -4 then
              local v = rp_expr()
              rp_at = rp_at + 1
              return v
            end
            return t
          end

          local function rp_gen(seed, depth)
            local s = (seed * 75 + 74) % 65537
            if depth == 0 or s % 4 == 0 then
              rp_toks[#rp_toks + 1] = s % 100
              return s
            end
            rp_toks[#rp_toks + 1] = -4
            s = rp_gen(s, depth - 1)
            rp_toks[#rp_toks + 1] = -1 - s % 3
            s = rp_gen(s + 1, depth - 1)
            rp_toks[#rp_toks + 1] = -5
            return s
          end

          function ring_parse(n)
            local total, seed = 0, 7
            for i = 0, n - 1 do
              rp_toks = {}
              seed = rp_gen(seed + i, 7)
              rp_at = 0
              total = (total * 31 + rp_expr()) % 1000003
            end
            return total
          end
        end

        do
          local gd_patrol, gd_chase, gd_rest

          function gd_patrol(path, at, steps)
            if steps == 0 then return at end
            local next = (at + 1) % #path
            if path[next + 1] > 70 then return gd_chase(path, next, steps - 1) end
            return gd_patrol(path, next, steps - 1)
          end

          function gd_chase(path, at, steps)
            if steps == 0 then return at * 2 end
            local next = (at + path[at + 1] % 5 + 1) % #path
            if path[next + 1] < 30 then return gd_rest(path, next, steps - 1) end
            return gd_chase(path, next, steps - 1)
          end

          function gd_rest(path, at, steps)
            if steps == 0 then return at * 3 end
            if path[at + 1] % 3 == 0 then return gd_patrol(path, at, steps - 1) end
            return gd_rest(path, (at + #path - 1) % #path, steps - 1)
          end

          function guard_ring(n)
            local path = {}
            local x = 11
            for i = 1, 50 do
              x = (x * 75 + 74) % 65537
              path[i] = x % 100
            end
            local total = 0
            for g = 0, n - 1 do
              total = (total * 7 + gd_patrol(path, g % 50, 40 + g % 20)) % 1000003
            end
            return total
          end
        end

        do
          local bt_log = {}

          local function bt_sum(xs, f)
            local s = 0
            for _, x in ipairs(xs) do s = s + f(x) end
            return s
          end

          local function bt_turn(hp, round)
            local acted = 0
            for i = 0, #hp - 1 do
              if hp[i + 1] > 0 then
                local hit = (round * 7 + i * 3) % 11
                hp[i + 1] = hp[i + 1] - hit
                if hp[i + 1] <= 0 then bt_log[#bt_log + 1] = i end
                if hp[i + 1] < 0 then hp[i + 1] = 0 end
                if acted > 20 and round % 3 == 0 then
                  acted = acted + 1
                  break
                end
              end
              acted = acted + 1
            end
            if round % 5 == 0 then
              for i = 1, #hp do
                if hp[i] < 20 then hp[i] = hp[i] + 15 end
              end
              bt_log[#bt_log + 1] = bt_sum(hp, function(h) return h * round % 7 end)
            end
            return acted
          end

          function block_turns(n)
            bt_log = {}
            local hp = {}
            for i = 0, 29 do hp[i + 1] = 40 + (i * 3) % 17 end
            local total = 0
            for r = 1, n do total = (total + bt_turn(hp, r)) % 1000003 end
            for _, v in ipairs(bt_log) do total = (total * 3 + v) % 1000003 end
            return total
          end
        end

        do
          local function cf_compose(f, g)
            return function(x) return g(f(x)) end
          end

          local function cf_clamp(f, lo, hi)
            return function(x)
              local v = f(x)
              if v < lo then return lo end
              if v > hi then return hi end
              return v
            end
          end

          local function cf_counted(f, cf_calls)
            return function(x)
              cf_calls[1] = cf_calls[1] + 1
              return f(x)
            end
          end

          local function cf_memo(f)
            local seen = {}
            return function(x)
              local v = seen[x]
              if v ~= nil then return v end
              v = f(x)
              seen[x] = v
              return v
            end
          end

          function captured_fns(n)
            local cf_calls = {0}
            local chain = function(x) return x end
            for k = 1, 5 do
              local kk = k
              chain = cf_compose(chain, function(x) return (x * (kk + 1) + kk) % 1009 end)
              if k % 2 == 0 then chain = cf_clamp(chain, 10 * kk, 900) end
            end
            local counted = cf_counted(chain, cf_calls)
            local fast = cf_memo(counted)
            local total = 0
            for i = 0, n - 1 do total = (total + fast(i % 300) + chain(i % 97)) % 1000003 end
            return total * 10 + cf_calls[1] % 10
          end
        end
        """;
}
