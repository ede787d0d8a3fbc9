using System.Globalization;

namespace Quietbrook.Game.Content;

/// <summary>
/// The optional texts a level may carry beside its lines: who the patient is, a content note shown
/// before a conversation that touches on suicide or self-harm, and a trainer's note on each reply pair.
/// </summary>
public static class ContentKeys
{
    /// <summary>The most characters a trainer's note may have: one line of the review.</summary>
    public const int NOTE_LIMIT = 140;

    /// <summary>Ending of the key of a level's one-line introduction of the patient (2_intro).</summary>
    public const string INTRO = "_intro";

    /// <summary>Ending of the key of a level's content note (2_note).</summary>
    public const string CONTENT_NOTE = "_note";

    /// <summary>Ending of the key of a reply pair's trainer's note, after the line's key (2_5n).</summary>
    public const string TRAINER_NOTE = "n";

    // Each skill a trainer's note may open with ("Reflection: ..."), with the label of the right reply
    // it describes. Every skill names something the counsellor says: a reply button is always words.
    private static readonly (string word, string label)[] NoteSkillLabels =
    [
        ("Reflection", "reflection"), ("Open question", "open-question"), ("Affirmation", "affirmation"),
        ("Summary", "summary"), ("Validation", "validation"), ("Repair", "repair"),
        ("Direct question about safety", "safety-question"), ("Safety planning", "safety-planning"),
        ("Agreeing a follow-up", "follow-up"), ("Giving information", "information"),
    ];

    /// <summary>
    /// The skills a trainer's note opens with ("Reflection: ..."), so the review names what the right
    /// reply shows before it says why the other one harms.
    /// </summary>
    public static readonly IReadOnlyList<string> NoteSkills = [.. NoteSkillLabels.Select(s => s.word)];

    /// <summary>True when a trainer's note opens with one of <see cref="NoteSkills"/> and a colon.</summary>
    public static bool NamesSkill(string note) => NoteSkill(note) != null;

    /// <summary>The skill a trainer's note opens with, or null when it opens with none.</summary>
    public static string? NoteSkill(string note)
    {
        var colon = note.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && NoteSkills.Contains(note[..colon]) ? note[..colon] : null;
    }

    /// <summary>The reply label a note's skill describes (Reflection: reflection); null for no skill.</summary>
    public static string? NoteSkillLabel(string skill)
    {
        foreach (var (word, label) in NoteSkillLabels)
        {
            if (word == skill)
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>
    /// Ending of the key of the patient's reaction to a wrong reply that fails the level, after the
    /// line's key (2_7r): said before the lose window opens.
    /// </summary>
    public const string REACTION = "r";

    /// <summary>The counsellor's words before a line is tried again after the video, for every level.</summary>
    public const string RETRY_MESSAGE = "retry_message";

    /// <summary>The key of a line's patient text (2_5); its replies add "t" and "f", its note "n".</summary>
    public static string Line(int level, int id) =>
        level.ToString(CultureInfo.InvariantCulture) + "_" + id.ToString(CultureInfo.InvariantCulture);

    public static string Intro(int level) => level.ToString(CultureInfo.InvariantCulture) + INTRO;

    public static string ContentNote(int level) => level.ToString(CultureInfo.InvariantCulture) + CONTENT_NOTE;

    public static string TrainerNote(int level, int id) => Line(level, id) + TRAINER_NOTE;

    public static string Reaction(int level, int id) => Line(level, id) + REACTION;
}
