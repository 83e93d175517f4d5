/*
 * Times script functions on two engines in one process and stops with an exception as soon as
 * their results differ. Run builds the machines, starts the long-lived fibers and lists the rows,
 * each a name, a repeat count and two delegates that return a number; no delegate runs until its
 * row is reached. For a chosen row both delegates run once, their results are compared, and only
 * then does RatioRun.Compare time them. Rows share machines, so what one row leaves in a machine
 * is there for the next. Growth comes last with machines of its own and divides each time by the
 * fibers or modules handled, so that a steady cost reads the same at each size.
 */
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;

namespace Tirra.Bench.Script;

/// <summary>
/// Runs each script program compiled by our compiler on our machine and the same program on Lua 5.4 in one process,
/// and prints the ratio of their times; then how waiting fibers and loaded modules grow with their number.
/// </summary>
static class ScriptVersusLua
{
    /// <summary>The word that runs our side on the machine's frames alone, no function translated.</summary>
    public const string Interpreted = "interpreted";

    /// <summary>The word that runs no timing but lists what the translation refused while each row ran.</summary>
    public const string Refusals = "refusals";

    /// <summary>
    /// Every row, or only those whose names contain one of <paramref name="only"/>; with <see cref="Interpreted"/>
    /// among them, our side never translates a function, which shows what a function the translation refuses costs.
    /// </summary>
    public static int Run(IReadOnlyList<string> only)
    {
        // The two mode words are matched whole and in exact case, unlike the row filters, which
        // match any part of a name in either case.
        var translates = !only.Contains(Interpreted);
        var census = only.Contains(Refusals);
        // The mode words are taken out so that they do not act as row filters. With "interpreted"
        // alone the list becomes empty, which means every row; left in, it would be a filter that
        // drops each row whose name lacks it. "interpreted" with "sort" leaves "sort", so the
        // sorting rows run untranslated.
        only = [.. only.Where(w => w != Interpreted && w != Refusals)];
        // Serves the rows made by Both, which reach it by function name through Call. It is one
        // machine for all of them, so globals and loaded code last from row to row.
        var ours = new ScriptPrograms(translates);
        // Disposed when Run is left by any way out: the early return of the census, the normal
        // end, or the exception for differing results. The row delegates capture it, so they must
        // not be called after Run has returned.
        using var lua = new LuaBaseline();
        ours.StartFibers("spinner", 100);
        // The number must stay equal to the spinners started in their own machine below and to the
        // 100 which their row reports, so that a tick does the same amount of work on both sides.
        lua.Call("start_spinners", 100);
        ours.StartFibers("sleeper", 1000);
        // Held to the same rule as the spinners: 1000 here, 1000 in the sleepers machine and 1000
        // as the value of the waiting row. The Lua side keeps both kinds in one state and
        // separates them by function, tick_sleepers and tick_spinners.
        lua.Call("start_sleepers", 1000);
        // The spinners tick in their own machine below; these tick only the sleepers.
        var sleepers = new ScriptPrograms(translates);
        sleepers.StartFibers("sleeper", 1000);
        // A tick is asked of a whole machine, not of one kind of fiber, so spinners kept together
        // with the sleepers would be charged to the sleepers' row as well. Hence one machine for
        // each kind.
        var spinners = new ScriptPrograms(translates);
        spinners.StartFibers("spinner", 100);
        // Built before the row filter is looked at, so the shipped bundle is read, and has to be
        // present, even when the chosen rows never use it.
        var game = new ShippedScripts(translates);
        // Workers that yield run alone in a machine of their own, ticked until every one has ended.
        var workers = new ScriptPrograms(translates);
        // Belongs to the row with pl_producer and pl_consumer near the end of the table. The row
        // "composed transforms" calls a script function that is also named pipeline, but that one
        // runs in the shared machine through Call.
        var pipeline = new ScriptPrograms(translates);
        // Shared by four rows, the two made by Numbered and the two with gen_ functions. Each
        // hands RunFibers a reset function and a result function of its own group, ls_ or gen_,
        // and the result is what gets compared with Lua's.
        var generators = new ScriptPrograms(translates);
        // A program of the suite, called with the same argument on both sides.
        (string, int, Func<long>, Func<long>) Both(string name, int repeat, string function, long argument) =>
            (name, repeat, () => ours.Call(function, argument), () => lua.Call(function, argument));
        // 300 fibers of a coroutine, each passed its number, run to their end on both sides.
        (string, int, Func<long>, Func<long>) Numbered(string name, string body, string function) =>
            (
                name,
                10,
                () => generators.RunFibers("ls_reset", body, 300, k => new StackList<Val>(Val.NewInt(k)), "ls_result"),
                () => lua.Call(function, 300)
            );
        // Building the table only makes delegates, so a row that is filtered out costs nothing
        // more. The name is both the printed label and the text the filters search, so a prefix
        // such as "unseen" picks a whole group. The size in a name is plain text and has to be
        // kept in step with the argument by hand: "quicksort, 10k" goes with 10_000. The repeat
        // count goes to RatioRun.Compare; a tick is short and takes 2000, while the heavier
        // programs take 10.
        var rows = new (string Name, int Repeat, Func<long> Ours, Func<long> Lua)[]
        {
            ("game condition, 1k calls", 50, () => game.LevelChecks(1000), () => lua.LevelChecks(1000)),
            Both("recursion, fib(20)", 20, "fib", 20),
            Both("arithmetic with %, 100k", 20, "arith", 100_000),
            Both("counted loop, 100k passes", 20, "count_up", 100_000),
            Both("list fill and index, 10k", 50, "lists", 10_000),
            Both("map fill and index, 10k", 20, "maps", 10_000),
            Both("string building, 1k", 50, "strings", 1000),
            Both("method calls, 10k", 50, "methods", 10_000),
            Both("native calls, 10k", 50, "natives", 10_000),
            Both("quicksort, 10k", 10, "sort", 10_000),
            Both("map/filter/fold closures, 50k", 10, "closures", 50_000),
            Both("flood fill, 100x100 grid", 20, "flood_grid", 100),
            Both("flood fill, 9x7 board x100", 20, "flood_board", 100),
            Both("graph search, 10k nodes", 10, "graph", 10_000),
            Both("string keys and joins, 5k", 20, "words", 5000),
            Both("objects and inheritance, 10k", 20, "objects", 10_000),
            Both("list read 10 times, 10k", 10, "reads", 10_000),
            Both("recursion through a global, 20", 20, "global_recursion", 20),
            Both("tables of tables, 10k", 20, "tables", 10_000),
            Both("shape classes, 10k calls", 20, "shapes", 10_000),
            Both("event queue of closures, 20k", 10, "events", 20_000),
            Both("nested table walk, 100 passes", 10, "tree", 100),
            Both("text tokenizer, 200 lines", 10, "tokens", 200),
            Both("check: insertion sort, 2k", 10, "insertion", 2000),
            Both("check: binary search, 10k", 10, "bsearch", 10_000),
            Both("check: prime sieve, 100k", 10, "sieve", 100_000),
            Both("check: lists of lists, 40x40", 10, "matmul", 40),
            Both("check: path relaxations, 2k", 10, "relax", 2000),
            Both("check: string building, 10k", 10, "build_text", 10_000),
            Both("check: particles, 100 ticks", 10, "particles", 100),
            Both("check: item kinds, 300 days", 10, "stock", 300),
            Both("check: state objects, 200 ticks", 10, "machines", 200),
            Both("check: unit effects, 200 rounds", 10, "effects", 200),
            Both("check: item satchel, 400 days", 10, "satchel", 400),
            Both("check: comparator sort, 2k", 10, "comparator_sort", 2000),
            Both("check: memo map of closures, 10k", 10, "memo_table", 10_000),
            Both("check: event bus handlers, 10k", 10, "event_bus", 10_000),
            Both("check: composed transforms, 20k", 10, "pipeline", 20_000),
            Both("check: timer table of callbacks, 5k", 10, "timers", 5000),
            Both("check: word counts of a text, 20", 10, "wordfreq", 20),
            Both("check: nested config walk, 2k", 10, "config", 2000),
            Both("check: board of cell maps, 200", 10, "board_cells", 200),
            Both("check: comma fields parsed, 5k", 10, "csv", 5000),
            Both("check: quest triggers, 300 days", 10, "quests", 300),
            Both("check: heap of records, 3k", 10, "heap_records", 3000),
            Both("check: names in maps of texts, 5k", 10, "labels", 5000),
            Both("check: memo table emptied, 200", 10, "memo_reset", 200),
            Both("check: maps written out, 5k", 10, "recipes", 5000),
            Both("check: makers of function values, 20k", 10, "makers", 20_000),
            Both("check: slots emptied and searched, 20k", 10, "slots", 20_000),
            Both("check: flags in bits, 50k", 10, "flags", 50_000),
            Both("check: tree of chosen depths, 3k", 10, "tree_nodes", 3000),
            Both("check: shell sort, 5k", 10, "shell_sort", 5000),
            Both("check: pairs given back and indexed, 20k", 10, "span_pairs", 20_000),
            Both("check: two results of a call, 20k", 10, "split_sums", 20_000),
            Both("check: maze by a queue, 60x60", 10, "maze_path", 60),
            Both("check: paths over a heap, 40x40", 10, "heap_paths", 40),
            Both("check: report lines padded, 2k", 10, "report_lines", 2000),
            Both("check: inventory of stacks, 5k", 10, "stack_bag", 5000),
            Both("check: classes with a base hit, 20k", 10, "unit_classes", 20_000),
            Both("check: settings of any type, 20k", 10, "settings", 20_000),
            (
                "check: workers that yield, 200",
                10,
                () => workers.RunFibers("workers_reset", "worker", 200, "workers_result"),
                () => lua.Call("run_workers", 200)
            ),
            Both("check: best of a captured tally, 2k", 10, "best_scores", 2000),
            Both("check: recursion through a global value, 3k", 10, "global_steps", 3000),
            Both("check: floats drifting, 100 ticks", 10, "drift", 100),
            Both("check: window averages, 5k", 10, "window_avg", 5000),
            Both("check: visited cells by text keys, 20k", 10, "visited_keys", 20_000),
            Both("check: grouped and mapped, 5k", 10, "grouping", 5000),
            Both("check: phases of an enum, 2k ticks", 10, "phases", 2000),
            Both("check: orders in a ring, 50k", 10, "orders_ring", 50_000),
            Both("check: damage in floats, 50k", 10, "damage", 50_000),
            Both("check: search tree in lists, 3k", 10, "search_tree", 3000),
            Both("check: bounds of rows, 5k", 10, "minmax_rows", 5000),
            Both("check: numbers read from a text, 200", 10, "parse_pairs", 200),
            Both("check: vectors as float pairs, 20k", 10, "float_steer", 20_000),
            Both("check: tree sums two at a time, 200", 10, "tree_sums", 200),
            Both("check: payloads of any type, 20k", 10, "any_events", 20_000),
            Both("check: settings over defaults, 20k", 10, "config_layers", 20_000),
            Both("check: entities of any fields, 20k", 10, "entity_fields", 20_000),
            Both("check: events of kinds that override, 20k", 10, "daily_events", 20_000),
            Both("check: paths remembered in a map, 60", 10, "memo_paths", 60),
            Both("check: rooms searched as maps, 5k", 10, "room_search", 5000),
            Both("check: 40 timers in a heap of records, 5k fired", 10, "timer_heap", 5000),
            Both("check: expressions tokenized, 500", 10, "tokens_kinds", 500),
            Both("check: goods moved between stores, 20k", 10, "store_moves", 20_000),
            Both("check: records merge-sorted by closures, 2k", 10, "sort_records", 2000),
            Both("check: messages of any values, 20k", 10, "message_log", 20_000),
            Both("check: heap of jobs with a comparator, 3k", 10, "job_queue", 3000),
            Both("check: tree of map nodes, 3k", 10, "tree_objects", 3000),
            Both("check: split and join, 2k", 10, "split_join", 2000),
            Both("check: door machine over text keys, 20k", 10, "door_machine", 20_000),
            Both("check: step counts remembered in a map, 5k", 10, "collatz_memo", 5000),
            Both("check: inventory sorted by two keys, 600", 10, "inventory_sort", 600),
            Both("check: grid searched from three corners, 60", 10, "grid_bfs", 60),
            Both("check: matrix raised to a power, 24", 10, "matrix_power", 24),
            Both("check: twin primes by a sieve, 50k", 10, "twin_sieve", 50_000),
            Both("check: lines formatted and padded, 2k", 10, "text_format", 2000),
            Both("check: methods found up a class chain, 20k", 10, "class_chain", 20_000),
            Both("check: nested loops left early, 2k", 10, "daily_exits", 2000),
            Both("check: two results through function values, 20k", 10, "result_pairs", 20_000),
            Both("check: tallies under names read from a map, 20k", 10, "tally_by_name", 20_000),
            Both("check: counters kept in closures, 50k", 10, "counters", 50_000),
            Both("check: stack machine of text ops, 5k", 10, "stack_machine", 5000),
            Both("check: runs of letters and palindromes, 3k", 10, "run_lengths", 3000),
            Both("check: cards shuffled and dealt, 2k", 10, "card_deal", 2000),
            Both("check: a heap kept by a namespace, 20k", 10, "heap_ns", 20_000),
            Both("check: shortest paths over a map of lists, 2k", 10, "dijkstra", 2000),
            Both("check: partitions in a global memo, 150", 10, "partitions", 150),
            Both("check: expressions parsed and evaluated, 500", 10, "expr_eval", 500),
            Both("check: a nested document walked, 40", 10, "json_walk", 40),
            Both("check: moods of an enum, 1k ticks", 10, "moods", 1000),
            Both("check: deferred blocks on return, 20k", 10, "deferred", 20_000),
            Both("check: report lines formatted, 2k", 10, "string_report", 2000),
            Both("check: a grid transposed and rotated, 300", 10, "grid_turns", 300),
            Both("check: accounts of three kinds, 20k", 10, "bank", 20_000),
            Both("check: a sorted linked list, 600", 10, "linked_list", 600),
            Both("check: arguments left to defaults, 20k", 10, "default_args", 20_000),
            Both("check: sorted runs merged, 5k", 10, "merge_runs", 5000),
            Both("check: flights in floats, 200", 10, "ballistics", 200),
            Both("check: bits toggled and counted, 50k", 10, "bit_tricks", 50_000),
            Both("check: rows sorted by a name, 600", 10, "sorted_names", 600),
            Both("check: generators of closures, 300", 10, "generators", 300),
            Both("check: sets joined by union-find, 20k", 10, "union_find", 20_000),
            Both("check: knapsack and subsequence tables, 400", 10, "dp_tables", 400),
            Both("check: a cache of recent keys, 20k", 10, "lru_cache", 20_000),
            Both("check: a life grid of bools, 20", 10, "life", 20),
            Both("check: words grouped by letters, 3k", 10, "anagrams", 3000),
            Both("check: texts sliced and replaced, 1k", 10, "text_slices", 1000),
            Both("check: parser rules calling in a ring, 300", 10, "ring_parse", 300),
            Both("check: guard states calling in a ring, 3k", 10, "guard_ring", 3000),
            Both("check: turns deferring in their blocks, 2k", 10, "block_turns", 2000),
            Both("check: wrappers of captured functions, 20k", 10, "captured_fns", 20_000),
            Both("check: edit distance remembered in a map, 300", 10, "edit_memo", 300),
            Both("check: a document printed with indents, 300", 10, "pretty_doc", 300),
            Both("check: match-three cascades, 300 swaps", 10, "match_three", 300),
            Both("check: recipes put in order, 300", 10, "topo_recipes", 300),
            Both("check: a trie of words and prefixes, 5k", 10, "trie_prefixes", 5000),
            Both("check: queens placed by backtracking, 4 to 8", 10, "queens", 8),
            Both("check: permutations handed to a visitor, 8", 10, "perm_visits", 8),
            Both("check: spans sorted and merged, 5k", 10, "merge_spans", 5000),
            Both("check: neighbours by a hash of floats, 50 ticks", 10, "spatial_hash", 50),
            Both("check: lines of sight over a grid, 100", 10, "sight_lines", 100),
            Both("check: factorials in lists of digits, 200", 10, "big_factorial", 200),
            Both("check: numbers divided and rounded about zero, 50k", 10, "rounding", 50_000),
            Both("check: edits undone by commands of closures, 20k", 10, "undo_edits", 20_000),
            Both("check: a dialogue walked under flags, 5k", 10, "dialogue", 5000),
            Both("check: days counted into dates, 5k", 10, "calendar", 5000),
            Both("check: loot by weights of an enum, 50k", 10, "loot_rolls", 50_000),
            Both("check: matrices of floats multiplied, 30", 10, "float_matrix", 30),
            Both("check: bags of stacks merged, 2k", 10, "bag_merge", 2000),
            Both("check: actors in a heap by time and order, 20k", 10, "actor_schedule", 20_000),
            Both("check: regions filled by recursion, 60x60", 10, "fill_regions", 60),
            Both("check: text wrapped to a width, 2k", 10, "wrap_text", 2000),
            Both("check: a behaviour tree of closures, 20k", 10, "behaviour_tree", 20_000),
            Both("check: A* over a heap of node maps, 40x40", 10, "astar", 40),
            Both("check: a stack calculator of text tokens, 5k", 10, "calc", 5000),
            Both("check: an ant on a grid of text keys, 11k steps", 10, "ant", 11_000),
            Both("check: a machine of transition closures, 20k", 10, "vending", 20_000),
            Both("check: a bus unsubscribed while it dispatches, 5k", 10, "bus_unsub", 5000),
            Both("check: a quest book of maps of lists, 5k", 10, "quest_book", 5000),
            Both("check: text run-length encoded and back, 300", 10, "rle", 300),
            Both("check: a ring buffer object, 20k", 10, "ring_class", 20_000),
            Both("check: graphs sorted with cycles found, 300", 10, "topo_cycles", 300),
            Both("check: report lines from a template, 1k", 10, "report", 1000),
            Both("check: records sorted by three keys, 600", 10, "sort3", 600),
            Both("check: a container of any values, 20k", 10, "any_box", 20_000),
            Both("check: a tour over subsets in bits, 11", 10, "tsp_bits", 11),
            Both("check: float springs clamped, 200 ticks", 10, "springs", 200),
            Both("check: a two-argument global memo, 120", 10, "stirling", 120),
            Both("check: units of four kinds in a hot loop, 20k", 10, "roster", 20_000),
            Both("check: small maps made and dropped, 20k", 10, "litter", 20_000),
            Both("check: four levels of overrides, 20k", 10, "inherit4", 20_000),
            Both("unseen: quests of objective records, 300 days", 10, "quest_bank", 300),
            Both("unseen: adventure commands parsed, 3k", 10, "adventure", 3000),
            Both("unseen: tile paths without a heap, 24x24", 10, "tile_paths", 24),
            Both("unseen: tweens of float records, 120 ticks", 10, "tweens", 120),
            Both("unseen: names kept sorted by insert, 2k", 10, "sorted_insert", 2000),
            Both("unseen: numbers in hex, money and padding, 2k", 10, "number_lines", 2000),
            Both("unseen: letters counted, 5k words", 10, "char_freq", 5000),
            Both("unseen: a grid of stacks turned, 60", 10, "grid_stacks", 60),
            Both("unseen: lazy iterators of closures, 10k", 10, "lazy_chain", 10_000),
            Both("unseen: a scene tree through classes, 20", 10, "scene_tree", 20),
            Both("unseen: bytecode with jumps, 5k", 10, "bytecode", 5000),
            Both("unseen: a cyclic automaton 64x64, 20", 10, "cyclic_cells", 20),
            Both("check: file names matched by a memo of texts, 300", 10, "glob_memo", 300),
            Both("check: text coded by a tree of any nodes, 2k words", 10, "huffman", 2000),
            Both("check: runs merged by a heap of cursors, 12k", 10, "kway_merge", 12_000),
            Both("check: word diffs from a table of runs, 300", 10, "word_diff", 300),
            Both("check: configuration read by enum states, 500 lines", 10, "enum_lexer", 500),
            Both("check: sparse matrices as maps of rows, 200", 10, "sparse_mat", 200),
            Both("plain: events of any fields by priority, 4k", 10, "sched_prio", 4000),
            Both("plain: arithmetic text run in postfix, 2k", 10, "tok_eval", 2000),
            Both("plain: dungeon rooms in maps walked, 40", 10, "dungeon_rooms", 40),
            Both("plain: texts split into words by a memo, 400", 10, "word_break", 400),
            Both("plain: a tree of tagged any nodes run, 300", 10, "tagged_vm", 300),
            Both("plain: columns filtered by closures, 200", 10, "cols_filter", 200),
            Both("plain: rows of any type given back, 20k", 10, "any_rows", 20_000),
            Both("plain: nested lists of any values flattened, 100", 10, "flatten_nest", 100),
            Both("plain: creatures as maps of any made by closures, 3k", 10, "objects_any", 3000),
            Both("craft: jobs in a heap of records, 3k", 10, "pq_jobs", 3000),
            Both("craft: shortest paths over maps of maps, 240", 10, "dijkstra_maps", 240),
            Both("craft: classes of method maps overridden, 300", 10, "class_army", 300),
            Both("craft: expressions parsed into node maps, 300", 10, "parse_exprs", 300),
            Both("craft: report lines from a template, 120", 10, "text_report", 120),
            Both("craft: recursion kept in a map by text, 20", 10, "memo_text", 20),
            Both("craft: matrices of nested lists raised, 30", 10, "mat_power", 30),
            Both("craft: inventory sorted by a closure, 40", 10, "bag_sorted_by", 40),
            Both("craft: agents in a machine of closures, 1.5k", 10, "fsm_agents", 1500),
            Both("craft: a grid searched with a visited set, 30", 10, "bfs_visited", 30),
            Both("daily: lines split and joined, 2k", 10, "daily_split", 2000),
            Both("daily: an event queue of records, 3k", 10, "daily_events", 3000),
            Both("daily: a tree of optional fields, 400", 10, "daily_tree", 400),
            Both("daily: enumeration items chosen, 400", 10, "daily_machine", 400),
            Both("daily: closures in nested loops, 1k", 10, "daily_closures", 1000),
            Both("daily: sources behind an interface, 300", 10, "daily_sources", 300),
            Both("daily: rows sorted by comparators, 300", 10, "daily_rows", 300),
            Both("daily: maps by number and text, 5k", 10, "daily_maps", 5000),
            Both("daily: nested loops left early, 300", 10, "daily_exits", 300),
            Both("daily: lines formatted by defaults, 1k", 10, "daily_format", 1000),
            Both("daily: regions by a closure calling itself, 40", 10, "daily_regions", 40),
            Both("daily: a list summed by recursion, 1k deep", 10, "daily_deep", 1000),
            Both("branch: a walker on a grid of walls, 100k steps", 10, "walls_walk", 100_000),
            Both("branch: numbers sorted by rules of closures, 5k", 10, "rule_tally", 5000),
            Both("turn: words in buckets kept by hand, 5k", 10, "hash_buckets", 5000),
            Both("turn: fractions as records reduced, 5k", 10, "fractions", 5000),
            Both("turn: escape times over a float grid, 60", 10, "escape_grid", 60),
            Both("turn: determinants by elimination, 300", 10, "determinants", 300),
            Both("turn: window peaks in a queue of indices, 5k", 10, "window_peaks", 5000),
            Both("turn: numerals written and read, 2k", 10, "numerals", 2000),
            Both("turn: a list sorted as a heap in place, 5k", 10, "heap_sort", 5000),
            Both("turn: a spiral walk and prefix sums, 60", 10, "spiral_sums", 60),
            (
                "turn: generators passed arguments, 300",
                10,
                () =>
                    generators.RunFibers(
                        "gen_reset",
                        "gen_steps",
                        300,
                        k => new StackList<Val>(Val.NewInt(k), Val.NewInt(20 + k % 7), Val.NewInt(3 + k % 4)),
                        "gen_result"
                    ),
                () => lua.Call("run_gen_args", 300)
            ),
            (
                "turn: generators written in place over a loop, 300",
                10,
                () => generators.RunFibers("gen_reset", ["gen_spawner"], "gen_result"),
                () => lua.Call("run_gen_spawner", 300)
            ),
            Numbered("turn: lessons calling coroutines with a closure, 300", "ls_lesson", "run_lessons"),
            Numbered("turn: quests of coroutines three deep, 300", "qs_quest", "run_quests"),
            Both("text: config lines parsed into a map, 2k", 10, "text_config", 2000),
            Both("text: words counted and sorted, 2k", 10, "text_words", 2000),
            Both("text: rows grouped and summed, 3k", 10, "text_table", 3000),
            Both("text: a tree printed with indents, 200", 10, "text_pretty", 200),
            Both("text: templates filled from a map, 3k", 10, "text_template", 3000),
            Both("text: runs encoded and decoded, 300", 10, "text_rle", 300),
            Both("text: an undo stack of closures, 20k", 10, "text_undo", 20_000),
            Both("text: a sparse grid under text keys, 10k", 10, "text_grid", 10_000),
            Both("text: a cache evicting the oldest, 10k", 10, "text_cache", 10_000),
            Both("text: lists sliced and reversed, 10k", 10, "text_lists", 10_000),
            Both("text: numbers formatted and parsed, 10k", 10, "text_numbers", 10_000),
            Both("played: range sums in a segment tree, 20k", 10, "seg_sums", 20_000),
            Both("played: pieces dropped into a well, 3k", 10, "well_drop", 3000),
            Both("played: traders of overridden bids, 300 rounds", 10, "market", 300),
            Both("played: texts coded in base 64, 2k", 10, "base64_texts", 2000),
            Both("played: patterns by a rolling hash, 3k", 10, "rabin_karp", 3000),
            Both("played: points in a quadtree of any nodes, 3k", 10, "quad_points", 3000),
            Both("played: a text edited in a gap buffer, 20k", 10, "gap_editor", 20_000),
            Both("played: words in a filter of bits, 3k", 10, "bloom_words", 3000),
            Both("played: boxes pushed over enum tiles, 20k", 10, "sokoban", 20_000),
            Both("played: a sheet of formulas through a memo, 200", 10, "spreadsheet", 200),
            Both("played: shortest paths between all pairs, 60", 10, "all_pairs", 60),
            Both("played: league ratings in float records, 20", 10, "elo_league", 20),
            Both("played: dice odds by convolution, 300", 10, "dice_odds", 300),
            Both("played: bowling games scored, 5k", 10, "bowling", 5000),
            Both("outside: grains toppled over a grid of lists, 3k", 10, "ob_sandpile", 3000),
            Both("outside: accounts in maps of maps of floats, 20k", 10, "ob_ledger", 20_000),
            Both("outside: closures making closures three deep, 50k", 10, "ob_curry", 50_000),
            Both("outside: choices given back as lists of lists, 60", 10, "ob_subsets", 60),
            Both("outside: settings text parsed into maps of maps, 600", 10, "ob_ini", 600),
            Both("outside: a rewritten curve drawn by global pen state, 20", 10, "ob_lsystem", 20),
            Both("outside: bracketed programs over a global cursor, 2k", 10, "ob_sexpr", 2000),
            Both("outside: numbers said in words, 5k", 10, "ob_spoken", 5000),
            Both("outside: word ladders by a search over text keys, 20", 10, "ob_ladder", 20),
            Both("outside: a lift run by an enumeration's states, 50k ticks", 10, "ob_elevator", 50_000),
            Both("outside: running float statistics, 50k", 10, "ob_welford", 50_000),
            Both("outside: long numbers added as texts of digits, 500", 10, "ob_bigfib", 500),
            Both("outside: handlers replacing themselves in their list, 50k", 10, "ob_handlers", 50_000),
            Both("outside: named functions kept in a map of operators, 50k", 10, "ob_ops", 50_000),
            Both("outside: a closure calling itself through its variable, 3k", 10, "ob_selfrec", 3000),
            Both("outside: words in an open table by a hash, 20k", 10, "ob_hashes", 20_000),
            Both("outside: tricks taken by enumeration-typed suits, 300 hands", 10, "ob_tricks", 300),
            Both("outside: three results of a parse into a map, 10k", 10, "ob_manifest", 10_000),
            Both("outside: lights toggled over a grid of bools, 5k", 10, "ob_lights", 5000),
            Both("outside: closures handed to a fold with a default, 2k", 10, "ob_folds", 2000),
            Both("outside: rooms walked by commands split in two, 20k", 10, "ob_rooms", 20_000),
            Both("outside: a float height grid sampled between cells, 50k", 10, "ob_terrain", 50_000),
            Both("outside: lists in maps by number, walked by key and value, 20k", 10, "ob_groups", 20_000),
            Both("outside: words of a made-up text counted, 2k lines", 10, "ob_wordcount", 2000),
            Both("outside: players in maps of maps under joined names, 20k", 10, "ob_roster", 20_000),
            Both("outside: route costs remembered under joined stops, 20k", 10, "ob_routecache", 20_000),
            Both("fresh: an eight-tile puzzle solved by a search over texts, 20", 10, "nw_puzzle", 20),
            Both("fresh: meetings sorted by a closure given rooms from a heap, 3k", 10, "nw_rooms", 3000),
            Both("fresh: polynomials multiplied and evaluated, 60", 10, "nw_poly", 60),
            Both("fresh: texts coded with a key and back, 200", 10, "nw_cipher", 200),
            Both("fresh: reduced squares of bits by backtracking, 6", 10, "nw_latin", 6),
            Both("fresh: a longest rising run by patience, 20k", 10, "nw_lis", 20_000),
            Both("fresh: powers under a modulus and divisors, 20k", 10, "nw_modpow", 20_000),
            Both("fresh: a snake chasing apples on a wrapped grid, 50k", 10, "nw_snake", 50_000),
            Both("fresh: mines counted and cells opened by a stack, 50", 10, "nw_mines", 50),
            Both("fresh: codes scored against every code, 30", 10, "nw_mastermind", 30),
            Both("fresh: a spanning tree of record edges sorted by a closure, 3k", 10, "nw_kruskal", 3000),
            Both("fresh: patterns found by prefix tables, 20k", 10, "nw_kmp", 20_000),
            Both("fresh: dice scored by a map of rule closures, 10k", 10, "nw_yahtzee", 10_000),
            Both("fresh: texts matched by a recursive pattern matcher, 2k", 10, "nw_regex", 2000),
            Both("fresh: agents choosing by float scores of closures, 2k", 10, "nw_utility", 2000),
            Both("closures: counters made by a function and stepped in turn, 50k", 10, "cl_counters", 50_000),
            Both("closures: an accumulator fed in the closure's own loop, 50k", 10, "cl_accumulate", 50_000),
            Both("closures: a memo table filled by a closure's own loop, 20k", 10, "cl_memo", 20_000),
            Both("closures: counters and a mixer made in another module, 50k", 10, "cl_imported", 50_000),
            (
                "check: a pipeline of fibers, 600",
                10,
                () => pipeline.RunFibers("pipeline_reset", ["pl_producer", "pl_consumer"], "pipeline_result"),
                () => lua.Call("run_pipeline", 600)
            ),
            (
                "100 fibers switching, a tick",
                2000,
                () => spinners.Vm.Tick() ? 100 : 0,
                () => lua.Call("tick_spinners", 0)
            ),
            (
                "1,000 waiting fibers, a tick",
                2000,
                () => sleepers.Vm.Tick() ? 1000 : 0,
                () => lua.Call("tick_sleepers", 0)
            ),
        };
        // The census leaves before any heading or timing, and what ScriptRefusals.Run gives back
        // becomes the result of Run. It wins over the other modes: together with "interpreted" it
        // still runs, on machines that were built with translation off.
        if (census)
        {
            // The same test as in the timing loop below, so the same words choose the same rows in
            // both modes; a change to one belongs in the other too. The query is lazy and is
            // walked once, where it is spread into the argument.
            var chosen = rows.Where(r =>
                only.Count == 0 || only.Any(w => r.Name.Contains(w, StringComparison.OrdinalIgnoreCase))
            );
            // Only our side's delegates are handed over, so no row runs on Lua here. The second
            // list holds each ScriptPrograms built above; a new machine made for a new row has to
            // be added to it. The shipped bundle's machine is wrapped in another type and is not
            // in the list, though its row is among the chosen ones.
            return ScriptRefusals.Run(
                [.. chosen.Select(r => (r.Name, r.Ours))],
                [ours, sleepers, spinners, workers, pipeline, generators]
            );
        }
        // Printed ahead of the table because the columns are the same in both modes, and without
        // this line a saved table would not tell which one made it.
        if (!translates)
            Console.WriteLine("our side on the machine's frames alone, no function translated");
        // The widths here must match those of the row line in the loop. The name is padded to 32
        // characters but never cut, so a longer name pushes the numbers of its own line to the
        // right.
        Console.WriteLine($"{"script program", -32} {"ours ms", 10} {"Lua ms", 10} {"ratio", 7} {"aim", 7}");
        // Stays at zero when no row is chosen. With the single word "growth", for example, no row
        // name matches, the summary prints 0.00 and the growth tables follow.
        var worst = 0.0;
        // Rows run from top to bottom in table order, and the fibers and globals of their machines
        // carry on from one to the next.
        foreach (var (name, repeat, runOurs, runLua) in rows)
        {
            // Tested before either delegate is called, so a skipped row leaves its machine
            // untouched. One matching word is enough: "heap" and "sort" together choose the rows
            // that have either.
            if (only.Count > 0 && !only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase)))
                continue;
            // Both sides run once outside the timing, ours first. This gives the values to compare
            // and also gets the work of a first call done before RatioRun.Compare starts.
            var (a, b) = (runOurs(), runLua());
            // A ratio means something only if both programs did the same work, so a difference
            // ends the whole run rather than marking the row. The rows after it are not timed and
            // no summary is printed.
            if (a != b)
                throw new InvalidOperationException($"{name}: ours gives {a}, Lua {b}");
            // The results are ignored from here on, since they were checked just above. The
            // delegates go on using the same machines, so a program has to stand being called
            // again and again: one that needs a fresh start must reset its own state.
            var (msOurs, msLua, ratio) = RatioRun.Compare(() => runOurs(), () => runLua(), repeat);
            // A higher ratio is worse for our side, so the maximum over the timed rows is the
            // figure to hold against the aim.
            worst = Math.Max(worst, ratio);
            // The aim is fixed text beside the ratio and nothing compares the two: a row at 2.00
            // is printed just like one at 1.00.
            Console.WriteLine($"{name, -32} {msOurs, 10:F4} {msLua, 10:F4} {ratio, 7:F2} {"<= 1.5", 7}");
        }
        Console.WriteLine($"worst ratio {worst:F2} (aim: at most 1.5)");
        // The same words and the same mode go on to the first-call measurement. The pattern both
        // tests and names its result: a value of zero or below prints nothing, so the line appears
        // only if there is a ratio to tell.
        if (ScriptFirstCalls.Run(only, translates) is > 0 and var first)
            Console.WriteLine($"worst ratio of the first calls {first:F2} (aim: at most 1.5)");
        // The test is turned round compared with the rows: the word has to be a part of "growth",
        // not the other way. So "grow" starts these tables, and "row" does too, besides choosing
        // the rows with "row" in their names. Growth's helpers build their machines without
        // passing the translates flag, so the interpreted mode would not steer them, and it leaves
        // them out.
        if (translates && (only.Count == 0 || only.Any(w => "growth".Contains(w, StringComparison.OrdinalIgnoreCase))))
            Growth();
        // Reached once every chosen row has agreed. Ratios over the aim do not change the result;
        // differing results leave by the exception above and never get here.
        return 0;
    }

    /// <summary>The game's own bundle as it ships, with the game's natives, for the conditions records name.</summary>
    sealed class ShippedScripts
    {
        /// <summary>
        /// One machine for the life of the object, so the bundle is read once and not for each call
        /// that is timed.
        /// </summary>
        readonly VM vm;
        /// <summary>
        /// Names its function by module and function text. It is a single object kept between calls
        /// because the resolved function is cached in a slot that goes with the record; with a new
        /// record for each call, the row would time the lookup by name as well.
        /// </summary>
        readonly Orvane.Schema.ConfTRELK levelAtLeast = new() { module = "common/logic", fn = "level_at_least" };

        /// <summary>
        /// The order matters: the game's natives are registered first, and the same Types then goes
        /// to both the loader and the machine, so that the bundle's code meets the natives it was
        /// compiled against.
        /// </summary>
        public ShippedScripts(bool translates)
        {
            var types = new Types();
            new Orvane.Game.Scripting.GameBindings().Register(types);
            // Read from beside the running program, not from the current directory. A missing file
            // throws here, which ends the run before the first row.
            var bundle = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "trelk.bytes"));
            vm = new VM(types, new ModuleLoader(types, bundle)) { translates = translates };
        }

        // Each call as the game makes it for a record's condition: the record resolved through its cached slot, the
        // arguments in the small list the game builds, the boolean result popped.
        public long LevelChecks(int calls)
        {
            // Counts the calls that came out true, and this count is what Run compares with Lua's.
            // The first argument goes from 0 to 19 and round again while the second stays 10, so
            // 1000 calls make 50 full rounds and the argument keeps changing from call to call.
            long yes = 0;
            for (var i = 0; i < calls; i++)
                yes += levelAtLeast.CheckCondition(vm, new StackList<Val>(Val.NewInt(i % 20), Val.NewInt(10))) ? 1 : 0;
            return yes;
        }
    }

    // Work at 1x, 2x and 10x: the cost of one unit at each size beside the cost at 1x, so linear reads as 1.00.
    static void Growth()
    {
        // The heading's size columns hold for the rows that measure 1x, 2x and 10x. The rows with
        // sizes of their own give them in their names and use the same three columns.
        Console.WriteLine($"{"growth, per unit", -32} {"1x", 10} {"2x", 10} {"10x", 10} {"10x/1x", 7} {"aim", 7}");
        // Measured at 1000, 2000 and 10,000 sleepers, each on a new machine built by FiberNs.
        GrowthRow("waiting fibers, ns a fiber", 1000, n => FiberNs("sleeper", n));
        // The sizes are 1x, 2x and 10x of 20 modules, in the order of the printed columns; the
        // ratio below takes the last over the first.
        int[] counts = [20, 40, 200];
        var modules = ModuleLoadUs(counts);
        Console.WriteLine(
            $"{"modules loaded, us a module", -32} {modules[0], 10:F2} {modules[1], 10:F2} {modules[2], 10:F2} {modules[2] / modules[0], 7:F2} {"<= 1.2", 7}"
        );
        // Goes much further than the first row, to 1000 times the smallest size, and looks at
        // something else: whether a tick's cost depends on the waiting fibers at all. If a tick
        // took 200 ns whatever their number, the three columns would read 2.00, 0.20 and 0.002,
        // which is why the last one has three decimals and the aim is near zero instead of a
        // ratio.
        var waiting = new[] { 100, 1000, 100_000 }.Select(n => FiberNs("sleeper", n)).ToArray();
        Console.WriteLine(
            $"{"waiting fibers 100/1k/100k, ns", -32} {waiting[0], 10:F2} {waiting[1], 10:F2} {waiting[2], 10:F3} {"", 7} {"~0", 7}"
        );
        // Used for both yielding rows. The last size is 100 times the first, so their ratio column
        // covers a wider span than the 10x/1x of its heading.
        int[] fibers = [1000, 10_000, 100_000];
        // Each of these fibers does work in every tick, so here a flat cost for each fiber is what
        // is looked for, not one that falls towards zero as with the waiting fibers.
        var yielding = YieldingNs("spinner", fibers);
        Console.WriteLine(
            $"{"yielding fibers 1k/10k/100k, ns", -32} {yielding[0], 10:F1} {yielding[1], 10:F1} {yielding[2], 10:F1} {yielding[2] / yielding[0], 7:F2} {"<= 1.2", 7}"
        );
        // The same sizes with the function patrol, printed as yielding inside a call; set beside
        // the row above, it shows what the deeper call adds to each switch.
        var nested = YieldingNs("patrol", fibers);
        Console.WriteLine(
            $"{"yielding in a call 1k/10k/100k", -32} {nested[0], 10:F1} {nested[1], 10:F1} {nested[2], 10:F1} {nested[2] / nested[0], 7:F2} {"<= 1.2", 7}"
        );
        // The two functions are measured one after the other, each in a new machine with 10,000
        // fibers; the difference between the figures is the memory that the deeper call takes.
        Console.WriteLine(
            $"memory a yielding fiber, bytes: {FiberBytes("spinner", 10_000):F0}; yielding in a call: {FiberBytes("patrol", 10_000):F0}"
        );
    }

    /// <summary>
    /// The delegate must give a cost already divided by the size it is passed, because the ratio is
    /// taken as it comes. For example, 5 ns at 1x and 6 ns at 10x give 1.20, just at the printed
    /// limit; if total times were passed, a linear cost would read 10.00.
    /// </summary>
    static void GrowthRow(string name, int unit, Func<int, double> perUnit)
    {
        var one = perUnit(unit);
        var two = perUnit(unit * 2);
        var ten = perUnit(unit * 10);
        Console.WriteLine($"{name, -32} {one, 10:F2} {two, 10:F2} {ten, 10:F2} {ten / one, 7:F2} {"<= 1.2", 7}");
    }

    // A machine with only fibers of one function, each ticked as the frame loop ticks it; the median of several
    // passes of ticks, on the thread's own clock.
    static double FiberNs(string function, int count)
    {
        // A new machine for each call, so that the fibers of an earlier size do not add to this
        // one.
        var programs = new ScriptPrograms();
        programs.StartFibers(function, count);
        // Aims at two million fiber ticks in a pass whatever the size: 1000 fibers give 2000 ticks
        // and 100,000 give 20, which is also the floor for anything larger. The count must not be
        // zero, since it divides here and again in the samples.
        var ticks = Math.Max(20, 2_000_000 / count);
        // A full pass that is not timed. It takes the fibers through their first tick and lets the
        // code warm up, so the samples see only the steady state. The fibers have to outlast this
        // pass and the nine timed ones: at 1000 fibers that makes 20,000 ticks.
        for (var i = 0; i < ticks; i++)
            programs.Vm.Tick();
        // An odd number of samples, so that the median is one real sample and not the mean of two.
        var samples = new double[9];
        for (var s = 0; s < samples.Length; s++)
        {
            // The clock is read once around the whole pass instead of around each tick, which
            // spreads the cost of reading it over all the ticks.
            var start = ThreadClock.Now();
            for (var i = 0; i < ticks; i++)
                programs.Vm.Tick();
            // Divides first by the ticks and then by the fibers, which gives nanoseconds for one
            // fiber in one tick: 2,000,000 ns over 2000 ticks of 1000 fibers is 1 ns.
            samples[s] = (ThreadClock.Now() - start).TotalNanoseconds / ticks / count;
        }
        // Sorting puts the median at index 4 of the nine, so a few samples slowed by other work
        // end up at the far end and do not move the result, as they would move a mean.
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    // Fibers of one function that yield every tick, a machine of them for each count, timed as the board's fill is:
    // the counts take turns sample by sample after a warm-up, so that every count is timed in the same optimised code
    // and a busy stretch of the machine slows each alike. Each sample ticks about a million fibers in all.
    static double[] YieldingNs(string function, int[] counts)
    {
        // The machines for every size are built before any timing and live side by side, because
        // the samples switch between them. ToArray makes each of them exactly once; the bare query
        // would start new machines each time it was walked.
        var machines = counts
            .Select(count =>
            {
                var programs = new ScriptPrograms();
                // The fibers are only started here. Their first tick comes when the measuring
                // runs, in its warm-up.
                programs.StartFibers(function, count);
                return programs;
            })
            .ToArray();
        // With 1000, 10,000 and 100,000 fibers this gives 1000, 100 and 10 ticks, a million fiber
        // ticks each. The floor of 10 applies beyond that, where a sample then becomes larger than
        // a million.
        var ticks = counts.Select(count => Math.Max(10, 1_000_000 / count)).ToArray();
        // Takes the number of sizes, the work of one sample for size i and the number of units in
        // that work. The answers come back by the same index, so perFiber[i] belongs to counts[i].
        var perFiber = SizeTurns.MedianMicrosecondsPerUnit(
            counts.Length,
            i =>
            {
                // A machine goes on from where its last sample left it and is never rebuilt. The
                // function must therefore keep yielding for the whole measurement; fibers that
                // ended would leave later ticks with less work but the same number of units to
                // divide by.
                for (var t = 0; t < ticks[i]; t++)
                    machines[i].Vm.Tick();
            },
            i => ticks[i] * (double)counts[i]
        );
        // Turns microseconds into the nanoseconds that the rows print: 0.05 us for one fiber
        // becomes 50.
        return [.. perFiber.Select(us => us * 1000)];
    }

    // What the heap holds more for each started fiber once every one has run its first tick. One fiber of the function
    // runs first, so that what the machine makes once for the function (its translation) is not counted to the others.
    static double FiberBytes(string function, int count)
    {
        var programs = new ScriptPrograms();
        // This fiber is started before the first reading, so neither it nor what it caused to be
        // made is in the difference.
        programs.StartFibers(function, 1);
        programs.Vm.Tick();
        // The full collection clears what the start and the first tick left behind. Without it,
        // garbage counted here and freed later would make the fibers look smaller than they are.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        // Adds count fibers to the one already started, so the division by count at the end fits
        // what was added between the two readings.
        programs.StartFibers(function, count);
        // The tick is needed because a fiber that was started but has not run may not yet hold
        // what it keeps while it waits at a yield.
        programs.Vm.Tick();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        // Holds the machine to this point. After its last use above, the runtime could treat it as
        // dead, and the forced collection would then free the very fibers being measured, leaving
        // a difference near zero or below.
        GC.KeepAlive(programs);
        // Both readings are of the whole managed heap, so what the machine's own tables grew by is
        // shared out among the fibers too. The cast keeps the fraction: 5,000,100 bytes over
        // 10,000 fibers is 500.01.
        return (after - before) / (double)count;
    }

    // A bundle of as many modules as each count, each importing the first one as the game's modules import their
    // feature's common module, loaded by a fresh machine. Timed as the board's fill is, on the thread's own clock with
    // the sizes taking turns: on a wall clock a loaded machine grew the row with whatever ran beside the larger sizes.
    static double[] ModuleLoadUs(int[] counts)
    {
        // One Types with nothing added here serves both the compiler, through RegistryImport, and
        // each machine that loads the result; the generated modules call only functions of their
        // own.
        var types = new Types();
        // Compiled before the timing, one bundle for each size, so that the samples hold the
        // loading alone. The bundles keep the order of counts and are picked by the same index.
        var bundles = counts
            .Select(count => ScriptCompiler.Compile(RegistryImport.From(types), Modules(count)))
            .ToArray();
        // Each sample loads about 2,000 modules, some tens of milliseconds of work at every size.
        var loads = counts.Select(count => Math.Max(3, 2_000 / count)).ToArray();
        // Sizes of 20, 40 and 200 modules are loaded 100, 50 and 10 times, so each sample handles
        // 2000 modules. The number of units is the loads times the modules, which makes the answer
        // microseconds for one module.
        var perModule = SizeTurns.MedianMicrosecondsPerUnit(
            counts.Length,
            i =>
            {
                for (var l = 0; l < loads[i]; l++)
                {
                    // A new machine and loader for each pass, because in a machine that already
                    // holds the modules there would be nothing left to load. Making the two is
                    // inside the timed work and is spread over the modules of that pass.
                    var vm = new VM(types, new ModuleLoader(types, bundles[i]));
                    // Goes up from m0, the module that the others import, so it is loaded by its
                    // own call before any of them asks for it. The names must match those given in
                    // Modules.
                    for (var m = 0; m < counts[i]; m++)
                        vm.LoadModule($"m{m}", out _);
                }
            },
            i => loads[i] * counts[i]
        );
        // Already in microseconds, the unit of its row, so unlike in YieldingNs nothing is
        // converted.
        return perModule;
    }

    /// <summary>
    /// Makes modules of nearly the same size that differ only in their number, so the cost of one
    /// can be compared between sizes. Module 2 imports m0, sets g2 to 2, adds it in f2 and doubles
    /// that in n2's twice, so twice(5) would give (5 + 2) * 2 = 14. Module 0 imports nothing, as it
    /// would import itself. The number in each global, function and namespace keeps the names apart
    /// between modules. Doubled braces in the text stand for single ones in the script.
    /// </summary>
    static List<ScriptSource> Modules(int count) =>
        [
            .. Enumerable
                .Range(0, count)
                .Select(i => new ScriptSource(
                    $"m{i}",
                    $"m{i}.trelk",
                    (i > 0 ? "import \"m0\";\n" : "")
                        + $"int g{i} = {i};\nfunc int f{i}(int x) {{ return x + g{i}; }}\n"
                        + $"namespace n{i} {{ func int twice(int x) {{ return f{i}(x) * 2; }} }}\n"
                )),
        ];
}
