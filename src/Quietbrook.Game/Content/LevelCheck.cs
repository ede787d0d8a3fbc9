using System.Globalization;
using System.Text.Json;

namespace Quietbrook.Game.Content;

/// <summary>
/// Checks one level script against the rules the board relies on, and notes the text keys the game
/// will look up for it: the patient's line of every line that can be reached, and both replies of
/// every such line that is offered for answering.
/// </summary>
internal sealed class LevelCheck
{
    private static readonly string[] RootMembers = ["level", "questions", ContentTopics.MEMBER];
    private static readonly string[] LineMembers = ["id", "trueAnswer", "falseAnswer", ReplyLabels.TRUE_MEMBER, ReplyLabels.FALSE_MEMBER];

    /// <summary>The fewest lines a level's conversation has.</summary>
    public const int MIN_LINES = 14;

    /// <summary>The most lines a level's conversation has.</summary>
    public const int MAX_LINES = 20;

    /// <summary>The fewest wrong replies per level that lead on instead of failing.</summary>
    public const int MIN_RECOVERIES = 3;

    private readonly ContentReport _report;
    private readonly string _file;
    private readonly int _number;

    private readonly LevelKeys? _keys;

    private LevelCheck(ContentReport report, string file, int number, LevelKeys? keys)
    {
        _keys = keys;
        _report = report;
        _file = file;
        _number = number;
    }

    /// <summary>
    /// Checks the script text of level <paramref name="number"/>. Returns the script's level number
    /// when the script could be read far enough to know its keys, else null. <paramref name="keys"/>
    /// receives the key of every line that is offered for answering (2_5), in id order, those whose
    /// wrong reply fails the level, and the topics the script names.
    /// </summary>
    public static int? Run(
        string text, string file, int number, ContentReport report, IDictionary<string, string> usedKeys, LevelKeys? keys = null)
    {
        return new LevelCheck(report, file, number, keys).Check(text, usedKeys);
    }

    private int? Check(string text, IDictionary<string, string> usedKeys)
    {
        var before = _report.faults.Count();
        using var doc = ContentMembers.Parse(text, _report, _file);
        if (doc == null)
        {
            return null;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            _report.Fault(_file, null, $"a level script must be one JSON object, not {ContentMembers.Describe(root)}");
            return null;
        }
        var members = ContentMembers.Read(root, RootMembers, _report, _file, null);
        var level = ContentMembers.Int(members, "level", _report, _file, null);
        var lines = ReadLines(members);
        var shapeBroken = _report.faults.Count() > before || lines == null;
        if (level is int l && l != _number)
        {
            _report.Fault(_file, null, Say($"\"level\" is {l}, but this is the script of level {_number}: its texts would be looked up as {l}_1, {l}_1t, ..."));
        }
        if (shapeBroken || lines == null)
        {
            // The script's shape is broken; the rules below would only repeat that in other words.
            return null;
        }
        try
        {
            Config.parseLevel(text);
        }
        catch (JsonException e)
        {
            _report.Fault(_file, null, "the game cannot read this script: " + e.Message);
            return null;
        }
        _report.levels++;
        _report.lines += lines.Count;
        ReadTopics(members, level!.Value);
        CheckRules(lines, level.Value, usedKeys);
        return level;
    }

    // "topics": the hard things the conversation touches, each from the fixed vocabulary.
    private void ReadTopics(Dictionary<string, JsonElement> members, int level)
    {
        var topics = new List<string>();
        if (members.TryGetValue(ContentTopics.MEMBER, out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                _report.Fault(_file, null, $"\"{ContentTopics.MEMBER}\" must be an array of topics, not {ContentMembers.Describe(list)}");
            }
            else
            {
                foreach (var t in list.EnumerateArray())
                {
                    var topic = t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
                    if (topic == null || !ContentTopics.IsKnown(topic))
                    {
                        _report.Fault(_file, null, (topic == null ? $"a topic must be a string, not {ContentMembers.Describe(t)}" : $"unknown topic \"{topic}\"")
                            + "; the topics are " + string.Join(", ", ContentTopics.All));
                        continue;
                    }
                    if (!topics.Contains(topic))
                    {
                        topics.Add(topic);
                    }
                }
            }
        }
        if (_keys != null)
        {
            _keys.topics[level] = topics;
        }
    }

