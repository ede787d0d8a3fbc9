/*
 * Runs ContentCheck over resource folders on disk and compares its findings with the exact wording
 * an author would read. Most tests start from Overlay, which copies a small sound base into a
 * temporary folder and may lay a broken fixture over it; some then change the text table or a
 * script before the check runs. Others read the shipped resources, directly or from a copy.
 * Findings come as faults, which make the report not ok, or as warnings, which leave it ok. The
 * base itself draws warnings, so tests on it search the warnings for a match but can demand a
 * single fault.
 */
using Quietbrook.Game.Content;

namespace Quietbrook.Game.Tests.Content;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The fixtures are read from beside the built test assembly, so they must be copied to the
    /// build output for these tests to find them.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    [Fact]
    public void The_shipped_content_passes_without_a_warning()
    {
        var report = ContentCheck.Run(TestGame.ShippedResources);

        // Findings hold warnings as well as faults, so this is stricter than ok, which a report
        // with warnings still satisfies.
        Assert.Empty(report.findings);
        Assert.True(report.ok);
        Assert.Equal(5, report.levels);
        // Five levels of 14 to 20 lines each, the length the check asks of a level, give 70 to 100
        // lines.
        Assert.InRange(report.lines, 70, 100);
        Assert.NotNull(report.replyShape);
        Assert.StartsWith("content ok: 5 levels, ", report.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_small_base_fixture_has_no_fault()
    {
        using var folder = Overlay(null);
        var report = ContentCheck.Run(folder.path);
        Assert.Empty(report.faults);
        // Each of the five levels has three patient lines, two replies to each of its two answered
        // lines, and one reaction, which makes 8 texts; 5 times 8 plus start_message is 41. Adding
        // a text to the base changes this number.
        Assert.Equal(41, report.texts);
    }

    /// <summary>Each fixture breaks one thing of the small, sound base; the check names exactly that fault.</summary>
    [Theory]
    [InlineData("invalid-json", "config/Levels/Level2.json: invalid JSON at line 4, column 15: ")]
    [InlineData("wrong-type", "config/Levels/Level2.json: line 3: \"trueAnswer\" must be a whole number, not a string")]
    [InlineData("missing-member", "config/Levels/Level2.json: line 3: \"trueAnswer\" is missing (the game would read it as 0)")]
    [InlineData("no-line-1", "config/Levels/Level3.json: there is no line 1: the conversation opens with line 1")]
    [InlineData("duplicate-id", "config/Levels/Level1.json: line 3: the id is used twice (questions #3 and #4); the game only ever finds the first")]
    [InlineData("unknown-true-answer", "config/Levels/Level1.json: line 3: trueAnswer 7 names no line of this script")]
    [InlineData("unknown-false-answer", "config/Levels/Level1.json: line 1: falseAnswer 9 names no line of this script")]
    [InlineData("false-to-closing", "config/Levels/Level1.json: line 1: the false answer leads to line 2, which closes the conversation; a closing line must be reached by a true answer only")]
    [InlineData("closing-opening", "config/Levels/Level1.json: line 1: line 1 has trueAnswer 0, but the opening line is not reached by a true answer, so it cannot close the conversation")]
    [InlineData("level-mismatch", "config/Levels/Level4.json: \"level\" is 3, but this is the script of level 4: its texts would be looked up as 3_1, 3_1t, ...")]
    [InlineData("unreachable", "config/Levels/Level5.json: line 4: cannot be reached from line 1")]
    [InlineData("no-win", "config/Levels/Level1.json: line 3: no win can be reached from this line: every way on fails, loops or leads to a missing line")]
    [InlineData("missing-key", "config/Localization/Local_English.json: key 2_1t: missing: the true reply to line 1 in config/Levels/Level2.json")]
    [InlineData("missing-start-message", "config/Localization/Local_English.json: key start_message: missing: the counsellor's opening message of every level")]
    [InlineData("empty-key", "config/Localization/Local_English.json: key 3_2: empty: the patient's line 2 in config/Levels/Level3.json")]
    [InlineData("table-empty", "config/Localization/Local_English.json: empty: start-up stops with \"Localization Error!: English does not have a .txt resource!\"")]
    [InlineData("table-not-object", "config/Localization/Local_English.json: the table must be one JSON object of keys and texts, not an array")]
    [InlineData("table-not-strings", "config/Localization/Local_English.json: key 4_3f: the text must be a JSON string, not 12")]
    [InlineData("stray-content-note", "config/Localization/Local_English.json: key 7_note: a content note for level 7, which does not exist: the game plays levels 1 to 5, so the level it was meant for begins without it")]
    public void A_broken_fixture_fails_with_its_one_fault(string fixture, string expected)
    {
        using var folder = Overlay(fixture);

        var report = ContentCheck.Run(folder.path);

        // Single also proves that one slip does not set off follow-up faults elsewhere, for
        // example for the texts of a script that could not be read.
        var fault = Assert.Single(report.faults);
        Assert.StartsWith(expected, fault.ToString(), StringComparison.Ordinal);
        Assert.False(report.ok);
        // The part before the first comma holds the fault count; whatever the summary adds after
        // it, such as warnings of the base, is left out of the comparison.
        Assert.Equal("content check failed: 1 fault", report.Summary().Split(',')[0]);
    }

    [Fact]
    public void A_failing_reply_without_the_patients_reaction_is_a_fault_and_the_figure_counts_it()
    {
        using var folder = Overlay(null);
        Edit(folder, "\"2_3r\": \"Patient 2 reacts to the wrong reply to line 3.\",", "");

        var report = ContentCheck.Run(folder.path);

        var fault = Assert.Single(report.faults);
        Assert.Equal("config/Localization/Local_English.json: key 2_3r: missing: the patient's reaction to the false reply to line 3 in config/Levels/Level2.json, said before the lose window", fault.ToString());
        // Five levels with two answered lines each make 10 wrong replies. Five of them lead on to
        // another line and count as answered; the other five fail the level, and one of those has
        // just lost its reaction, so 5 + 4 = 9.
        Assert.Equal("reactions: the patient answers 9 of 10 wrong replies (4 of the 5 that fail the level with a reaction, the rest with the line they lead to)", report.ReactionFigure());
    }

    [Fact]
    public void The_shipped_content_answers_every_wrong_reply()
    {
        var report = ContentCheck.Run(TestGame.ShippedResources);

        // Without this, a report that found no failing replies at all would pass the next line as
        // 0 equal to 0.
        Assert.True(report.failingReplies > 0);
        Assert.Equal(report.failingReplies, report.reactions);
    }

    [Theory]
    [InlineData("2_note")]
    [InlineData("3_note")]
    [InlineData("5_note")]
    public void Removing_a_shipped_content_note_fails_the_check(string key)
    {
        // Works on a copy of the shipped resources, since the note has to be deleted from the
        // table and the real one must stay as it is.
        using var folder = new TempFolder();
        folder.CopyFrom(TestGame.ShippedResources);
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(table))!;
        // Remove returns false for an absent key, so a note that was renamed or already gone stops
        // the test here instead of letting it check an unchanged table.
        Assert.True(texts.Remove(key));
        File.WriteAllText(table, System.Text.Json.JsonSerializer.Serialize(texts));

        var fault = Assert.Single(ContentCheck.Run(folder.path).faults);

        // The first character of the key is the level number, so "2_note" expects "level 2 touches
        // on". This works for single-digit levels. The topics that follow differ by level and are
        // left out.
        Assert.StartsWith($"config/Localization/Local_English.json: key {key}: missing: level {key[0]} touches on ", fault.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A script's topics owe a note that names them; the keyword list still catches a level that lists none.</summary>
    [Theory]
    [InlineData("[\"grief\"]", null, true, "key 2_note: missing: level 2 touches on grief (its script's topics), and its start window must say so before it begins")]
    [InlineData("[\"grief\", \"suicide\"]", "Content note: this one is about loss.", false, "key 2_note: warning: the content note of level 2 does not name suicide, one of its script's topics")]
    [InlineData("[\"sadness\"]", "Content note.", true, "warning")]
    [InlineData("[]", null, false, "key 2_note: warning: missing: level 2 speaks of suicide or self-harm, and its start window should say so before it begins")]
    [InlineData("[]", "Content note: grief.", false, "warning: level 2 speaks of suicide or self-harm, but its script's topics do not list either")]
    public void Topics_demand_a_content_note_and_risk_words_are_a_second_net(string topics, string? note, bool fault, string expected)
    {
        using var folder = Overlay(null);
        var script = Path.Combine(folder.path, "config", "Levels", "Level2.json");
        // The topics go in as raw JSON right after the level member, so the base script must spell
        // "level": 2, exactly like this for the replacement to take effect.
        File.WriteAllText(script, File.ReadAllText(script).Replace("\"level\": 2,", "\"level\": 2, \"topics\": " + topics + ",", StringComparison.Ordinal));
        // Worded without "suicide", as an author might: the second net still knows it.
        Edit(folder, "\"2_1\": \"Patient 2, line 1.\"", "\"2_1\": \"Some days I'm not wanting to be alive.\""
            + (note == null ? "" : ", \"2_note\": \"" + note + "\""));

        var report = ContentCheck.Run(folder.path);

        // The bare word "warning" is a marker for the row with the unknown topic, not an expected
        // message. That row ends in a fault of the script, whereas the other rows look for a
        // finding in the text table.
        if (expected == "warning")
        {
            // An unknown topic is a fault of the script that names the vocabulary.
            Assert.StartsWith("config/Levels/Level2.json: unknown topic \"sadness\"; the topics are suicide, self-harm, grief", Assert.Single(report.faults).ToString(), StringComparison.Ordinal);
            // Leaves before the checks below, which would search the table's findings for a text
            // that no row of this kind expects.
            return;
        }
        // The flag picks the list to search, so a finding with the right words but the wrong
        // severity fails the row. Contains compares whole strings here, unlike the prefix checks
        // elsewhere.
        var findings = (fault ? report.faults : report.warnings).Select(f => f.ToString()).ToList();
        Assert.Contains("config/Localization/Local_English.json: " + expected, findings);
        // Rows that expect a warning must also leave the report ok, which proves that no fault
        // came along with it.
        Assert.Equal(fault, !report.ok);
    }

    [Theory]
    [InlineData("Reflection: saying it back shows she was heard.", false)]
    [InlineData("Direct question about safety: asking plainly is safe.", false)]
    [InlineData("Saying it back shows she was heard.", true)]
    [InlineData("Reflective listening: saying it back.", true)]
    // A reply button always says something, so no note can call its reply silence.
    [InlineData("Silence: staying with her says more.", true)]
    public void A_trainers_note_opens_with_the_skill_it_shows(string note, bool warned)
    {
        using var folder = Overlay(null);
        Edit(folder, "\"1_1\": \"Patient 1, line 1.\"", "\"1_1\": \"Patient 1, line 1.\", \"1_1n\": \"" + note + "\"");

        var report = ContentCheck.Run(folder.path);

        // Looks only for this one warning on this one key, because the base brings warnings of its
        // own. "Reflection:" passes as a known skill, while "Reflective listening:" has the same
        // form but is not in the vocabulary, so it is warned about.
        Assert.Equal(warned, report.warnings.Any(w => w.where == "key 1_1n" && w.message.StartsWith("the note does not open with the skill it shows", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Line 1 of level 1 with the given labels, and line 2 (its closing line) with the given closing
    /// labels; the note on line 1 is set when given.
    /// </summary>
    [Theory]
    [InlineData("\"reflection\"", "\"wrong-feeling\"", null, null, null, false)]
    [InlineData(null, "\"arguing\"", null, null, "line 1: warning: the true reply has no \"trueLabel\": the skills profile cannot count it", false)]
    [InlineData("\"reflection\"", null, null, null, "line 1: warning: the false reply has no \"falseLabel\": the skills profile cannot count it", false)]
    [InlineData("\"reflection\"", "\"arguing\"", "\"summary\"", null, "line 2: warning: a closing line is never answered, so its reply labels are never counted", false)]
    [InlineData("\"reflexion\"", "\"arguing\"", null, null, "line 1: \"trueLabel\" \"reflexion\" is not a reply label; the skills are reflection, open-question, ", true)]
    [InlineData("\"reflection\"", "\"minimizing\"", null, null, "line 1: \"falseLabel\" \"minimizing\" is not a reply label; ", true)]
    [InlineData("\"reassurance\"", "\"arguing\"", null, null, "line 1: the true reply is labelled with the error \"reassurance\"; a true reply names the skill it shows", true)]
    [InlineData("\"reflection\"", "\"summary\"", null, null, "line 1: the false reply is labelled with the skill \"summary\"; a false reply names the error it makes", true)]
    [InlineData("3", "\"arguing\"", null, null, "line 1: \"trueLabel\" must be a label string, not 3", true)]
    [InlineData("\"open-question\"", "\"closed-question\"", null, "Reflection: saying it back.", "key 1_1n: warning: the note names the skill Reflection, but the true reply is labelled \"open-question\" (open question)", false)]
    [InlineData("\"follow-up\"", "\"missed-risk\"", null, "Agreeing a follow-up: a set next meeting.", null, false)]
    [InlineData("\"safety-question\"", "\"missed-risk\"", null, "Direct question about safety: asking plainly.", null, false)]
    public void Reply_labels_come_from_the_vocabulary_on_their_own_side_and_fit_the_note(
        string? trueLabel, string? falseLabel, string? closingLabel, string? note, string? expected, bool fault)
    {
        using var folder = Overlay(null);
        // Values are raw JSON and carry their own quotes, which lets one row pass the bare number
        // 3. Member("trueLabel", "\"reflection\"") yields , "trueLabel": "reflection", and null
        // yields nothing, so the member is absent rather than null.
        string Member(string name, string? value) => value == null ? "" : $", \"{name}\": {value}";
        var script = Path.Combine(folder.path, "config", "Levels", "Level1.json");
        // Both replacements match the question objects of the base script character for character.
        // If its spacing or answers change, the labels are no longer inserted and the rows that
        // expect a label finding fail.
        File.WriteAllText(script, File.ReadAllText(script)
            .Replace("{ \"id\": 1, \"trueAnswer\": 2, \"falseAnswer\": 3 }",
                "{ \"id\": 1, \"trueAnswer\": 2, \"falseAnswer\": 3" + Member("trueLabel", trueLabel) + Member("falseLabel", falseLabel) + " }", StringComparison.Ordinal)
            .Replace("{ \"id\": 2, \"trueAnswer\": 0, \"falseAnswer\": -2 }",
                "{ \"id\": 2, \"trueAnswer\": 0, \"falseAnswer\": -2" + Member("trueLabel", closingLabel) + " }", StringComparison.Ordinal));
        if (note != null)
        {
            Edit(folder, "\"1_1\": \"Patient 1, line 1.\"", "\"1_1\": \"Patient 1, line 1.\", \"1_1n\": \"" + note + "\"");
        }

        var report = ContentCheck.Run(folder.path);

        // Only line 1 of level 1 and its note are under test; the rest of the base fixture is unlabelled.
        var mine = report.findings
            .Where(f => (f.file.EndsWith("Level1.json", StringComparison.Ordinal) && f.where is "line 1" or "line 2") || f.where == "key 1_1n")
            .Select(f => f.ToString()).ToList();
        Assert.DoesNotContain(mine, f => f.Contains("member \"", StringComparison.Ordinal));
        // "abel" matches "label", "labelled", "trueLabel" and "falseLabel" alike, although the
        // comparison is case-sensitive. It drops findings on other matters, such as the missing
        // trainer's note on rows that set none.
        var labelled = mine.Where(f => f.Contains("abel", StringComparison.Ordinal)).ToList();
        if (expected == null)
        {
            // A row without an expected text must yield no label finding, not merely a harmless
            // one.
            Assert.Empty(labelled);
            Assert.True(report.ok);
            return;
        }
        // Expected texts that begin with "key " concern the text table; the others concern a line
        // of the level 1 script. The rows leave out the file name and it is put back here.
        var file = expected.StartsWith("key ", StringComparison.Ordinal) ? "config/Localization/Local_English.json: " : "config/Levels/Level1.json: ";
        // Exactly one label finding may appear, so a wrong label must not be reported a second
        // time by another rule, for instance as both unknown and on the wrong side.
        Assert.StartsWith(file + expected, Assert.Single(labelled), StringComparison.Ordinal);
        Assert.Equal(fault, !report.ok);
    }

    [Fact]
    public void The_game_reads_every_shipped_reply_label_and_a_third_of_the_wrong_replies_miss_the_point()
    {
        var resources = new Quietbrook.Platform.Storage.TextResources(TestGame.ShippedResources);
        // Loads the levels through the game's own Config rather than through the check, which
        // proves that the labels reach the question objects the game uses.
        var config = new Config(resources);
        // The errors counted here as missing the point; a label outside this list still adds to
        // the total of wrong replies.
        string[] misses = ["wrong-feeling", "premature-summary", "off-target-question", "missed-risk"];
        int wrong = 0, missing = 0;
        for (var n = 1; n <= 5; n++)
        {
            var level = config.loadLevel(n)!;
            // Closing lines are skipped because they are never answered, so they need no labels
            // and their replies would distort the share.
            foreach (var q in level.questions.Where(q => q.trueAnswer != Question.LAST_LINE))
            {
                Assert.True(ReplyLabels.IsSkill(q.trueLabel), $"{n}_{q.id}t: {q.trueLabel}");
                Assert.True(ReplyLabels.IsError(q.falseLabel), $"{n}_{q.id}f: {q.falseLabel}");
                wrong++;
                missing += misses.Contains(q.falseLabel) ? 1 : 0;
            }
        }
        // Multiplying keeps the test for one third in whole numbers: 4 of 12 passes as 12 >= 12,
        // while 4 of 13 fails as 12 >= 13.
        Assert.True(missing * 3 >= wrong, $"{missing} of {wrong} wrong replies miss the point");
    }

    private static void Edit(TempFolder folder, string from, string to)
    {
        // Edits the table as plain text, so the searched text must match its spacing and quotes,
        // and the result must still be valid JSON unless the test wants it broken.
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        var text = File.ReadAllText(table);
        // Stops the test when the base no longer holds the text. Otherwise Replace would change
        // nothing and the check would run on the unedited base.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(table, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_level_script_is_a_fault()
    {
        using var folder = Overlay(null);
        File.Delete(Path.Combine(folder.path, "config", "Levels", "Level5.json"));

        // The absent script counts once: the level's texts, still in the table, must not add
        // faults of their own.
        var fault = Assert.Single(ContentCheck.Run(folder.path).faults);

        Assert.Equal("config/Levels/Level5.json: missing: levels 1 to 5 must each have a script", fault.ToString());
    }

    [Theory]
    [InlineData("unused-key", "config/Localization/Local_English.json: key 9_9: warning: nothing uses this key")]
    [InlineData("long-reply", "config/Localization/Local_English.json: key 5_1t: warning: the reply is 111 characters; a reply button fits about 90")]
    [InlineData(null, "config/Localization/Local_English.json: key 3_3n: warning: missing: the trainer's note the review shows under this reply pair")]
    [InlineData(null, "config/Localization/Local_English.json: warning: the right reply is the longer in 0% of pairs, outside 35%-65%; make the right reply the longer in some, e.g. 1_1, 1_3, 2_1, 2_3, 3_1")]
    [InlineData(null, "config/Localization/Local_English.json: warning: a character-gram guesser picks the right reply in 100% of pairs and wins level 1, 2, 3, 4, 5 unseen; vary how the wrong replies are worded")]
    [InlineData("empty-note", "config/Localization/Local_English.json: key 1_1n: warning: missing: the trainer's note the review shows under this reply pair")]
    [InlineData("long-note", "config/Localization/Local_English.json: key 1_1n: warning: the note is 141 characters; a trainer's note has at most 140")]
    [InlineData("stray-intro", "config/Localization/Local_English.json: key 6_intro: warning: an introduction for level 6, which does not exist: the game plays levels 1 to 5")]
    [InlineData("empty-intro", "config/Localization/Local_English.json: key 2_intro: warning: empty: the start window shows no introduction for level 2")]
    [InlineData("risk-without-note", "config/Localization/Local_English.json: key 3_note: warning: missing: level 3 speaks of suicide or self-harm, and its start window should say so before it begins")]
    public void Slips_that_do_not_break_the_game_are_warnings(string? fixture, string expected)
    {
        using var folder = Overlay(fixture);

        var report = ContentCheck.Run(folder.path);

        // These slips must stay warnings, since a fault would make the report not ok.
        Assert.True(report.ok);
        // Searches among the warnings instead of demanding one, because the base has several. Rows
        // without a fixture expect those, such as 0% of pairs with the longer right reply.
        Assert.Contains(expected, report.warnings.Select(w => w.ToString()));
    }

    [Fact]
    public void The_optional_texts_of_real_levels_are_not_called_unused_and_only_risky_levels_need_a_note()
    {
        using var folder = Overlay(null);
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        // Puts three optional texts in front of the existing entry. The closing quote and colon in
        // the searched text keep it from matching longer keys such as "1_1t".
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"1_1\":",
            "\"1_intro\": \"Sam, 19.\", \"2_note\": \"Content note.\", \"1_1n\": \"Reflection: why it helps.\",\n  \"1_1\":", StringComparison.Ordinal));

        var report = ContentCheck.Run(folder.path);

        Assert.True(report.ok);
        var named = report.warnings.Select(w => w.where).ToList();
        Assert.DoesNotContain("key 1_intro", named);
        Assert.DoesNotContain("key 2_note", named);
        Assert.DoesNotContain("key 1_1n", named);
        // The base has no risk words, so no level may be asked for a content note.
        Assert.DoesNotContain(report.warnings, w => w.message.Contains("suicide", StringComparison.Ordinal));
    }

    [Fact]
    public void A_closing_line_reached_only_by_a_false_answer_is_no_win()
    {
        using var folder = Overlay(null);
        // Line 3 loops on its right reply, and its wrong reply into the closing line does not close anything.
        File.WriteAllText(Path.Combine(folder.path, "config", "Levels", "Level1.json"),
            "{\"level\": 1, \"questions\": [{\"id\": 1, \"trueAnswer\": 3, \"falseAnswer\": -2}, {\"id\": 2, \"trueAnswer\": 0, \"falseAnswer\": -2}, {\"id\": 3, \"trueAnswer\": 3, \"falseAnswer\": 2}]}");

        var faults = ContentCheck.Run(folder.path).faults.Select(f => f.ToString()).ToList();

        Assert.Contains("config/Levels/Level1.json: line 3: no win can be reached from this line: every way on fails, loops or leads to a missing line", faults);
        Assert.Contains("config/Levels/Level1.json: line 1: no win can be reached from this line: every way on fails, loops or leads to a missing line", faults);
    }

    [Fact]
    public void The_texts_of_a_level_whose_script_is_broken_are_not_called_strays()
    {
        using var folder = Overlay("invalid-json");
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        // Adds a note and an introduction for level 2, whose script cannot be parsed. The level
        // still exists, so its texts must not be blamed for the broken script.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"2_1\":", "\"2_note\": \"Content note.\", \"2_intro\": \"Frank.\",\n  \"2_1\":", StringComparison.Ordinal));

        var report = ContentCheck.Run(folder.path);

        Assert.StartsWith("config/Levels/Level2.json: invalid JSON", Assert.Single(report.faults).ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(report.warnings, w => w.where is "key 2_note" or "key 2_intro");
    }

    [Fact]
    public void Keys_of_closing_lines_replies_are_not_looked_up()
    {
        // A closing line is never answered, so texts for its replies would be dead weight.
        using var folder = Overlay(null);
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"1_2\":", "\"1_2t\": \"never shown\",\n  \"1_2\":", StringComparison.Ordinal));

        var report = ContentCheck.Run(folder.path);

        Assert.Contains("config/Localization/Local_English.json: key 1_2t: warning: nothing uses this key", report.warnings.Select(w => w.ToString()));
    }

    [Fact]
    public void Levels_that_are_too_short_or_never_recover_are_flagged_as_warnings()
    {
        using var folder = Overlay(null);

        var warnings = ContentCheck.Run(folder.path).warnings.Select(w => w.ToString()).ToList();

        // The base levels are kept short to be readable, so they fall below the 14 lines asked
        // for; as a warning this does not disturb the tests that expect a sound base.
        Assert.Contains("config/Levels/Level1.json: warning: the conversation has 3 lines; a level has 14 to 20", warnings);
        Assert.Contains("config/Levels/Level1.json: warning: only 1 wrong replies lead on; a level has at least 3 the conversation recovers from", warnings);
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_a_fault()
    {
        // The random part of the name makes sure no earlier run left such a folder behind; the
        // path is only built, never created.
        var missing = Path.Combine(Path.GetTempPath(), "quietbrook-tests", "no-such-folder-" + Guid.NewGuid().ToString("N"));
        // A single fault means the check does not go on to list each script and table that is
        // absent along with the folder.
        var fault = Assert.Single(ContentCheck.Run(missing).faults);
        Assert.EndsWith("the resources folder does not exist", fault.ToString(), StringComparison.Ordinal);
    }

    // The sound base with one fixture's files laid over it.
    private static TempFolder Overlay(string? fixture)
    {
        // The caller owns the returned folder and holds it in a using declaration, so each test
        // edits its own copy and cannot affect another.
        var folder = new TempFolder();
        // The base has to be copied first, so that the fixture's files replace those of the same
        // name. A fixture therefore needs to hold only the files it changes.
        folder.CopyFrom(Path.Combine(Fixtures, "base"));
        if (fixture != null)
        {
            folder.CopyFrom(Path.Combine(Fixtures, fixture));
        }
        return folder;
    }
}
