namespace Quietbrook.Game.Content;

/// <summary>One finding of the content check: the file (relative to the resources folder), where in it, and what.</summary>
/// <param name="severity">Fault or warning.</param>
/// <param name="file">The file, relative to the resources folder, with forward slashes.</param>
/// <param name="where">"line 7", "key 3_7t", "question #2", or null for the file as a whole.</param>
/// <param name="message">What is wrong, in an author's words.</param>
public sealed record ContentFinding(ContentSeverity severity, string file, string? where, string message)
{
    /// <summary>"file: where: message", with "warning: " before the message of a warning.</summary>
    public override string ToString()
    {
        var place = where == null ? file : file + ": " + where;
        return severity == ContentSeverity.Warning ? place + ": warning: " + message : place + ": " + message;
    }
}
