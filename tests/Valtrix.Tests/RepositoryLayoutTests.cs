/*
 * Reads the repository as text and holds it to its layout rules, without loading the projects it
 * checks. The root is found once by climbing from the test output folder; the tests then list C#
 * files, csproj files and the architecture page below it and pick out namespaces, types and
 * references with regular expressions. SourceProjectReferences supplies the reference map for both
 * the page test and the name-clash test. The tests that scan source files gather their findings in
 * a list and assert that it is empty, so one run names all the offenders.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Valtrix.Tests;

/// <summary>
/// The house rules every change keeps: the folder path is the namespace, partial files are
/// named Type.Aspect.cs, no two types share a simple name where one project sees both, and
/// docs/ARCHITECTURE.md lists the project references the csproj files have.
/// </summary>
public sealed partial class RepositoryLayoutTests
{
    /// <summary>
    /// Filled during type initialization, so a missing root fails the whole class rather than one
    /// test.
    /// </summary>
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Starts in the build output folder and goes up one parent at a time until Valtrix.slnx
        // lies beside it; past the drive root Parent is null, which ends the loop and leads to the
        // throw.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Valtrix.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("The repository root (Valtrix.slnx) was not found.");
    }

    /// <summary>
    /// Paths under obj and bin are dropped because builds put generated sources there. The
    /// separators on both sides make only whole folder names match, so a file called objects.cs is
    /// kept.
    /// </summary>
    private static IEnumerable<string> Sources(params string[] tops) =>
        tops.SelectMany(t => Directory.EnumerateFiles(Path.Combine(Root, t), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Accepts only the file-scoped form ending in a semicolon; Multiline lets ^ match at any line
    /// start, not just at the start of the text.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    /// <summary>
    /// Group 2 is the name. An access modifier is accepted only at the very start of a line, so
    /// indented public or private nested types do not match. The optional second keyword makes
    /// "record struct Point" yield Point, and \w+ stops before "&lt;", so Foo and Foo&lt;T&gt;
    /// count as one simple name.
    /// </summary>
    [GeneratedRegex(@"^(?:public|internal)?\s*(?:(?:sealed|static|abstract|readonly|partial|unsafe)\s+)*(class|struct|interface|enum|record)\s+(?:struct\s+|class\s+)?(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"\bpartial\s+(?:class|struct|record)\s+(\w+)")]
    private static partial Regex PartialType();

    /// <summary>
    /// The named group is numbered after the unnamed one in .NET, so Groups[1] is the path and
    /// "rest" holds the attributes that follow it.
    /// </summary>
    [GeneratedRegex(@"<ProjectReference Include=""([^""]+)""(?<rest>[^>]*)>")]
    private static partial Regex ProjectReference();

    [Fact]
    public void The_folder_path_is_the_namespace()
    {
        var wrong = new List<string>();
        foreach (var f in Sources("src", "tests", "bench"))
        {
            var m = FileNamespace().Match(File.ReadAllText(f));
            if (!m.Success) continue; // top-level programs and assembly attributes
            string rel = Path.GetRelativePath(Root, Path.GetDirectoryName(f)!);
            // Skip(1) removes the top folder: tests/Valtrix.Tests gives Valtrix.Tests, and src/A/B
            // would give A.B.
            string expected = string.Join('.', rel.Split(Path.DirectorySeparatorChar).Skip(1));
            if (m.Groups[1].Value != expected) wrong.Add($"{rel}/{Path.GetFileName(f)}: {m.Groups[1].Value}");
        }
        // The one exception: stand-ins that must carry the vendor's own namespace for the wrapper to find them.
        wrong.RemoveAll(w => w.EndsWith(": AdjustSdk", StringComparison.Ordinal));
        Assert.Empty(wrong);
    }

    [Fact]
    public void Partial_files_are_named_type_dot_aspect()
    {
        var wrong = new List<string>();
        foreach (var f in Sources("src", "tests", "bench"))
        {
            // Only the first partial type in the file is looked at.
            var m = PartialType().Match(File.ReadAllText(f));
            if (!m.Success) continue;
            string name = Path.GetFileNameWithoutExtension(f), type = m.Groups[1].Value;
            // Only the last extension was cut off, so Type.Aspect.cs arrives as Type.Aspect. The
            // dot in the prefix keeps a file named TypeExtra from passing as a part of Type.
            if (name != type && !name.StartsWith(type + ".", StringComparison.Ordinal)) wrong.Add($"{f}: {type}");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Maps each project under src to its sorted reference names; the sorting is what lets the page
    /// test compare with SequenceEqual. References with ReferenceOutputAssembly="false" are left
    /// out, since they order the build without giving access to types.
    /// </summary>
    private static Dictionary<string, string[]> SourceProjectReferences() =>
        Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.csproj", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetFileNameWithoutExtension(p),
            p => ProjectReference().Matches(File.ReadAllText(p))
                .Where(m => !m.Groups["rest"].Value.Contains("ReferenceOutputAssembly=\"false\""))
                .Select(m => Path.GetFileNameWithoutExtension(m.Groups[1].Value)).OrderBy(n => n).ToArray());

    [Fact]
    public void The_architecture_page_lists_the_project_references_the_projects_have()
    {
        var doc = File.ReadAllLines(Path.Combine(Root, "docs", "ARCHITECTURE.md"));
        var listed = new Dictionary<string, string[]>();
        foreach (var line in doc)
        {
            // A row "| Valtrix.X | A, B |" splits into four cells, the outer two empty, so the
            // project is cells[1] and its references cells[2]. Other lines and the table's heading
            // fail the test and are skipped.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length != 4 || !cells[1].StartsWith("Valtrix", StringComparison.Ordinal)) continue;
            // The page leaves out the common prefix, so "A, B" becomes Valtrix.A and Valtrix.B; an
            // empty cell becomes an empty list.
            listed[cells[1]] = cells[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(r => "Valtrix." + r).OrderBy(n => n).ToArray();
        }
        var actual = SourceProjectReferences();
        // The key sets must agree before the loop, because listed[project] would throw for a
        // project the page lacks.
        Assert.Equal(actual.Keys.OrderBy(k => k), listed.Keys.OrderBy(k => k));
        foreach (var (project, refs) in actual) Assert.True(refs.SequenceEqual(listed[project]), $"{project}: the page lists {string.Join(", ", listed[project])}, the csproj has {string.Join(", ", refs)}");
    }

    [Fact]
    public void No_two_types_share_a_simple_name_where_one_project_sees_both()
    {
        var refs = SourceProjectReferences();
        // Project to type name to the distinct files declaring it. The lookup expects each
        // project's folder directly under src with the project's own name.
        var types = refs.Keys.ToDictionary(p => p, p => Sources(Path.Combine("src", p))
            .SelectMany(f => TopLevelType().Matches(File.ReadAllText(f)).Select(m => (Name: m.Groups[2].Value, File: f)))
            .GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.Select(t => t.File).Distinct().ToArray()));
        // Walks references transitively, passing over those to projects outside src. The recursion
        // ends because project references cannot form a cycle.
        IEnumerable<string> Seen(string p) => refs[p].Where(refs.ContainsKey).SelectMany(r => Seen(r).Append(r)).Distinct();
        var clashes = new List<string>();
        foreach (var p in refs.Keys)
        {
            // The executable sees both sides of the two libraries that never see each other.
            if (p == "Valtrix") continue;
            var visible = Seen(p).Append(p).ToArray();
            foreach (var name in visible.SelectMany(v => types[v].Keys).Distinct())
            {
                // If A references B and both declare Foo, visible is B, A and the report reads "A
                // sees Foo in B and A".
                var owners = visible.Where(v => types[v].ContainsKey(name)).ToArray();
                if (owners.Length > 1) clashes.Add($"{p} sees {name} in {string.Join(" and ", owners)}");
            }
        }
        // Inside one project, a name in several files is one partial type or two types that clash.
        foreach (var (p, names) in types)
        {
            foreach (var (name, files) in names)
            {
                // A name found in one file needs no check; with more, each file must declare it
                // partial, or the files hold separate types.
                if (files.Length < 2) continue;
                if (!files.All(f => Regex.IsMatch(File.ReadAllText(f), $@"\bpartial\s+(?:class|struct|record)\s+{name}\b")))
                    clashes.Add($"{p} has two types named {name}: {string.Join(", ", files.Select(f => Path.GetRelativePath(Root, f)))}");
            }
        }
        Assert.Empty(clashes);
    }
}
