/*
 * Keeps three things in agreement: the marker sentence in type summaries, the real uses of those
 * types, and the list in the architecture page. Both tests read the source files as plain text and
 * take the marked types from MarkedTypes. One then searches the other sources and the JSON content
 * for their names, and the other compares the names with the page's section.
 */
using System.Text.RegularExpressions;

namespace Fletch.EndToEnd.Tests.Repository;

/// <summary>
/// Types kept for completeness say in their summary that the game does not use them, and docs/architecture.md
/// lists them. Both go stale silently when someone starts using such a type, so they are checked against the code
/// and the shipped content.
/// </summary>
public sealed partial class UnusedTypesTests
{
    /// <summary>
    /// Matched as exact text, comment slashes included, so a summary worded differently does not
    /// mark its type.
    /// </summary>
    private const string Marker = "/// The game does not use it.";

    [Fact]
    public void Types_marked_unused_are_used_by_no_other_source_file_nor_content()
    {
        var sources = SourceFiles().ToDictionary(path => path, File.ReadAllText);
        var content = Directory.EnumerateFiles(RepositoryFolders.Content, "*.json", SearchOption.AllDirectories)
            .Select(path => (Path: path, Text: File.ReadAllText(path))).ToList();
        var marked = MarkedTypes(sources);
        // Without a marked type the search below would pass having checked nothing.
        Assert.NotEmpty(marked);

        var uses = new List<string>();
        foreach (var (name, declaringFile) in marked)
        {
            // Whole words only, so a longer name that contains this one is no use of it. Mentions
            // in comments and strings of other files do count.
            var word = new Regex($@"\b{name}\b");
            uses.AddRange(sources.Where(s => s.Key != declaringFile && word.IsMatch(s.Value)).Select(s => $"{name} in {Relative(s.Key)}"));
            // In content the name must be a complete quoted string, either a key or a value.
            uses.AddRange(content.Where(c => c.Text.Contains($"\"{name}\"", StringComparison.Ordinal)).Select(c => $"{name} in {Relative(c.Path)}"));
        }

        Assert.True(uses.Count == 0, "used, so remove the summary's line and the docs entry: " + string.Join(", ", uses));
    }

    [Fact]
    public void The_architecture_page_lists_exactly_the_marked_types()
    {
        var marked = MarkedTypes(SourceFiles().ToDictionary(path => path, File.ReadAllText)).Select(m => m.Name).ToHashSet();
        string page = File.ReadAllText(Path.Combine(RepositoryFolders.Root, "docs", "architecture.md"));
        int start = page.IndexOf("## Kept for completeness", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no section 'Kept for completeness'");
        // The section ends at the next second-level heading or at the end of the page. Deeper
        // headings start with "\n###" and do not match, so they stay inside it.
        int end = page.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = end < 0 ? page[start..] : page[start..end];
        // Any single word in backticks within the section counts as a listed type, so other code
        // words there would fail the second assertion.
        var listed = BacktickedName().Matches(section).Select(m => m.Groups[1].Value).ToHashSet();

        Assert.Empty(marked.Except(listed));
        Assert.Empty(listed.Except(marked));
    }

    /// <summary>
    /// Only src is searched, so use by a test is allowed. Build folders are skipped because
    /// generated sources in them could repeat a type's name.
    /// </summary>
    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(RepositoryFolders.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>
    /// Takes one type per file: the first one declared after the first marker.
    /// </summary>
    private static List<(string Name, string File)> MarkedTypes(Dictionary<string, string> sources) =>
        [.. sources.Where(s => s.Value.Contains(Marker, StringComparison.Ordinal))
            .Select(s => (TypeDeclaration().Match(s.Value[s.Value.IndexOf(Marker, StringComparison.Ordinal)..]).Groups[1].Value, s.Key))];

    private static string Relative(string path) => Path.GetRelativePath(RepositoryFolders.Root, path);

    /// <summary>
    /// The anchor at the line start admits only unindented declarations, so nested types are passed
    /// over. "public sealed class Foo" gives "Foo".
    /// </summary>
    [GeneratedRegex(@"^(?:public|internal)[\w ]* (?:class|enum|struct|interface) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"`(\w+)`")]
    private static partial Regex BacktickedName();
}
