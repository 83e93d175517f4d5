/*
 * Masks or detects listed words by running text through an Aho-Corasick automaton. Init builds the
 * automaton and the white list once, on the first check of non-empty text if nobody called it
 * earlier. HasCensoredWord and Censor then share Scan, which reports matches as inclusive index
 * ranges in the original text, and Censor merges those ranges before replacing them. Patterns,
 * white-list entries and scanned text must all pass through TryNormalize, because matching
 * compares only its output.
 */
using System.Globalization;
using System.Text;

namespace Orvane.Game.Censorship;

/// <summary>
/// Finds many bad words in one pass over a normalised form of the text: case folded, look-alike characters mapped
/// and separators skipped, so that spaced-out and disguised spellings are found too. Short words count only where
/// they stand as words; a white-listed word is left alone whole.
/// </summary>
public sealed class AhoCorasickCensor : IProfanityFilter
{
    /// <summary>
    /// Counted in normalised characters, after any edge stars are removed: a four-character pattern
    /// needs word boundaries, a five-character one matches inside longer words.
    /// </summary>
    private const int _shortPatternThreshold = 4;

    private readonly IReadOnlyList<string> _badWords;
    private readonly IReadOnlyList<string>? _whiteListRaw;
    private readonly HashSet<string> _whiteList = [];
    private readonly Dictionary<char, char> _charMap;
    private readonly string _replacement = "****";
    private Node _root = new();
    private bool _inited;
    private bool _built;

    public AhoCorasickCensor(IReadOnlyList<string> badWords, IReadOnlyList<string>? whiteList)
    {
        _badWords = badWords;
        _whiteListRaw = whiteList;
        _charMap = new Dictionary<char, char>
        {
            ['0'] = '\u043E',
            ['1'] = 'i',
            ['3'] = '\u0437',
            ['4'] = '\u0447',
            ['5'] = 's',
            ['6'] = '\u0431',
            ['7'] = '\u0442',
            ['8'] = '\u0432',
            ['9'] = 'g',
            ['@'] = '\u0430',
            ['$'] = 's',
            ['!'] = 'i',
            ['a'] = '\u0430',
            ['c'] = '\u0441',
            ['e'] = '\u0435',
            ['o'] = '\u043E',
            ['p'] = '\u0440',
            ['x'] = '\u0445',
            ['y'] = '\u0443',
            ['k'] = '\u043A',
            ['m'] = '\u043C',
            ['t'] = '\u0442',
            ['h'] = '\u0445',
            ['b'] = '\u0432',
        };
    }

    /// <summary>One state of the automaton.</summary>
    private sealed class Node
    {
        public readonly Dictionary<char, Node> Children = new();
        /// <summary>
        /// Leads to the state for the longest proper suffix that is also a trie prefix. It stays
        /// null on the root, which ends the climb in Build.
        /// </summary>
        public Node? Fail;
        public readonly List<OutputInfo> Outputs = [];
    }

    /// <summary>A pattern ending in a state: within one state its length names it.</summary>
    private readonly record struct OutputInfo(int Length, bool RequireBoundary);

    /// <summary>
    /// Only the first completed call reads the lists; later changes to them have no effect. The
    /// flag is set last, so a call that throws leaves the next one to start over with a new root.
    /// </summary>
    public void Init()
    {
        if (_inited)
            return;
        _root = new Node();
        _built = false;
        var patterns = new Dictionary<string, bool>();
        foreach (var entry in _badWords)
        {
            if (string.IsNullOrWhiteSpace(entry))
                continue;
            var word = entry.Trim();
            // A star at either end lifts the boundary rule for the whole pattern, on both sides.
            // An entry made only of stars normalises to nothing and is skipped.
            var wildcard = word.StartsWith('*') || word.EndsWith('*');
            if (word.StartsWith('*'))
                word = word[1..];
            if (word.EndsWith('*'))
                word = word[..^1];
            var pattern = Normalize(word);
            if (pattern.Length == 0)
                continue;
            var requireBoundary = !wildcard && pattern.Length <= _shortPatternThreshold;
            // Different entries can normalise to the same pattern. The looser rule wins whatever
            // their order: if one of them needs no boundary, the pattern needs none.
            patterns[pattern] = patterns.TryGetValue(pattern, out var before)
                ? before && requireBoundary
                : requireBoundary;
        }
        foreach (var (pattern, requireBoundary) in patterns)
            AddPattern(pattern, requireBoundary);
        Build();
        _whiteList.Clear();
        foreach (var entry in _whiteListRaw ?? [])
        {
            if (string.IsNullOrWhiteSpace(entry))
                continue;
            var allowed = Normalize(entry.Trim());
            if (allowed.Length > 0)
                _whiteList.Add(allowed);
        }
        _inited = true;
    }

    public bool HasCensoredWord(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        if (!_inited)
            Init();
        return Scan(text, null);
    }

    public string Censor(string? text)
    {
        if (text is null)
            return "";
        if (text.Length == 0)
            return text;
        if (!_inited)
            Init();
        var matches = new List<(int Start, int End)>();
        Scan(text, matches);
        if (matches.Count == 0)
            return text;
        var result = new StringBuilder(text.Length);
        var copied = 0;
        foreach (var (start, end) in MergeIntervals(matches))
        {
            result.Append(text, copied, start - copied).Append(_replacement);
            // The end is inclusive, so copying resumes one past it: a match (3, 5) copies indexes
            // 0 to 2, adds the mask and continues from 6. The mask's length does not depend on the
            // match.
            copied = end + 1;
        }
        return result.Append(text, copied, text.Length - copied).ToString();
    }

