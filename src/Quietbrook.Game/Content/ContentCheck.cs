/*
 * Walks a resources folder and gathers what it finds into one ContentReport, which the caller gets
 * back even when content is missing or unreadable. Run takes the level scripts first, because that
 * pass builds up the used keys, the unread levels and the level data that CheckTable then holds
 * against the English table. Stray level files and the advertisement units are checked on their
 * own and share only the report. Find, Read and Relative serve the checks alike: locate a
 * resource, read it or record a fault, and name it in messages.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Content;

/// <summary>
/// The authors' check of the shipped content: the level scripts, the English table and the
/// advertisement units, against what the game relies on when it plays them. Faults would break or
/// stall a level; warnings are likely slips (a key nothing uses, a reply too long for its button).
/// </summary>
public static partial class ContentCheck
{
    /// <summary>About how many characters fit on a reply button.</summary>
    public const int REPLY_CAPTION_LIMIT = 90;

    /// <summary>
    /// Must stay the folder part of Config.LEVEL_RESOURCE_PREFIX; if the two part, the stray-file
    /// check looks in a different folder from the one the scripts are loaded from.
    /// </summary>
    private const string LevelsFolder = "config/Levels";
    /// <summary>
    /// These are the field names of AdUnits. A field added there is not looked for here until its
    /// name joins this list.
    /// </summary>
    private static readonly string[] AdUnitMembers =
        ["AppId", "AdUnitReward", "AdUnitAppOpen", "AdUnitBanner", "AdUnitInter", "AdUnitNative"];

    /// <summary>Checks the content under a resources folder (the one holding config/).</summary>
    public static ContentReport Run(string resourcesRoot)
    {
        var report = new ContentReport();
        if (!Directory.Exists(resourcesRoot))
        {
            report.Fault(resourcesRoot, null, "the resources folder does not exist");
            return report;
        }
        var resources = new TextResources(resourcesRoot);
        // Every key the game will look up, with what looks it up (for the message when it is missing).
        var used = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [LocalizationManager.START_MESSAGE] = "the counsellor's opening message of every level",
        };
        // Levels whose scripts could not be read: their keys are not called unused.
        var unread = new HashSet<string>(StringComparer.Ordinal);
        // The levels that were read, by the number their keys carry, and what their scripts say.
        var levels = new LevelKeys();
        // Has to finish before CheckTable runs: a level not yet visited would be in neither unread
        // nor levels, so its texts could be reported as unused.
        for (var n = 1; n <= GameManager.MAX_LEVEL; n++)
        {
            var number = n.ToString(CultureInfo.InvariantCulture);
            var name = Config.LEVEL_RESOURCE_PREFIX + number;
            var path = Find(resources, name);
            if (path == null)
            {
                report.Fault(name + ".json", null, $"missing: levels 1 to {GameManager.MAX_LEVEL} must each have a script");
                unread.Add(number);
                continue;
            }
            var script = Read(path, Relative(resources, path), report);
            // A null from either step, an unreadable file or a script LevelCheck gives no level
            // for, ends up in unread below, so one bad script does not also produce a warning for
            // each of its texts.
            var level = script == null ? null : LevelCheck.Run(script, Relative(resources, path), n, report, used, levels);
            if (level == null)
            {
                unread.Add(number);
            }
            else
            {
                levels.levels.Add(level.Value);
            }
        }
        WarnAboutStrayLevels(resources, report);
        CheckTable(resources, report, used, unread, levels);
        CheckAdUnits(resources, report);
        return report;
    }

    // Only a regular file is read: a named pipe would stall the check, an unreadable file is one finding.
    private static string? Read(string path, string file, ContentReport report)
    {
        try
        {
            return RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Fault(file, null, $"cannot be read: {e.Message.TrimEnd('.')}");
            return null;
        }
    }

    /// <summary>
    /// Looks only at files directly in the levels folder, in ordinal order so that the warnings
    /// come out in the same sequence on every machine.
    /// </summary>
    private static void WarnAboutStrayLevels(TextResources resources, ContentReport report)
    {
        var folder = Path.Combine(resources.Root, LevelsFolder);
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var m = LevelFileName().Match(Path.GetFileName(path));
            // The number must be in range and spelled as the game spells it. Level3.json passes;
            // Level03.json parses to 3 but "03" differs from "3", so it goes on to the warning, as
            // do Level0.json and a number too large for an int.
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && n >= 1 && n <= GameManager.MAX_LEVEL && m.Groups[1].Value == n.ToString(CultureInfo.InvariantCulture))
            {
                continue;
            }
            // Files with other extensions are passed over in silence, since the loader only tries
            // .json and .txt.
            if (Path.GetExtension(path) is ".json" or ".txt")
            {
                report.Warn(Relative(resources, path), null, $"the game never loads this file: it plays Level1 to Level{GameManager.MAX_LEVEL}");
            }
        }
    }

    /// <summary>
    /// Stops at the first problem that leaves no table to compare with. Otherwise it builds the
    /// table, checks the used keys against it, measures the replies, and last looks for keys
    /// nothing claims.
    /// </summary>
    private static void CheckTable(
        TextResources resources, ContentReport report, Dictionary<string, string> used, HashSet<string> unread, LevelKeys levels)
    {
        var name = LocalizationManager.RESOURCE_PREFIX + LocalizationManager.LOCAL_DEFAULT;
        var path = Find(resources, name);
        if (path == null)
        {
            report.Fault(name + ".json", null, "missing: the game cannot start without its English texts");
            return;
        }
        var file = Relative(resources, path);
        var text = Read(path, file, report);
        if (text == null)
        {
            return;
        }
        // Tested before parsing so that a blank file gets the message start-up would show rather
        // than a JSON syntax error.
        if (string.IsNullOrWhiteSpace(text))
        {
            report.Fault(file, null, $"empty: start-up stops with \"Localization Error!: {LocalizationManager.LOCAL_DEFAULT} does not have a .txt resource!\"");
            return;
        }
        using var doc = ContentMembers.Parse(text, report, file);
        if (doc == null)
        {
            return;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            report.Fault(file, null, $"the table must be one JSON object of keys and texts, not {ContentMembers.Describe(doc.RootElement)}");
            return;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keys whose value is no text: already reported, so not reported missing as well.
        var broken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var where = "key " + p.Name;
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                report.Fault(file, where, $"the text must be a JSON string, not {ContentMembers.Describe(p.Value)}");
                broken.Add(p.Name);
                continue;
            }
            // EnumerateObject yields a repeated name each time it occurs, so a failed TryAdd means
            // a duplicate. The later text then replaces the earlier one, and the checks below
            // judge the text the game would show.
            if (!table.TryAdd(p.Name, p.Value.GetString()!))
            {
                report.Fault(file, where, "the key is given twice; the game keeps only the last text");
                table[p.Name] = p.Value.GetString()!;
            }
        }
        // One JSON object of strings is exactly what the game's reader takes (the last of a key given
        // twice wins there too), so the table is not read a second time to prove it.
        report.texts = table.Count;

        // The tests run from worst to mildest and a key gets at most one finding here. Length is
        // judged only for replies: 90 characters pass, 91 draw the warning.
        foreach (var (key, usage) in used)
        {
            if (broken.Contains(key))
            {
                continue;
            }
            if (!table.TryGetValue(key, out var value))
            {
                report.Fault(file, "key " + key, "missing: " + usage);
            }
            else if (string.IsNullOrWhiteSpace(value))
            {
                report.Fault(file, "key " + key, "empty: " + usage);
            }
            else if (IsReply(key) && value.Length > REPLY_CAPTION_LIMIT)
            {
                report.Warn(file, "key " + key, string.Create(CultureInfo.InvariantCulture,
                    $"the reply is {value.Length} characters; a reply button fits about {REPLY_CAPTION_LIMIT}"));
            }
        }
        var optional = OptionalTexts.Check(table, levels, unread, report, file);
        report.failingReplies = levels.failing.Count;
        report.wrongReplies = levels.answered.Count;
        // Counts the failing replies that have a text of their own under the same key plus the
        // reaction suffix; a blank text counts as none.
        report.reactions = levels.failing.Count(k => table.TryGetValue(k + ContentKeys.REACTION, out var r) && !string.IsNullOrWhiteSpace(r));
        MeasureReplies(table, levels, report, file);
        foreach (var key in table.Keys)
        {
            if (used.ContainsKey(key) || optional.Contains(key))
            {
                continue;
            }
            // The part before the first underscore is the level number: "12_3t" gives "12", and if
            // level 12 is in unread the key is let go, because its script could not say whether it
            // is used. A key with no underscore, or one at the very start, belongs to no level and
            // is reported.
            var underscore = key.IndexOf('_', StringComparison.Ordinal);
            if (underscore > 0 && unread.Contains(key[..underscore]))
            {
                continue;
            }
            report.Warn(file, "key " + key, "nothing uses this key");
        }
    }

    // Only pairs whose two texts are there: a missing one is a fault already, and would skew the figures.
    private static void MeasureReplies(Dictionary<string, string> table, LevelKeys levels, ContentReport report, string file)
    {
        var pairs = new List<ReplyPair>(levels.answered.Count);
        var byLevel = new Dictionary<int, List<ReplyPair>>();
        foreach (var key in levels.answered)
        {
            if (table.TryGetValue(key + "t", out var right) && table.TryGetValue(key + "f", out var wrong)
                && !string.IsNullOrWhiteSpace(right) && !string.IsNullOrWhiteSpace(wrong))
            {
                var pair = new ReplyPair(key, right, wrong);
                pairs.Add(pair);
                // Relies on each answered key starting with a level number and an underscore, as
                // in "12_3", which gives 12; any other form throws here.
                var level = int.Parse(key.AsSpan(0, key.IndexOf('_', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
                if (!byLevel.TryGetValue(level, out var list))
                {
                    byLevel[level] = list = new List<ReplyPair>();
                }
                list.Add(pair);
            }
        }
        // Each guesser plays a level after learning from the others, so one level alone gives it
        // nothing to learn from. Lists are created only when a pair is added, so two entries mean
        // two levels with pairs. With fewer, the report's guesser results are left unset.
        if (byLevel.Count > 1)
        {
            var guesser = LexicalGuesser.Measure(byLevel, levels.scripts);
            report.lexical = guesser;
            if (!guesser.InRange)
            {
                report.Warn(file, null, guesser.Warning());
            }
            var characters = CharacterGuesser.Measure(byLevel, levels.scripts);
            report.characters = characters;
            if (!characters.InRange)
            {
                report.Warn(file, null, characters.Warning());
            }
        }
        // The shape of the replies needs no second level, so it is measured from a single pair
        // upwards.
        if (pairs.Count == 0)
        {
            return;
        }
        var shape = ReplyShape.Measure(pairs);
        report.replyShape = shape;
        foreach (var warning in shape.Warnings())
        {
            report.Warn(file, null, warning);
        }
    }

    /// <summary>
    /// True for a key such as "7_2t": an underscore somewhere and a final t or f. The "or" belongs
    /// to the character pattern, so the underscore is required for both endings, and the length
    /// test keeps an empty key from being indexed.
    /// </summary>
    private static bool IsReply(string key) => key.Length > 0 && key[^1] is 't' or 'f' && key.Contains('_', StringComparison.Ordinal);

    private static void CheckAdUnits(TextResources resources, ContentReport report)
    {
        var path = Find(resources, Config.AD_UNITS_RESOURCE);
        if (path == null)
        {
            report.Warn(Config.AD_UNITS_RESOURCE + ".json", null, "missing: the game starts without advertisement units");
            return;
        }
        var file = Relative(resources, path);
        var text = Read(path, file, report);
        if (text == null)
        {
            return;
        }
        using var doc = ContentMembers.Parse(text, report, file);
        if (doc == null)
        {
            return;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            report.Fault(file, null, $"the units must be one JSON object, not {ContentMembers.Describe(doc.RootElement)}");
            return;
        }
        // The report already holds the faults of the levels and the table, so only a rise above
        // this count shows that the units themselves are at fault.
        var before = report.faults.Count();
        var members = ContentMembers.Read(doc.RootElement, AdUnitMembers, report, file, null);
        foreach (var name in AdUnitMembers)
        {
            // Absent, null and blank are only warnings because the game runs without that unit; a
            // value of another type is a fault, since the fields of AdUnits are strings.
            if (!members.TryGetValue(name, out var v) || v.ValueKind == JsonValueKind.Null
                || (v.ValueKind == JsonValueKind.String && string.IsNullOrWhiteSpace(v.GetString())))
            {
                report.Warn(file, null, $"\"{name}\" is missing or empty: that format has no unit");
            }
            else if (v.ValueKind != JsonValueKind.String)
            {
                report.Fault(file, null, $"\"{name}\" must be a string, not {ContentMembers.Describe(v)}");
            }
        }
        // The trial read goes through the game's own parser and its result is dropped; only a
        // failure matters. It is skipped after a fault above, which would likely be reported a
        // second time in vaguer words.
        if (report.faults.Count() == before)
        {
            try
            {
                AdUnits.parse(text);
            }
            catch (JsonException e)
            {
                report.Fault(file, null, "the game cannot read these units: " + e.Message);
            }
        }
    }

    // The same search the game's resource loader makes: the .json file first, then .txt.
    private static string? Find(TextResources resources, string name) =>
        resources.PathOf(name + ".json") ?? resources.PathOf(name + ".txt");

    /// <summary>
    /// Forward slashes keep the names in the report the same on every platform, for example
    /// config/Levels/Level3.json.
    /// </summary>
    private static string Relative(TextResources resources, string path) =>
        Path.GetRelativePath(resources.Root, path).Replace('\\', '/');

    [GeneratedRegex(@"^Level(\d+)\.(json|txt)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();
}
