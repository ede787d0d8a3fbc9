using Quietbrook.Platform.Services;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// The players' folders a report reads: a folder given that holds an analytics store is one player;
/// a folder without one stands for its subfolders, each of which with a store is one player.
/// </summary>
internal static class PlayerFolders
{
    /// <summary>The players' folders in order, each once, and the folders given that held none (with why).</summary>
    public static (List<string> players, List<(string path, string reason)> missing) Find(IEnumerable<string> given)
    {
        var players = new List<string>();
        var missing = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in given)
        {
            var dir = Path.GetFullPath(g);
            if (File.Exists(Path.Combine(dir, AnalyticsStore.FileName)))
            {
                if (seen.Add(dir))
                {
                    players.Add(dir);
                }
                continue;
            }
            if (!Directory.Exists(dir))
            {
                missing.Add((dir, "no such folder"));
                continue;
            }
            List<string> subfolders;
            try
            {
                subfolders = Directory.EnumerateDirectories(dir)
                    .Where(d => File.Exists(Path.Combine(d, AnalyticsStore.FileName)))
                    .Order(StringComparer.Ordinal)
                    .ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                missing.Add((dir, e.Message));
                continue;
            }
            if (subfolders.Count == 0)
            {
                missing.Add((dir, $"no {AnalyticsStore.FileName} in it or in its subfolders"));
            }
            players.AddRange(subfolders.Where(seen.Add));
        }
        return (players, missing);
    }
}