    private List<Line>? ReadLines(Dictionary<string, JsonElement> members)
    {
        if (!members.TryGetValue("questions", out var questions))
        {
            _report.Fault(_file, null, "\"questions\" is missing: the script has no lines");
            return null;
        }
        if (questions.ValueKind != JsonValueKind.Array)
        {
            _report.Fault(_file, null, $"\"questions\" must be an array of lines, not {ContentMembers.Describe(questions)}");
            return null;
        }
        var lines = new List<Line>();
        var index = 0;
        foreach (var q in questions.EnumerateArray())
        {
            index++;
            var where = Say($"question #{index}");
            if (q.ValueKind != JsonValueKind.Object)
            {
                _report.Fault(_file, where, $"a line must be an object with id, trueAnswer and falseAnswer, not {ContentMembers.Describe(q)}");
                continue;
            }
            // Name the line by its id where it has a readable one: that is how authors know it.
            if (q.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.Number && idValue.TryGetInt32(out var shownId))
            {
                where = Say($"line {shownId}");
            }
            var m = ContentMembers.Read(q, LineMembers, _report, _file, where);
            var id = ContentMembers.Int(m, "id", _report, _file, where);
            var t = ContentMembers.Int(m, "trueAnswer", _report, _file, where);
            var f = ContentMembers.Int(m, "falseAnswer", _report, _file, where);
            var tl = Label(m, ReplyLabels.TRUE_MEMBER, where);
            var fl = Label(m, ReplyLabels.FALSE_MEMBER, where);
            if (id is int i && t is int ta && f is int fa)
            {
                lines.Add(new Line(i, ta, fa, index, tl, fl));
            }
        }
        return lines;
    }

