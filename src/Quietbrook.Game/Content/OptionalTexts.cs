using System.Globalization;
using Quietbrook.Game.Core;

namespace Quietbrook.Game.Content;

/// <summary>
/// Checks the texts a level may do without: the patient's introduction and the content note on the
/// start window, and the trainer's note of each reply pair in the review. A missing one is a slip,
/// not a break; a content note for a level that does not exist is a fault, because the level it was
/// meant for then begins without its warning.
/// </summary>
internal static class OptionalTexts
{
    // What marks a conversation that touches on suicide or self-harm, and so owes the player a note first.
    private static readonly string[] RiskWords =
        ["suicid", "self-harm", "self harm", "ending your life", "end my life", "kill myself", "hurt myself", "hurting myself"];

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
        }

        var speaksOfRisk = new HashSet<int>();
        foreach (var (key, value) in table)
        {
            if (LevelOf(key) is int n && !speaksOfRisk.Contains(n) && MentionsRisk(value))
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
            if (speaksOfRisk.Contains(level) && (!table.TryGetValue(noteKey, out var note) || string.IsNullOrWhiteSpace(note)))
            {
                report.Warn(file, "key " + noteKey, Say($"missing: level {level} speaks of suicide or self-harm, and its start window should say so before it begins"));
            }
        }
        return known;
    }

    private static bool MentionsRisk(string text)
    {
        foreach (var word in RiskWords)
        {
            if (text.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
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
