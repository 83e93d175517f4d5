namespace Tirra.Bench.Script;

/// <summary>
/// Further programs of the kinds a scripter writes, beside the suite and never used to shape the machine: they show
/// whether its speed holds on code it has not seen. Each gives the same answer in both languages; they are loaded
/// with the suite and build on its helpers.
/// </summary>
static class ScriptChecks
{
    public const string Trelk = """
        func int insertion(int n) {
            var xs = random_list(n, 3);
            for (var i = 1; i < xs.Count; i++) {
                int v = xs[i];
                int j = i - 1;
                while (j >= 0 && xs[j] > v) {
                    xs[j + 1] = xs[j];
                    j--;
                }
                xs[j + 1] = v;
            }
            int check = 0;
            for (var i = 0; i < xs.Count; i++) { check = (check * 31 + xs[i]) % 1000003; }
            return check;
        }

        func int bsearch_find([]int xs, int v) {
            int lo = 0;
            int hi = xs.Count - 1;
            while (lo <= hi) {
                int mid = (lo + hi) / 2;
                int at = xs[mid];
                if (at == v) { return mid; }
                if (at < v) { lo = mid + 1; } else { hi = mid - 1; }
            }
            return -1;
        }

        func int bsearch(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i * 3 + 1); }
            int total = 0;
            for (var i = 0; i < n; i++) { total += bsearch_find(xs, (i * 7919) % (n * 3)); }
            return total;
        }

        func int sieve(int n) {
            []bool composite = [];
            for (var i = 0; i <= n; i++) { composite.Add(false); }
            int count = 0;
            for (var i = 2; i <= n; i++) {
                if (!composite[i]) {
                    count++;
                    for (var j = i * i; j <= n; j += i) { composite[j] = true; }
                }
            }
            return count;
        }

        func [][]int sc_matrix(int n, int seed) {
            [][]int m = [];
            for (var y = 0; y < n; y++) {
                []int row = [];
                for (var x = 0; x < n; x++) { row.Add((x * seed + y * 7 + 1) % 10); }
                m.Add(row);
            }
            return m;
        }

        func int matmul(int n) {
            var a = sc_matrix(n, 3);
            var b = sc_matrix(n, 5);
            [][]int c = [];
            for (var i = 0; i < n; i++) {
                []int row = [];
                for (var j = 0; j < n; j++) {
                    int s = 0;
                    for (var k = 0; k < n; k++) { s += a[i][k] * b[k][j]; }
                    row.Add(s);
                }
                c.Add(row);
            }
            int check = 0;
            for (var i = 0; i < n; i++) {
                for (var j = 0; j < n; j++) { check = (check * 7 + c[i][j]) % 1000003; }
            }
            return check;
        }

        func int relax(int n) {
            [][]int edges = [];
            for (var i = 0; i < n * 4; i++) {
                []int e = [];
                e.Add(i % n);
                e.Add((i * 13 + 7) % n);
                e.Add((i * 31) % 17 + 1);
                edges.Add(e);
            }
            []int dist = [];
            for (var i = 0; i < n; i++) { dist.Add(1000000000); }
            dist[0] = 0;
            bool changed = true;
            int rounds = 0;
            while (changed && rounds < n) {
                changed = false;
                rounds++;
                foreach (var e in edges) {
                    int from = e[0];
                    if (dist[from] < 1000000000) {
                        int d = dist[from] + e[2];
                        if (d < dist[e[1]]) {
                            dist[e[1]] = d;
                            changed = true;
                        }
                    }
                }
            }
            int total = rounds;
            foreach (var d in dist) {
                if (d < 1000000000) { total += d; }
            }
            return total;
        }

        func int build_text(int n) {
            string s = "";
            int sevens = 0;
            for (var i = 0; i < n; i++) {
                string d = string(i % 10);
                if (d == "7") { sevens++; }
                s = s + d;
                if (s.Count > 200) { s = ""; }
            }
            return sevens * 1000 + s.Count;
        }
        """;

    public const string Lua = """
        function insertion(n)
          local xs = random_list(n, 3)
          for i = 2, #xs do
            local v = xs[i]
            local j = i - 1
            while j >= 1 and xs[j] > v do
              xs[j + 1] = xs[j]
              j = j - 1
            end
            xs[j + 1] = v
          end
          local check = 0
          for i = 1, #xs do check = (check * 31 + xs[i]) % 1000003 end
          return check
        end

        local function bsearch_find(xs, v)
          local lo, hi = 1, #xs
          while lo <= hi do
            local mid = (lo + hi) // 2
            local at = xs[mid]
            if at == v then return mid - 1 end
            if at < v then lo = mid + 1 else hi = mid - 1 end
          end
          return -1
        end

        function bsearch(n)
          local xs = {}
          for i = 0, n - 1 do xs[i + 1] = i * 3 + 1 end
          local total = 0
          for i = 0, n - 1 do total = total + bsearch_find(xs, (i * 7919) % (n * 3)) end
          return total
        end

        function sieve(n)
          local composite = {}
          for i = 0, n do composite[i + 1] = false end
          local count = 0
          for i = 2, n do
            if not composite[i + 1] then
              count = count + 1
              for j = i * i, n, i do composite[j + 1] = true end
            end
          end
          return count
        end

        local function sc_matrix(n, seed)
          local m = {}
          for y = 0, n - 1 do
            local row = {}
            for x = 0, n - 1 do row[x + 1] = (x * seed + y * 7 + 1) % 10 end
            m[y + 1] = row
          end
          return m
        end

        function matmul(n)
          local a = sc_matrix(n, 3)
          local b = sc_matrix(n, 5)
          local c = {}
          for i = 1, n do
            local row = {}
            local ai = a[i]
            for j = 1, n do
              local s = 0
              for k = 1, n do s = s + ai[k] * b[k][j] end
              row[j] = s
            end
            c[i] = row
          end
          local check = 0
          for i = 1, n do
            for j = 1, n do check = (check * 7 + c[i][j]) % 1000003 end
          end
          return check
        end

        function relax(n)
          local edges = {}
          for i = 0, n * 4 - 1 do
            edges[i + 1] = { i % n, (i * 13 + 7) % n, (i * 31) % 17 + 1 }
          end
          local dist = {}
          for i = 1, n do dist[i] = 1000000000 end
          dist[1] = 0
          local changed = true
          local rounds = 0
          while changed and rounds < n do
            changed = false
            rounds = rounds + 1
            for k = 1, #edges do
              local e = edges[k]
              local from = e[1]
              if dist[from + 1] < 1000000000 then
                local d = dist[from + 1] + e[3]
                if d < dist[e[2] + 1] then
                  dist[e[2] + 1] = d
                  changed = true
                end
              end
            end
          end
          local total = rounds
          for i = 1, n do
            if dist[i] < 1000000000 then total = total + dist[i] end
          end
          return total
        end

        function build_text(n)
          local s = ""
          local sevens = 0
          for i = 0, n - 1 do
            local d = tostring(i % 10)
            if d == "7" then sevens = sevens + 1 end
            s = s .. d
            if #s > 200 then s = "" end
          end
          return sevens * 1000 + #s
        end
        """;
}
