/*
 * Holds two program texts as constants, one per script language, and runs nothing itself. Each
 * text defines the same six entry functions, glob_memo, huffman, kway_merge, word_diff, enum_lexer
 * and sparse_mat, which take a size n, build their own input from it by arithmetic and return one
 * integer. That integer folds the result together with tallies of the work done, such as states
 * visited or comparisons made, so the two texts have to agree in their steps as well as in their
 * answers. A change to a formula, a word list or an evaluation order in one text therefore needs
 * the same change in the other.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: file names matched against
/// wildcard patterns by a recursion remembered in a map under "i:j" texts, text coded by a tree of node maps of any
/// values built from its letters' counts and decoded again bit by bit, sorted runs merged through a heap of cursor
/// records ordered by a comparator closure, lines of words compared through a table of common runs and told apart as
/// a script of kept, removed and added words, configuration text read letter by letter by a machine whose states are
/// an enum's items, and sparse matrices kept as maps of rows multiplied. Each gives the same answer in both languages;
/// they are loaded with the suite.
/// </summary>
static class ScriptLateChecks
{
    /// <summary>
    /// The raw literal strips the indentation of its closing quotes from each line, so the script
    /// starts at column zero, and a line indented less than that would not compile. Backslash pairs
    /// such as the newline in lx_read reach the script as two characters, for its own compiler to
    /// read. Three double quotes in a row inside the script would end the literal. The scripts lean
    /// on two rules of the language: a missing key in a map of integers reads as zero, as in
    /// freq[c] + 1, and maps and lists are shared with the functions they are passed to, as when
    /// gm_match fills the caller's seen.
    /// </summary>
    public const string Trelk = """
        func bool gm_match(string pat, string text, int i, int j, [string]int seen) {
            string at = string(i) + ":" + string(j);
            if (seen.Contains(at)) { return seen[at] == 1; }
            bool ok = false;
            if (i == pat.Count) {
                ok = j == text.Count;
            } else {
                string c = pat.At(i);
                if (c == "*") {
                    ok = gm_match(pat, text, i + 1, j, seen) || j < text.Count && gm_match(pat, text, i, j + 1, seen);
                } else if (j < text.Count && (c == "?" || c == text.At(j))) {
                    ok = gm_match(pat, text, i + 1, j + 1, seen);
                }
            }
            seen[at] = ok ? 1 : 0;
            return ok;
        }

        func int glob_memo(int n) {
            []string pats = ["*.trelk", "m?/*", "*a*b*c*", "item_??", "*_*_*", "q*z", "*", "*s*.*k"];
            []string pieces = ["m2", "/", "items", "a", "b", "c", "_", ".trelk", "q", "z", "x", "shell"];
            []string files = [];
            for (var i = 0; i < n; i++) {
                string file = "";
                int k = i;
                for (var t = 0; t < 3 + i % 5; t++) {
                    file = file + pieces[k % pieces.Count];
                    k = k / 3 + t * 7 + i;
                }
                files.Add(file);
            }
            int hits = 0;
            int looked = 0;
            foreach (var pat in pats) {
                foreach (var file in files) {
                    [string]int seen = {};
                    if (gm_match(pat, file, 0, 0, seen)) { hits++; }
                    looked += seen.Count;
                }
            }
            return hits % 2000 * 1000000 + looked % 1000000;
        }

        func int hf_weight(any node) { return int((node as [string]any)["w"]); }

        func void hf_codes(any node, string prefix, [string]string codes) {
            var m = node as [string]any;
            if (m.Contains("ch")) {
                codes[string(m["ch"])] = prefix;
                return;
            }
            hf_codes(m["l"], prefix + "0", codes);
            hf_codes(m["r"], prefix + "1", codes);
        }

        func int hf_lightest([]any nodes) {
            int best = 0;
            for (var i = 1; i < nodes.Count; i++) {
                if (hf_weight(nodes[i]) < hf_weight(nodes[best])) { best = i; }
            }
            return best;
        }

        func int huffman(int n) {
            []string vocab = ["merge", "the", "shells", "into", "pearls", "and", "sell", "a", "lantern", "quickly"];
            []string letters = [];
            for (var i = 0; i < n; i++) {
                string word = vocab[(i * 7 + i / 3) % vocab.Count];
                for (var k = 0; k < word.Count; k++) { letters.Add(word.At(k)); }
                letters.Add(" ");
            }
            [string]int freq = {};
            foreach (var c in letters) { freq[c] = freq[c] + 1; }
            []any nodes = [];
            foreach (var c, w in freq) {
                [string]any leaf = {};
                leaf["ch"] = c;
                leaf["w"] = w;
                nodes.Add(leaf);
            }
            while (nodes.Count > 1) {
                int at_first = hf_lightest(nodes);
                var first = nodes[at_first];
                nodes.RemoveAt(at_first);
                int at_second = hf_lightest(nodes);
                var second = nodes[at_second];
                nodes.RemoveAt(at_second);
                [string]any joined = {};
                joined["w"] = hf_weight(first) + hf_weight(second);
                joined["l"] = first;
                joined["r"] = second;
                nodes.Add(joined);
            }
            var root = nodes[0];
            [string]string codes = {};
            hf_codes(root, "", codes);
            []int bits = [];
            foreach (var c in letters) {
                string code = codes[c];
                for (var k = 0; k < code.Count; k++) { bits.Add(code.At(k) == "1" ? 1 : 0); }
            }
            int same = 0;
            int at = 0;
            var node = root;
            foreach (var bit in bits) {
                var inner = node as [string]any;
                node = bit == 0 ? inner["l"] : inner["r"];
                var reached = node as [string]any;
                if (reached.Contains("ch")) {
                    if (string(reached["ch"]) == letters[at]) { same++; }
                    at++;
                    node = root;
                }
            }
            return bits.Count * 100 + (same == letters.Count ? 10 : 0) + freq.Count % 10;
        }

        func void km_push([][string]int heap, [string]int item, func bool([string]int, [string]int) less) {
            heap.Add(item);
            int i = heap.Count - 1;
            while (i > 0) {
                int up = (i - 1) / 2;
                if (!less(heap[i], heap[up])) { break; }
                var t = heap[i];
                heap[i] = heap[up];
                heap[up] = t;
                i = up;
            }
        }

        func [string]int km_pop([][string]int heap, func bool([string]int, [string]int) less) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            if (heap.Count > 0) {
                heap[0] = last;
                int i = 0;
                while (true) {
                    int l = i * 2 + 1;
                    if (l >= heap.Count) { break; }
                    int c = l;
                    if (l + 1 < heap.Count && less(heap[l + 1], heap[l])) { c = l + 1; }
                    if (!less(heap[c], heap[i])) { break; }
                    var t = heap[i];
                    heap[i] = heap[c];
                    heap[c] = t;
                    i = c;
                }
            }
            return top;
        }

        func int kway_merge(int n) {
            [][]int runs = [];
            for (var r = 0; r < 12; r++) {
                []int run = [];
                int v = r * 3;
                for (var i = 0; i < n / 12 + r; i++) {
                    v += 1 + (i * 7 + r * 13) % 9;
                    run.Add(v);
                }
                runs.Add(run);
            }
            int compared = 0;
            var less = func bool([string]int a, [string]int b) {
                compared++;
                if (a["v"] != b["v"]) { return a["v"] < b["v"]; }
                return a["run"] < b["run"];
            };
            [][string]int heap = [];
            for (var r = 0; r < runs.Count; r++) { km_push(heap, {"run": r, "at": 0, "v": runs[r][0]}, less); }
            int last = -1;
            int ordered = 1;
            int h = 0;
            while (heap.Count > 0) {
                var top = km_pop(heap, less);
                if (top["v"] < last) { ordered = 0; }
                last = top["v"];
                h = (h * 31 + top["v"] * 7 + top["run"]) % 1000003;
                int next = top["at"] + 1;
                var run = runs[top["run"]];
                if (next < run.Count) { km_push(heap, {"run": top["run"], "at": next, "v": run[next]}, less); }
            }
            return (h * 10 + ordered + compared) % 1000000007;
        }

        func []string wd_split(string line) {
            []string out = [];
            string cur = "";
            for (var i = 0; i < line.Count; i++) {
                string c = line.At(i);
                if (c == " ") {
                    if (cur.Count > 0) {
                        out.Add(cur);
                        cur = "";
                    }
                } else {
                    cur = cur + c;
                }
            }
            if (cur.Count > 0) { out.Add(cur); }
            return out;
        }

        func string wd_script([]string a, []string b) {
            [][]int runs = [];
            for (var i = 0; i <= a.Count; i++) {
                []int row = [];
                for (var j = 0; j <= b.Count; j++) { row.Add(0); }
                runs.Add(row);
            }
            for (var i = a.Count - 1; i >= 0; i--) {
                for (var j = b.Count - 1; j >= 0; j--) {
                    if (a[i] == b[j]) {
                        runs[i][j] = runs[i + 1][j + 1] + 1;
                    } else {
                        runs[i][j] = runs[i + 1][j] > runs[i][j + 1] ? runs[i + 1][j] : runs[i][j + 1];
                    }
                }
            }
            string out = "";
            int ai = 0;
            int bj = 0;
            while (ai < a.Count && bj < b.Count) {
                if (a[ai] == b[bj]) {
                    out = out + " " + a[ai];
                    ai++;
                    bj++;
                } else if (runs[ai + 1][bj] >= runs[ai][bj + 1]) {
                    out = out + " -" + a[ai];
                    ai++;
                } else {
                    out = out + " +" + b[bj];
                    bj++;
                }
            }
            while (ai < a.Count) {
                out = out + " -" + a[ai];
                ai++;
            }
            while (bj < b.Count) {
                out = out + " +" + b[bj];
                bj++;
            }
            return out;
        }

        func int word_diff(int n) {
            []string vocab = ["pearl", "shell", "lamp", "rope", "net", "boat", "gull", "tide", "sand", "reef", "crab"];
            int h = 0;
            for (var k = 0; k < n; k++) {
                string left = "";
                string right = "";
                for (var w = 0; w < 14; w++) {
                    string word = vocab[(k * 5 + w * 3) % vocab.Count];
                    left = left + word + " ";
                    if ((k + w) % 4 != 0) { right = right + word + " "; }
                    if (k * w % 5 == 1) { right = right + vocab[(w + k) % vocab.Count] + " "; }
                }
                string d = wd_script(wd_split(left), wd_split(right));
                int added = 0;
                int removed = 0;
                for (var c = 0; c < d.Count; c++) {
                    string ch = d.At(c);
                    if (ch == "+") { added++; }
                    if (ch == "-") { removed++; }
                }
                h = (h * 31 + d.Count * 7 + added * 3 + removed) % 1000003;
            }
            return h;
        }

        enum LexState { Start, Word, Number, Quoted, Comment }

        func bool lx_digit(string c) { return "0123456789".IndexOf(c) >= 0; }

        func bool lx_letter(string c) { return "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_".IndexOf(c) >= 0; }

        func int lx_read(string src, [string]int counts) {
            int state = LexState.Start;
            string cur = "";
            int number = 0;
            int found = 0;
            int sum = 0;
            int i = 0;
            while (i <= src.Count) {
                string c = i < src.Count ? src.At(i) : "\n";
                bool again = false;
                if (state == LexState.Start) {
                    if (c == "#") {
                        state = LexState.Comment;
                    } else if (c == "\"") {
                        state = LexState.Quoted;
                        cur = "";
                    } else if (lx_digit(c)) {
                        state = LexState.Number;
                        number = 0;
                        again = true;
                    } else if (lx_letter(c)) {
                        state = LexState.Word;
                        cur = "";
                        again = true;
                    } else if (c != " " && c != "\n") {
                        counts["op " + c] = counts["op " + c] + 1;
                        found++;
                    }
                } else if (state == LexState.Word) {
                    if (lx_letter(c) || lx_digit(c)) {
                        cur = cur + c;
                    } else {
                        counts["word " + cur] = counts["word " + cur] + 1;
                        found++;
                        state = LexState.Start;
                        again = true;
                    }
                } else if (state == LexState.Number) {
                    if (lx_digit(c)) {
                        number = (number * 10 + "0123456789".IndexOf(c)) % 1000003;
                    } else {
                        sum = (sum + number) % 1000003;
                        found++;
                        state = LexState.Start;
                        again = true;
                    }
                } else if (state == LexState.Quoted) {
                    if (c == "\"") {
                        counts["text " + cur] = counts["text " + cur] + 1;
                        found++;
                        state = LexState.Start;
                    } else {
                        cur = cur + c;
                    }
                } else if (c == "\n") {
                    state = LexState.Start;
                }
                if (!again) { i++; }
            }
            return found % 1000 * 1000003 + sum;
        }

        func int enum_lexer(int n) {
            []string names = ["speed", "rate", "title", "gulls", "max_stack", "tide2"];
            string src = "";
            for (var i = 0; i < n; i++) {
                string name = names[i % names.Count];
                src = src + name + " = " + string(i * 37 % 1000) + "; # line " + string(i) + "\n";
                if (i % 3 == 0) { src = src + "title = \"pearl " + string(i % 7) + "\";\n"; }
                if (i % 4 == 1) { src = src + name + "+" + string(i % 9) + "*rate\n"; }
            }
            [string]int counts = {};
            int read = lx_read(src, counts);
            int kinds = 0;
            foreach (var k, v in counts) { kinds = (kinds + v * k.Count) % 1000003; }
            return (read % 1000000007 + kinds * 13 + counts.Count) % 1000000007;
        }

        func [int][int]int sm_make(int n, int seed) {
            [int][int]int m = {};
            for (var k = 0; k < n * 3; k++) {
                int r = (k * 7 + seed) % n;
                int c = (k * 13 + seed * 5 + k / n) % n;
                if (!m.Contains(r)) { m[r] = {}; }
                var row = m[r];
                row[c] = row[c] + k % 9 + 1;
            }
            return m;
        }

        func [int][int]int sm_mul([int][int]int a, [int][int]int b) {
            [int][int]int out = {};
            foreach (var r, row in a) {
                [int]int acc = {};
                foreach (var k, v in row) {
                    if (b.Contains(k)) {
                        foreach (var c, w in b[k]) { acc[c] = (acc[c] + v * w) % 10007; }
                    }
                }
                out[r] = acc;
            }
            return out;
        }

        func int sparse_mat(int n) {
            var a = sm_make(n, 1);
            var b = sm_make(n, 2);
            var p = sm_mul(a, b);
            var q = sm_mul(p, a);
            int h = 0;
            int cells = 0;
            foreach (var r, row in q) {
                foreach (var c, v in row) {
                    h = (h + (r * 31 + c) % 1000 * v) % 1000003;
                    cells++;
                }
            }
            return h * 1000 + cells % 1000;
        }
        """;

    /// <summary>
    /// The helpers are local functions and must stand above the entry functions that use them,
    /// since a Lua local is visible only after its declaration; the entry functions are globals, so
    /// a host can find them by name. Lists count from 1 here, so the positions worked out from zero
    /// get + 1 at the point of access. Division is written // because / gives a float in Lua, and a
    /// fractional index into pieces would find nothing. The operands are not negative for the sizes
    /// used, so rounding down matches integer division in the other text.
    /// </summary>
    public const string Lua = """
        local function gm_match(pat, text, i, j, seen)
          local at = i .. ":" .. j
          local had = seen[at]
          if had ~= nil then return had == 1 end
          local ok = false
          if i == #pat then
            ok = j == #text
          else
            local c = pat:sub(i + 1, i + 1)
            if c == "*" then
              ok = gm_match(pat, text, i + 1, j, seen) or (j < #text and gm_match(pat, text, i, j + 1, seen))
            elseif j < #text and (c == "?" or c == text:sub(j + 1, j + 1)) then
              ok = gm_match(pat, text, i + 1, j + 1, seen)
            end
          end
          seen[at] = ok and 1 or 0
          return ok
        end

        function glob_memo(n)
          local pats = { "*.trelk", "m?/*", "*a*b*c*", "item_??", "*_*_*", "q*z", "*", "*s*.*k" }
          local pieces = { "m2", "/", "items", "a", "b", "c", "_", ".trelk", "q", "z", "x", "shell" }
          local files = {}
          for i = 0, n - 1 do
            local file = ""
            local k = i
            for t = 0, 3 + i % 5 - 1 do
              file = file .. pieces[k % #pieces + 1]
              k = k // 3 + t * 7 + i
            end
            files[#files + 1] = file
          end
          local hits, looked = 0, 0
          for p = 1, #pats do
            local pat = pats[p]
            for f = 1, #files do
              local seen = {}
              if gm_match(pat, files[f], 0, 0, seen) then hits = hits + 1 end
              for _ in pairs(seen) do looked = looked + 1 end
            end
          end
          return hits % 2000 * 1000000 + looked % 1000000
        end

        local function hf_codes(node, prefix, codes)
          if node.ch ~= nil then
            codes[node.ch] = prefix
            return
          end
          hf_codes(node.l, prefix .. "0", codes)
          hf_codes(node.r, prefix .. "1", codes)
        end

        local function hf_lightest(nodes)
          local best = 1
          for i = 2, #nodes do
            if nodes[i].w < nodes[best].w then best = i end
          end
          return best
        end

        function huffman(n)
          local vocab = { "merge", "the", "shells", "into", "pearls", "and", "sell", "a", "lantern", "quickly" }
          local letters = {}
          for i = 0, n - 1 do
            local word = vocab[(i * 7 + i // 3) % #vocab + 1]
            for k = 1, #word do letters[#letters + 1] = word:sub(k, k) end
            letters[#letters + 1] = " "
          end
          local freq, kinds = {}, 0
          for i = 1, #letters do
            local c = letters[i]
            if freq[c] == nil then kinds = kinds + 1 end
            freq[c] = (freq[c] or 0) + 1
          end
          local nodes = {}
          for c, w in pairs(freq) do nodes[#nodes + 1] = { ch = c, w = w } end
          while #nodes > 1 do
            local first = table.remove(nodes, hf_lightest(nodes))
            local second = table.remove(nodes, hf_lightest(nodes))
            nodes[#nodes + 1] = { w = first.w + second.w, l = first, r = second }
          end
          local root = nodes[1]
          local codes = {}
          hf_codes(root, "", codes)
          local bits = {}
          for i = 1, #letters do
            local code = codes[letters[i]]
            for k = 1, #code do bits[#bits + 1] = code:sub(k, k) == "1" and 1 or 0 end
          end
          local same, at, node = 0, 1, root
          for i = 1, #bits do
            if bits[i] == 0 then node = node.l else node = node.r end
            if node.ch ~= nil then
              if node.ch == letters[at] then same = same + 1 end
              at = at + 1
              node = root
            end
          end
          return #bits * 100 + (same == #letters and 10 or 0) + kinds % 10
        end

        local function km_push(heap, item, less)
          heap[#heap + 1] = item
          local i = #heap
          while i > 1 do
            local up = i // 2
            if not less(heap[i], heap[up]) then break end
            heap[i], heap[up] = heap[up], heap[i]
            i = up
          end
        end

        local function km_pop(heap, less)
          local top = heap[1]
          local last = heap[#heap]
          heap[#heap] = nil
          if #heap > 0 then
            heap[1] = last
            local i = 1
            while true do
              local l = i * 2
              if l > #heap then break end
              local c = l
              if l + 1 <= #heap and less(heap[l + 1], heap[l]) then c = l + 1 end
              if not less(heap[c], heap[i]) then break end
              heap[i], heap[c] = heap[c], heap[i]
              i = c
            end
          end
          return top
        end

        function kway_merge(n)
          local runs = {}
          for r = 0, 11 do
            local run = {}
            local v = r * 3
            for i = 0, n // 12 + r - 1 do
              v = v + 1 + (i * 7 + r * 13) % 9
              run[#run + 1] = v
            end
            runs[#runs + 1] = run
          end
          local compared = 0
          local less = function(a, b)
            compared = compared + 1
            if a.v ~= b.v then return a.v < b.v end
            return a.run < b.run
          end
          local heap = {}
          for r = 0, #runs - 1 do km_push(heap, { run = r, at = 0, v = runs[r + 1][1] }, less) end
          local last, ordered, h = -1, 1, 0
          while #heap > 0 do
            local top = km_pop(heap, less)
            if top.v < last then ordered = 0 end
            last = top.v
            h = (h * 31 + top.v * 7 + top.run) % 1000003
            local nxt = top.at + 1
            local run = runs[top.run + 1]
            if nxt < #run then km_push(heap, { run = top.run, at = nxt, v = run[nxt + 1] }, less) end
          end
          return (h * 10 + ordered + compared) % 1000000007
        end

        local function wd_split(line)
          local out = {}
          local cur = ""
          for i = 1, #line do
            local c = line:sub(i, i)
            if c == " " then
              if #cur > 0 then
                out[#out + 1] = cur
                cur = ""
              end
            else
              cur = cur .. c
            end
          end
          if #cur > 0 then out[#out + 1] = cur end
          return out
        end

        local function wd_script(a, b)
          local runs = {}
          for i = 1, #a + 1 do
            local row = {}
            for j = 1, #b + 1 do row[j] = 0 end
            runs[i] = row
          end
          for i = #a, 1, -1 do
            for j = #b, 1, -1 do
              if a[i] == b[j] then
                runs[i][j] = runs[i + 1][j + 1] + 1
              else
                local down, across = runs[i + 1][j], runs[i][j + 1]
                runs[i][j] = down > across and down or across
              end
            end
          end
          local out = ""
          local ai, bj = 1, 1
          while ai <= #a and bj <= #b do
            if a[ai] == b[bj] then
              out = out .. " " .. a[ai]
              ai = ai + 1
              bj = bj + 1
            elseif runs[ai + 1][bj] >= runs[ai][bj + 1] then
              out = out .. " -" .. a[ai]
              ai = ai + 1
            else
              out = out .. " +" .. b[bj]
              bj = bj + 1
            end
          end
          while ai <= #a do
            out = out .. " -" .. a[ai]
            ai = ai + 1
          end
          while bj <= #b do
            out = out .. " +" .. b[bj]
            bj = bj + 1
          end
          return out
        end

        function word_diff(n)
          local vocab = { "pearl", "shell", "lamp", "rope", "net", "boat", "gull", "tide", "sand", "reef", "crab" }
          local h = 0
          for k = 0, n - 1 do
            local left, right = "", ""
            for w = 0, 13 do
              local word = vocab[(k * 5 + w * 3) % #vocab + 1]
              left = left .. word .. " "
              if (k + w) % 4 ~= 0 then right = right .. word .. " " end
              if k * w % 5 == 1 then right = right .. vocab[(w + k) % #vocab + 1] .. " " end
            end
            local d = wd_script(wd_split(left), wd_split(right))
            local added, removed = 0, 0
            for c = 1, #d do
              local ch = d:sub(c, c)
              if ch == "+" then added = added + 1 end
              if ch == "-" then removed = removed + 1 end
            end
            h = (h * 31 + #d * 7 + added * 3 + removed) % 1000003
          end
          return h
        end

        local LX_START, LX_WORD, LX_NUMBER, LX_QUOTED, LX_COMMENT = 0, 1, 2, 3, 4
        local LX_DIGITS = "0123456789"
        local LX_LETTERS = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_"

        local function lx_digit(c) return string.find(LX_DIGITS, c, 1, true) ~= nil end

        local function lx_letter(c) return string.find(LX_LETTERS, c, 1, true) ~= nil end

        local function lx_read(src, counts)
          local state = LX_START
          local cur = ""
          local number, found, sum = 0, 0, 0
          local i = 1
          while i <= #src + 1 do
            local c = i <= #src and src:sub(i, i) or "\n"
            local again = false
            if state == LX_START then
              if c == "#" then
                state = LX_COMMENT
              elseif c == "\"" then
                state = LX_QUOTED
                cur = ""
              elseif lx_digit(c) then
                state = LX_NUMBER
                number = 0
                again = true
              elseif lx_letter(c) then
                state = LX_WORD
                cur = ""
                again = true
              elseif c ~= " " and c ~= "\n" then
                local key = "op " .. c
                counts[key] = (counts[key] or 0) + 1
                found = found + 1
              end
            elseif state == LX_WORD then
              if lx_letter(c) or lx_digit(c) then
                cur = cur .. c
              else
                local key = "word " .. cur
                counts[key] = (counts[key] or 0) + 1
                found = found + 1
                state = LX_START
                again = true
              end
            elseif state == LX_NUMBER then
              if lx_digit(c) then
                number = (number * 10 + string.find(LX_DIGITS, c, 1, true) - 1) % 1000003
              else
                sum = (sum + number) % 1000003
                found = found + 1
                state = LX_START
                again = true
              end
            elseif state == LX_QUOTED then
              if c == "\"" then
                local key = "text " .. cur
                counts[key] = (counts[key] or 0) + 1
                found = found + 1
                state = LX_START
              else
                cur = cur .. c
              end
            elseif c == "\n" then
              state = LX_START
            end
            if not again then i = i + 1 end
          end
          return found % 1000 * 1000003 + sum
        end

        function enum_lexer(n)
          local names = { "speed", "rate", "title", "gulls", "max_stack", "tide2" }
          local src = ""
          for i = 0, n - 1 do
            local name = names[i % #names + 1]
            src = src .. name .. " = " .. (i * 37 % 1000) .. "; # line " .. i .. "\n"
            if i % 3 == 0 then src = src .. "title = \"pearl " .. (i % 7) .. "\";\n" end
            if i % 4 == 1 then src = src .. name .. "+" .. (i % 9) .. "*rate\n" end
          end
          local counts = {}
          local read = lx_read(src, counts)
          local kinds, entries = 0, 0
          for k, v in pairs(counts) do
            kinds = (kinds + v * #k) % 1000003
            entries = entries + 1
          end
          return (read % 1000000007 + kinds * 13 + entries) % 1000000007
        end

        local function sm_make(n, seed)
          local m = {}
          for k = 0, n * 3 - 1 do
            local r = (k * 7 + seed) % n
            local c = (k * 13 + seed * 5 + k // n) % n
            local row = m[r]
            if row == nil then
              row = {}
              m[r] = row
            end
            row[c] = (row[c] or 0) + k % 9 + 1
          end
          return m
        end

        local function sm_mul(a, b)
          local out = {}
          for r, row in pairs(a) do
            local acc = {}
            for k, v in pairs(row) do
              local other = b[k]
              if other ~= nil then
                for c, w in pairs(other) do acc[c] = ((acc[c] or 0) + v * w) % 10007 end
              end
            end
            out[r] = acc
          end
          return out
        end

        function sparse_mat(n)
          local a = sm_make(n, 1)
          local b = sm_make(n, 2)
          local p = sm_mul(a, b)
          local q = sm_mul(p, a)
          local h, cells = 0, 0
          for r, row in pairs(q) do
            for c, v in pairs(row) do
              h = (h + (r * 31 + c) % 1000 * v) % 1000003
              cells = cells + 1
            end
          end
          return h * 1000 + cells % 1000
        end
        """;
}
