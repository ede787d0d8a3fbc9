/*
 * Pins how a conversation's replies become a skills profile and the five lines of text shown for
 * it. Record turns a short string into a ConversationRecord, SkillsProfile.Of counts it, and Lines
 * words the result; SkillsProfile.Sum adds several profiles together. The theory rows fix the
 * wording, the order of the lines and which advice wins, so a change to any of these shows up as a
 * failed row. SkillsFileTests uses Record too, so its notation serves both classes.
 */
using Quietbrook.Game.Skills;

namespace Quietbrook.Game.Tests.Skills;

public class SkillsProfileTests
{
    // A conversation written compactly: "R:label" a right reply, "W:label" a wrong one, "-" for no
    // label, a trailing "S" a second try after a retry, "C" the closing line.
    internal static ConversationRecord Record(string played)
    {
        // Begin comes before any reply, so even an empty string gives a record that was started
        // but has no answers.
        var record = new ConversationRecord();
        record.Begin(1);
        var id = 1;
        // Ids run on from 1 through replies and the closing line, so no two steps of a record
        // share one.
        foreach (var step in played.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "C")
            {
                record.Closing(id++);
                continue;
            }
            // "R:summary:S" splits into "R", "summary" and "S": a right reply, labelled summary,
            // on a second try. Every step but "C" needs a colon, or parts[1] is out of range.
            var parts = step.Split(':');
            var label = parts[1] == "-" ? null : parts[1];
            record.Answer(id++, right: parts[0] == "R", label, secondTry: parts.Length > 2 && parts[2] == "S");
        }
        return record;
    }

    /// <summary>
    /// The rows together fix the order in which advice is chosen. No reply yet asks for a first
    /// answer; all first tries right asks for more of the same, whatever the ratio; then comes the
    /// error made most; then, with no named error, too few reflections for the questions asked; and
    /// last, reading each line closely. Skills are listed in a fixed order, not by use or count: a
    /// validation said after a safety question is still named before it. Percentages are rounded,
    /// so 2 of 3 gives 67 and 1 of 3 gives 33.
    /// </summary>
    public static TheoryData<string, string[]> Conversations => new()
    {
        {
            "R:reflection R:open-question R:reflection C",
            [
                "First tries: 3 of 3 replies right at the first try (100%).",
                "Skills used: reflection 2, open question 1.",
                "Errors made: none.",
                "Reflections to questions: 2 to 1 (a usual aim is 2 to 1).",
                "Practise next: more of the same; every reply was right at the first try.",
            ]
        },
        {
            // The second try's reply was said too: it counts as a skill, not as a first try.
            "R:reflection W:why-question R:open-question:S C",
            [
                "First tries: 1 of 2 replies right at the first try (50%).",
                "Skills used: reflection 1, open question 1.",
                "Errors made: \"why\" question 1.",
                // The "why" question was asked too: questions count by their form.
                "Reflections to questions: 1 to 2 (a usual aim is 2 to 1).",
                "Practise next: noticing the pull towards \"why\" question, the error made most (once).",
            ]
        },
        {
            // The error made most wins over the earlier one in the vocabulary.
            "W:reassurance W:minimising R:safety-question W:minimising:S R:validation:S",
            [
                "First tries: 1 of 3 replies right at the first try (33%).",
                "Skills used: validation 1, direct question about safety 1.",
                "Errors made: reassurance 1, minimising 2.",
                "Reflections to questions: 0 to 1 (a usual aim is 2 to 1).",
                "Practise next: noticing the pull towards minimising, the error made most (twice).",
            ]
        },
        {
            // Right throughout: the script's own balance is not the player's to practise.
            "R:open-question R:open-question R:reflection",
            [
                "First tries: 3 of 3 replies right at the first try (100%).",
                "Skills used: reflection 1, open question 2.",
                "Errors made: none.",
                "Reflections to questions: 1 to 2 (a usual aim is 2 to 1).",
                "Practise next: more of the same; every reply was right at the first try.",
            ]
        },
        {
            // A miss said as a reflection counts as one; the unlabelled miss leaves the balance to practise.
            "R:open-question W:- R:open-question:S W:wrong-feeling:S R:reflection:S",
            [
                "First tries: 1 of 2 replies right at the first try (50%).",
                "Skills used: reflection 1, open question 2.",
                "Errors made: reflecting the wrong feeling 1.",
                "Reflections to questions: 2 to 2 (a usual aim is 2 to 1).",
                "Practise next: noticing the pull towards reflecting the wrong feeling, the error made most (once).",
            ]
        },
        {
            "R:open-question W:- R:open-question:S R:reflection",
            [
                "First tries: 2 of 3 replies right at the first try (67%).",
                "Skills used: reflection 1, open question 2.",
                "Errors made: none.",
                "Reflections to questions: 1 to 2 (a usual aim is 2 to 1).",
                "Practise next: reflecting what you hear before the next question, about two reflections to each question.",
            ]
        },
        {
            // Unlabelled content: first tries still count; skills and errors are not named.
            "W:- R:- W:- R:-:S C",
            [
                "First tries: 1 of 3 replies right at the first try (33%).",
                "Skills used: not named in this content.",
                "Errors made: not named in this content.",
                "Reflections to questions: 0 to 0 (a usual aim is 2 to 1).",
                "Practise next: reading each line for what the patient means before you choose, to be right at the first try.",
            ]
        },
        {
            // A label outside the vocabulary is never counted.
            "R:Reflection W:made-up R:reflection",
            [
                "First tries: 2 of 3 replies right at the first try (67%).",
                "Skills used: reflection 1.",
                "Errors made: none.",
                "Reflections to questions: 1 to 0 (a usual aim is 2 to 1).",
                "Practise next: reading each line for what the patient means before you choose, to be right at the first try.",
            ]
        },
        {
            // Before the first reply: nothing counted yet, not "unlabelled".
            "",
            [
                "First tries: no reply chosen yet.",
                "Skills used: none yet.",
                "Errors made: none yet.",
                "Reflections to questions: 0 to 0 (a usual aim is 2 to 1).",
                "Practise next: answering the patient's first line.",
            ]
        },
    };

    /// <summary>
    /// Compares the whole array, so a missing, extra or reordered line fails as surely as a changed
    /// word.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversations))]
    public void AConversationsProfileCountsFirstTriesSkillsErrorsAndTheRatio(string played, string[] lines) =>
        Assert.Equal(lines, SkillsProfile.Of(Record(played)).Lines());

    /// <summary>
    /// A win needs the closing line and no second try. A wrong reply alone does not spoil it:
    /// "W:reassurance R:reflection C" goes on without a retry and counts, while the same replies
    /// with ":S" on the second do not. The last row never reaches "C", so it is no win.
    /// </summary>
    [Theory]
    [InlineData("R:reflection C", 1)]
    [InlineData("W:reassurance R:reflection C", 1)]
    [InlineData("W:reassurance R:reflection:S C", 0)]
    [InlineData("R:reflection W:why-question", 0)]
    public void OnlyAConversationWonWithNoRetryIsAFirstTryWin(string played, int wins) =>
        Assert.Equal(wins, SkillsProfile.Of(Record(played)).firstTryWins);

    [Fact]
    public void ProfilesAddUpAcrossConversations()
    {
        // The middle conversation is the uneven one: its single first try is wrong and its right
        // reply is a second try. It therefore adds to the first tries, the second tries and the
        // errors, but not to the wins.
        var total = SkillsProfile.Sum(
        [
            SkillsProfile.Of(Record("R:reflection R:open-question C")),
            SkillsProfile.Of(Record("W:reassurance R:reflection:S C")),
            SkillsProfile.Of(Record("R:reflection R:summary C")),
        ]);

        Assert.Equal(3, total.conversations);
        Assert.Equal(2, total.firstTryWins);
        // Right first tries are 2 + 0 + 2 = 4, first tries are 2 + 1 + 2 = 5, and the one second
        // try stands apart from both.
        Assert.Equal((4, 5, 1), (total.firstTryRight, total.firstTries, total.secondTries));
        // Equal skills from different conversations merge into one entry: reflection is said once
        // in each of the three, the second-try one included.
        Assert.Equal(["reflection 3", "open-question 1", "summary 1"], total.skills.Select(s => $"{s.Key} {s.Value}"));
        Assert.Equal(["reassurance 1"], total.errors.Select(s => $"{s.Key} {s.Value}"));
        // The ratio is taken from the summed counts, 3 reflections to 1 open question; the summary
        // counts on neither side.
        Assert.Equal("Reflections to questions: 3 to 1 (a usual aim is 2 to 1).", total.RatioLine());
    }
}