    // Walks the text once; with no list it stops at the first accepted match.
    private bool Scan(string text, List<(int, int)>? matches)
    {
        // Holds the original index of each kept character, which turns a match length back into a
        // range. For "a-b-c" it ends as 0, 2, 4, so a three-character match ending at index 4
        // starts at positions[3 - 3] = 0 and covers the separators too.
        var positions = new List<int>();
        var state = _root;
        for (var i = 0; i < text.Length; i++)
        {
            if (!TryNormalize(text[i], out var c))
                continue;
            positions.Add(i);
            // On a mismatch, fall back to shorter suffixes without rereading text. Build gives
            // each state but the root a Fail link, so the loop ends at the root at the latest.
            while (state != _root && !state.Children.ContainsKey(c))
                state = state.Fail!;
            state = state.Children.GetValueOrDefault(c) ?? _root;
            foreach (var output in state.Outputs)
            {
                var startOrig = positions[positions.Count - output.Length];
                // A rejected output skips only itself; another pattern ending at this same
                // character may still be accepted.
                if (output.RequireBoundary && !PassesBoundary(text, startOrig, i))
                    continue;
                if (IsWhitelisted(text, startOrig, i))
                    continue;
                if (matches is null)
                    return true;
                matches.Add((startOrig, i));
            }
        }
        return matches is { Count: > 0 };
    }

    private string Normalize(string s)
    {
        var result = new StringBuilder(s.Length);
        foreach (var ch in s)
            if (TryNormalize(ch, out var c))
                result.Append(c);
        return result.ToString();
    }

    private bool TryNormalize(char c, out char result)
    {
        var lowered = char.ToLowerInvariant(c);
        // The map comes before the letter test because '@', '$' and '!' are neither letters nor
        // digits and would otherwise be dropped as separators.
        if (_charMap.TryGetValue(lowered, out result))
            return true;
        if (char.IsLetterOrDigit(lowered))
        {
            result = lowered;
            return true;
        }
        result = '\0';
        return false;
    }

    private void AddPattern(string pattern, bool requireBoundary)
    {
        var node = _root;
        foreach (var c in pattern)
        {
            if (!node.Children.TryGetValue(c, out var child))
                node.Children[c] = child = new Node();
            node = child;
        }
        MergeOutput(node.Outputs, new OutputInfo(pattern.Length, requireBoundary));
    }

    private static void MergeOutput(List<OutputInfo> outputs, OutputInfo info)
    {
        // Outputs of one state are all suffixes of the same string, so equal length means the same
        // pattern.
        var index = outputs.FindIndex(o => o.Length == info.Length);
        if (index >= 0)
            outputs[index] = outputs[index] with
            {
                RequireBoundary = outputs[index].RequireBoundary && info.RequireBoundary,
            };
        else
            outputs.Add(info);
    }

    private void Build()
    {
        if (_built)
            return;
        var queue = new Queue<Node>();
        foreach (var child in _root.Children.Values)
        {
            child.Fail = _root;
            queue.Enqueue(child);
        }
        // Breadth-first order matters: a fail target is shallower than its child, so its own link
        // and outputs are already complete when they are copied here. Scan can therefore read one
        // state's outputs without following links.
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var (c, child) in node.Children)
            {
                var fail = node.Fail;
                while (fail != null && !fail.Children.ContainsKey(c))
                    fail = fail.Fail;
                child.Fail = fail?.Children[c] ?? _root;
                foreach (var output in child.Fail.Outputs)
                    MergeOutput(child.Outputs, output);
                queue.Enqueue(child);
            }
        }
        _built = true;
    }

    // Only letters beside a short match make it part of a longer word.
    private static bool PassesBoundary(string text, int startOrig, int endOrig) =>
        !(startOrig > 0 && char.IsLetter(text[startOrig - 1]))
        && !(endOrig + 1 < text.Length && char.IsLetter(text[endOrig + 1]));

    private bool IsWhitelisted(string text, int startOrig, int endOrig)
    {
        if (_whiteList.Count == 0)
            return false;
        // Widens the match to the whole unbroken run of normalisable characters, so a match inside
        // a longer word is compared as that full word. The entry must equal the run, not merely
        // occur in it.
        while (startOrig > 0 && TryNormalize(text[startOrig - 1], out _))
            startOrig--;
        while (endOrig + 1 < text.Length && TryNormalize(text[endOrig + 1], out _))
            endOrig++;
        return _whiteList.Contains(Normalize(text.Substring(startOrig, endOrig - startOrig + 1)));
    }

    /// <summary>
    /// Needs at least one match, which Censor checks first, and sorts the caller's list in place.
    /// </summary>
    private static List<(int Start, int End)> MergeIntervals(List<(int Start, int End)> matches)
    {
        matches.Sort();
        var merged = new List<(int Start, int End)>();
        var current = matches[0];
        foreach (var (start, end) in matches.Skip(1))
        {
            // Touching ranges join as well as overlapping ones: (0, 3) and (4, 6) become (0, 6)
            // and get one mask. The disjoint, ascending result is what lets Censor copy forward
            // only.
            if (start <= current.End + 1)
                current.End = Math.Max(current.End, end);
            else
            {
                merged.Add(current);
                current = (start, end);
            }
        }
        merged.Add(current);
        return merged;
    }
}