    // A label is optional to the game's reader, so only its kind is checked here; what it says is
    // checked once the line is known to be offered.
    private string? Label(Dictionary<string, JsonElement> members, string name, string where)
    {
        if (!members.TryGetValue(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            _report.Fault(_file, where, $"\"{name}\" must be a label string, not {ContentMembers.Describe(v)}");
            return null;
        }
        return v.GetString();
    }

    // The review counts these labels as the player's skills and errors: a right reply counted as an
    // error, or a typo counted as a skill of its own, would teach the wrong thing.
    private void CheckLabels(Line line, string key)
    {
        var where = Where(line);
        if (IsClosing(line))
        {
            if (line.trueLabel != null || line.falseLabel != null)
            {
                _report.Warn(_file, where, "a closing line is never answered, so its reply labels are never counted");
            }
            return;
        }
        CheckLabel(where, ReplyLabels.TRUE_MEMBER, line.trueLabel, true);
        CheckLabel(where, ReplyLabels.FALSE_MEMBER, line.falseLabel, false);
        _keys?.labels.TryAdd(key, (line.trueLabel, line.falseLabel));
    }

    private void CheckLabel(string where, string member, string? label, bool isTrue)
    {
        var reply = isTrue ? "true" : "false";
        if (string.IsNullOrWhiteSpace(label))
        {
            _report.Warn(_file, where, $"the {reply} reply has no \"{member}\": the skills profile cannot count it");
            return;
        }
        if (!ReplyLabels.IsSkill(label) && !ReplyLabels.IsError(label))
        {
            _report.Fault(_file, where, $"\"{member}\" \"{label}\" is not a reply label; the skills are "
                + string.Join(", ", ReplyLabels.AllSkills) + "; the errors are " + string.Join(", ", ReplyLabels.AllErrors));
            return;
        }
        if (isTrue && ReplyLabels.IsError(label))
        {
            _report.Fault(_file, where, $"the true reply is labelled with the error \"{label}\"; a true reply names the skill it shows");
        }
        else if (!isTrue && ReplyLabels.IsSkill(label))
        {
            _report.Fault(_file, where, $"the false reply is labelled with the skill \"{label}\"; a false reply names the error it makes");
        }
    }

    private void CheckRules(List<Line> lines, int level, IDictionary<string, string> usedKeys)
    {
        // The board takes the first line of an id, so later copies are never played.
        var byId = new Dictionary<int, Line>();
        foreach (var line in lines)
        {
            if (line.id <= 0)
            {
                _report.Fault(_file, Say($"question #{line.index}"), Say($"id {line.id} cannot name a line: 0 and -2 are markers, so ids start at 1"));
                continue;
            }
            if (byId.TryGetValue(line.id, out var first))
            {
                _report.Fault(_file, Where(line), Say($"the id is used twice (questions #{first.index} and #{line.index}); the game only ever finds the first"));
                continue;
            }
            byId[line.id] = line;
        }

        foreach (var line in byId.Values)
        {
            if (line.trueAnswer != Question.LAST_LINE && !byId.ContainsKey(line.trueAnswer))
            {
                _report.Fault(_file, Where(line), Say($"trueAnswer {line.trueAnswer} names no line of this script"));
            }
            if (line.falseAnswer != Question.FAILS_LEVEL)
            {
                if (!byId.TryGetValue(line.falseAnswer, out var next))
                {
                    var hint = line.falseAnswer == 0 ? " (0 ends only a true answer; -2 fails the level)" : "";
                    _report.Fault(_file, Where(line), Say($"falseAnswer {line.falseAnswer} names no line of this script{hint}"));
                }
                else if (next.trueAnswer == Question.LAST_LINE)
                {
                    _report.Fault(_file, Where(line), Say($"the false answer leads to line {next.id}, which closes the conversation; a closing line must be reached by a true answer only"));
                }
            }
        }

        if (!byId.TryGetValue(1, out var opening))
        {
            _report.Fault(_file, null, "there is no line 1: the conversation opens with line 1");
            return;
        }
        if (opening.trueAnswer == Question.LAST_LINE)
        {
            _report.Fault(_file, Where(opening), "line 1 has trueAnswer 0, but the opening line is not reached by a true answer, so it cannot close the conversation");
        }

        if (_keys != null)
        {
            _keys.scripts[level] = byId.Values.ToDictionary(l => l.id, l => (l.trueAnswer, l.falseAnswer));
        }
        var reached = Reach(byId);
        foreach (var line in byId.Values)
        {
            if (!reached.Contains(line.id))
            {
                _report.Fault(_file, Where(line), "cannot be reached from line 1");
            }
        }

        var winning = Winning(byId, reached);
        foreach (var line in byId.Values)
        {
            if (reached.Contains(line.id) && !IsClosing(line) && !winning.Contains(line.id))
            {
                _report.Fault(_file, Where(line), "no win can be reached from this line: every way on fails, loops or leads to a missing line");
            }
        }

        WarnAboutShape(byId, reached);

        foreach (var line in byId.Values.OrderBy(l => l.id))
        {
            if (!reached.Contains(line.id))
            {
                continue;
            }
            var key = Say($"{level}_{line.id}");
            CheckLabels(line, key);
            Use(usedKeys, key, Say($"the patient's line {line.id} in {_file}"));
            if (!IsClosing(line))
            {
                Use(usedKeys, key + "t", Say($"the true reply to line {line.id} in {_file}"));
                Use(usedKeys, key + "f", Say($"the false reply to line {line.id} in {_file}"));
                _keys?.answered.Add(key);
                if (line.falseAnswer == Question.FAILS_LEVEL)
                {
                    // The player must see what the reply did before the lose window covers it.
                    Use(usedKeys, key + ContentKeys.REACTION, Say($"the patient's reaction to the false reply to line {line.id} in {_file}, said before the lose window"));
                    _keys?.failing.Add(key);
                }
            }
        }
    }

    // How our levels are written: long enough to be a conversation, short enough for one sitting,
    // with wrong replies the conversation recovers from and at least one it does not.
    private void WarnAboutShape(Dictionary<int, Line> byId, HashSet<int> reached)
    {
        var played = byId.Values.Where(l => reached.Contains(l.id)).ToList();
        if (played.Count < MIN_LINES || played.Count > MAX_LINES)
        {
            _report.Warn(_file, null, Say($"the conversation has {played.Count} lines; a level has {MIN_LINES} to {MAX_LINES}"));
        }
        var answered = played.Where(l => !IsClosing(l)).ToList();
        var leadOn = answered.Count(l => l.falseAnswer != Question.FAILS_LEVEL);
        if (leadOn < MIN_RECOVERIES)
        {
            _report.Warn(_file, null, Say($"only {leadOn} wrong replies lead on; a level has at least {MIN_RECOVERIES} the conversation recovers from"));
        }
        if (!answered.Any(l => l.falseAnswer == Question.FAILS_LEVEL))
        {
            _report.Warn(_file, null, "no wrong reply fails the level (falseAnswer -2)");
        }
    }

    // A closing line ends the conversation when a true answer reaches it; it is never answered.
    // Line 1 is always answered, whatever its trueAnswer says.
    private static bool IsClosing(Line line) => line.trueAnswer == Question.LAST_LINE && line.id != 1;

    private static IEnumerable<Line> Next(Line line, Dictionary<int, Line> byId)
    {
        if (IsClosing(line))
        {
            yield break;
        }
        if (line.trueAnswer != Question.LAST_LINE && byId.TryGetValue(line.trueAnswer, out var t))
        {
            yield return t;
        }
        if (line.falseAnswer != Question.FAILS_LEVEL && byId.TryGetValue(line.falseAnswer, out var f))
        {
            yield return f;
        }
    }

    private static HashSet<int> Reach(Dictionary<int, Line> byId)
    {
        var reached = new HashSet<int> { 1 };
        var todo = new Stack<Line>();
        todo.Push(byId[1]);
        while (todo.Count > 0)
        {
            foreach (var next in Next(todo.Pop(), byId))
            {
                if (reached.Add(next.id))
                {
                    todo.Push(next);
                }
            }
        }
        return reached;
    }

    // A line can still be won when its true answer reaches a closing line, or when either answer
    // leads to a line that can still be won. Reaching a closing line by a false answer is no win.
    // Worked backwards from the closing lines, so each line and each answer is looked at once.
    private static HashSet<int> Winning(Dictionary<int, Line> byId, HashSet<int> reached)
    {
        // For each line, the answered lines whose reply leads to it, and whether by a true answer.
        var comesFrom = new Dictionary<int, List<(int from, bool isTrue)>>();
        foreach (var line in byId.Values)
        {
            if (!reached.Contains(line.id) || IsClosing(line))
            {
                continue;
            }
            if (line.trueAnswer != Question.LAST_LINE)
            {
                From(comesFrom, line.trueAnswer).Add((line.id, true));
            }
            if (line.falseAnswer != Question.FAILS_LEVEL)
            {
                From(comesFrom, line.falseAnswer).Add((line.id, false));
            }
        }
        var winning = new HashSet<int>();
        var todo = new Stack<int>();
        foreach (var line in byId.Values)
        {
            if (!IsClosing(line) || !comesFrom.TryGetValue(line.id, out var before))
            {
                continue;
            }
            foreach (var (from, isTrue) in before)
            {
                if (isTrue && winning.Add(from))
                {
                    todo.Push(from);
                }
            }
        }
        while (todo.Count > 0)
        {
            if (!comesFrom.TryGetValue(todo.Pop(), out var before))
            {
                continue;
            }
            foreach (var (from, _) in before)
            {
                if (winning.Add(from))
                {
                    todo.Push(from);
                }
            }
        }
        return winning;
    }

    private static List<(int from, bool isTrue)> From(Dictionary<int, List<(int from, bool isTrue)>> comesFrom, int id)
    {
        if (!comesFrom.TryGetValue(id, out var list))
        {
            list = new List<(int from, bool isTrue)>(1);
            comesFrom[id] = list;
        }
        return list;
    }

    private static void Use(IDictionary<string, string> usedKeys, string key, string usage) => usedKeys.TryAdd(key, usage);

    private static string Where(Line line) => Say($"line {line.id}");

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private readonly record struct Line(int id, int trueAnswer, int falseAnswer, int index, string? trueLabel, string? falseLabel);
}
