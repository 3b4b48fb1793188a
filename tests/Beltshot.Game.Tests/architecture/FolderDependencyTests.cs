/*
 * Checks the references between the game's source folders against a checked-in baseline. The test
 * finds the repository root, has FolderDependencies build the graph from the loaded game assembly
 * and the source folder, and parses the baseline into folder ranks and known debt. It prints two
 * reports, which do not affect the verdict, and then either rewrites the baseline and stops or
 * gathers the faults and asserts that there are none. Baseline.Parse and Baseline.Write are two
 * halves of one format: a change to the lines one of them handles must be made in the other.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Beltshot.Game.Session;
using Xunit.Abstractions;

namespace Beltshot.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way, down the layers of the checked-in baseline, except for the debt it lists:
/// a folder that reaches a folder above it, or a new pair of folders that reach each other, fails here; what the
/// baseline lists may only shrink. Run with BELTSHOT_WRITE_FOLDER_BASELINE=1 to write the baseline as the code
/// stands (then read its diff), and with a detailed console logger to see the table.
/// </summary>
public class FolderDependencyTests(ITestOutputHelper output)
{
    private const string BaselineName = "folder-dependencies.txt";

    [Fact]
    public void NoFolderReachesAFolderAboveItBeyondTheKnownDebt()
    {
        string root = RepositoryRoot();
        // The path leads into the source tree and not to a copy beside the test binaries, so write
        // mode changes the checked-in file itself.
        string baselinePath = Path.Combine(root, "tests", "Beltshot.Game.Tests", "architecture", BaselineName);
        var graph = FolderDependencies.Read(typeof(GameManager).Assembly.Location, Path.Combine(root, "src", "Beltshot.Game"));
        Baseline baseline = Baseline.Parse(File.ReadAllLines(baselinePath));

        // Printed before the write branch and the assertion, so the tables are there in write mode
        // and for a failing run too.
        output.WriteLine(Report(graph, baseline));
        output.WriteLine(WiringReport(Path.Combine(root, "src", "Beltshot.Game")));

        // ToDictionary throws on a repeated key, so this needs each ordered pair of folders once
        // in graph.Pairs. A pair with an unranked folder does not get in here, because IsUpward is
        // false for it.
        var upward = graph.Pairs.Where(p => baseline.IsUpward(p.From, p.To)).ToDictionary(p => (p.From, p.To), p => p.Count);
        var bothWays = graph.BothWays.ToHashSet();
        // Write mode returns before the checks, so a run with the variable set to 1 does not
        // report new debt; it records it.
        if (Environment.GetEnvironmentVariable("BELTSHOT_WRITE_FOLDER_BASELINE") == "1")
        {
            File.WriteAllText(baselinePath, baseline.Write(upward, bothWays));
            return;
        }

        var faults = new List<string>();
        // A folder without a rank would slip past the upward check, so a missing layer is a fault
        // of its own.
        foreach (string folder in graph.Classes.Select(c => c.Folder).Distinct().Where(f => !baseline.Layers.ContainsKey(f)))
            faults.Add($"the folder {folder} is in no layer of {BaselineName}");
        foreach (((string from, string to), int count) in upward)
        {
            // A pair the baseline does not list counts as 0 known, so its first reference already
            // fails. With 5 known, 5 or 3 references pass and 6 fail.
            int known = baseline.Upward.GetValueOrDefault((from, to));
            if (count > known)
                faults.Add($"{from} -> {to} reaches up with {count} references, {known} known: {string.Join("; ", graph.Behind(from, to).Take(8))}");
        }
        // Two folders of equal rank are not upward either way, so this is the check that catches
        // them. Pairs are compared as ordered tuples: the baseline must name the two folders in
        // the order graph.BothWays gives them.
        foreach ((string a, string b) in bothWays.Where(p => !baseline.BothWays.Contains(p)))
            faults.Add($"{a} <-> {b} now reach each other ({graph.Count(a, b)} / {graph.Count(b, a)} references)");
        Assert.True(faults.Count == 0, "New dependencies between the game's folders:\n" + string.Join("\n", faults));
    }

    private static string RepositoryRoot()
    {
        // Walks up from the folder of the test binaries to the first one holding Beltshot.slnx.
        // The parent of a drive's root is null, which ends the loop, so binaries run from outside
        // the repository get the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Beltshot.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Beltshot.slnx above " + AppContext.BaseDirectory);
    }

    private static string Report(FolderDependencies graph, Baseline baseline)
    {
        var text = new StringBuilder();
        // Rows and columns share this order: by rank from the top layer down, then by name, with
        // unranked folders last. An upward reference goes from a later folder to an earlier one,
        // so the starred cells lie below the diagonal.
        List<string> folders = baseline.Layers.OrderBy(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal).Select(l => l.Key)
            .Concat(graph.Classes.Select(c => c.Folder).Distinct().Where(f => !baseline.Layers.ContainsKey(f))).ToList();

        text.AppendLine("References from the folder of the row to the folder of the column (* reaches up):");
        text.Append($"{"",-14}");
        foreach (string to in folders) text.Append($"{Short(to),7}");
        text.AppendLine();
        foreach (string from in folders)
        {
            text.Append($"{from,-14}");
            foreach (string to in folders)
            {
                int n = graph.Count(from, to);
                // A count of 12 that reaches up prints as "12*", and a pair without references as
                // a dot.
                string cell = n == 0 ? "." : n.ToString(CultureInfo.InvariantCulture) + (baseline.IsUpward(from, to) ? "*" : "");
                text.Append($"{cell,7}");
            }
            text.AppendLine();
        }

        var pairs = graph.BothWays.ToList();
        text.AppendLine().AppendLine($"{pairs.Count} folder pairs reach each other (references each way; the lighter way's types):");
        foreach ((string a, string b) in pairs.OrderByDescending(p => graph.Count(p.A, p.B) + graph.Count(p.B, p.A)))
        {
            int ab = graph.Count(a, b), ba = graph.Count(b, a);
            (string light, string heavy) = ab <= ba ? (a, b) : (b, a);
            text.AppendLine($"  {a} <-> {b}: {ab} / {ba}; {light} -> {heavy}: {string.Join("; ", graph.Behind(light, heavy).Take(4))}");
        }

        text.AppendLine().AppendLine("Largest classes (lines of their files, files):");
        // Nothing is sorted here: the heading holds because graph.Classes is expected largest
        // first.
        foreach (FolderDependencies.ClassSize c in graph.Classes.Take(15))
            text.AppendLine($"  {c.Name,-28} {c.Folder,-14} {c.Lines,5} lines {c.Files,3} files");
        return text.ToString();
    }

    // A column's heading: the folder's last part, cut to six letters.
    private static string Short(string folder)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        // "Play/Shooters" becomes "Shoote", which leaves one blank in a column of seven.
        string last = folder[(folder.LastIndexOf('/') + 1)..];
        return last[..Math.Min(6, last.Length)];
    }

    // The ways the game reaches a collaborator other than being handed it, counted in its sources.
    private static readonly (string Name, Regex Pattern)[] Wiring =
    [
        ("GameManager.Instance", new(@"\bGameManager\.Instance\b")),
        ("SoundManager.Instance", new(@"\bSoundManager\.Instance\b")),
        ("SceneInstance<T>", new(@"\bSceneInstance<")),
        ("SceneInstance<T>.Of", new(@"\bSceneInstance<[^>]+>\.Of\b")),
        ("FindFirst", new(@"\bFindFirst\b")),
        ("ConditionalWeakTable", new(@"\bConditionalWeakTable\b")),
        ("?.", new(@"\?\.")),
    ];

    /// <summary>
    /// Counts by matching text line by line, so a mention in a comment or a string counts and a
    /// match broken over two lines does not. The rows overlap: a use of SceneInstance&lt;T&gt;.Of
    /// is counted under SceneInstance&lt;T&gt; as well.
    /// </summary>
    private static string WiringReport(string sourceRoot)
    {
        var lines = Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select(line => (File: f, Line: line))).ToList();
        var text = new StringBuilder($"Ways to reach a collaborator in {lines.Count} lines (lines, files; per thousand lines):\n");
        foreach ((string name, Regex pattern) in Wiring)
        {
            var hits = lines.Where(l => pattern.IsMatch(l.Line)).ToList();
            // Uses and lines differ when a line matches more than once: "a?.b?.c" is one line and
            // two uses.
            int uses = hits.Sum(l => pattern.Count(l.Line));
            text.AppendLine(CultureInfo.InvariantCulture, $"  {name,-22} {uses,4} uses on {hits.Count,4} lines in {hits.Select(h => h.File).Distinct().Count(),3} files; {1000.0 * uses / lines.Count:0.0} per thousand lines");
        }
        return text.ToString();
    }

    /// <summary>
    /// The checked-in layers and debt: "layer a b" lines from the top down (folders on one line may reach each
    /// other), "up a -> b N" for the N references a folder makes to one above it, "both a <-> b" for a pair that
    /// reach each other.
    /// </summary>
    private sealed class Baseline
    {
        /// <summary>
        /// The raw lines above the first debt entry, comments and blanks included, kept so that
        /// Write can give them back unchanged.
        /// </summary>
        private readonly List<string> header = new();

        /// <summary>
        /// Folder to rank: 0 is the top layer, and the rank grows downwards.
        /// </summary>
        public Dictionary<string, int> Layers { get; } = new();
        public Dictionary<(string From, string To), int> Upward { get; } = new();
        public HashSet<(string A, string B)> BothWays { get; } = new();

        /// <summary>
        /// A smaller rank is higher up. With "layer A" above "layer B C", B -&gt; A is upward,
        /// while A -&gt; B and B -&gt; C are not. A folder in no layer makes the answer false.
        /// </summary>
        public bool IsUpward(string from, string to) =>
            Layers.TryGetValue(from, out int a) && Layers.TryGetValue(to, out int b) && b < a;

        public static Baseline Parse(IEnumerable<string> lines)
        {
            var baseline = new Baseline();
            bool inHeader = true;
            foreach (string raw in lines)
            {
                string line = raw.Trim();
                string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The test for no words also guards words[0] below against a blank line.
                if (line.StartsWith('#') || words.Length == 0)
                {
                    if (inHeader) baseline.header.Add(raw);
                    continue;
                }
                switch (words[0])
                {
                    case "layer":
                        // The first layer gets -1 + 1 = 0 and the next one 1. Layer lines belong
                        // above the first debt entry: one further down is still ranked, but it is
                        // not kept in the header for Write.
                        int rank = baseline.Layers.Values.DefaultIfEmpty(-1).Max() + 1;
                        foreach (string folder in words.Skip(1)) baseline.Layers[folder] = rank;
                        if (inHeader) baseline.header.Add(raw);
                        break;
                    // "up a -> b 3" splits into five words, so a folder name cannot contain a
                    // space. An entry of another shape falls through to the exception instead of
                    // being skipped.
                    case "up" when words.Length == 5 && words[2] == "->":
                        inHeader = false;
                        baseline.Upward[(words[1], words[3])] = int.Parse(words[4], CultureInfo.InvariantCulture);
                        break;
                    case "both" when words.Length == 4 && words[2] == "<->":
                        inHeader = false;
                        baseline.BothWays.Add((words[1], words[3]));
                        break;
                    default:
                        throw new FormatException($"{BaselineName}: cannot read \"{raw}\"");
                }
            }
            return baseline;
        }

        public string Write(Dictionary<(string From, string To), int> upward, HashSet<(string A, string B)> bothWays)
        {
            var text = new StringBuilder();
            // The comments and layers at the top stay; the debt below them is written afresh.
            int lastLayer = header.FindLastIndex(l => l.TrimStart().StartsWith("layer ", StringComparison.Ordinal));
            // Parse also keeps the old "# Known debt" heading, since it stands above the first
            // entry. Cutting after the last layer line drops it; otherwise each rewrite would add
            // one more.
            foreach (string line in header.Take(lastLayer + 1)) text.AppendLine(line);
            text.AppendLine("# Known debt: references to a folder above (folder, the folder it reaches, references).");
            // The fixed order keeps the diff of a rewritten baseline down to real changes. The
            // lookups in Layers cannot miss, because the pairs passed the IsUpward test of this
            // same baseline, which needs both folders ranked.
            foreach (((string from, string to), int count) in upward.OrderBy(u => Layers[u.Key.From]).ThenBy(u => u.Key.From, StringComparer.Ordinal)
                         .ThenBy(u => Layers[u.Key.To]).ThenBy(u => u.Key.To, StringComparer.Ordinal))
                text.AppendLine(CultureInfo.InvariantCulture, $"up {from} -> {to} {count}");
            text.AppendLine("# Known debt: folder pairs that reach each other.");
            // Sorting by name needs no rank, so a pair with an unranked folder can be written too.
            foreach ((string a, string b) in bothWays.OrderBy(p => p.A, StringComparer.Ordinal).ThenBy(p => p.B, StringComparer.Ordinal))
                text.AppendLine($"both {a} <-> {b}");
            return text.ToString();
        }
    }
}
