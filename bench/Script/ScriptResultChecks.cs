/*
 * Holds seven workloads twice, as script text and as Lua text, so that the integers they return
 * can be compared. ScriptPrograms.Compile joins the Trelk text with the other check texts into the
 * one "bench" module, so its function names share a module with all of theirs. A workload takes a
 * repeat count n, builds its data from fixed arithmetic, and folds what its helpers return into a
 * total kept small by a remainder. That single int in and out is the shape ScriptPrograms.Call
 * passes and pops; the helpers with several results are reached through the workloads. A change to
 * a constant, an order of steps or a rounding in one text has to be mirrored in the other.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs that give several results from one call and keep values of any type, as a scripter writes them: the
/// bounds of rows with a found flag and its place, numbers read out of a text with where they end, vectors moved as
/// pairs of floats, sums and counts of a tree two at a time, payloads of every kind queued and handled, settings
/// layered over defaults, and entities kept as maps of fields of any type. Each gives the same answer in both
/// languages; they are loaded with the suite.
/// </summary>
static class ScriptResultChecks
{
    /// <summary>
    /// Top-level functions only, since the import line is put before the joined text. mm_range
    /// reads xs[0] first, so its rows must not be empty. ts_walk ends at index -1: starting at r %
    /// 7, it counts 255 nodes from 0, 127 from 1 or 2, and 63 from 3 to 6. any_events keeps eight
    /// entries waiting: with n = 9, only the first payload, 1, is handled, giving 1 * 10 + 8 = 18.
    /// config_layers asks over.Contains instead of testing for null because a layered value can be
    /// zero: i = 0 stores scale 0.0, which i = 1 must read in place of 1.5.
    /// </summary>
    public const string Trelk = """
        func int, int mm_range([]int xs) {
            int lo = xs[0];
            int hi = xs[0];
            for (var i = 1; i < xs.Count; i++) {
                int v = xs[i];
                if (v < lo) { lo = v; }
                if (v > hi) { hi = v; }
            }
            return lo, hi;
        }

        func bool, int mm_find([]int xs, int want) {
            for (var i = 0; i < xs.Count; i++) {
                if (xs[i] == want) { return true, i; }
            }
            return false, -1;
        }

        func int minmax_rows(int n) {
            [][]int rows = [];
            int seed = 7;
            for (var r = 0; r < 50; r++) {
                []int row = [];
                for (var c = 0; c < 20; c++) { seed = (seed * 75 + 74) % 65537; row.Add(seed % 1000); }
                rows.Add(row);
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var row = rows[i % 50];
                int lo, int hi = mm_range(row);
                bool found, int at = mm_find(row, (i * 7) % 1000);
                if (found) { total += at; }
                total = (total + hi - lo) % 1000003;
                row[i % 20] = (row[i % 20] + i) % 1000;
            }
            return total;
        }

        func bool, int, int pn_number(string s, int at) {
            int v = 0;
            int i = at;
            bool seen = false;
            while (i < s.Count) {
                int d = "0123456789".IndexOf(s.At(i));
                if (d < 0) { break; }
                v = v * 10 + d;
                seen = true;
                i++;
            }
            return seen, v, i;
        }

        func int parse_pairs(int n) {
            string text = "";
            for (var i = 0; i < 40; i++) { text = text + "k" + string(i) + "=" + string(i * 37 % 1000) + ";"; }
            int total = 0;
            for (var r = 0; r < n; r++) {
                int at = 0;
                while (at < text.Count) {
                    if (text.At(at) == "=") {
                        bool ok, int v, int next = pn_number(text, at + 1);
                        if (ok) { total = (total + v * (r % 7 + 1)) % 1000003; }
                        at = next;
                    } else {
                        at++;
                    }
                }
            }
            return total;
        }

        func float, float fv_rotate(float x, float y, float c, float s) { return x * c - y * s, x * s + y * c; }

        func float, float fv_clamp(float x, float y, float r) {
            float d = x * x + y * y;
            if (d > r * r) {
                float k = r * r / d;
                return x * k, y * k;
            }
            return x, y;
        }

        func int float_steer(int n) {
            float px = 1.0;
            float py = 0.0;
            float sum = 0.0;
            for (var i = 0; i < n; i++) {
                float a, float b = fv_rotate(px, py, 0.995, 0.0998);
                float cx, float cy = fv_clamp(a * 1.01 + 0.01, b * 1.01, 3.0);
                px = cx;
                py = cy;
                sum = sum + px * 0.5 + py * 0.25;
            }
            float t = sum < 0.0 ? -sum : sum;
            return int(t * 1000.0) % 1000003;
        }

        func int, int ts_walk([]int left, []int right, []int value, int at) {
            if (at < 0) { return 0, 0; }
            int ls, int lc = ts_walk(left, right, value, left[at]);
            int rs, int rc = ts_walk(left, right, value, right[at]);
            return (ls + rs + value[at]) % 1000003, lc + rc + 1;
        }

        func int tree_sums(int n) {
            []int left = [];
            []int right = [];
            []int value = [];
            for (var i = 0; i < 255; i++) {
                left.Add(2 * i + 1 < 255 ? 2 * i + 1 : -1);
                right.Add(2 * i + 2 < 255 ? 2 * i + 2 : -1);
                value.Add((i * 31) % 97);
            }
            int total = 0;
            for (var r = 0; r < n; r++) {
                value[r % 255] = (value[r % 255] + r) % 97;
                int s, int c = ts_walk(left, right, value, r % 7);
                total = (total + s * 3 + c) % 1000003;
            }
            return total;
        }

        func int ev_handle(any p, int tick) {
            if (p == null) { return 1; }
            if (p is []int) {
                var xs = p as []int;
                return xs[tick % xs.Count];
            }
            if (p is [string]int) {
                var m = p as [string]int;
                return m["gold"] + m["gems"] * 3;
            }
            if (p is string) { return string(p).Count; }
            return int(p) % 100;
        }

        func int any_events(int n) {
            [int]any queue = {};
            int head = 0;
            int tail = 0;
            int total = 0;
            for (var t = 0; t < n; t++) {
                int kind = t % 5;
                // A value of any type holding zero is equal to null, as every value with a zero and no object is.
                if (kind == 0) {
                    queue[tail] = t + 1;
                } else if (kind == 1) {
                    queue[tail] = "event" + string(t % 10);
                } else if (kind == 2) {
                    queue[tail] = [t % 7, t % 11, t % 13];
                } else if (kind == 3) {
                    queue[tail] = {"gold": t % 50, "gems": t % 3};
                } else {
                    queue[tail] = null;
                }
                tail++;
                if (tail - head > 8) {
                    total = (total + ev_handle(queue[head], t)) % 1000003;
                    queue.Remove(head);
                    head++;
                }
            }
            return total * 10 + queue.Count;
        }

        func int config_layers(int n) {
            [string]any base = {};
            base["speed"] = 4;
            base["scale"] = 1.5;
            base["title"] = "harbour";
            base["caps"] = {"wood": 30, "stone": 20};
            [string]any over = {};
            []string keys = ["speed", "scale", "title", "caps"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string k = keys[i % 4];
                any v = over.Contains(k) ? over[k] : base[k];
                if (v is [string]int) {
                    var caps = v as [string]int;
                    total += caps["wood"] + caps["stone"];
                } else if (v is string) {
                    total += string(v).Count;
                } else if (v is float) {
                    total += int(float(v) * 10.0);
                } else {
                    total += int(v);
                }
                if (i % 50 == 0) { over["speed"] = i % 9; }
                if (i % 70 == 0) { over["scale"] = 0.25 * float(i % 8); }
                if (i % 90 == 0) { over.Remove("speed"); }
                total = total % 1000003;
            }
            return total;
        }

        func int entity_fields(int n) {
            [][string]any ents = [];
            for (var i = 0; i < 30; i++) {
                [string]any e = {};
                e["hp"] = 50 + i;
                e["name"] = "unit" + string(i);
                e["armor"] = 0.5 + float(i % 4) * 0.25;
                e["tags"] = ["a", "bb", "ccc"];
                ents.Add(e);
            }
            int total = 0;
            for (var t = 0; t < n; t++) {
                var e = ents[t % 30];
                int hp = int(e["hp"]);
                float armor = float(e["armor"]);
                int dmg = int(float(t % 17) * (1.0 - armor * 0.5));
                hp = hp - dmg;
                if (hp <= 0) {
                    hp = 80;
                    e["name"] = string(e["name"]) + "!";
                }
                e["hp"] = hp;
                var tags = e["tags"] as []string;
                total = (total + hp + tags[t % 3].Count + string(e["name"]).Count) % 1000003;
            }
            return total;
        }
        """;

    /// <summary>
    /// Helpers are local to their do blocks, while the workloads are globals. Tables start at 1, so
    /// indexes shift by one and mm_find returns i - 1 to keep places counted from zero. The queue
    /// stores false for an empty payload: nil would leave no entry, and ev_handle would then fail
    /// at p % 100. Its size is counted by hand because # is not dependable once the low keys are
    /// removed. math.type separates the integer speed from a float scale, even a whole one such as
    /// 0.25 * 4. math.floor matches int() here because the values it gets are not negative; below
    /// zero, flooring and truncating differ.
    /// </summary>
    public const string Lua = """
        do
          local function mm_range(xs)
            local lo, hi = xs[1], xs[1]
            for i = 2, #xs do
              local v = xs[i]
              if v < lo then lo = v end
              if v > hi then hi = v end
            end
            return lo, hi
          end

          local function mm_find(xs, want)
            for i = 1, #xs do
              if xs[i] == want then return true, i - 1 end
            end
            return false, -1
          end

          function minmax_rows(n)
            local rows = {}
            local seed = 7
            for r = 1, 50 do
              local row = {}
              for c = 1, 20 do seed = (seed * 75 + 74) % 65537; row[c] = seed % 1000 end
              rows[r] = row
            end
            local total = 0
            for i = 0, n - 1 do
              local row = rows[i % 50 + 1]
              local lo, hi = mm_range(row)
              local found, at = mm_find(row, (i * 7) % 1000)
              if found then total = total + at end
              total = (total + hi - lo) % 1000003
              local k = i % 20 + 1
              row[k] = (row[k] + i) % 1000
            end
            return total
          end
        end

        do
          local byte = string.byte

          local function pn_number(s, at)
            local v, i, seen = 0, at, false
            while i < #s do
              local c = byte(s, i + 1)
              if c < 48 or c > 57 then break end
              v = v * 10 + (c - 48)
              seen = true
              i = i + 1
            end
            return seen, v, i
          end

          function parse_pairs(n)
            local parts = {}
            for i = 0, 39 do parts[#parts + 1] = "k" .. i .. "=" .. (i * 37 % 1000) .. ";" end
            local text = table.concat(parts)
            local total = 0
            for r = 0, n - 1 do
              local at = 0
              while at < #text do
                if byte(text, at + 1) == 61 then
                  local ok, v, nxt = pn_number(text, at + 1)
                  if ok then total = (total + v * (r % 7 + 1)) % 1000003 end
                  at = nxt
                else
                  at = at + 1
                end
              end
            end
            return total
          end
        end

        do
          local function fv_rotate(x, y, c, s) return x * c - y * s, x * s + y * c end

          local function fv_clamp(x, y, r)
            local d = x * x + y * y
            if d > r * r then
              local k = r * r / d
              return x * k, y * k
            end
            return x, y
          end

          function float_steer(n)
            local px, py, sum = 1.0, 0.0, 0.0
            for i = 0, n - 1 do
              local a, b = fv_rotate(px, py, 0.995, 0.0998)
              local cx, cy = fv_clamp(a * 1.01 + 0.01, b * 1.01, 3.0)
              px, py = cx, cy
              sum = sum + px * 0.5 + py * 0.25
            end
            return math.floor(math.abs(sum) * 1000.0) % 1000003
          end
        end

        do
          local function ts_walk(left, right, value, at)
            if at < 0 then return 0, 0 end
            local ls, lc = ts_walk(left, right, value, left[at + 1])
            local rs, rc = ts_walk(left, right, value, right[at + 1])
            return (ls + rs + value[at + 1]) % 1000003, lc + rc + 1
          end

          function tree_sums(n)
            local left, right, value = {}, {}, {}
            for i = 0, 254 do
              left[i + 1] = 2 * i + 1 < 255 and 2 * i + 1 or -1
              right[i + 1] = 2 * i + 2 < 255 and 2 * i + 2 or -1
              value[i + 1] = (i * 31) % 97
            end
            local total = 0
            for r = 0, n - 1 do
              local k = r % 255 + 1
              value[k] = (value[k] + r) % 97
              local s, c = ts_walk(left, right, value, r % 7)
              total = (total + s * 3 + c) % 1000003
            end
            return total
          end
        end

        do
          local function ev_handle(p, tick)
            if p == false then return 1 end
            local tp = type(p)
            if tp == "table" then
              if p.gold ~= nil then return p.gold + p.gems * 3 end
              return p[tick % #p + 1]
            end
            if tp == "string" then return #p end
            return p % 100
          end

          function any_events(n)
            local queue = {}
            local head, tail, count, total = 0, 0, 0, 0
            for t = 0, n - 1 do
              local kind = t % 5
              if kind == 0 then
                queue[tail] = t + 1
              elseif kind == 1 then
                queue[tail] = "event" .. (t % 10)
              elseif kind == 2 then
                queue[tail] = { t % 7, t % 11, t % 13 }
              elseif kind == 3 then
                queue[tail] = { gold = t % 50, gems = t % 3 }
              else
                queue[tail] = false
              end
              tail = tail + 1
              count = count + 1
              if tail - head > 8 then
                total = (total + ev_handle(queue[head], t)) % 1000003
                queue[head] = nil
                count = count - 1
                head = head + 1
              end
            end
            return total * 10 + count
          end
        end

        function config_layers(n)
          local base = { speed = 4, scale = 1.5, title = "harbour", caps = { wood = 30, stone = 20 } }
          local over = {}
          local keys = { "speed", "scale", "title", "caps" }
          local total = 0
          for i = 0, n - 1 do
            local k = keys[i % 4 + 1]
            local v = over[k]
            if v == nil then v = base[k] end
            local tp = type(v)
            if tp == "table" then
              total = total + v.wood + v.stone
            elseif tp == "string" then
              total = total + #v
            elseif math.type(v) == "float" then
              total = total + math.floor(v * 10.0)
            else
              total = total + v
            end
            if i % 50 == 0 then over.speed = i % 9 end
            if i % 70 == 0 then over.scale = 0.25 * (i % 8) end
            if i % 90 == 0 then over.speed = nil end
            total = total % 1000003
          end
          return total
        end

        function entity_fields(n)
          local ents = {}
          for i = 0, 29 do
            ents[i + 1] = { hp = 50 + i, name = "unit" .. i, armor = 0.5 + (i % 4) * 0.25, tags = { "a", "bb", "ccc" } }
          end
          local total = 0
          for t = 0, n - 1 do
            local e = ents[t % 30 + 1]
            local hp = e.hp
            local dmg = math.floor((t % 17) * (1.0 - e.armor * 0.5))
            hp = hp - dmg
            if hp <= 0 then
              hp = 80
              e.name = e.name .. "!"
            end
            e.hp = hp
            total = (total + hp + #e.tags[t % 3 + 1] + #e.name) % 1000003
          end
          return total
        end
        """;
}
