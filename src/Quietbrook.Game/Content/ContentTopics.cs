namespace Quietbrook.Game.Content;

/// <summary>
/// The hard topics a level's script may say it touches ("topics": ["grief", "suicide"]). Each one
/// owes the player a content note on the start window, and the note names it in plain words.
/// The vocabulary is small and fixed, so a typo is caught rather than silently owing nothing.
/// </summary>
public static class ContentTopics
{
    /// <summary>The member of a level script that lists its topics.</summary>
    public const string MEMBER = "topics";

    // Each topic, with the word its content note names it by (compared without regard to case).
    private static readonly (string topic, string noteWord)[] Vocabulary =
    [
        ("suicide", "suicide"),
        ("self-harm", "self-harm"),
        ("grief", "grief"),
        ("abuse", "abuse"),
        ("violence", "violence"),
        ("addiction", "addiction"),
        ("eating disorders", "eating"),
    ];

    /// <summary>Every topic a script may name, in the order listed to authors.</summary>
    public static IEnumerable<string> All => Vocabulary.Select(v => v.topic);

    public static bool IsKnown(string topic) => Array.Exists(Vocabulary, v => v.topic == topic);

    /// <summary>The word a content note names the topic by; null for a topic outside the vocabulary.</summary>
    public static string? NoteWord(string topic)
    {
        foreach (var (t, word) in Vocabulary)
        {
            if (t == topic)
            {
                return word;
            }
        }
        return null;
    }
}
