/*
 * Holds two source texts, one in Trelk and one in Lua, that carry the same programs under the same
 * function names, so a caller can run a pair and compare one integer. The benchmark functions take
 * a count of rounds and fold their work into the number they return. The two texts must change
 * together: a constant, a loop bound or a step altered in one alone makes the answers part. Maps,
 * lists and counters are built afresh inside each call, and the global week is emptied when quests
 * starts, so the functions can be called in any order and repeatedly.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Further programs over maps and text, written as a scripter writes them and never used to shape the machine: word
/// counts over a text, a nested configuration walked and changed, a board of cells kept as maps, lines of comma
/// separated fields parsed by hand, and quests whose conditions and rewards sit in maps of functions, cleared once
/// paid, over a week's tally kept in a global. Each gives the same answer in both languages.
/// </summary>
static class ScriptTableChecks
{
    /// <summary>
    /// Counts such as freq[word] + 1 rely on an absent key of an int map reading as zero. Writes
    /// through fields, a and b must reach the stored map, or bonuses and merged levels would be
    /// lost between rounds. Foreach over a map feeds only sums and a maximum, so visiting order
    /// cannot alter the result. In quests a reward is called before its entry is set to null, and
    /// steady is kept to pay again. With days = 1, the tally has xp 28 and gold 9; first_gold lifts
    /// gold to 59, its late check makes xp 29, and the result is 59030.
    /// </summary>
    public const string Trelk = """
        func int wordfreq(int passes) {
            []string vocab = ["tide", "shell", "reef", "gull", "salt", "kelp", "dune"];
            string text = "";
            int x = 11;
            for (var i = 0; i < 500; i++) {
                x = (x * 29 + 7) % 101;
                text = text + vocab[x % 7] + " ";
            }
            [string]int freq = {};
            for (var p = 0; p < passes; p++) {
                string word = "";
                for (var i = 0; i < text.Count; i++) {
                    string c = text.At(i);
                    if (c == " ") {
                        if (word.Count > 0) { freq[word] = freq[word] + 1; }
                        word = "";
                    } else {
                        word = word + c;
                    }
                }
            }
            int total = 0;
            int most = 0;
            foreach (var w, k in freq) {
                total += k * w.Count;
                if (k > most) { most = k; }
            }
            return total * 1000 + most % 1000;
        }

        func int config(int n) {
            [string][string]int cfg = {};
            []string sections = ["board", "shop", "quest", "event"];
            for (var s = 0; s < sections.Count; s++) {
                [string]int fields = {};
                fields["width"] = 5 + s;
                fields["height"] = 7 + s * 2;
                fields["cost"] = 10 * (s + 1);
                fields["level"] = s % 3;
                cfg[sections[s]] = fields;
            }
            int total = 0;
            for (var r = 0; r < n; r++) {
                foreach (var name, fields in cfg) {
                    int area = fields["width"] * fields["height"];
                    if (fields.Contains("bonus")) { area += fields["bonus"]; }
                    total = (total + area * name.Count + fields["cost"] * (r % 5)) % 1000003;
                    if (r % 7 == 0) { fields["bonus"] = fields["bonus"] + fields["level"] + 1; }
                }
            }
            return total;
        }

        func int board_cells(int n) {
            [][string]int cells = [];
            for (var i = 0; i < 64; i++) {
                [string]int c = {};
                c["kind"] = (i * 5 + i % 7) % 3;
                c["level"] = 1;
                cells.Add(c);
            }
            int score = 0;
            for (var r = 0; r < n; r++) {
                for (var i = 0; i < 63; i++) {
                    if (i % 8 != 7) {
                        var a = cells[i];
                        var b = cells[i + 1];
                        if (a["kind"] == b["kind"] && a["level"] == b["level"] && a["level"] > 0) {
                            a["level"] = a["level"] + 1;
                            b["level"] = 0;
                            score += a["level"];
                        } else if (b["level"] == 0) {
                            b["level"] = 1;
                            b["kind"] = (a["kind"] + r + i) % 3;
                        }
                    }
                }
            }
            int left = 0;
            foreach (var c in cells) { left += c["level"] * (c["kind"] + 1); }
            return score * 1000 + left % 1000;
        }

        func int csv_number(string s) {
            int v = 0;
            for (var i = 0; i < s.Count; i++) { v = v * 10 + "0123456789".IndexOf(s.At(i)); }
            return v;
        }

        func int csv(int n) {
            []string names = ["apple", "pear", "fig", "plum"];
            [string]int seen = {};
            int total = 0;
            for (var r = 0; r < n; r++) {
                string line = names[r % 4] + "," + string(r % 13 + 1) + "," + string(r % 7 * 3 + 2);
                []string fields = [];
                string cur = "";
                for (var i = 0; i < line.Count; i++) {
                    string c = line.At(i);
                    if (c == ",") { fields.Add(cur); cur = ""; } else { cur = cur + c; }
                }
                fields.Add(cur);
                int qty = csv_number(fields[1]);
                total = (total + qty * csv_number(fields[2])) % 1000003;
                seen[fields[0]] = seen[fields[0]] + qty;
            }
            foreach (var k, v in seen) { total = (total + v * k.Count) % 1000003; }
            return total;
        }

        [string]int week;

        func int quests(int days) {
            week = {};
            [][string]int deeds = [];
            for (var i = 0; i < 40; i++) {
                [string]int d = {};
                d["day"] = i % 7;
                d["xp"] = 3 + i % 5;
                d["gold"] = i % 4;
                deeds.Add(d);
            }
            [string]func bool(int) wants = {};
            [string]func int(int) rewards = {};
            int fired = 0;
            wants["first_gold"] = func bool(int g) { return g > 0; };
            rewards["first_gold"] = func int(int g) { fired++; return 50; };
            wants["rich"] = func bool(int g) { return g > 300; };
            rewards["rich"] = func int(int g) { fired++; return g / 2; };
            wants["steady"] = func bool(int g) { return g % 5 == 0; };
            rewards["steady"] = func int(int g) { return 7; };
            []string names = ["first_gold", "rich", "steady"];
            int gold = 0;
            int xp = 0;
            for (var day = 0; day < days; day++) {
                if (day % 7 == 0) { week = {}; }
                foreach (var d in deeds) {
                    if (d["day"] == day % 7) {
                        week["xp"] = week["xp"] + d["xp"];
                        week["gold"] = week["gold"] + d["gold"];
                    }
                }
                gold += week["gold"] % 11;
                xp += week["xp"];
                foreach (var name in names) {
                    var want = wants[name];
                    if (want == null) { continue; }
                    bool due = want(gold) && rewards[name] != null;
                    bool late = day > days / 2 || want(xp);
                    if (due) {
                        gold += rewards[name](gold);
                        if (name != "steady") {
                            wants[name] = null;
                            rewards[name] = null;
                        }
                    }
                    if (late) { xp++; }
                }
            }
            return gold * 1000 + xp % 1000 + fired;
        }
        """;

    /// <summary>
    /// Mirrors the Trelk text with Lua's rules made explicit. Lists start at one, so computed
    /// indexes gain 1 and string.find loses 1; absent keys are nil, hence the "or 0"; and // keeps
    /// halves whole, where / would give a float. The order of pairs is unspecified, so its loops
    /// may only add or take a maximum. In board_cells, i % 8 ~= 7 keeps a pair within one row of
    /// eight, and level &gt; 0 stops two emptied cells from merging. For csv(2), "apple,1,2" and
    /// "pear,2,5" give 2 + 10, then 1 * 5 + 2 * 4 from seen, so 25.
    /// </summary>
    public const string Lua = """
        function wordfreq(passes)
          local vocab = { "tide", "shell", "reef", "gull", "salt", "kelp", "dune" }
          local text = ""
          local x = 11
          for i = 1, 500 do
            x = (x * 29 + 7) % 101
            text = text .. vocab[x % 7 + 1] .. " "
          end
          local freq = {}
          for p = 1, passes do
            local word = ""
            for i = 1, #text do
              local c = text:sub(i, i)
              if c == " " then
                if #word > 0 then freq[word] = (freq[word] or 0) + 1 end
                word = ""
              else
                word = word .. c
              end
            end
          end
          local total, most = 0, 0
          for w, k in pairs(freq) do
            total = total + k * #w
            if k > most then most = k end
          end
          return total * 1000 + most % 1000
        end

        function config(n)
          local cfg = {}
          local sections = { "board", "shop", "quest", "event" }
          for s = 0, #sections - 1 do
            cfg[sections[s + 1]] = { width = 5 + s, height = 7 + s * 2, cost = 10 * (s + 1), level = s % 3 }
          end
          local total = 0
          for r = 0, n - 1 do
            for name, fields in pairs(cfg) do
              local area = fields.width * fields.height
              if fields.bonus then area = area + fields.bonus end
              total = (total + area * #name + fields.cost * (r % 5)) % 1000003
              if r % 7 == 0 then fields.bonus = (fields.bonus or 0) + fields.level + 1 end
            end
          end
          return total
        end

        function board_cells(n)
          local cells = {}
          for i = 0, 63 do cells[i + 1] = { kind = (i * 5 + i % 7) % 3, level = 1 } end
          local score = 0
          for r = 0, n - 1 do
            for i = 0, 62 do
              if i % 8 ~= 7 then
                local a, b = cells[i + 1], cells[i + 2]
                if a.kind == b.kind and a.level == b.level and a.level > 0 then
                  a.level = a.level + 1
                  b.level = 0
                  score = score + a.level
                elseif b.level == 0 then
                  b.level = 1
                  b.kind = (a.kind + r + i) % 3
                end
              end
            end
          end
          local left = 0
          for i = 1, #cells do left = left + cells[i].level * (cells[i].kind + 1) end
          return score * 1000 + left % 1000
        end

        local function csv_number(s)
          local v = 0
          for i = 1, #s do v = v * 10 + string.find("0123456789", s:sub(i, i), 1, true) - 1 end
          return v
        end

        function csv(n)
          local names = { "apple", "pear", "fig", "plum" }
          local seen = {}
          local total = 0
          for r = 0, n - 1 do
            local line = names[r % 4 + 1] .. "," .. tostring(r % 13 + 1) .. "," .. tostring(r % 7 * 3 + 2)
            local fields = {}
            local cur = ""
            for i = 1, #line do
              local c = line:sub(i, i)
              if c == "," then fields[#fields + 1] = cur cur = "" else cur = cur .. c end
            end
            fields[#fields + 1] = cur
            local qty = csv_number(fields[2])
            total = (total + qty * csv_number(fields[3])) % 1000003
            seen[fields[1]] = (seen[fields[1]] or 0) + qty
          end
          for k, v in pairs(seen) do total = (total + v * #k) % 1000003 end
          return total
        end

        week = {}

        function quests(days)
          week = {}
          local deeds = {}
          for i = 0, 39 do deeds[#deeds + 1] = { day = i % 7, xp = 3 + i % 5, gold = i % 4 } end
          local wants, rewards = {}, {}
          local fired = 0
          wants.first_gold = function(g) return g > 0 end
          rewards.first_gold = function(g) fired = fired + 1 return 50 end
          wants.rich = function(g) return g > 300 end
          rewards.rich = function(g) fired = fired + 1 return g // 2 end
          wants.steady = function(g) return g % 5 == 0 end
          rewards.steady = function(g) return 7 end
          local names = { "first_gold", "rich", "steady" }
          local gold, xp = 0, 0
          for day = 0, days - 1 do
            if day % 7 == 0 then week = {} end
            for _, d in ipairs(deeds) do
              if d.day == day % 7 then
                week.xp = (week.xp or 0) + d.xp
                week.gold = (week.gold or 0) + d.gold
              end
            end
            gold = gold + (week.gold or 0) % 11
            xp = xp + (week.xp or 0)
            for _, name in ipairs(names) do
              local want = wants[name]
              if want ~= nil then
                local due = want(gold) and rewards[name] ~= nil
                local late = day > days // 2 or want(xp)
                if due then
                  gold = gold + rewards[name](gold)
                  if name ~= "steady" then
                    wants[name] = nil
                    rewards[name] = nil
                  end
                end
                if late then xp = xp + 1 end
              end
            end
          end
          return gold * 1000 + xp % 1000 + fired
        end
        """;
}
