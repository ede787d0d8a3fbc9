/*
 * Checks that skill figures kept per level survive a trip to disk and that bad input costs as
 * little as possible. Each test works in its own TempFolder: SkillsFile.Load reads skills.json
 * from it, Keep stores one level's profile, and a second Load shows what reached the disk. Text
 * that cannot be read as a whole is moved aside with one log line, while a readable file with odd
 * entries loses just those entries, silently. Profiles come from the compact notation of
 * SkillsProfileTests.Record.
 */
using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Skills;

public class SkillsFileTests
{
    private static SkillsProfile Played(string conversation) => SkillsProfile.Of(SkillsProfileTests.Record(conversation));

    [Fact]
    public void WhatIsKeptThroughTheWriterReadsBackTheSame()
    {
        using var folder = new TempFolder();
        using (var writer = new StorageWriter())
        {
            var file = SkillsFile.Load(folder.path, writer);
            file.Keep(1, Played("R:reflection W:reassurance R:open-question C"));
            file.Keep(3, Played("W:why-question R:summary:S C"));
            // A newer conversation with the same patient replaces the older one.
            file.Keep(1, Played("R:reflection R:open-question C"));
            // Flush waits for the queued writes, so the Load below finds the file; the count shows
            // that the writer did the work. It is at least one, not three, which leaves room for
            // several Keep calls to share a write.
            writer.Flush();
            Assert.True(writer.WritesDone >= 1);
        }

        var read = SkillsFile.Load(folder.path, null);

        Assert.Equal([1, 3], read.levels.Keys.Order());
        Assert.Equal(Played("R:reflection R:open-question C").Lines(), read.levels[1].Lines());
        Assert.Equal(Played("W:why-question R:summary:S C").Lines(), read.levels[3].Lines());
        // Level 1 gives two first tries, both right, and a win; level 3 gives one wrong first try
        // and one second try. Together: 2 conversations, 1 first-try win, 3 first tries, 1 second
        // try.
        var total = read.Total();
        Assert.Equal((2, 1, 3, 1), (total.conversations, total.firstTryWins, total.firstTries, total.secondTries));
    }

    /// <summary>
    /// Each text must be refused as a whole: broken syntax, a root that is not an object, and a key
    /// given twice, at level depth or inside a level.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"levels\"")]
    [InlineData("{\"levels\": {\"1\": {\"firstTries\": 2}, \"1\": {\"firstTries\": 3}}}")]
    // A good level read before the fault is not kept either: the file is set aside whole.
    [InlineData("{\"levels\": {\"1\": {\"firstTries\": 2}, \"2\": {\"firstTries\": 1, \"firstTries\": 2}}}")]
    public void ADamagedFileIsSetAsideWithOneLogLineAndTheFiguresStartAfresh(string text)
    {
        using var folder = new TempFolder();
        var path = folder.Write(SkillsFile.FileName, text);
        // Takes the plain aside name beforehand, so the damaged file has to go to the "-2" name
        // and the earlier one keeps its text.
        folder.Write(SkillsFile.FileName + SkillsFile.AsideSuffix, "an earlier one");
        using var log = Log.Capture();

        var file = SkillsFile.Load(folder.path, null);

        Assert.Empty(file.levels);
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(path + SkillsFile.AsideSuffix + "-2"));
        Assert.Equal("an earlier one", File.ReadAllText(path + SkillsFile.AsideSuffix));
        var line = Assert.Single(log.Lines);
        Assert.Contains("skills.json could not be read", line, StringComparison.Ordinal);
        Assert.Contains("kept as skills.json.unreadable-2", line, StringComparison.Ordinal);

        // The next conversation kept writes a fresh file.
        file.Keep(2, Played("R:reflection C"));
        // No writer was passed to Load, so nothing is flushed here: the file must be on disk by
        // the time Keep returns.
        Assert.Equal([2], SkillsFile.Load(folder.path, null).levels.Keys);
    }

    [Fact]
    public void EntriesThatMakeNoSenseAreSkippedAndTheRestIsRead()
    {
        using var folder = new TempFolder();
        folder.Write(SkillsFile.FileName, """
            {
              "levels": {
                "1": { "firstTryRight": 9, "firstTries": 4, "secondTries": -3, "firstTryWin": "yes",
                       "skills": { "reflection": 2, "mind-reading": 5, "summary": 1.5 }, "errors": { "arguing": 1, "minimising": "many" } },
                "0": { "firstTries": 1 },
                "x": { "firstTries": 1 },
                "2": [1, 2],
                "4": { "firstTryRight": 1, "firstTries": 1, "firstTryWin": true },
                "5": { "firstTries": 99999999999 }
              },
              "comment": "kept"
            }
            """);
        using var log = Log.Capture();

        var file = SkillsFile.Load(folder.path, null);

        Assert.Empty(log.Lines);
        // Levels "0" and "x" are not usable level numbers and "2" is not an object, so all three
        // drop out. Level 5 stays although its only figure is unusable.
        Assert.Equal([1, 4, 5], file.levels.Keys.Order());
        var one = file.levels[1];
        // A first-try count above the lines answered is cut to them.
        Assert.Equal((4, 4, 0, 0), (one.firstTryRight, one.firstTries, one.secondTries, one.firstTryWins));
        // An unknown skill name, a fractional count and a count given as text are left out one by
        // one, without losing their neighbours.
        Assert.Equal(["reflection 2"], one.skills.Select(s => $"{s.Key} {s.Value}"));
        Assert.Equal(["arguing 1"], one.errors.Select(s => $"{s.Key} {s.Value}"));
        Assert.Equal(1, file.levels[4].firstTryWins);
        // 99999999999 does not fit a 32-bit int; it reads as zero instead of failing the load.
        Assert.Equal(0, file.levels[5].firstTries);
    }

    [Fact]
    public void NoFileMeansNoFiguresAndNoLogLine()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();

        var file = SkillsFile.Load(folder.path, null);

        Assert.Empty(file.levels);
        Assert.Empty(log.Lines);
        Assert.Equal(0, file.Total().conversations);
    }
}
