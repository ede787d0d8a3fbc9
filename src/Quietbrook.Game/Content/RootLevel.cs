namespace Quietbrook.Game.Content;

/// <summary>One level's branching conversation: its level number and its lines in file order.</summary>
public sealed class RootLevel
{
    /// <summary>The level number used in the lines' text keys.</summary>
    public int level;

    /// <summary>The lines, in file order.</summary>
    public List<Question> questions = new();

    /// <summary>The hard topics the script names ("topics"), those of the fixed vocabulary only.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> topics = new();

    /// <summary>True when the conversation touches suicide or self-harm: no advertisement comes right after it.</summary>
    public bool touchesRisk => topics.Contains("suicide") || topics.Contains("self-harm");

    /// <summary>The first line with this id, or null (ids 0 and -2 are markers and name no line).</summary>
    public Question? getQuestion(int id)
    {
        if (questions == null)
        {
            return null;
        }
        foreach (var q in questions)
        {
            if (q != null && q.id == id)
            {
                return q;
            }
        }
        return null;
    }
}
