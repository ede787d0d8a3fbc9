using System.Collections;
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Gameplay;

#pragma warning disable CS8981 // the panel's name is all lower case, as the scene knows it
/// <summary>
/// The chat panel: a column of bubbles in a scroll view, the counsellor's on one side and the
/// patient's on the other; every new bubble goes below the last and the view follows it down.
/// </summary>
public class chat : Component, IUpdatable
#pragma warning restore CS8981
{
    /// <summary>Vertical distance from one bubble to the next.</summary>
    public const float Step = 46f;

    /// <summary>Vertical position of the first bubble.</summary>
    public const float FirstPosition = -5f;

    /// <summary>Horizontal offset of a counsellor bubble; a patient's goes the other way.</summary>
    public const float SideOffset = 24f;

    /// <summary>Width the panel's rectangle is given.</summary>
    public const float Width = 130f;

    private float startPozition = FirstPosition;
    private readonly List<SceneObject> m_chatElementInfoList = new();

    /// <summary>Template of a counsellor bubble (scene editor).</summary>
    public Template? mentalMessage;

    /// <summary>Template of a patient bubble (scene editor).</summary>
    public Template? patientMessage;

    /// <summary>The scroll view's content, parent of every bubble (scene editor).</summary>
    public SceneObject? content;

    /// <summary>The view scrolled to the bottom after each bubble (scene editor).</summary>
    public ScrollRect? scrollRect;

    /// <summary>The rectangle whose size follows the number of bubbles (scene editor).</summary>
    public RectTransform? rectTransform;

    /// <summary>Template of the bubble with three soft dots, shown while the patient is thinking (scene editor).</summary>
    public Template? thinkingMessage;

    /// <summary>The bubbles' font size; 0 keeps the templates' own.</summary>
    public int fontSize;

    private bool _patientThinking;
    private SceneObject? _thinking;

    /// <summary>True while the three dots are shown.</summary>
    public bool thinkingShown => _thinking != null && !_thinking.Destroyed;

    private float _thinkingSince;

    /// <summary>How long the three dots have been shown; 0 when they are not.</summary>
    public float thinkingSeconds => thinkingShown ? Runtime.Time.UnscaledTime - _thinkingSince : 0f;

    /// <summary>Where the next bubble will be placed.</summary>
    public float nextPosition => startPozition;

    /// <summary>Bubbles added since the panel was made, cleared ones included.</summary>
    public int bubbleCount => m_chatElementInfoList.Count;

    /// <summary>True while any bubble on the panel is still typing its text.</summary>
    public bool isTyping
    {
        get
        {
            if (content == null)
            {
                return false;
            }
            var t = content.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var m = t.GetChild(i).SceneObject.GetComponent<chatMessage>();
                if (m != null && m.isTyping)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Raised when a bubble is added: its whole text, and true for the patient's.</summary>
    public event Action<string, bool>? messageAdded;

    /// <summary>Adds a counsellor bubble.</summary>
    public void addMentalMessage(string? message)
    {
        Add(mentalMessage, SideOffset, message);
        messageAdded?.Invoke(message ?? "", false);
    }

    /// <summary>Adds a patient bubble; it takes the place of the thinking dots.</summary>
    public void addPatientMessage(string? message)
    {
        StopThinking();
        Add(patientMessage, -SideOffset, message);
        messageAdded?.Invoke(message ?? "", true);
    }

    /// <summary>
    /// The patient is about to answer: once the bubbles above have been typed whole, three soft
    /// dots stand where the patient's next bubble will come, until it comes.
    /// </summary>
    public void PatientThinking() => _patientThinking = true;

    /// <summary>The bubbles' line spacing.</summary>
    public float lineSpacing = 1f;

    /// <summary>Gives every bubble, shown and to come, a line spacing.</summary>
    public void SetLineSpacing(float spacing)
    {
        lineSpacing = spacing;
        EachBubbleText(t => t.LineSpacing = spacing);
    }

    /// <summary>Gives every bubble, shown and to come, a font size.</summary>
    public void SetFontSize(int size)
    {
        fontSize = size;
        if (EachBubbleText(t => t.FontSize = size))
        {
            StartRoutine(PushToBottom());
        }
    }

    // Applies a change to the text of every bubble shown; false when the chat has no bubbles' list yet.
    private bool EachBubbleText(Action<Text> change)
    {
        if (content == null)
        {
            return false;
        }
        var t = content.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var m = t.GetChild(i).SceneObject.GetComponent<chatMessage>();
            if (m?.messageText != null)
            {
                change(m.messageText);
            }
        }
        return true;
    }

    public void Update()
    {
        if (_patientThinking && !thinkingShown && !isTyping && thinkingMessage != null && content != null)
        {
            _thinking = thinkingMessage.Instantiate(content.Transform);
            _thinkingSince = Runtime.Time.UnscaledTime;
            StartRoutine(PushToBottom());
        }
    }

    private void StopThinking()
    {
        _patientThinking = false;
        if (_thinking != null)
        {
            if (!_thinking.Destroyed)
            {
                Runtime.Destroy(_thinking);
            }
            _thinking = null;
        }
    }

    /// <summary>
    /// Removes every bubble. The column and the rectangle keep counting, so the next level's
    /// bubbles continue below where these stood.
    /// </summary>
    public void clear()
    {
        StopThinking();
        if (content == null)
        {
            return;
        }
        var t = content.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            Runtime.Destroy(t.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// The last <paramref name="count"/> bubbles on the panel (fewer when there are fewer), oldest
    /// first: whether the patient says it, and its whole text.
    /// </summary>
    public List<(bool patient, string text)> LastSaid(int count)
    {
        var said = new List<(bool patient, string text)>();
        if (content == null)
        {
            return said;
        }
        var t = content.Transform;
        for (var i = t.ChildCount - 1; i >= 0 && said.Count < count; i--)
        {
            var bubble = t.GetChild(i).SceneObject;
            if (!bubble.Destroyed && bubble.GetComponent<chatMessage>() is { } m)
            {
                said.Insert(0, (patientMessage != null && bubble.Name == patientMessage.Name, m.said));
            }
        }
        return said;
    }

    /// <summary>Shows whole every bubble still typing; true when there was one.</summary>
    public bool ShowWholeText()
    {
        if (content == null)
        {
            return false;
        }
        var any = false;
        var t = content.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var m = t.GetChild(i).SceneObject.GetComponent<chatMessage>();
            if (m != null && m.isTyping)
            {
                m.ShowWhole();
                any = true;
            }
        }
        return any;
    }

    /// <summary>The words of the bubble added last (the reading pause after a closing line is measured on them).</summary>
    public string lastWords { get; private set; } = "";

    private void Add(Template? template, float x, string? message)
    {
        lastWords = message ?? "";
        if (template == null || content == null)
        {
            Log.Error("chat: a bubble template or the content is not set; the message is not shown.");
            return;
        }
        // Made straight under the content, so the local position set next is the one it keeps.
        var bubble = template.Instantiate(content.Transform);
        bubble.Transform.LocalPosition = new Vector3(x, startPozition, 0f);
        var bubbleMessage = bubble.GetComponent<chatMessage>();
        if (fontSize > 0 && bubbleMessage?.messageText != null)
        {
            bubbleMessage.messageText.FontSize = fontSize;
        }
        if (bubbleMessage?.messageText != null)
        {
            bubbleMessage.messageText.LineSpacing = lineSpacing;
        }
        bubbleMessage?.setText(message);
        m_chatElementInfoList.Add(bubble);
        if (rectTransform != null)
        {
            rectTransform.SizeDelta = new Vector2(Width, Step * m_chatElementInfoList.Count);
        }
        startPozition -= Step;
        // A new bubble takes the player's contrast like the ones before it.
        content.GetComponent<UI.TextScale>()?.Apply();
        StartRoutine(PushToBottom());
    }

    /// <summary>How much of the view a page of PageUp or PageDown scrolls: a line stays in sight across the step.</summary>
    public const float PageShare = 0.85f;

    /// <summary>Scrolls the conversation by pages of the view: back (negative) towards the first line, on towards the newest.</summary>
    public void ScrollPages(float pages)
    {
        if (scrollRect != null)
        {
            scrollRect.ScrollBy(pages * PageShare * scrollRect.Viewport.SizeDelta.Y);
        }
    }

    /// <summary>Shows the first line of the conversation.</summary>
    public void ScrollToFirst() => scrollRect?.VerticalNormalizedPosition = 1f;

    /// <summary>Shows the newest line.</summary>
    public void ScrollToNewest() => scrollRect?.VerticalNormalizedPosition = 0f;

    /// <summary>Scrolls to the newest bubble once it has been laid out.</summary>
    private IEnumerator PushToBottom()
    {
        yield return Wait.EndOfFrame;
        if (scrollRect == null)
        {
            yield break;
        }
        scrollRect.VerticalNormalizedPosition = 0f;
        LayoutRebuilder.ForceRebuildLayoutImmediate(scrollRect.SceneObject.RectTransform);
    }
}
