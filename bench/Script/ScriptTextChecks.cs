/*
 * Pairs a Trelk text with a Lua text whose text_ functions do the same work, so that equal
 * integers show the two languages agree. Those functions are the entry points: each takes a size,
 * builds its input by arithmetic or a seeded sequence, runs it through the tx_ helpers or inline
 * loops, and folds the outcome into a running total. Inputs are thus the same on every run, and no
 * state passes between calls. Most totals are multiplied by 31 before each addition, which makes
 * them depend on order as well as values. text_table also needs dy_split in scope when it runs.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs about text and data, written as a game's scripter writes them: "key=value;key=value" lines parsed into a
/// map and read back; words of a generated text counted and sorted by count, then word, with a closure comparing
/// them; rows of comma-separated fields turned into records of any values, filtered, grouped and summed; a nested
/// tree of maps and lists of any values printed as indented text by a recursion; templates whose {name} holes are
/// filled from a map; texts run-length encoded and decoded again; an undo stack of command records beside the closures that undo them;
/// a sparse grid kept in a map under "x,y" keys; a cache evicting its oldest entry; lists sliced, reversed, inserted
/// into and removed from; and many numbers formatted with signs and padding and parsed back. Each gives the same
/// answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptTextChecks
{
    /// <summary>
    /// The raw literal leaves "\n" and "\"" for the script compiler to read. Totals multiplied by
    /// 31 are fed from lists, never from foreach over a map, whose order would then matter. In
    /// text_config, sum starts at 1000 so that values down to -100 cannot make it negative before
    /// the remainder. text_undo must push, pop and trim done and undos together, or a record would
    /// meet another step's closure. text_cache keeps values, stamps and keys in step, evicting the
    /// smallest stamp before the seventeenth key goes in. tx_format(-42, 8) gives "-0000042";
    /// tx_int accepts only a minus, so text_numbers drops "+" first.
    /// </summary>
    public const string Trelk = """
        func int tx_int(string s) {
            int v = 0;
            bool neg = false;
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                if (i == 0 && c == "-") {
                    neg = true;
                } else {
                    int d = "0123456789".IndexOf(c);
                    if (d < 0) { return 0; }
                    v = v * 10 + d;
                }
            }
            return neg ? -v : v;
        }

        func bool tx_less(string a, string b) {
            string abc = "abcdefghijklmnopqrstuvwxyz";
            int n = a.Count < b.Count ? a.Count : b.Count;
            for (var i = 0; i < n; i++) {
                int x = abc.IndexOf(a.At(i));
                int y = abc.IndexOf(b.At(i));
                if (x != y) { return x < y; }
            }
            return a.Count < b.Count;
        }

        func [string]string tx_parse_config(string line) {
            [string]string out = {};
            string key = "";
            string cur = "";
            bool in_value = false;
            for (var i = 0; i < line.Count; i++) {
                string c = line.At(i);
                if (c == "=" && !in_value) {
                    key = cur;
                    cur = "";
                    in_value = true;
                } else if (c == ";") {
                    out[key] = cur;
                    key = "";
                    cur = "";
                    in_value = false;
                } else {
                    cur = cur + c;
                }
            }
            if (in_value) { out[key] = cur; }
            return out;
        }

        func int text_config(int n) {
            []string names = ["speed", "range", "armor", "luck", "gold", "level", "rate"];
            int total = 0;
            for (var r = 0; r < n; r++) {
                string line = "";
                for (var k = 0; k < 7; k++) {
                    if ((r + k) % 4 == 3) { continue; }
                    if (line.Count > 0) { line = line + ";"; }
                    line = line + names[k] + "=" + string((r * 31 + k * 17) % 500 - 100);
                }
                var conf = tx_parse_config(line);
                int sum = 1000;
                foreach (var name in names) {
                    if (conf.Contains(name)) { sum += tx_int(conf[name]); } else { sum += 1; }
                }
                total = (total * 31 + sum + conf.Count * 7) % 1000003;
            }
            return total;
        }

        func int text_words(int n) {
            []string syll = ["ka", "ro", "mi", "tel", "an", "su", "vo"];
            string text = "";
            int s = 11;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                int len = s % 3 + 1;
                string w = "";
                for (var j = 0; j < len; j++) { w = w + syll[(s / 7 + j * 5) % 7]; }
                if (i > 0) { text = text + " "; }
                text = text + w;
            }
            [string]int counts = {};
            []string order = [];
            string cur = "";
            for (var i = 0; i <= text.Count; i++) {
                string c = i < text.Count ? text.At(i) : " ";
                if (c == " ") {
                    if (cur.Count > 0) {
                        if (counts.Contains(cur)) {
                            counts[cur] = counts[cur] + 1;
                        } else {
                            counts[cur] = 1;
                            order.Add(cur);
                        }
                    }
                    cur = "";
                } else {
                    cur = cur + c;
                }
            }
            var before = func bool(string a, string b) {
                if (counts[a] != counts[b]) { return counts[a] > counts[b]; }
                return tx_less(a, b);
            };
            for (var i = 1; i < order.Count; i++) {
                string w = order[i];
                int j = i - 1;
                while (j >= 0 && before(w, order[j])) {
                    order[j + 1] = order[j];
                    j--;
                }
                order[j + 1] = w;
            }
            int total = 0;
            for (var i = 0; i < order.Count; i++) {
                total = (total * 31 + counts[order[i]] * 7 + order[i].Count + i) % 1000003;
            }
            return total;
        }

        func int text_table(int n) {
            []string kinds = ["ore", "herb", "fish", "gem"];
            []string lines = [];
            for (var i = 0; i < n; i++) {
                lines.Add(string(i) + "," + kinds[i * 7 % 4] + "," + string(i * 13 % 50) + "," + string(i * 29 % 9 + 1));
            }
            [][string]any rows = [];
            foreach (var line in lines) {
                var f = dy_split(line, ",");
                [string]any row = {};
                row["id"] = tx_int(f[0]);
                row["kind"] = f[1];
                row["qty"] = tx_int(f[2]);
                row["price"] = tx_int(f[3]);
                rows.Add(row);
            }
            [string]int sums = {};
            [string]int counted = {};
            foreach (var row in rows) {
                if (int(row["qty"]) < 10) { continue; }
                string k = string(row["kind"]);
                int value = int(row["qty"]) * int(row["price"]);
                if (sums.Contains(k)) {
                    sums[k] = sums[k] + value;
                    counted[k] = counted[k] + 1;
                } else {
                    sums[k] = value;
                    counted[k] = 1;
                }
            }
            int total = 0;
            foreach (var k in kinds) {
                if (sums.Contains(k)) { total = (total * 31 + sums[k] % 100003 + counted[k] * 7 + k.Count) % 1000003; }
            }
            return total;
        }

        func string tx_indent(int depth) {
            string out = "";
            for (var i = 0; i < depth; i++) { out = out + "  "; }
            return out;
        }

        func string tx_pretty(any v, int depth) {
            if (v is int) { return string(int(v)); }
            if (v is string) { return "\"" + string(v) + "\""; }
            if (v is []any) {
                var xs = v as []any;
                if (xs.Count == 0) { return "[]"; }
                string out = "[\n";
                for (var i = 0; i < xs.Count; i++) {
                    out = out + tx_indent(depth + 1) + tx_pretty(xs[i], depth + 1);
                    if (i < xs.Count - 1) { out = out + ","; }
                    out = out + "\n";
                }
                return out + tx_indent(depth) + "]";
            }
            var m = v as [string]any;
            var keys = m["keys"] as []any;
            string out = "{\n";
            for (var i = 0; i < keys.Count; i++) {
                string k = string(keys[i]);
                out = out + tx_indent(depth + 1) + k + ": " + tx_pretty(m[k], depth + 1);
                if (i < keys.Count - 1) { out = out + ","; }
                out = out + "\n";
            }
            return out + tx_indent(depth) + "}";
        }

        func any tx_tree(int seed, int depth) {
            if (depth == 0 || seed % 5 == 0) {
                if (seed % 2 == 0) { return seed % 1000; }
                return "s" + string(seed % 97);
            }
            if (seed % 3 == 0) {
                []any xs = [];
                for (var i = 0; i < seed % 4 + 1; i++) { xs.Add(tx_tree((seed * 31 + i * 7) % 10007, depth - 1)); }
                return xs;
            }
            [string]any m = {};
            []any keys = [];
            for (var i = 0; i < seed % 3 + 1; i++) {
                string k = "k" + string(i);
                keys.Add(k);
                m[k] = tx_tree((seed * 17 + i * 13) % 10007, depth - 1);
            }
            m["keys"] = keys;
            return m;
        }

        func int text_pretty(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                var doc = tx_tree(r * 7 + 1, 5);
                string out = tx_pretty(doc, 0);
                int lines = 0;
                for (var i = 0; i < out.Count; i++) {
                    if (out.At(i) == "\n") { lines++; }
                }
                total = (total * 31 + out.Count * 3 + lines) % 1000003;
            }
            return total;
        }

        func string tx_fill(string template, [string]string values) {
            string out = "";
            string name = "";
            bool inside = false;
            for (var i = 0; i < template.Count; i++) {
                string c = template.At(i);
                if (inside) {
                    if (c == "}") {
                        if (values.Contains(name)) { out = out + values[name]; } else { out = out + "?" + name + "?"; }
                        name = "";
                        inside = false;
                    } else {
                        name = name + c;
                    }
                } else if (c == "{") {
                    inside = true;
                } else {
                    out = out + c;
                }
            }
            return out;
        }

        func int text_template(int n) {
            []string templates = [
                "{hero} found {count} {item} in the {place}.",
                "The {place} holds {count} more {item}; {hero} should {verb}.",
                "{missing} and {hero}: {verb}!"
            ];
            []string heroes = ["Ada", "Bram", "Cleo", "Dun"];
            []string items = ["shells", "coins", "keys"];
            []string places = ["cove", "mill", "tower", "field", "pier"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                [string]string values = {};
                values["hero"] = heroes[i % 4];
                values["item"] = items[i % 3];
                values["place"] = places[i % 5];
                values["count"] = string(i * 7 % 40);
                if (i % 2 == 0) { values["verb"] = "rest"; }
                string line = tx_fill(templates[i % 3], values);
                total = (total * 31 + line.Count * 7 + line.IndexOf("?") + 1) % 1000003;
            }
            return total;
        }

        func string tx_rle(string s) {
            string out = "";
            int i = 0;
            while (i < s.Count) {
                string c = s.At(i);
                int run = 1;
                while (i + run < s.Count && s.At(i + run) == c) { run++; }
                out = out + string(run) + c;
                i += run;
            }
            return out;
        }

        func string tx_unrle(string s) {
            string out = "";
            int run = 0;
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                int d = "0123456789".IndexOf(c);
                if (d >= 0) {
                    run = run * 10 + d;
                } else {
                    for (var k = 0; k < run; k++) { out = out + c; }
                    run = 0;
                }
            }
            return out;
        }

        func int text_rle(int n) {
            string abc = "abcde";
            int total = 0;
            int s = 5;
            for (var r = 0; r < n; r++) {
                string text = "";
                for (var k = 0; k < 12; k++) {
                    s = (s * 75 + 74) % 65537;
                    string c = abc.At(s % 5);
                    for (var j = 0; j < s % 13 + 1; j++) { text = text + c; }
                }
                string packed = tx_rle(text);
                string back = tx_unrle(packed);
                int same = back == text ? 1 : 0;
                total = (total * 31 + packed.Count * 3 + back.Count + same) % 1000003;
            }
            return total;
        }

        func int text_undo(int n) {
            []int cells = [];
            for (var i = 0; i < 16; i++) { cells.Add(0); }
            [][string]any done = [];
            []func() undos = [];
            int s = 3;
            int total = 0;
            for (var step = 0; step < n; step++) {
                s = (s * 75 + 74) % 65537;
                if (s % 4 == 0 && done.Count > 0) {
                    var last = done[done.Count - 1];
                    done.RemoveAt(done.Count - 1);
                    var undo = undos[undos.Count - 1];
                    undos.RemoveAt(undos.Count - 1);
                    undo();
                    total = (total * 7 + int(last["at"])) % 1000003;
                    continue;
                }
                int at = s % 16;
                int was = cells[at];
                int now = s % 100;
                [string]any cmd = {};
                cmd["at"] = at;
                cmd["name"] = s % 2 == 0 ? "paint" : "clear";
                if (s % 2 == 0) {
                    cells[at] = now;
                } else {
                    cells[at] = 0;
                }
                undos.Add(func void() { cells[at] = was; });
                done.Add(cmd);
                if (done.Count > 20) {
                    done.RemoveAt(0);
                    undos.RemoveAt(0);
                }
                total = (total * 31 + cells[at] + string(cmd["name"]).Count) % 1000003;
            }
            foreach (var c in cells) { total = (total * 31 + c) % 1000003; }
            return total + done.Count;
        }

        func string tx_key(int x, int y) {
            return string(x) + "," + string(y);
        }

        func int text_grid(int n) {
            [string]int grid = {};
            int x = 0;
            int y = 0;
            int s = 9;
            int total = 0;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                int d = s % 4;
                if (d == 0) { x++; } else if (d == 1) { x--; } else if (d == 2) { y++; } else { y--; }
                string k = tx_key(x, y);
                if (grid.Contains(k)) {
                    grid[k] = grid[k] + 1;
                } else {
                    grid[k] = 1;
                }
                int around = 0;
                if (grid.Contains(tx_key(x + 1, y))) { around += grid[tx_key(x + 1, y)]; }
                if (grid.Contains(tx_key(x - 1, y))) { around += grid[tx_key(x - 1, y)]; }
                if (grid.Contains(tx_key(x, y + 1))) { around += grid[tx_key(x, y + 1)]; }
                if (grid.Contains(tx_key(x, y - 1))) { around += grid[tx_key(x, y - 1)]; }
                total = (total * 31 + around + grid[k]) % 1000003;
                if (i % 97 == 0 && grid.Count > 50) { grid.Remove(k); }
            }
            return total + grid.Count;
        }

        func int text_cache(int n) {
            [string]int values = {};
            [string]int stamps = {};
            []string keys = [];
            int hits = 0;
            int misses = 0;
            int total = 0;
            for (var t = 0; t < n; t++) {
                string key = "item" + string(t * 7 % 31 * (t % 3 + 1) % 53);
                if (values.Contains(key)) {
                    hits++;
                    stamps[key] = t;
                    total = (total * 31 + values[key]) % 1000003;
                    continue;
                }
                misses++;
                if (keys.Count >= 16) {
                    int oldest = 0;
                    for (var i = 1; i < keys.Count; i++) {
                        if (stamps[keys[i]] < stamps[keys[oldest]]) { oldest = i; }
                    }
                    string gone = keys[oldest];
                    values.Remove(gone);
                    stamps.Remove(gone);
                    keys.RemoveAt(oldest);
                }
                values[key] = key.Count * 13 + t % 17;
                stamps[key] = t;
                keys.Add(key);
            }
            return (total * 31 + hits * 7 + misses) % 1000003;
        }

        func []int tx_slice([]int xs, int from, int to) {
            []int out = [];
            for (var i = from; i < to && i < xs.Count; i++) { out.Add(xs[i]); }
            return out;
        }

        func void tx_reverse([]int xs) {
            int i = 0;
            int j = xs.Count - 1;
            while (i < j) {
                int t = xs[i];
                xs[i] = xs[j];
                xs[j] = t;
                i++;
                j--;
            }
        }

        func int text_lists(int n) {
            []int xs = [];
            int s = 13;
            int total = 0;
            for (var r = 0; r < n; r++) {
                s = (s * 75 + 74) % 65537;
                int at = xs.Count == 0 ? 0 : s % (xs.Count + 1);
                xs.Insert(at, s % 1000);
                if (xs.Count > 40) { xs.RemoveAt(s % xs.Count); }
                if (r % 5 == 0) {
                    var part = tx_slice(xs, s % 7, s % 7 + 10);
                    tx_reverse(part);
                    for (var i = 0; i < part.Count; i++) { total = (total * 31 + part[i] * (i + 1)) % 1000003; }
                }
                if (r % 11 == 0) { tx_reverse(xs); }
            }
            foreach (var x in xs) { total = (total * 31 + x) % 1000003; }
            return total;
        }

        func string tx_format(int v, int width) {
            string digits = string(v < 0 ? -v : v);
            string out = v < 0 ? "-" : "+";
            for (var i = digits.Count + 1; i < width; i++) { out = out + "0"; }
            return out + digits;
        }

        func int text_numbers(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                int v = (i * 7919) % 200001 - 100000;
                string text = tx_format(v, 8);
                string bare = "";
                for (var k = 0; k < text.Count; k++) {
                    string c = text.At(k);
                    if (c != "+") { bare = bare + c; }
                }
                int back = tx_int(bare);
                total = (total * 31 + text.Count + (back == v ? 1 : 0) + (back + 100000) % 1000) % 1000003;
            }
            return total;
        }
        """;

    /// <summary>
    /// The do block keeps the tx_ helpers local, so only the text_ functions become globals; a
    /// local helper must stand above its callers. Tables carry no entry count, so tx_count walks
    /// the map and text_grid adjusts size with each insertion and removal. tx_pretty tells a map
    /// from a list by its keys field, which tx_tree sets on maps only; child names such as k0
    /// cannot clash with it. text_template turns a nil from string.find into -1, matching IndexOf:
    /// for i = 0 the line has 31 characters and no "?", so the total is 31 * 7 - 1 + 1 = 217.
    /// </summary>
    public const string Lua = """
        do
          local function tx_int(s)
            local v, neg = 0, false
            for i = 1, #s do
              local c = s:sub(i, i)
              if i == 1 and c == "-" then
                neg = true
              else
                local d = string.find("0123456789", c, 1, true)
                if not d then return 0 end
                v = v * 10 + d - 1
              end
            end
            return neg and -v or v
          end

          local function tx_less(a, b)
            local abc = "abcdefghijklmnopqrstuvwxyz"
            local n = #a < #b and #a or #b
            for i = 1, n do
              local x = string.find(abc, a:sub(i, i), 1, true)
              local y = string.find(abc, b:sub(i, i), 1, true)
              if x ~= y then return x < y end
            end
            return #a < #b
          end

          local function tx_count(m)
            local n = 0
            for _ in pairs(m) do n = n + 1 end
            return n
          end

          local function tx_parse_config(line)
            local out, key, cur, in_value = {}, "", "", false
            for i = 1, #line do
              local c = line:sub(i, i)
              if c == "=" and not in_value then
                key = cur
                cur = ""
                in_value = true
              elseif c == ";" then
                out[key] = cur
                key = ""
                cur = ""
                in_value = false
              else
                cur = cur .. c
              end
            end
            if in_value then out[key] = cur end
            return out
          end

          function text_config(n)
            local names = { "speed", "range", "armor", "luck", "gold", "level", "rate" }
            local total = 0
            for r = 0, n - 1 do
              local line = ""
              for k = 0, 6 do
                if (r + k) % 4 ~= 3 then
                  if #line > 0 then line = line .. ";" end
                  line = line .. names[k + 1] .. "=" .. tostring((r * 31 + k * 17) % 500 - 100)
                end
              end
              local conf = tx_parse_config(line)
              local sum = 1000
              for _, name in ipairs(names) do
                if conf[name] ~= nil then sum = sum + tx_int(conf[name]) else sum = sum + 1 end
              end
              total = (total * 31 + sum + tx_count(conf) * 7) % 1000003
            end
            return total
          end

          function text_words(n)
            local syll = { "ka", "ro", "mi", "tel", "an", "su", "vo" }
            local text = ""
            local s = 11
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local len = s % 3 + 1
              local w = ""
              for j = 0, len - 1 do w = w .. syll[(s // 7 + j * 5) % 7 + 1] end
              if i > 0 then text = text .. " " end
              text = text .. w
            end
            local counts, order = {}, {}
            local cur = ""
            for i = 1, #text + 1 do
              local c = i <= #text and text:sub(i, i) or " "
              if c == " " then
                if #cur > 0 then
                  if counts[cur] ~= nil then
                    counts[cur] = counts[cur] + 1
                  else
                    counts[cur] = 1
                    order[#order + 1] = cur
                  end
                end
                cur = ""
              else
                cur = cur .. c
              end
            end
            local function before(a, b)
              if counts[a] ~= counts[b] then return counts[a] > counts[b] end
              return tx_less(a, b)
            end
            for i = 2, #order do
              local w = order[i]
              local j = i - 1
              while j >= 1 and before(w, order[j]) do
                order[j + 1] = order[j]
                j = j - 1
              end
              order[j + 1] = w
            end
            local total = 0
            for i = 1, #order do
              total = (total * 31 + counts[order[i]] * 7 + #order[i] + i - 1) % 1000003
            end
            return total
          end

          function text_table(n)
            local kinds = { "ore", "herb", "fish", "gem" }
            local lines = {}
            for i = 0, n - 1 do
              lines[#lines + 1] = tostring(i) .. "," .. kinds[i * 7 % 4 + 1] .. "," .. tostring(i * 13 % 50) .. "," .. tostring(i * 29 % 9 + 1)
            end
            local rows = {}
            for _, line in ipairs(lines) do
              local f = dy_split(line, ",")
              rows[#rows + 1] = { id = tx_int(f[1]), kind = f[2], qty = tx_int(f[3]), price = tx_int(f[4]) }
            end
            local sums, counted = {}, {}
            for _, row in ipairs(rows) do
              if row.qty >= 10 then
                local k = row.kind
                local value = row.qty * row.price
                if sums[k] ~= nil then
                  sums[k] = sums[k] + value
                  counted[k] = counted[k] + 1
                else
                  sums[k] = value
                  counted[k] = 1
                end
              end
            end
            local total = 0
            for _, k in ipairs(kinds) do
              if sums[k] ~= nil then total = (total * 31 + sums[k] % 100003 + counted[k] * 7 + #k) % 1000003 end
            end
            return total
          end

          local function tx_indent(depth)
            local out = ""
            for i = 1, depth do out = out .. "  " end
            return out
          end

          local function tx_pretty(v, depth)
            if type(v) == "number" then return tostring(v) end
            if type(v) == "string" then return "\"" .. v .. "\"" end
            if v.keys == nil then
              if #v == 0 then return "[]" end
              local out = "[\n"
              for i = 1, #v do
                out = out .. tx_indent(depth + 1) .. tx_pretty(v[i], depth + 1)
                if i < #v then out = out .. "," end
                out = out .. "\n"
              end
              return out .. tx_indent(depth) .. "]"
            end
            local keys = v.keys
            local out = "{\n"
            for i = 1, #keys do
              local k = keys[i]
              out = out .. tx_indent(depth + 1) .. k .. ": " .. tx_pretty(v[k], depth + 1)
              if i < #keys then out = out .. "," end
              out = out .. "\n"
            end
            return out .. tx_indent(depth) .. "}"
          end

          local function tx_tree(seed, depth)
            if depth == 0 or seed % 5 == 0 then
              if seed % 2 == 0 then return seed % 1000 end
              return "s" .. tostring(seed % 97)
            end
            if seed % 3 == 0 then
              local xs = {}
              for i = 0, seed % 4 do xs[#xs + 1] = tx_tree((seed * 31 + i * 7) % 10007, depth - 1) end
              return xs
            end
            local m, keys = {}, {}
            for i = 0, seed % 3 do
              local k = "k" .. tostring(i)
              keys[#keys + 1] = k
              m[k] = tx_tree((seed * 17 + i * 13) % 10007, depth - 1)
            end
            m.keys = keys
            return m
          end

          function text_pretty(n)
            local total = 0
            for r = 0, n - 1 do
              local doc = tx_tree(r * 7 + 1, 5)
              local out = tx_pretty(doc, 0)
              local lines = 0
              for i = 1, #out do
                if out:sub(i, i) == "\n" then lines = lines + 1 end
              end
              total = (total * 31 + #out * 3 + lines) % 1000003
            end
            return total
          end

          local function tx_fill(template, values)
            local out, name, inside = "", "", false
            for i = 1, #template do
              local c = template:sub(i, i)
              if inside then
                if c == "}" then
                  if values[name] ~= nil then out = out .. values[name] else out = out .. "?" .. name .. "?" end
                  name = ""
                  inside = false
                else
                  name = name .. c
                end
              elseif c == "{" then
                inside = true
              else
                out = out .. c
              end
            end
            return out
          end

          function text_template(n)
            local templates = {
              "{hero} found {count} {item} in the {place}.",
              "The {place} holds {count} more {item}; {hero} should {verb}.",
              "{missing} and {hero}: {verb}!"
            }
            local heroes = { "Ada", "Bram", "Cleo", "Dun" }
            local items = { "shells", "coins", "keys" }
            local places = { "cove", "mill", "tower", "field", "pier" }
            local total = 0
            for i = 0, n - 1 do
              local values = {}
              values.hero = heroes[i % 4 + 1]
              values.item = items[i % 3 + 1]
              values.place = places[i % 5 + 1]
              values.count = tostring(i * 7 % 40)
              if i % 2 == 0 then values.verb = "rest" end
              local line = tx_fill(templates[i % 3 + 1], values)
              local q = string.find(line, "?", 1, true)
              total = (total * 31 + #line * 7 + (q and q - 1 or -1) + 1) % 1000003
            end
            return total
          end

          local function tx_rle(s)
            local out = ""
            local i = 1
            while i <= #s do
              local c = s:sub(i, i)
              local run = 1
              while i + run <= #s and s:sub(i + run, i + run) == c do run = run + 1 end
              out = out .. tostring(run) .. c
              i = i + run
            end
            return out
          end

          local function tx_unrle(s)
            local out, run = "", 0
            for i = 1, #s do
              local c = s:sub(i, i)
              local d = string.find("0123456789", c, 1, true)
              if d then
                run = run * 10 + d - 1
              else
                for k = 1, run do out = out .. c end
                run = 0
              end
            end
            return out
          end

          function text_rle(n)
            local abc = "abcde"
            local total, s = 0, 5
            for r = 0, n - 1 do
              local text = ""
              for k = 0, 11 do
                s = (s * 75 + 74) % 65537
                local c = abc:sub(s % 5 + 1, s % 5 + 1)
                for j = 0, s % 13 do text = text .. c end
              end
              local packed = tx_rle(text)
              local back = tx_unrle(packed)
              local same = back == text and 1 or 0
              total = (total * 31 + #packed * 3 + #back + same) % 1000003
            end
            return total
          end

          function text_undo(n)
            local cells = {}
            for i = 1, 16 do cells[i] = 0 end
            local done, undos = {}, {}
            local s, total = 3, 0
            for step = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              if s % 4 == 0 and #done > 0 then
                local last = table.remove(done)
                local undo = table.remove(undos)
                undo()
                total = (total * 7 + last.at) % 1000003
              else
                local at = s % 16
                local was = cells[at + 1]
                local now = s % 100
                local cmd = {}
                cmd.at = at
                cmd.name = s % 2 == 0 and "paint" or "clear"
                if s % 2 == 0 then
                  cells[at + 1] = now
                else
                  cells[at + 1] = 0
                end
                undos[#undos + 1] = function() cells[at + 1] = was end
                done[#done + 1] = cmd
                if #done > 20 then
                  table.remove(done, 1)
                  table.remove(undos, 1)
                end
                total = (total * 31 + cells[at + 1] + #cmd.name) % 1000003
              end
            end
            for _, c in ipairs(cells) do total = (total * 31 + c) % 1000003 end
            return total + #done
          end

          local function tx_key(x, y)
            return tostring(x) .. "," .. tostring(y)
          end

          function text_grid(n)
            local grid, size = {}, 0
            local x, y, s, total = 0, 0, 9, 0
            for i = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local d = s % 4
              if d == 0 then x = x + 1 elseif d == 1 then x = x - 1 elseif d == 2 then y = y + 1 else y = y - 1 end
              local k = tx_key(x, y)
              if grid[k] ~= nil then
                grid[k] = grid[k] + 1
              else
                grid[k] = 1
                size = size + 1
              end
              local around = 0
              if grid[tx_key(x + 1, y)] ~= nil then around = around + grid[tx_key(x + 1, y)] end
              if grid[tx_key(x - 1, y)] ~= nil then around = around + grid[tx_key(x - 1, y)] end
              if grid[tx_key(x, y + 1)] ~= nil then around = around + grid[tx_key(x, y + 1)] end
              if grid[tx_key(x, y - 1)] ~= nil then around = around + grid[tx_key(x, y - 1)] end
              total = (total * 31 + around + grid[k]) % 1000003
              if i % 97 == 0 and size > 50 then
                grid[k] = nil
                size = size - 1
              end
            end
            return total + size
          end

          function text_cache(n)
            local values, stamps, keys = {}, {}, {}
            local hits, misses, total = 0, 0, 0
            for t = 0, n - 1 do
              local key = "item" .. tostring(t * 7 % 31 * (t % 3 + 1) % 53)
              if values[key] ~= nil then
                hits = hits + 1
                stamps[key] = t
                total = (total * 31 + values[key]) % 1000003
              else
                misses = misses + 1
                if #keys >= 16 then
                  local oldest = 1
                  for i = 2, #keys do
                    if stamps[keys[i]] < stamps[keys[oldest]] then oldest = i end
                  end
                  local gone = keys[oldest]
                  values[gone] = nil
                  stamps[gone] = nil
                  table.remove(keys, oldest)
                end
                values[key] = #key * 13 + t % 17
                stamps[key] = t
                keys[#keys + 1] = key
              end
            end
            return (total * 31 + hits * 7 + misses) % 1000003
          end

          local function tx_slice(xs, from, to)
            local out = {}
            local i = from
            while i < to and i < #xs do
              out[#out + 1] = xs[i + 1]
              i = i + 1
            end
            return out
          end

          local function tx_reverse(xs)
            local i, j = 1, #xs
            while i < j do
              xs[i], xs[j] = xs[j], xs[i]
              i = i + 1
              j = j - 1
            end
          end

          function text_lists(n)
            local xs = {}
            local s, total = 13, 0
            for r = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              local at = #xs == 0 and 0 or s % (#xs + 1)
              table.insert(xs, at + 1, s % 1000)
              if #xs > 40 then table.remove(xs, s % #xs + 1) end
              if r % 5 == 0 then
                local part = tx_slice(xs, s % 7, s % 7 + 10)
                tx_reverse(part)
                for i = 1, #part do total = (total * 31 + part[i] * i) % 1000003 end
              end
              if r % 11 == 0 then tx_reverse(xs) end
            end
            for _, x in ipairs(xs) do total = (total * 31 + x) % 1000003 end
            return total
          end

          local function tx_format(v, width)
            local digits = tostring(v < 0 and -v or v)
            local out = v < 0 and "-" or "+"
            for i = #digits + 1, width - 1 do out = out .. "0" end
            return out .. digits
          end

          function text_numbers(n)
            local total = 0
            for i = 0, n - 1 do
              local v = (i * 7919) % 200001 - 100000
              local text = tx_format(v, 8)
              local bare = ""
              for k = 1, #text do
                local c = text:sub(k, k)
                if c ~= "+" then bare = bare .. c end
              end
              local back = tx_int(bare)
              total = (total * 31 + #text + (back == v and 1 or 0) + (back + 100000) % 1000) % 1000003
            end
            return total
          end
        end
        """;
}
