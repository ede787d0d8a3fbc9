using System.Globalization;
using System.Text.RegularExpressions;
using Quietbrook.Game.Core;

namespace Quietbrook.Game.Content;

/// <summary>
/// Checks the texts a level may do without: the patient's introduction and the content note on the
/// start window, and the trainer's note of each reply pair in the review. A missing one is a slip,
/// not a break; a content note for a level that does not exist is a fault, because the level it was
/// meant for then begins without its warning.
/// </summary>
internal static partial class OptionalTexts
{
    // What marks a conversation that touches on suicide or self-harm, and so owes the player a note
    // first: a second net under the script's topics, for a level whose author forgot to list them.
    // One scan of each text finds any of the words.
    [GeneratedRegex(@"suicid|self[- ]harm|end(ing)? (your|my) life|not (want(ing)?|wish(ing)?) to (be alive|live)|kill myself|hurt(ing)? myself",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex RiskWords();

    /// <summary>Reports what is wrong with the optional texts; returns their keys, so they are not called unused.</summary>
    public static HashSet<string> Check(
        Dictionary<string, string> table, LevelKeys levels, HashSet<string> unread, ContentReport report, string file)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in levels.answered)
        {
            var key = line + ContentKeys.TRAINER_NOTE;
            known.Add(key);
            if (!table.TryGetValue(key, out var note) || string.IsNullOrWhiteSpace(note))
            {
                report.Warn(file, "key " + key, "missing: the trainer's note the review shows under this reply pair");
            }
            else if (note.Length > ContentKeys.NOTE_LIMIT)
            {
                report.Warn(file, "key " + key, Say($"the note is {note.Length} characters; a trainer's note has at most {ContentKeys.NOTE_LIMIT}"));
            }
            else if (ContentKeys.NoteSkill(note) is not string skill)
            {
                report.Warn(file, "key " + key, "the note does not open with the skill it shows (\"Reflection: ...\"); the skills are " + string.Join(", ", ContentKeys.NoteSkills));
            }
            else if (levels.labels.TryGetValue(line, out var labels) && ReplyLabels.IsSkill(labels.trueLabel)
                && ContentKeys.NoteSkillLabel(skill) != labels.trueLabel)
            {
                // The review shows both: a note that says "Reflection" over a reply counted as a question
                // tells the player two different things about the same words.
                report.Warn(file, "key " + key, Say($"the note names the skill {skill}, but the true reply is labelled \"{labels.trueLabel}\" ({ReplyLabels.Words(labels.trueLabel)})"));
            }
        }

        known.Add(ContentKeys.RETRY_MESSAGE);
        if (!table.TryGetValue(ContentKeys.RETRY_MESSAGE, out var bridge) || string.IsNullOrWhiteSpace(bridge))
        {
            report.Warn(file, "key " + ContentKeys.RETRY_MESSAGE, "missing: the counsellor's words before a line is tried again; the patient then repeats the line without them");
        }

        var speaksOfRisk = new HashSet<int>();
        foreach (var (key, value) in table)
        {
            if (LevelOf(key) is int n && !speaksOfRisk.Contains(n) && RiskWords().IsMatch(value))
            {
                speaksOfRisk.Add(n);
            }
            if (!IsLevelText(key, out var level, out var isNote))
            {
                continue;
            }
            known.Add(key);
            var what = isNote ? "content note" : "introduction";
            var article = isNote ? "a" : "an";
            if (levels.levels.Contains(level))
            {
                if (string.IsNullOrWhiteSpace(value))
                {
                    report.Warn(file, "key " + key, Say($"empty: the start window shows no {what} for level {level}"));
                }
                continue;
            }
            if (unread.Contains(level.ToString(CultureInfo.InvariantCulture)))
            {
                // Its script could not be read; that is the fault to mend first.
                continue;
            }
            var message = Say($"{article} {what} for level {level}, which does not exist: the game plays levels 1 to {GameManager.MAX_LEVEL}");
            if (isNote)
            {
                report.Fault(file, "key " + key, message + ", so the level it was meant for begins without it");
            }
            else
            {
                report.Warn(file, "key " + key, message);
            }
        }

        foreach (var level in levels.levels)
        {
            var noteKey = ContentKeys.ContentNote(level);
            var hasNote = table.TryGetValue(noteKey, out var note) && !string.IsNullOrWhiteSpace(note);
            var topics = levels.topics.TryGetValue(level, out var t) ? t : [];
            if (topics.Count > 0 && !hasNote)
            {
                report.Fault(file, "key " + noteKey, Say($"missing: level {level} touches on {string.Join(", ", topics)} (its script's topics), and its start window must say so before it begins"));
                continue;
            }
            foreach (var topic in topics)
            {
                if (!note!.Contains(ContentTopics.NoteWord(topic)!, StringComparison.OrdinalIgnoreCase))
                {
                    report.Warn(file, "key " + noteKey, Say($"the content note of level {level} does not name {topic}, one of its script's topics"));
                }
            }
            if (!speaksOfRisk.Contains(level))
            {
                continue;
            }
            if (!hasNote)
            {
                report.Warn(file, "key " + noteKey, Say($"missing: level {level} speaks of suicide or self-harm, and its start window should say so before it begins"));
            }
            else if (!topics.Contains("suicide") && !topics.Contains("self-harm"))
            {
                report.Warn(file, null, Say($"level {level} speaks of suicide or self-harm, but its script's topics do not list either"));
            }
        }
        return known;
    }

    // The level number a key begins with (2_5t: 2), or null.
    private static int? LevelOf(string key)
    {
        var underscore = key.IndexOf('_', StringComparison.Ordinal);
        return underscore > 0 && int.TryParse(key.AsSpan(0, underscore), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;
    }

    private static bool IsLevelText(string key, out int level, out bool isNote)
    {
        level = 0;
        isNote = key.EndsWith(ContentKeys.CONTENT_NOTE, StringComparison.Ordinal);
        if (!isNote && !key.EndsWith(ContentKeys.INTRO, StringComparison.Ordinal))
        {
            return false;
        }
        var end = key.Length - (isNote ? ContentKeys.CONTENT_NOTE.Length : ContentKeys.INTRO.Length);
        return end > 0 && int.TryParse(key.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out level)
            && key[..end] == level.ToString(CultureInfo.InvariantCulture);
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
