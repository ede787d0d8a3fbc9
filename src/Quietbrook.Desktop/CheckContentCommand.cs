using Quietbrook.Desktop.Cli;
using Quietbrook.Game.Content;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

/// <summary>
/// "quietbrook check-content [--resources DIR]": checks the level scripts, the English texts and the
/// advertisement units. Prints every finding, the figures of how the replies read, then a summary; exits 1 when anything would break the game.
/// </summary>
public static class CheckContentCommand
{
    /// <summary>Runs the check on DIR (default: the resources shipped beside the program).</summary>
    public static int Run(CommandLine cl, TextWriter output)
    {
        var root = cl.Value("--resources") is string dir ? Path.GetFullPath(dir) : TextResources.Shipped().Root;
        var report = ContentCheck.Run(root);
        var fontFaults = FontCheck.Run(root);
        foreach (var finding in report.findings)
        {
            output.WriteLine(finding);
        }
        foreach (var fault in fontFaults)
        {
            output.WriteLine(fault);
        }
        // Printed on every run, so whoever writes the next level sees where the replies stand.
        foreach (var figure in report.replyShape?.Figures() ?? [])
        {
            output.WriteLine(figure);
        }
        if (report.lexical != null)
        {
            output.WriteLine(report.lexical.Figure());
        }
        if (report.characters != null)
        {
            output.WriteLine(report.characters.Figure());
        }
        if (report.wrongReplies > 0)
        {
            output.WriteLine(report.ReactionFigure());
        }
        output.WriteLine(fontFaults.Count == 0 ? report.Summary() : FontCheck.Summary(report, fontFaults.Count));
        return report.ok && fontFaults.Count == 0 ? 0 : 1;
    }
}
