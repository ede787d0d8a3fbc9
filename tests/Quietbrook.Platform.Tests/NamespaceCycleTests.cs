/*
 * Runs the NamespaceReferences scanner over the platform's real source tree and fails when two
 * folders use each other, then checks the scanner itself on small sources held in strings.
 * BothWays builds on Scan, which blanks out comments and literals before it looks for references,
 * so the string cases exercise both steps. A source's folder is taken from its namespace and not
 * from its path; in the results the path only names the file.
 */
using Quietbrook.Testing;

namespace Quietbrook.Platform.Tests;

/// <summary>
/// Each folder of the platform stands on the ones below it: two folders that use each other can
/// only be understood, tested and changed together, so the guard names any such pair.
/// </summary>
public class NamespaceCycleTests
{
    [Fact]
    public void No_two_folders_of_the_platform_reference_each_other_both_ways()
    {
        var folder = Path.Combine(NamespaceReferences.RepositoryRoot(), "src", "Quietbrook.Platform");
        // The files are counted and then scanned, so they are read into a list once instead of
        // from disk twice.
        var files = NamespaceReferences.SourceFiles(folder).ToList();
        // A wrong or empty folder would hold no pairs and pass without checking anything, so a
        // plausible number of files is demanded first.
        Assert.True(files.Count > 50, $"only {files.Count} source files under {folder}");

        var pairs = NamespaceReferences.BothWays("Quietbrook.Platform", files);

        // The message names a file for each direction, as clearing either direction is enough to
        // break the pair.
        Assert.True(pairs.Count == 0, string.Join("\n", pairs.Select(p =>
            $"{p.there.from} <-> {p.there.to}: {p.there.file} uses {p.there.to}, {p.back.file} uses {p.there.from}")));
    }

    // Folder A's file declares Thing and has the line under test; folder B's file uses A, so a
    // reference from A to B makes a pair.
    public static TheoryData<string, bool> Lines => new()
    {
        { "using Quietbrook.Platform.B;", true },
        { "global using Quietbrook.Platform.B;", true },
        { "using static Quietbrook.Platform.B.Other;", true },
        { "using Alias = Quietbrook.Platform.B.Other;", true },
        { "class Thing { object o = new Quietbrook.Platform.B.Other(); }", true },
        { "class Thing { object o = new global::Quietbrook.Platform.B.Other(); }", true },
        { "class Thing { object o = B.Other.Make(); }", true },
        { "class Thing { string s = $\"{B.Other.Name} and {{braces}}\"; }", true },
        { "class Thing { string s = $$\"\"\"{ raw {{B.Other.Name}} }\"\"\"; }", true },
        { "class Thing { string e = \"\"; object o = B.Other.Make(); }", true },
        { "class Thing { char c = 'x'; object o = B.Other.Make(); }", true },
        { "class Thing { string s = @\"x\"\"\\\" + B.Other.Name + @\"\\\"; }", true },
        { "class Thing { string s = @\"\"\"\" + B.Other.Name; }", true },
        { "class Thing { object o = this.B.Other; }", false },
        { "class Thing { object o = B.Missing; }", false },
        { "// using Quietbrook.Platform.B;", false },
        { "/* B.Other */ class Thing { }", false },
        { "/// <see cref=\"B.Other\"/>\nclass Thing { }", false },
        { "class Thing { string s = \"Quietbrook.Platform.B.Other\"; }", false },
        { "class Thing { string s = @\"say \"\"B.Other\"\" twice\"; }", false },
        { "class Thing { string s = \"\"\"\n  B.Other\n  \"\"\"; }", false },
        { "class Thing { string s = $\"{{B.Other}}\"; }", false },
        { "class Thing { char c = '\"'; object o = \"B.Other\"; }", false },
        { "using Quietbrook.Platform.Bee;", false },
    };

    /// <summary>
    /// B's file always refers to A, so a pair appears exactly when the line under test refers to B.
    /// B.Missing gives none because a short name counts only with a type declared in that folder,
    /// and Bee gives none because the whole word is compared. In @"x""\" the doubled quote is text
    /// and the backslash is plain, so the literal ends there and the B.Other.Name after it is code.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_reference_is_found_in_code_and_nowhere_else(string line, bool pair)
    {
        var files = new[]
        {
            ("A/Thing.cs", "namespace Quietbrook.Platform.A;\n" + line + "\n"),
            ("B/Other.cs", "using Quietbrook.Platform.A;\nnamespace Quietbrook.Platform.B;\npublic static class Other { public static object Make() => new Thing(); }\n"),
        };

        var pairs = NamespaceReferences.BothWays("Quietbrook.Platform", files);

        // A pair is listed once, starting from the folder that sorts first, so B <-> A is not
        // expected as well.
        Assert.Equal(pair ? ["A <-> B: A/Thing.cs, B/Other.cs"] : Array.Empty<string>(),
            pairs.Select(p => $"{p.there.from} <-> {p.there.to}: {p.there.file}, {p.back.file}"));
    }

    [Fact]
    public void A_nested_namespace_counts_as_its_folder_and_one_way_is_no_pair()
    {
        var files = new[]
        {
            ("Services/Ads/Network.cs", "using Quietbrook.Platform.Engine;\nnamespace Quietbrook.Platform.Services.Ads;\nclass Network { }\n"),
            ("Services/Client.cs", "namespace Quietbrook.Platform.Services { class Client { } }\n"),
            ("Engine/Log.cs", "namespace Quietbrook.Platform.Engine;\nclass Log { }\n"),
        };
        // Services.Ads and Services both count as Services, and a file's mention of its own folder
        // is left out, so one reference remains.
        Assert.Equal([new NamespaceReferences.Reference("Services", "Engine", "Services/Ads/Network.cs")], NamespaceReferences.Scan("Quietbrook.Platform", files));
        Assert.Empty(NamespaceReferences.BothWays("Quietbrook.Platform", files));

        // Services.Client is found by its short form, as Client is declared in Services. Together
        // with Network's using line that makes a pair, although neither file names a type of the
        // other: the pair is between folders.
        var back = files.Append(("Engine/Runtime.cs", "namespace Quietbrook.Platform.Engine;\nclass Runtime { object c = new Services.Client(); }\n"));
        var pair = Assert.Single(NamespaceReferences.BothWays("Quietbrook.Platform", back));
        // Engine sorts before Services, so the new file is on the "there" side.
        Assert.Equal(("Engine", "Services", "Engine/Runtime.cs", "Services/Ads/Network.cs"), (pair.there.from, pair.there.to, pair.there.file, pair.back.file));
    }
}
