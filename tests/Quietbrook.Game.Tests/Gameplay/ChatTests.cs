/*
 * Pins down where the chat puts its bubbles, how the content grows, how clearing and typing
 * behave, and when the view moves to the newest line. Panel builds a small scene by hand with
 * bubbles of a fixed size, so positions can be checked as exact numbers. Tests add messages
 * through the chat component and read the bubbles back as children of the content object. Work the
 * chat leaves to the frame shows only after host.Step.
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
        /// With typed set, each bubble also gets a TypewriterText; without it the chat has no
        /// typing effect to run and text is whole from the start.
        /// </summary>
        public Panel(bool typed = false)
        {
            runtime = new Runtime { RethrowErrors = true };
            UiSystem.Install(runtime);
            host = new HeadlessHost(runtime);
            runtime.Scenes.Register("Test", s =>
            {
                var canvas = new SceneObject("Canvas", s, rect: true);
                var view = new SceneObject("View", canvas.Transform);
                // The view is 100 high and a bubble 46, so three bubbles (138) already overflow
                // it.
                view.RectTransform.SizeDelta = new Vector2(300f, 100f);
                var scroll = view.AddComponent<ScrollRect>();
                content = new SceneObject("Content", view.Transform);
                // A pivot at the top edge keeps the first bubble in place while the content grows
                // downwards.
                content.RectTransform.Pivot = new Vector2(0.5f, 1f);
                scroll.Content = content.RectTransform;
                panel = view.AddComponent<chat>(c =>
                {
                    c.mentalMessage = Bubble("Mental", typed);
                    c.patientMessage = Bubble("Patient", typed);
                    c.content = content;
                    c.scrollRect = scroll;
                    c.rectTransform = content.RectTransform;
                });
            });
            runtime.Scenes.LoadSceneAsync("Test");
            // The panel and content properties are filled in by the scene callback above, so the
            // scene is loaded and stepped before the constructor returns and a test can read them.
            host.Step();
        }

        public Runtime runtime { get; }
        public HeadlessHost host { get; }
        public chat panel { get; private set; } = null!;
        public SceneObject content { get; private set; } = null!;

        public List<SceneObject> Bubbles()
        {
            var list = new List<SceneObject>();
            for (var i = 0; i < content.Transform.ChildCount; i++)
            {
                list.Add(content.Transform.GetChild(i).SceneObject);
            }
            return list;
        }

        /// <summary>
        /// The size set here is the step of the column: the expected offsets and heights in the
        /// tests are multiples of 46, and change with it.
        /// </summary>
        private static Template Bubble(string name, bool typed) => new(name, parent =>
        {
            var o = new SceneObject(name, parent);
            o.RectTransform.SizeDelta = new Vector2(130f, 46f);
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

        var at = p.Bubbles().Select(b => b.Transform.LocalPosition).ToArray();
        // The first bubble sits at y -5 and each next one 46 lower: -5, -51, -97. The kind only
        // turns the sign of x, 24 for a mental line and -24 for a patient's.
        Assert.Equal(new[] { new Vector3(24f, -5f, 0f), new Vector3(-24f, -51f, 0f), new Vector3(-24f, -97f, 0f) }, at);
        Assert.Equal(new[] { "Mental", "Patient", "Patient" }, p.Bubbles().Select(b => b.Name));
        // Three bubbles of 46 make 138; the 5 units above the first bubble are not counted in the
        // height.
        Assert.Equal(new Vector2(130f, 138f), p.content.RectTransform.SizeDelta);
    }

    [Fact]
    public void AfterAClearTheColumnGoesOnBelowAndTheHeightCountsTheClearedBubbles()
    {
        var p = new Panel();
        p.panel.addMentalMessage("one");
        p.panel.addPatientMessage("two");
        p.panel.addPatientMessage("three");
        var sizeBefore = p.content.RectTransform.SizeDelta;

        p.panel.clear();
        // A frame passes before the children are counted, so that the cleared bubbles are gone
        // from the content.
        p.host.Step();
        var sizeAfterClear = p.content.RectTransform.SizeDelta;
        p.panel.addMentalMessage("four");

        var only = Assert.Single(p.Bubbles());
        // Clearing does not rewind the next position: three cleared bubbles still take 3 x 46, so
        // the fourth lands at -5 - 138 = -143.
        Assert.Equal(new Vector3(24f, -143f, 0f), only.Transform.LocalPosition);
        Assert.Equal(sizeBefore, sizeAfterClear);
        // Four bubbles' worth, 4 x 46 = 184, though only one is left.
        Assert.Equal(new Vector2(130f, 184f), p.content.RectTransform.SizeDelta);
    }

    [Fact]
    public void ClearingAnEmptyPanelChangesNothing()
    {
        var p = new Panel();
        var size = p.content.RectTransform.SizeDelta;

        p.panel.clear();
        p.host.Step();

        Assert.Empty(p.Bubbles());
        Assert.Equal(chat.FirstPosition, p.panel.nextPosition);
        Assert.Equal(size, p.content.RectTransform.SizeDelta);
    }

    [Fact]
    public void ABubbleWithoutATypingEffectShowsItsWholeTextAtOnceAndAMissingTextShowsEmpty()
    {
        var p = new Panel();

        p.panel.addPatientMessage("Hello there.");
        p.panel.addMentalMessage(null);

        var texts = p.Bubbles().Select(b => b.GetComponent<Text>()!).ToArray();
        Assert.Equal("Hello there.", texts[0].Value);
        // -1 means no limit on the letters shown, which is how a whole text is told from one still
        // being typed.
        Assert.Equal(-1, texts[0].MaxVisibleCharacters);
        Assert.Equal("", texts[1].Value);
    }

    [Fact]
    public void ATypedBubbleTypesOutAndCanBeShownWholeAtOnce()
    {
        var p = new Panel(typed: true);

        p.panel.addPatientMessage("A line that takes a while to type.");
        p.host.Step();

        Assert.True(p.panel.isTyping);
        // The result says whether there was typing to cut short: true here, and false on the
        // second call, when the line is already whole.
        Assert.True(p.panel.ShowWholeText());
        Assert.False(p.panel.isTyping);
        Assert.Equal(-1, p.Bubbles()[0].GetComponent<Text>()!.MaxVisibleCharacters);
        Assert.False(p.panel.ShowWholeText());
    }

    [Fact]
    public void TheViewIsAtTheBottomOnceTheFrameOfANewBubbleHasEnded()
    {
        var p = new Panel();
        // Six bubbles make 276 against a view of 100, so there is a real distance to scroll.
        for (var i = 0; i < 6; i++)
        {
            p.panel.addPatientMessage($"line {i}");
        }
        var scroll = p.panel.scrollRect!;
        // The view is put at the oldest line first; starting at the bottom, the test would pass
        // without any scrolling.
        scroll.VerticalNormalizedPosition = 1f;

        p.panel.addMentalMessage("the newest");
        // Adding a message does not move the view by itself; the move to 0 comes with the frame
        // that follows.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        p.host.Step();

        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
