/*
 * Turns a filled ReportFigures, the shipped texts and a ready-made time stamp into one HTML
 * string. Render writes the head and the styles, then calls the section writers in page order;
 * they append to one shared StringBuilder, so the order of calls is the order on the page. A
 * section works out its rows from the figures, draws them with BarChart or BoxChart, and writes
 * the numbers again as a table through Cell. Text from outside goes through Esc on its way in, and
 * the figures are read but not changed. The two quantile types at the end supply the times that
 * the box charts and their tables show.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Quietbrook.Game.Content;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// Writes the report as one self-contained HTML page: inline CSS and SVG, no script, no font or
/// picture from anywhere. Every chart carries its numbers, so the page reads without colour and in
/// print; every text that comes from a store or the shipped texts is escaped and bounded.
/// </summary>
internal static class ReportPage
{
    // Text is only ever drawn in Ink or Muted, on Paper, Head or Stripe; bars carry no text.
    public const string Ink = "#1b1f24";
    public const string Muted = "#4a5361";
    public const string Paper = "#ffffff";
    public const string Head = "#e8edf2";
    public const string Stripe = "#f5f7f9";
    public const string Bar = "#2b6cb0";
    /// <summary>
    /// Fills the bars that count something going wrong: failed, gave up, ad failures, postback
    /// errors. The other bars take Bar. The label beside a bar says what it counts, so the colour
    /// only repeats it.
    /// </summary>
    public const string Loss = "#b3362c";
    public const string Box = "#c9dcf0";

    /// <summary>Every colour text is drawn in, with every colour it may stand on.</summary>
    public static readonly (string text, string background)[] TextPairs =
    [
        (Ink, Paper), (Ink, Head), (Ink, Stripe), (Muted, Paper), (Muted, Head), (Muted, Stripe),
    ];

    /// <summary>Texts from a store or the texts are cut to this many characters.</summary>
    public const int MaxText = 200;

    /// <summary>
    /// Chart sizes are in the units of the SVG's viewBox. The style sheet's max-width may draw the
    /// picture narrower, and these proportions then shrink together.
    /// </summary>
    private const int ChartWidth = 600;
    /// <summary>
    /// Bars start at this x. Their labels are right-aligned to end 8 units before it, at 182.
    /// </summary>
    private const int LabelWidth = 190;
    private const int RowHeight = 22;
    /// <summary>
    /// An estimate of one character's width, not a measurement. BarChart reserves room with it: if
    /// the longest number has 15 characters it takes 120 units, which leaves 600 - 190 - 10 - 120 =
    /// 280 for the bars.
    /// </summary>
    private const int CharWidth = 8;

    /// <summary>
    /// Passed wherever a decimal is formatted. Under a culture with a decimal comma a width of 12.5
    /// would come out as "12,5", which is no valid SVG number.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Needs figures that are complete, since totals, shares and medians are worked out here while
    /// the page is written. The time stamp comes from the caller, so the same arguments give the
    /// same page.
    /// </summary>
    public static string Render(ReportFigures f, ShippedTexts texts, string generated)
    {
        var h = new StringBuilder(64 * 1024);
        h.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        // Nothing on the page may reach the network or run: styles inline, no script at all.
        h.Append("<meta http-equiv=\"Content-Security-Policy\" content=\"default-src 'none'; style-src 'unsafe-inline'\">\n");
        h.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        // Css goes in unescaped, because a style element does not decode entities and escaped
        // quotes would spoil the font names. It must therefore be built from literals and the
        // colour constants alone, never from a store's text.
        h.Append("<title>Quietbrook report</title>\n<style>\n").Append(Css).Append("</style>\n</head>\n<body>\n");
        Header(h, f, generated);
        Funnel(h, f);
        LosingLines(h, f, texts);
        Replies(h, f, texts);
        Time(h, f);
        Ads(h, f);
        Offers(h, f);
        h.Append("</body>\n</html>\n");
        return h.ToString();
    }

    /// <summary>
    /// With two dollar signs a single brace is plain CSS and only double braces insert a constant.
    /// The blank last line ends the text with a newline, so the closing style tag stands on its own
    /// line.
    /// </summary>
    private static readonly string Css = $$"""
        body { font-family: system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", "DejaVu Sans", sans-serif; color: {{Ink}}; background: {{Paper}}; margin: 24px; line-height: 1.4; font-size: 15px; }
        h1 { font-size: 26px; margin: 0 0 6px; }
        h2 { font-size: 20px; margin: 28px 0 6px; border-bottom: 2px solid {{Head}}; padding-bottom: 4px; }
        h3 { font-size: 16px; margin: 14px 0 4px; }
        p.note, .muted { color: {{Muted}}; }
        .pair { display: flex; flex-wrap: wrap; gap: 24px; align-items: flex-start; }
        svg { max-width: 100%; height: auto; }
        svg text { font-family: inherit; font-size: 13px; fill: {{Ink}}; }
        svg text.muted { fill: {{Muted}}; }
        table { border-collapse: collapse; font-size: 14px; }
        th, td { padding: 3px 8px; text-align: right; border-bottom: 1px solid {{Head}}; vertical-align: top; }
        th { background: {{Head}}; }
        th:first-child, th.text, td.text { text-align: left; }
        tbody tr:nth-child(even) { background: {{Stripe}}; }
        td.text { max-width: 36em; }
        td:not(.text) { white-space: nowrap; }
        dl.facts { display: grid; grid-template-columns: max-content auto; gap: 2px 16px; margin: 8px 0; }
        dl.facts dt { color: {{Muted}}; }
        dl.facts dd { margin: 0; font-weight: 600; }
        ul.faults li { margin: 2px 0; }
        section { break-inside: avoid-page; }
        @media print { body { margin: 0; font-size: 12px; } h2 { break-after: avoid; } .pair { gap: 12px; } }

        """;

    private static void Header(StringBuilder h, ReportFigures f, string generated)
    {
        h.Append("<header>\n<h1>Quietbrook: what players did</h1>\n<dl class=\"facts\">\n");
        // First and Last are set independently by Span, so Last can be null while First is not;
        // First then serves for both ends. Clip is used here rather than Esc because Fact escapes
        // the whole value: escaping twice would show "&" as "&amp;".
        Fact(h, "period", "period covered", f.First == null ? "no events" : $"{Clip(f.First)} to {Clip(f.Last ?? f.First)} (UTC)");
        Fact(h, "players", "players", Num(f.Players));
        Fact(h, "events", "events", Num(f.Events));
        // The pause is taken from StoreReader.SessionGap, so the sentence on the page follows that
        // value when it is changed.
        Fact(h, "sessions", "sessions", $"{Num(f.Sessions)} (a pause of more than {StoreReader.SessionGap.TotalMinutes.ToString(C)} minutes starts a new one)");
        // Counts two kinds of folder, as ReportCommand.Build puts both in one list: those given
        // that held no store, and those whose store failed to read. The list below names each with
        // its reason.
        Fact(h, "unreadable", "stores that could not be read", Num(f.Unreadable.Count));
        Fact(h, "written", "written", generated);
        h.Append("</dl>\n");
        if (f.Unreadable.Count > 0)
        {
            h.Append("<ul class=\"faults\">\n");
            foreach (var (path, reason) in f.Unreadable)
            {
                h.Append("<li><code>").Append(Esc(path)).Append("</code>: ").Append(Esc(reason)).Append("</li>\n");
            }
            h.Append("</ul>\n");
        }
        h.Append("</header>\n");
    }

    /// <summary>
    /// Chart and table are both written from f.Levels, which is sorted by level number, so they run
    /// in the same order. Without levels the section is closed here at once, and the page goes on
    /// with the next one.
    /// </summary>
    private static void Funnel(StringBuilder h, ReportFigures f)
    {
        h.Append("<section id=\"funnel\">\n<h2>Level funnel</h2>\n");
        h.Append("<p class=\"note\">Players (folders) who did each at least once. Started: any event of the level (the game logs no start where it goes straight on to the next level). Gave up: started the level and never won it.</p>\n");
        if (f.Levels.Count == 0)
        {
            h.Append("<p>No level was started.</p>\n</section>\n");
            return;
        }
        var rows = new List<ChartRow>();
        foreach (var (level, l) in f.Levels)
        {
            // A level takes seven rows, its heading and six bars, so three levels make a chart of
            // 21 rows. The bars share one scale, the largest count in the chart, and can be
            // compared across levels.
            rows.Add(ChartRow.Heading($"Level {level}"));
            rows.Add(new("started", l.StartedPlayers, Num(l.StartedPlayers), Bar));
            // Only won and gave up carry a share, both of the players who started: 30 winners of
            // 40 read "30 (75.0 %)".
            rows.Add(new("won", l.WonPlayers, $"{Num(l.WonPlayers)} ({Share(l.WonPlayers, l.StartedPlayers)})", Bar));
            rows.Add(new("failed", l.FailedPlayers, Num(l.FailedPlayers), Loss));
            rows.Add(new("continued after a video", l.ContinuedPlayers, Num(l.ContinuedPlayers), Bar));
            rows.Add(new("replayed", l.ReplayedPlayers, Num(l.ReplayedPlayers), Bar));
            rows.Add(new("gave up", l.GaveUpPlayers, $"{Num(l.GaveUpPlayers)} ({Share(l.GaveUpPlayers, l.StartedPlayers)})", Loss));
        }
        h.Append("<div class=\"pair\">\n");
        BarChart(h, "Players per level: started, won, failed, continued, replayed, gave up", rows);
        h.Append("<table id=\"funnel-table\">\n<thead><tr><th>level</th><th>started</th><th>won</th><th>failed</th><th>continued</th><th>replayed</th><th>gave up</th><th>starts</th><th>wins</th><th>failures</th><th>continues</th><th>replays</th></tr></thead>\n<tbody>\n");
        foreach (var (level, l) in f.Levels)
        {
            h.Append("<tr><td class=\"text\">").Append(level.ToString(C)).Append("</td>");
            // The order must match the header cells above and the note below the table, which says
            // that the first six columns count players and the last five events. The array is of
            // long so that the player counts, which are int, and the event counts go through one
            // loop.
            foreach (var n in new long[] { l.StartedPlayers, l.WonPlayers, l.FailedPlayers, l.ContinuedPlayers, l.ReplayedPlayers, l.GaveUpPlayers, l.Starts, l.Wins, l.Failures, l.Continues, l.Replays })
            {
                Cell(h, Num(n));
            }
            h.Append("</tr>\n");
        }
        h.Append("</tbody>\n</table>\n<p class=\"note\">The first six columns count players, the last five events.</p>\n</div>\n</section>\n");
    }

    /// <summary>
    /// Ranks the levels by failures, then shows lines in one of two ways: real failures per line if
    /// at least one store recorded them, else the lines of the shipped scripts that could have
    /// ended the level.
    /// </summary>
    private static void LosingLines(StringBuilder h, ReportFigures f, ShippedTexts texts)
    {
        h.Append("<section id=\"lines\">\n<h2>Where players fail</h2>\n");
        h.Append("<p class=\"note\">Each level's failures as a share of its plays that came to an end (wins and failures), worst first; then the lines that lose most players.</p>\n");
        // The ranking needs no texts, so a fault is named and the section goes on. A text that
        // comes back null is shown as "(no text)" in the tables.
        if (texts.Fault != null)
        {
            h.Append("<p>The shipped texts could not be read: ").Append(Esc(texts.Fault)).Append("</p>\n");
        }
        // A level that was started but never won or failed has no plays and is left out, which
        // also keeps the division from having zero below it. Ranking is by share, not by count: 3
        // failures in 4 plays (0.75) come before 5 in 10 (0.5). Equal shares go by level number.
        var worst = f.Levels.Where(l => l.Value.Plays > 0)
            .OrderByDescending(l => (double)l.Value.Failures / l.Value.Plays).ThenBy(l => l.Key).ToList();
        if (worst.Count == 0)
        {
            h.Append("<p>No level was played.</p>\n</section>\n");
            return;
        }
        var maxShare = worst.Max(l => (double)l.Value.Failures / l.Value.Plays);
        var rows = worst.Select(l => new ChartRow($"Level {l.Key}", (double)l.Value.Failures / l.Value.Plays,
            $"{Share(l.Value.Failures, l.Value.Plays)} ({Num(l.Value.Failures)} of {Num(l.Value.Plays)})", Loss)).ToList();
        h.Append("<div class=\"pair\">\n");
        // Scaled to the worst share, so the worst level fills the width: with shares of 40 % and
        // 20 % the second bar is half as long as the first. The tiny floor keeps the scale above
        // zero when no level was failed.
        BarChart(h, "Failures as a share of each level's plays, worst first", rows, Math.Max(maxShare, 1e-9));
        h.Append("<table id=\"failures-table\">\n<thead><tr><th>level</th><th>failures</th><th>plays</th><th>share</th></tr></thead>\n<tbody>\n");
        foreach (var (level, l) in worst)
        {
            h.Append("<tr><td class=\"text\">").Append(level.ToString(C)).Append("</td>");
            Cell(h, Num(l.Failures));
            Cell(h, Num(l.Plays));
            Cell(h, Share(l.Failures, l.Plays));
            h.Append("</tr>\n");
        }
        h.Append("</tbody>\n</table>\n</div>\n");
        // One store with recorded lines is enough to choose the per-line table; LineCoverage then
        // says how many players it leaves out. LineFailures does not close the section, so that is
        // done here for all of its ways out.
        if (f.LinePlayers > 0)
        {
            LineFailures(h, f, texts);
            h.Append("</section>\n");
            return;
        }
        h.Append("<p id=\"lines-not-recorded\">Failures per line: not recorded. These stores name the level of a failure, not its line; below, each failing level's lines whose wrong reply ends it.</p>\n");
        // Keeps the worst-first order of the ranking and passes over levels that were played but
        // never failed, as they have no losing reply to explain.
        foreach (var (level, l) in worst.Where(w => w.Value.Failures > 0))
        {
            // Comes from the scripts alone, not from the players' events, so the lines carry no
            // counts. An empty list gives a note, and the next level follows.
            var lines = texts.LosingLines(level);
            h.Append("<h3>Level ").Append(level.ToString(C)).Append(": ").Append(Num(l.Failures)).Append(" failures; the lines whose wrong reply ends it</h3>\n");
            if (lines.Count == 0)
            {
                h.Append("<p class=\"note\">The shipped scripts have no such level.</p>\n");
                continue;
            }
            h.Append("<table>\n<thead><tr><th>line</th><th class=\"text\">the patient says</th><th class=\"text\">the reply that ends the level</th></tr></thead>\n<tbody>\n");
            foreach (var (key, line, wrong) in lines)
            {
                h.Append("<tr><td class=\"text\">").Append(Esc(key)).Append("</td><td class=\"text\">").Append(Esc(line ?? "(no text)"))
                    .Append("</td><td class=\"text\">").Append(Esc(wrong ?? "(no text)")).Append("</td></tr>\n");
            }
            h.Append("</tbody>\n</table>\n");
        }
        h.Append("</section>\n");
    }

    /// <summary>The most lines the ranked table of failures shows.</summary>
    public const int MaxFailingLines = 30;

    /// <summary>Which players' stores the per-line figures below count, when some predate them.</summary>
    private static void LineCoverage(StringBuilder h, ReportFigures f)
    {
        // With 10 players of whom 7 have stores that record lines, the note reads "3 of 10" and
        // "the other 7". Both callers come here only when LinePlayers is above zero, so there is a
        // remainder to speak of. Each calls it for itself, so that either section can be read
        // alone.
        if (f.LinePlayers < f.Players)
        {
            h.Append("<p class=\"note\">").Append(Num(f.Players - f.LinePlayers)).Append(" of ").Append(Num(f.Players))
                .Append(" players' stores predate the recording of replies and lines: their per-line figures are not recorded, and the figures below are over the other ")
                .Append(Num(f.LinePlayers)).Append(".</p>\n");
        }
        // Either count is enough to print the sentence, so the other may appear in it as 0. The
        // first comes from ReportFigures.Line refusing new lines once its table is full.
        if (f.OtherLines > 0 || f.UnplacedReplies > 0)
        {
            h.Append("<p class=\"note\">Left out: ").Append(Num(f.OtherLines)).Append(" events at lines past the first ")
                .Append(Num(ReportFigures.MaxLines)).Append(", and ").Append(Num(f.UnplacedReplies)).Append(" replies without a readable level, line and right.</p>\n");
        }
    }

    /// <summary>
    /// Expects an open section and leaves it open on each way out; LosingLines closes it.
    /// </summary>
    private static void LineFailures(StringBuilder h, ReportFigures f, ShippedTexts texts)
    {
        h.Append("<h3>The lines that lose most players</h3>\n");
        LineCoverage(h, f);
        // Players come before events, so one player failing nine times at a line does not push it
        // above a line where two players failed once each. Ties fall to the number of failures,
        // then to level and line, which keeps the order the same from run to run.
        var failing = f.Lines.Where(l => l.Value.Failures > 0)
            .OrderByDescending(l => l.Value.FailedPlayers).ThenByDescending(l => l.Value.Failures).ThenBy(l => l.Key).ToList();
        if (failing.Count == 0)
        {
            h.Append("<p>No line failed a level.</p>\n");
            return;
        }
        var shown = failing.Take(MaxFailingLines).ToList();
        // The chart takes the first 10 of the at most 30 lines in the table. Bar length is the
        // number of players who failed; the share printed beside it is of those who reached the
        // line, so a longer bar may carry a smaller share.
        var rows = shown.Take(10).Select(l => new ChartRow($"line {Key(l.Key)}", l.Value.FailedPlayers,
            $"{Num(l.Value.FailedPlayers)} ({Share(l.Value.FailedPlayers, l.Value.ReachedPlayers)})", Loss)).ToList();
        BarChart(h, "Players who failed at each line, of those who reached it, worst first", rows);
        h.Append("<table id=\"line-failures-table\">\n<thead><tr><th>line</th><th class=\"text\">the patient says</th><th class=\"text\">the right reply</th><th class=\"text\">the reply that ends the level</th>")
            .Append("<th>reached</th><th>failed there</th><th>share</th><th>failures</th><th>rescued by a retry</th></tr></thead>\n<tbody>\n");
        foreach (var ((level, line), l) in shown)
        {
            // The figures know a line only by its two numbers, and its words are looked up here.
            // The fourth part, the skill, is dropped, as it is only needed in Replies.
            var (said, right, wrong, _) = texts.Line(level, line);
            h.Append("<tr><td class=\"text\">").Append(Esc(Key((level, line)))).Append("</td><td class=\"text\">").Append(Esc(said ?? "(no text)"))
                .Append("</td><td class=\"text\">").Append(Esc(right ?? "(no text)")).Append("</td><td class=\"text\">").Append(Esc(wrong ?? "(no text)")).Append("</td>");
            Cell(h, Num(l.ReachedPlayers));
            Cell(h, Num(l.FailedPlayers));
            Cell(h, Share(l.FailedPlayers, l.ReachedPlayers));
            Cell(h, Num(l.Failures));
            Cell(h, Num(l.RescuedPlayers));
            h.Append("</tr>\n");
        }
        h.Append("</tbody>\n</table>\n");
        h.Append("<p class=\"note\">Players: reached, chose a reply at the line or failed there; share, of those who reached it; rescued, failed there and later chose the right reply there when the line was offered again after a video. Failures count events.");
        // Says how much the table cut: with 34 failing lines and 30 shown it counts 4 more.
        if (failing.Count > shown.Count)
        {
            h.Append(' ').Append(Num(failing.Count - shown.Count)).Append(" more lines failed a level less often.");
        }
        h.Append("</p>\n");
    }

    /// <summary>
    /// Groups the same f.Lines three times: by level, by skill and by single line. An empty first
    /// or second block writes its sentence and lets the next one follow; only the last may return
    /// early, since it closes the section.
    /// </summary>
    private static void Replies(StringBuilder h, ReportFigures f, ShippedTexts texts)
    {
        h.Append("<section id=\"replies\">\n<h2>Replies: hesitation, first tries and skills</h2>\n");
        if (f.LinePlayers == 0)
        {
            h.Append("<p id=\"replies-not-recorded\">Hesitation per line, first tries and skills: not recorded. These stores predate the recording of every reply chosen.</p>\n</section>\n");
            return;
        }
        LineCoverage(h, f);
        h.Append("<p class=\"note\">A first try is a reply chosen when play reaches the line; a retry, the same line offered again after a video (not counted here). Times run from the replies being shown to the choice, in tenths of a second.</p>\n");

        h.Append("<h3>First tries per level</h3>\n");
        // GroupBy keeps the order of first appearance and f.Lines is sorted by level and then
        // line, so the levels come out ascending without a sort. A level whose lines had only
        // failures or retries has no first tries and is dropped, or the share below would divide
        // by zero.
        var levels = f.Lines.GroupBy(l => l.Key.level)
            .Select(g => (level: g.Key, tries: g.Sum(x => x.Value.FirstTries), right: g.Sum(x => x.Value.FirstRight)))
            .Where(x => x.tries > 0).ToList();
        if (levels.Count == 0)
        {
            h.Append("<p>No reply was chosen.</p>\n");
        }
        else
        {
            h.Append("<div class=\"pair\">\n");
            // The fixed scale of 1 makes a bar's length the share itself, so half the width is 50
            // %. The chart of failures above is stretched to its worst level instead, and the two
            // must not be compared by length.
            BarChart(h, "Share of first tries that chose the right reply, per level",
                levels.Select(x => new ChartRow($"Level {x.level}", (double)x.right / x.tries, $"{Share(x.right, x.tries)} ({Num(x.right)} of {Num(x.tries)})", Bar)).ToList(), 1);
            h.Append("<table id=\"first-try-table\">\n<thead><tr><th>level</th><th>first tries</th><th>right</th><th>share</th></tr></thead>\n<tbody>\n");
            foreach (var (level, tries, right) in levels)
            {
                h.Append("<tr><td class=\"text\">").Append(level.ToString(C)).Append("</td>");
                Cell(h, Num(tries));
                Cell(h, Num(right));
                Cell(h, Share(right, tries));
                h.Append("</tr>\n");
            }
            h.Append("</tbody>\n</table>\n</div>\n");
        }

        // A skill's share is taken over the summed tries of its lines, not as an average of the
        // lines' shares: 9 right of 10 on one line and 0 of 90 on another give 9.0 %, not 45 %.
        // Lines with no label from either source form one group, which is put last whatever its
        // share.
        h.Append("<h3>The skills players find hard</h3>\n");
        // A line's skill is its right reply's label in the shipped script, or else the one its right replies carried.
        var skills = f.Lines
            .Select(l => (skill: texts.Line(l.Key.level, l.Key.line).skill is string s && ReplyLabels.IsSkill(s) ? s : l.Value.RightLabel, l.Value))
            .GroupBy(x => x.skill ?? "")
            .Select(g => (label: g.Key, lines: g.Count(), tries: g.Sum(x => x.Value.FirstTries), right: g.Sum(x => x.Value.FirstRight)))
            .Where(x => x.tries > 0)
            .OrderBy(x => x.label == "" ? 1 : 0).ThenBy(x => (double)x.right / x.tries).ThenBy(x => x.label, StringComparer.Ordinal).ToList();
        if (skills.Count == 0)
        {
            h.Append("<p>No reply was chosen.</p>\n");
        }
        else
        {
            // Gives the readable words for a label, or the label itself where ReplyLabels has
            // none. The table shows the bare label in a column of its own beside them.
            string Name(string label) => label == "" ? "(no skill label)" : ReplyLabels.Words(label) ?? label;
            h.Append("<div class=\"pair\">\n");
            BarChart(h, "Share of first tries right, per skill the right reply uses, hardest first",
                skills.Select(x => new ChartRow(Name(x.label), (double)x.right / x.tries, $"{Share(x.right, x.tries)} ({Num(x.right)} of {Num(x.tries)})", Bar)).ToList(), 1);
            h.Append("<table id=\"skills-table\">\n<thead><tr><th class=\"text\">skill</th><th class=\"text\">label</th><th>lines</th><th>first tries</th><th>right</th><th>share</th></tr></thead>\n<tbody>\n");
            foreach (var (label, lines, tries, right) in skills)
            {
                h.Append("<tr><td class=\"text\">").Append(Esc(Name(label))).Append("</td><td class=\"text\">").Append(Esc(label)).Append("</td>");
                Cell(h, Num(lines));
                Cell(h, Num(tries));
                Cell(h, Num(right));
                Cell(h, Share(right, tries));
                h.Append("</tr>\n");
            }
            h.Append("</tbody>\n</table>\n</div>\n");
        }

        h.Append("<h3>Hesitation per line</h3>\n");
        // Lines without a timed choice must be dropped here, because TenthsQuantiles.Of cannot
        // take an empty table. The list stays in level and line order for the table; the chart
        // below sorts its own ten by median.
        var timed = f.Lines.Where(l => l.Value.Timed > 0).Select(l => (key: l.Key, q: TenthsQuantiles.Of(l.Value.Hesitation))).ToList();
        if (timed.Count == 0)
        {
            h.Append("<p>No choice was timed.</p>\n</section>\n");
            return;
        }
        h.Append("<div class=\"pair\">\n");
        // BoxChart takes Quantiles, so the tenths are carried over to that type. Its count is an
        // int, hence the cap before the cast; the chart does not draw the count, and the table
        // prints the full one.
        var slowest = timed.OrderByDescending(t => t.q.Median).ThenBy(t => t.key).Take(10)
            .Select(t => ($"line {Key(t.key)}", new Quantiles((int)Math.Min(t.q.Count, int.MaxValue), t.q.Min, t.q.P25, t.q.Median, t.q.P75, t.q.Max))).ToList();
        BoxChart(h, "The ten lines with the longest median time to choose: median, middle half, quickest and slowest", slowest);
        h.Append("<table id=\"hesitation-table\">\n<thead><tr><th>line</th><th class=\"text\">the patient says</th><th>first tries timed</th><th>median</th><th>middle half</th><th>slowest</th></tr></thead>\n<tbody>\n");
        foreach (var (key, q) in timed)
        {
            h.Append("<tr><td class=\"text\">").Append(Esc(Key(key))).Append("</td><td class=\"text\">").Append(Esc(texts.Line(key.level, key.line).line ?? "(no text)")).Append("</td>");
            Cell(h, Num(q.Count));
            Cell(h, Seconds(q.Median));
            Cell(h, $"{Seconds(q.P25)} to {Seconds(q.P75)}");
            // The last bucket also holds longer times, so its value is only a lower bound. With
            // MaxTenths at 6000 that is 600 seconds, printed as "600.0 s or more".
            Cell(h, q.Max >= LineFigures.MaxTenths / 10.0 ? $"{Seconds(q.Max)} or more" : Seconds(q.Max));
            h.Append("</tr>\n");
        }
        h.Append("</tbody>\n</table>\n</div>\n</section>\n");
    }

    /// <summary>A line as the texts key it: level, underscore, line id.</summary>
    private static string Key((int level, int line) key) => string.Create(C, $"{key.level}_{key.line}");

    /// <summary>
    /// One decimal is all that times counted in tenths can bear. Duration would print 3.4 as "3.40
    /// s" and suggest a finer measurement.
    /// </summary>
    private static string Seconds(double s) => s.ToString("0.0", C) + " s";

    /// <summary>
    /// The two halves do not depend on each other: when no level was won, the levels per session
    /// still follow.
    /// </summary>
    private static void Time(StringBuilder h, ReportFigures f)
    {
        h.Append("<section id=\"time\">\n<h2>Time per level and levels per session</h2>\n");
        h.Append("<p class=\"note\">Time from a level's start in a session (its first start there, or the win of the level before where the game went straight on) to its win in that session: the box spans the middle half, the thick mark is the median, the line runs from the quickest to the slowest.</p>\n");
        // Quantiles.Of needs at least one value, so levels without a timed win are filtered out
        // first. The second part of the tuple has no name of its own and is read as Item2 below.
        var won = f.Levels.Where(l => l.Value.WinSeconds.Count > 0).Select(l => (l.Key, Quantiles.Of(l.Value.WinSeconds))).ToList();
        if (won.Count == 0)
        {
            h.Append("<p>No level was won.</p>\n");
        }
        else
        {
            h.Append("<div class=\"pair\">\n");
            BoxChart(h, "Time to win each level: median, middle half, quickest and slowest", won.Select(w => ($"Level {w.Key}", w.Item2)).ToList());
            h.Append("<table id=\"time-table\">\n<thead><tr><th>level</th><th>wins timed</th><th>median</th><th>middle half</th><th>quickest</th><th>slowest</th></tr></thead>\n<tbody>\n");
            foreach (var (level, q) in won)
            {
                h.Append("<tr><td class=\"text\">").Append(level.ToString(C)).Append("</td>");
                Cell(h, Num(q.Count));
                Cell(h, Duration(q.Median));
                Cell(h, $"{Duration(q.P25)} to {Duration(q.P75)}");
                Cell(h, Duration(q.Min));
                Cell(h, Duration(q.Max));
                h.Append("</tr>\n");
            }
            h.Append("</tbody>\n</table>\n</div>\n");
        }
        h.Append("<h3>Levels per session</h3>\n");
        if (f.Sessions == 0)
        {
            h.Append("<p>No sessions.</p>\n</section>\n");
            return;
        }
        var rows = new List<ChartRow>();
        // The index is the number of levels played. With 11 buckets, 0 to 9 are exact and the
        // last, index 10, is labelled "10 or more levels". MedianBucket words its answer the same
        // way, so change both together.
        for (var i = 0; i < f.LevelsPerSession.Length; i++)
        {
            var label = i == f.LevelsPerSession.Length - 1 ? $"{i} or more levels" : i == 1 ? "1 level" : $"{i} levels";
            rows.Add(new(label, f.LevelsPerSession[i], $"{Num(f.LevelsPerSession[i])} ({Share(f.LevelsPerSession[i], f.Sessions)})", Bar));
        }
        h.Append("<div class=\"pair\">\n");
        BarChart(h, "Sessions by the number of levels played in them", rows);
        h.Append("<p class=\"note\">Levels played: the different levels with any event in the session; median: ")
            .Append(Esc(MedianBucket(f.LevelsPerSession, f.Sessions))).Append(" per session.</p>\n</div>\n</section>\n");
    }

    private static void Ads(StringBuilder h, ReportFigures f)
    {
        h.Append("<section id=\"ads\">\n<h2>Ads</h2>\n");
        // The order is that of AdFormats.All, not the alphabetical one of f.Ads. A name that is in
        // f.Ads but not in that list does not reach the page.
        var formats = AdFormats.All.Where(f.Ads.ContainsKey).ToList();
        if (formats.Count == 0)
        {
            h.Append("<p>No ad was requested.</p>\n");
        }
        else
        {
            var rows = new List<ChartRow>();
            foreach (var name in formats)
            {
                var a = f.Ads[name];
                rows.Add(ChartRow.Heading(name));
                rows.Add(new("requests", a.Requests, Num(a.Requests), Bar));
                // A step the game does not log for this format gets no bar, since a bar of 0 would
                // read as "it never happened". An app-open ad thus has three bars: requests, shows
                // and failures.
                if (Records(name, "load"))
                {
                    rows.Add(new("loads", a.Loads, $"{Num(a.Loads)} ({Share(a.Loads, a.Requests)})", Bar));
                }
                if (Records(name, "show"))
                {
                    rows.Add(new("shows", a.Shows, Num(a.Shows), Bar));
                }
                // Needs no such test, because each format in Recorded logs at least its failed
                // loads. The number is the sum over both stages and all codes.
                rows.Add(new("failures", a.Failed, Num(a.Failed), Loss));
                if (Records(name, "reward"))
                {
                    rows.Add(new("rewards", a.Rewards, Num(a.Rewards), Bar));
                }
            }
            h.Append("<div class=\"pair\">\n");
            BarChart(h, "Ads per format: requests, loads, shows, failures, rewards", rows);
            h.Append("<table id=\"ads-table\">\n<thead><tr><th>format</th><th>requests</th><th>loads</th><th>show asks</th><th>none loaded</th><th>shows</th><th>closes</th><th>rewards</th><th>clicks</th><th>failed loads</th><th>failed shows</th></tr></thead>\n<tbody>\n");
            foreach (var name in formats)
            {
                var a = f.Ads[name];
                h.Append("<tr><td class=\"text\">").Append(Esc(name)).Append("</td>");
                // The cells must follow the order of the header above. The step names must be
                // spelt just as in Recorded: a name not found there prints a dash in place of its
                // count.
                AdCell(h, name, "request", a.Requests);
                AdCell(h, name, "load", a.Loads);
                AdCell(h, name, "show ask", a.ShowAsks);
                AdCell(h, name, "not loaded", a.NotLoaded);
                AdCell(h, name, "show", a.Shows);
                AdCell(h, name, "close", a.Closes);
                AdCell(h, name, "reward", a.Rewards);
                AdCell(h, name, "click", a.Clicks);
                // Failures are kept by stage and code, so a stage's total is the sum over its
                // codes: 5 loads failed with one code and 2 with another make 7.
                AdCell(h, name, "failed load", a.Failures.Where(x => x.Key.stage == "load").Sum(x => x.Value));
                AdCell(h, name, "failed show", a.Failures.Where(x => x.Key.stage == "show").Sum(x => x.Value));
                h.Append("</tr>\n");
            }
            h.Append("</tbody>\n</table>\n</div>\n");
            h.Append("<p class=\"note\">A dash: the game logs no event for that step of that format. A banner counts as shown when it loads.</p>\n");
            // Flattens the formats' tables to one row for each format, stage and code. Formats
            // keep the order used above, and within one the sorted dictionary puts "load" before
            // "show" and then orders by code.
            var failures = formats.SelectMany(n => f.Ads[n].Failures.Select(x => (format: n, x.Key.stage, x.Key.code, count: x.Value))).ToList();
            h.Append("<h3>Failures by error code</h3>\n");
            if (failures.Count == 0)
            {
                h.Append("<p>No ad failed.</p>\n");
            }
            else
            {
                var failureRows = failures.Select(x => new ChartRow($"{x.format} {x.stage}, {Code(x.code)}", x.count, Num(x.count), Loss)).ToList();
                h.Append("<div class=\"pair\">\n");
                BarChart(h, "Ad failures by format, stage and error code", failureRows);
                h.Append("<table id=\"ad-failures-table\">\n<thead><tr><th>format</th><th>stage</th><th>error code</th><th>failures</th></tr></thead>\n<tbody>\n");
                foreach (var x in failures)
                {
                    h.Append("<tr><td class=\"text\">").Append(Esc(x.format)).Append("</td><td class=\"text\">").Append(Esc(x.stage))
                        .Append("</td><td class=\"text\">").Append(Esc(Code(x.code))).Append("</td>");
                    Cell(h, Num(x.count));
                    h.Append("</tr>\n");
                }
                h.Append("</tbody>\n</table>\n</div>\n");
            }
        }
        h.Append("<h3>The ads choice</h3>\n");
        // The share is of f.Players, the players of the whole report, not of those who saw an ad.
        Table(h, "consent-table", "Players by their answer on the ads window", "answer", f.Consent, f.Players);
        h.Append("</section>\n");
    }

    private static void Offers(StringBuilder h, ReportFigures f)
    {
        h.Append("<section id=\"offers\">\n<h2>Offers and referrers</h2>\n");
        h.Append("<p class=\"note\">A postback is counted once it has finished: complete, or error after its last attempt. Offer-wall installs recognised: ")
            .Append(Num(f.InstallEvents)).Append(".</p>\n");
        if (f.Offers.Count == 0)
        {
            h.Append("<p>No postback was sent.</p>\n");
        }
        else
        {
            var rows = new List<ChartRow>();
            foreach (var (id, o) in f.Offers)
            {
                // An offer id stands as a heading, not as a bar's label, so it is not cut to the
                // label column's length. Three rows are drawn for each id.
                rows.Add(ChartRow.Heading(id));
                rows.Add(new("complete", o.Complete, Num(o.Complete), Bar));
                rows.Add(new("error", o.Error, Num(o.Error), Loss));
            }
            h.Append("<div class=\"pair\">\n");
            BarChart(h, "Postbacks by offer id: complete and error", rows);
            h.Append("<table id=\"offers-table\">\n<thead><tr><th>offer id</th><th>sent</th><th>complete</th><th>error</th></tr></thead>\n<tbody>\n");
            foreach (var (id, o) in f.Offers)
            {
                h.Append("<tr><td class=\"text\">").Append(Esc(id)).Append("</td>");
                Cell(h, Num(o.Sent));
                Cell(h, Num(o.Complete));
                Cell(h, Num(o.Error));
                h.Append("</tr>\n");
            }
            // Summed over the rows shown, among them the "(other)" row that gathers ids past
            // ReportFigures.MaxKeys, so the totals hold even when not every id has a row.
            var all = (sent: f.Offers.Values.Sum(o => o.Sent), complete: f.Offers.Values.Sum(o => o.Complete), error: f.Offers.Values.Sum(o => o.Error));
            h.Append("<tr><td class=\"text\"><strong>all</strong></td>");
            Cell(h, Num(all.sent));
            Cell(h, Num(all.complete));
            Cell(h, Num(all.error));
            h.Append("</tr>\n</tbody>\n</table>\n</div>\n");
        }
        h.Append("<h3>Players by referrer source</h3>\n");
        Table(h, "sources-table", "Players by the src of their install referrer", "source", f.Sources, f.Players);
        h.Append("</section>\n");
    }

    /// <summary>A chart and a table of players by one key, each with its share.</summary>
    private static void Table(StringBuilder h, string id, string title, string what, SortedDictionary<string, int> table, int players)
    {
        // The shares are of the players passed in, not of the table's own sum, so they fall short
        // of 100 % when some player is in none of the rows.
        if (table.Count == 0)
        {
            h.Append("<p>No players.</p>\n");
            return;
        }
        var ordered = table.OrderByDescending(x => x.Value).ThenBy(x => x.Key, StringComparer.Ordinal).ToList();
        h.Append("<div class=\"pair\">\n");
        BarChart(h, title, ordered.Select(x => new ChartRow(x.Key, x.Value, $"{Num(x.Value)} ({Share(x.Value, players)})", Bar)).ToList());
        // The id is written without escaping; callers pass a literal and must go on doing so.
        h.Append("<table id=\"").Append(id).Append("\">\n<thead><tr><th>").Append(Esc(what)).Append("</th><th>players</th><th>share</th></tr></thead>\n<tbody>\n");
        foreach (var (key, n) in ordered)
        {
            h.Append("<tr><td class=\"text\">").Append(Esc(key)).Append("</td>");
            Cell(h, Num(n));
            Cell(h, Share(n, players));
            h.Append("</tr>\n");
        }
        h.Append("</tbody>\n</table>\n</div>\n");
    }

    /// <summary>Horizontal bars, each with its label on the left and its number on the right.</summary>
    private static void BarChart(StringBuilder h, string title, IReadOnlyList<ChartRow> rows, double? scale = null)
    {
        // The scale is the value that fills the bars' room. Left out, it is the largest value
        // among the bars but at least 1, which avoids a zero scale when all counts are 0. A caller
        // that passes one should give at least its largest value, because longer bars are not cut.
        var max = scale ?? Math.Max(1, rows.Where(r => r.Color != null).Select(r => r.Value).DefaultIfEmpty(0).Max());
        // The 8 extra units are a margin of 4 above the first row and 4 below the last.
        var height = rows.Count * RowHeight + 8;
        // Room on the right for the longest number, so that none runs off the chart.
        var barRoom = Math.Max(120, ChartWidth - LabelWidth - 10 - CharWidth * rows.Select(r => r.Text.Length).DefaultIfEmpty(0).Max());
        // Only numbers and the colour constants are put straight into the markup; labels, titles
        // and printed numbers are appended apart, through Esc.
        h.Append(C, $"<svg role=\"img\" viewBox=\"0 0 {ChartWidth} {height}\" width=\"{ChartWidth}\" height=\"{height}\" xmlns=\"http://www.w3.org/2000/svg\">");
        h.Append("<title>").Append(Esc(title)).Append("</title>\n");
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var y = i * RowHeight + 4;
            var baseline = y + 15;
            // A row without a colour is a heading: bold text from the left edge, with no bar and
            // no number.
            if (r.Color == null)
            {
                h.Append(C, $"<text x=\"0\" y=\"{baseline}\" font-weight=\"700\">").Append(Esc(r.Label)).Append("</text>\n");
                continue;
            }
            // With 280 units of room and a scale of 4, a value of 3 gives a bar of 210. A scale of
            // zero or less gives no length rather than a division by zero.
            var w = max <= 0 ? 0 : Math.Max(0, r.Value / max * barRoom);
            // Cut first and escaped after: the other way round, the cut could fall inside an
            // entity such as "&amp;" and would count its characters as text.
            h.Append(C, $"<text x=\"{LabelWidth - 8}\" y=\"{baseline}\" text-anchor=\"end\">").Append(Esc(Short(r.Label))).Append("</text>");
            h.Append(C, $"<rect x=\"{LabelWidth}\" y=\"{y + 3}\" width=\"{w:0.#}\" height=\"{RowHeight - 8}\" fill=\"{r.Color}\"/>");
            h.Append(C, $"<text x=\"{LabelWidth + w + 6:0.#}\" y=\"{baseline}\">").Append(Esc(r.Text)).Append("</text>\n");
        }
        h.Append("</svg>\n");
    }

    /// <summary>One box per level: quickest to slowest as a line, the middle half as a box, the median as a thick mark.</summary>
    private static void BoxChart(StringBuilder h, string title, List<(string label, Quantiles q)> levels)
    {
        // Max throws on an empty list, so both callers check theirs before they come here. The
        // small floor keeps X from dividing by zero when all times are 0.
        var max = Math.Max(levels.Max(l => l.q.Max), 1e-6);
        var height = levels.Count * 30 + 30;
        // 390 units for the times: 90 are kept on the left for the labels and 120 on the right for
        // the "median" text, which follows the slowest time and so may start at the very end of
        // the scale.
        var room = ChartWidth - 90 - 120;
        // Maps seconds to an x. If the slowest time of all is 60 s, then 30 s falls at 90 + 195 =
        // 285.
        double X(double s) => 90 + s / max * room;
        h.Append(C, $"<svg role=\"img\" viewBox=\"0 0 {ChartWidth} {height}\" width=\"{ChartWidth}\" height=\"{height}\" xmlns=\"http://www.w3.org/2000/svg\">");
        h.Append("<title>").Append(Esc(title)).Append("</title>\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var (label, q) = levels[i];
            var y = i * 30 + 6;
            var mid = y + 11;
            h.Append(C, $"<text x=\"0\" y=\"{mid + 5}\">").Append(Esc(label)).Append("</text>");
            // SVG paints in the order written, so the order here matters: the box covers the
            // middle of the range line, and the median mark lies on top of the box.
            h.Append(C, $"<line x1=\"{X(q.Min):0.#}\" y1=\"{mid}\" x2=\"{X(q.Max):0.#}\" y2=\"{mid}\" stroke=\"{Ink}\" stroke-width=\"1.5\"/>");
            // At least 1 unit wide, so that the box can still be seen when both quartiles are the
            // same, as with a single time.
            h.Append(C, $"<rect x=\"{X(q.P25):0.#}\" y=\"{y + 2}\" width=\"{Math.Max(1, X(q.P75) - X(q.P25)):0.#}\" height=\"18\" fill=\"{Box}\" stroke=\"{Ink}\"/>");
            h.Append(C, $"<line x1=\"{X(q.Median):0.#}\" y1=\"{y}\" x2=\"{X(q.Median):0.#}\" y2=\"{y + 22}\" stroke=\"{Ink}\" stroke-width=\"4\"/>");
            h.Append(C, $"<text x=\"{X(q.Max) + 8:0.#}\" y=\"{mid + 5}\">median ").Append(Esc(Duration(q.Median))).Append("</text>\n");
        }
        var axis = levels.Count * 30 + 22;
        h.Append(C, $"<text x=\"90\" y=\"{axis}\" class=\"muted\">0 s</text>");
        h.Append(C, $"<text x=\"{90 + room}\" y=\"{axis}\" text-anchor=\"end\" class=\"muted\">").Append(Esc(Duration(max))).Append("</text>\n</svg>\n");
    }

    /// <summary>
    /// Tells "did not happen" from "is not logged" for each ad format. The step names are this
    /// class's own and are matched letter for letter by Records; a format missing here counts as
    /// logging nothing and gets a row of dashes.
    /// </summary>
    private static readonly Dictionary<string, string[]> Recorded = new(StringComparer.Ordinal)
    {
        [AdFormats.Interstitial] = ["request", "load", "failed load", "show ask", "not loaded", "show", "failed show", "close"],
        [AdFormats.Rewarded] = ["request", "load", "failed load", "show ask", "not loaded", "show", "failed show", "close", "reward"],
        [AdFormats.AppOpen] = ["request", "failed load", "show", "failed show"],
        [AdFormats.Banner] = ["request", "load", "failed load", "click"],
        [AdFormats.Native] = ["request", "load", "failed load"],
    };

    private static bool Records(string format, string step) => Recorded.TryGetValue(format, out var steps) && steps.Contains(step);

    /// <summary>
    /// The table decides, not the number: for a step that is not logged, n is ignored and a dash is
    /// written.
    /// </summary>
    private static void AdCell(StringBuilder h, string format, string step, long n) =>
        h.Append(Records(format, step) ? $"<td>{Num(n)}</td>" : "<td title=\"not logged for this format\">&#8211;</td>");

    /// <summary>
    /// The name and the value are escaped here, so callers pass plain text. The id goes in as it is
    /// and must be a literal.
    /// </summary>
    private static void Fact(StringBuilder h, string id, string name, string value) =>
        h.Append("<dt>").Append(Esc(name)).Append("</dt><dd id=\"").Append(id).Append("\">").Append(Esc(value)).Append("</dd>\n");

    /// <summary>
    /// For numbers: a cell without the "text" class is right-aligned and does not wrap. Cells with
    /// words are written out by the callers with that class.
    /// </summary>
    private static void Cell(StringBuilder h, string text) => h.Append("<td>").Append(Esc(text)).Append("</td>");

    /// <summary>
    /// Codes are numbers in the table of failures, so the shared row for further codes cannot be
    /// keyed by its name. It is kept under long.MinValue and given its name only here; -1 is
    /// likewise worded as a missing code.
    /// </summary>
    private static string Code(long code) => code switch
    {
        long.MinValue => ReportFigures.Other,
        -1 => "no code",
        _ => "code " + code.ToString(C),
    };

    /// <summary>
    /// Walks up the buckets until half of the total is covered. With 1, 2 and 3 sessions in the
    /// first three buckets and a total of 6, the running count reaches 3 in the second, so the
    /// answer is "1 level". The total should be the sum of the buckets; "none" is left for a total
    /// they do not half cover.
    /// </summary>
    private static string MedianBucket(long[] buckets, long total)
    {
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen * 2 >= total)
            {
                return i == buckets.Length - 1 ? $"{i} or more levels" : i == 1 ? "1 level" : $"{i} levels";
            }
        }
        return "none";
    }

    /// <summary>
    /// Thousands are grouped by commas whatever the machine's culture: 12345 becomes "12,345".
    /// </summary>
    public static string Num(long n) => n.ToString("N0", C);

    /// <summary>
    /// An empty whole gives "n/a", so callers need no check for zero of their own. The factor 100.0
    /// makes the arithmetic floating-point: 2 of 3 is "66.7 %", where whole numbers would give 66.
    /// </summary>
    public static string Share(long part, long whole) =>
        whole <= 0 ? "n/a" : (100.0 * part / whole).ToString("0.0", C) + " %";

    /// <summary>
    /// The first arm that fits wins, so the limits must stay in rising order. 9.5 gives "9.50 s",
    /// 90 gives "90.0 s", 150 gives "2.5 min" and 7200 gives "2.0 h".
    /// </summary>
    public static string Duration(double seconds) => seconds switch
    {
        < 10 => seconds.ToString("0.00", C) + " s",
        < 120 => seconds.ToString("0.0", C) + " s",
        < 7200 => (seconds / 60).ToString("0.0", C) + " min",
        _ => (seconds / 3600).ToString("0.0", C) + " h",
    };

    /// <summary>A text for the page: control characters shown as U+FFFD, cut to <see cref="MaxText"/>, HTML-escaped.</summary>
    public static string Esc(string? text) => WebUtility.HtmlEncode(Clip(text));

    /// <summary>A chart's label, short enough for its column (the table beside it has the whole).</summary>
    private static string Short(string label) => label.Length <= 26 ? label : label[..25] + "\u2026";

    /// <summary>
    /// Null and empty both come back as an empty text. A control character, tabs and line breaks
    /// among them, is replaced one for one, so the length is that of the source up to the cut.
    /// </summary>
    private static string Clip(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var clean = new StringBuilder(Math.Min(text.Length, MaxText + 1));
        foreach (var ch in text)
        {
            // Tested before a character is added, so the ellipsis appears only when something was
            // really cut: 200 characters stay whole, 201 become 200 and the ellipsis.
            if (clean.Length == MaxText)
            {
                clean.Append('\u2026');
                break;
            }
            clean.Append(char.IsControl(ch) ? '\uFFFD' : ch);
        }
        return clean.ToString();
    }

    /// <summary>
    /// Value sets only the length of the bar and Text is what is printed beside it, so a share can
    /// be drawn while the counts behind it are shown too. A null colour makes the row a heading.
    /// </summary>
    private sealed record ChartRow(string Label, double Value, string Text, string? Color)
    {
        public static ChartRow Heading(string label) => new(label, 0, "", null);
    }
}

/// <summary>
/// The median, quartiles and extremes of times counted in tenths of a second, in seconds: each the
/// tenth that holds the value of that rank (the nearest rank, so a median is a time someone took).
/// </summary>
internal readonly record struct TenthsQuantiles(long Count, double Min, double P25, double Median, double P75, double Max)
{
    /// <summary>
    /// Needs at least one entry, as First throws on an empty table. It relies on the dictionary's
    /// ascending keys, both for the extremes and for the running count, and so never unfolds the
    /// counts into single times.
    /// </summary>
    public static TenthsQuantiles Of(SortedDictionary<int, long> tenths)
    {
        var count = tenths.Values.Sum();
        // With one time of 12 tenths, two of 15 and one of 40, the count is 4. The median has rank
        // 2, and the running count passes it at 15, so it is 1.5 s; the upper quartile has rank 3
        // and is 1.5 s too.
        double At(double q)
        {
            // Called only with a time counted: the rank is at least 1.
            var rank = (long)Math.Ceiling(q * count);
            long seen = 0;
            foreach (var (t, n) in tenths)
            {
                seen += n;
                if (seen >= rank)
                {
                    return t / 10.0;
                }
            }
            // The ranks asked for here, up to three quarters of the count, are met inside the
            // loop; the largest time stands as the answer if none were.
            return tenths.Keys.Last() / 10.0;
        }
        return new TenthsQuantiles(count, tenths.Keys.First() / 10.0, At(0.25), At(0.5), At(0.75), tenths.Keys.Last() / 10.0);
    }
}

/// <summary>The median, quartiles and extremes of some numbers (linear between ranks).</summary>
internal readonly record struct Quantiles(int Count, double Min, double P25, double Median, double P75, double Max)
{
    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. The list must not be empty, since the
    /// first and last values are read directly.
    /// </summary>
    public static Quantiles Of(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // For 10, 20, 30 and 40 the median lies at position 1.5 and is 25; the lower quartile lies
        // at 0.75 and is 17.5. Unlike the nearest rank used for tenths, the result need not be one
        // of the values.
        double At(double q)
        {
            var pos = q * (sorted.Length - 1);
            var lo = (int)Math.Floor(pos);
            // Held to the last index: with a single value both neighbours are that value, and
            // every quantile equals it.
            var hi = Math.Min(lo + 1, sorted.Length - 1);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
        }
        return new Quantiles(sorted.Length, sorted[0], At(0.25), At(0.5), At(0.75), sorted[^1]);
    }
}
