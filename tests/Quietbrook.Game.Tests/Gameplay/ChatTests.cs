/*
 * Checks how a chat panel stacks its bubbles, sizes and scrolls its content, clears, and types its
 * text out. A test builds a Panel, which registers a small scene and runs the frame that loads it
 * on a headless host, then calls the chat directly and reads positions, sizes and texts back from
 * the scene objects. Effects that come with a frame, such as the scroll to the bottom, are read
 * after a further host.Step. The expected numbers rest on the bubble size of 130 by 46 and the
 * view height of 100 chosen here.
 */
using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Gameplay;

public class ChatTests
{
    /// <summary>A chat on a bare content object (no layout of its own), and a headless host.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// The scene callback assigns panel and content, so both are null until the scene has
        /// loaded; the step at the end makes them ready for the test.
        /// </summary>
        public Panel(bool typed = false)
        {
            runtime = new Runtime { rethrowErrors = true };
            UiSystem.Install(runtime);
            host = new HeadlessHost(runtime);
            runtime.scenes.Register("Test", s =>
            {
                var canvas = new SceneObject("Canvas", s, rect: true);
                var view = new SceneObject("View", canvas.transform);
                view.rectTransform.sizeDelta = new Vector2(300f, 100f);
                var scroll = view.AddComponent<ScrollRect>();
                content = new SceneObject("Content", view.transform);
                content.rectTransform.pivot = new Vector2(0.5f, 1f);
                scroll.content = content.rectTransform;
                panel = view.AddComponent<chat>(c =>
                {
                    c.mentalMessage = Bubble("Mental", typed);
                    c.patientMessage = Bubble("Patient", typed);
                    c.content = content;
                    c.scrollRect = scroll;
                    c.rectTransform = content.rectTransform;
                });
            });
            runtime.scenes.LoadSceneAsync("Test");
            host.Step();
        }

        public Runtime runtime { get; }
        public HeadlessHost host { get; }
        public chat panel { get; private set; } = null!;
        public SceneObject content { get; private set; } = null!;

        /// <summary>
        /// Copies the content's children in sibling order, so index 0 is the oldest bubble still in
        /// the panel. The list is a snapshot and does not follow later additions.
        /// </summary>
        public List<SceneObject> Bubbles()
        {
            var list = new List<SceneObject>();
            for (var i = 0; i < content.transform.childCount; i++)
            {
                list.Add(content.transform.GetChild(i).SceneObject);
            }
            return list;
        }

        /// <summary>
        /// The fixed height of 46 is the step that the position checks count in. Unless typed is
        /// set, the message's typewriter stays unset, which is the case where text has to appear at
        /// once.
        /// </summary>
        private static Template Bubble(string name, bool typed) => new(name, parent =>
        {
            var o = new SceneObject(name, parent);
            o.rectTransform.sizeDelta = new Vector2(130f, 46f);
            var text = o.AddComponent<Text>();
            var m = o.AddComponent<chatMessage>();
            m.messageText = text;
            if (typed)
            {
                m.typewriter = o.AddComponent<TypewriterText>();
            }
            return o;
        });
    }

    [Fact]
    public void BubblesStepDownTheColumnWhateverTheirKindAndTheKindPicksTheSide()
    {
        var p = new Panel();

        p.panel.addMentalMessage("one");
        p.panel.addPatientMessage("two");
        p.panel.addPatientMessage("three");

        var at = p.Bubbles().Select(b => b.transform.localPosition).ToArray();
        // One bubble height lies between neighbours, whichever kind they are: -5, -51, -97. Only x
        // tells the kinds apart, and the content's height below is 3 * 46 = 138.
        Assert.Equal(new[] { new Vector3(24f, -5f, 0f), new Vector3(-24f, -51f, 0f), new Vector3(-24f, -97f, 0f) }, at);
        Assert.Equal(new[] { "Mental", "Patient", "Patient" }, p.Bubbles().Select(b => b.name));
        Assert.Equal(new Vector2(130f, 138f), p.content.rectTransform.sizeDelta);
    }

    [Fact]
    public void AfterAClearTheColumnGoesOnBelowAndTheHeightCountsTheClearedBubbles()
    {
        var p = new Panel();
        p.panel.addMentalMessage("one");
        p.panel.addPatientMessage("two");
        p.panel.addPatientMessage("three");
        var sizeBefore = p.content.rectTransform.sizeDelta;

        p.panel.clear();
        p.host.Step();
        var sizeAfterClear = p.content.rectTransform.sizeDelta;
        p.panel.addMentalMessage("four");

        var only = Assert.Single(p.Bubbles());
        // The three cleared bubbles keep their room: -5 - 3 * 46 = -143. The height likewise
        // counts four bubbles, 4 * 46 = 184, though one is left.
        Assert.Equal(new Vector3(24f, -143f, 0f), only.transform.localPosition);
        Assert.Equal(sizeBefore, sizeAfterClear);
        Assert.Equal(new Vector2(130f, 184f), p.content.rectTransform.sizeDelta);
    }

    [Fact]
    public void ClearingAnEmptyPanelChangesNothing()
    {
        var p = new Panel();
        var size = p.content.rectTransform.sizeDelta;

        p.panel.clear();
        p.host.Step();

        Assert.Empty(p.Bubbles());
        // A clear with nothing to remove must not move the column on, so the next bubble would
        // still take the first place.
        Assert.Equal(chat.FirstPosition, p.panel.nextPosition);
        Assert.Equal(size, p.content.rectTransform.sizeDelta);
    }

    [Fact]
    public void ABubbleWithoutATypingEffectShowsItsWholeTextAtOnceAndAMissingTextShowsEmpty()
    {
        var p = new Panel();

        p.panel.addPatientMessage("Hello there.");
        p.panel.addMentalMessage(null);

        var texts = p.Bubbles().Select(b => b.GetComponent<Text>()!).ToArray();
        Assert.Equal("Hello there.", texts[0].text);
        // A typed bubble ends on this same -1 once it is shown whole, so here it means that no
        // character is held back.
        Assert.Equal(-1, texts[0].maxVisibleCharacters);
        Assert.Equal("", texts[1].text);
    }

    [Fact]
    public void ATypedBubbleTypesOutAndCanBeShownWholeAtOnce()
    {
        var p = new Panel(typed: true);

        p.panel.addPatientMessage("A line that takes a while to type.");
        p.host.Step();

        Assert.True(p.panel.isTyping);
        // The result tells whether there was typing to cut short: true this time, false on the
        // second call below, when the line is already whole.
        Assert.True(p.panel.ShowWholeText());
        Assert.False(p.panel.isTyping);
        Assert.Equal(-1, p.Bubbles()[0].GetComponent<Text>()!.maxVisibleCharacters);
        Assert.False(p.panel.ShowWholeText());
    }

    [Fact]
    public void TheViewIsAtTheBottomOnceTheFrameOfANewBubbleHasEnded()
    {
        var p = new Panel();
        for (var i = 0; i < 6; i++)
        {
            p.panel.addPatientMessage($"line {i}");
        }
        var scroll = p.panel.scrollRect!;
        // Six bubbles are 6 * 46 = 276 tall in a view of 100, so there is room to scroll. Starting
        // from 1, the top, makes the move to 0 visible; the add itself leaves the position alone
        // and the frame's end changes it.
        scroll.verticalNormalizedPosition = 1f;

        p.panel.addMentalMessage("the newest");
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        p.host.Step();

        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }
}
