/*
 * Builds two windows under a given parent and returns their root objects. Both go in the same
 * order: a Shell gets its title, texts and buttons, Finish gives back the window's component, and
 * only then are the buttons bound, because the bindings call that component's methods. The first
 * window offers four ways on above a profile; the second has a button for each level and one to go
 * back.
 */
using System.Globalization;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>The last window, with its ways on, and the list of past conversations it opens.</summary>
public static partial class WindowTemplates
{
    public const string NoLevelsReadButton = "Read a conversation";
    public const string NoLevelsStartAgainButton = "Start from Patient 1";
    public const string NoLevelsLeaveButton = "Leave Quietbrook";

    /// <summary>The height of the list's patient buttons: six fit between the top bar and the banner.</summary>
    public const float ListButtonHeight = 96f;

    private static SceneObject NoMoreLevels(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.NO_LEVELS);
        s.Title(NoLevelsTitle);
        s.Body(NoLevelsText);
        var read = s.Button("ButtonReadAgain", NoLevelsReadButton, primary: true);
        var again = s.Button("ButtonStartAgain", NoLevelsStartAgainButton, primary: false);
        var leave = s.Button("ButtonLeave", NoLevelsLeaveButton, primary: false);
        var more = s.Button("ButtonOtherGame", NoLevelsButton, primary: false);
        // Under the ways on, which stay in reach however long the profile grows; it scrolls into view.
        var profileTitle = s.Body("");
        profileTitle.SceneObject.Name = "ProfileTitle";
        profileTitle.Bold = true;
        var profile = s.Body("");
        profile.SceneObject.Name = "Profile";
        profile.FontSize = ReviewTextSize;
        profile.Alignment = TextAnchor.UpperLeft;
        var w = s.Finish<NoMoreLevels>(w =>
        {
            w.mainButton = read.button;
            w.profileTitle = profileTitle;
            w.profileText = profile;
        });
        read.Bind(w.OnClickReadAgain);
        again.Bind(w.OnClickStartAgain);
        leave.Bind(w.OnClickLeave);
        more.Bind(w.OnClickOtherGame);
        return s.root;
    }

    private static SceneObject PastConversationsWindow(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.PAST_CONVERSATIONS);
        s.Title(PastConversations.Title);
        var patients = new List<WindowButton>();
        // Levels count from 1 up to and including MAX_LEVEL, so the first object is
        // ButtonPatient1.
        for (var level = 1; level <= Core.GameManager.MAX_LEVEL; level++)
        {
            patients.Add(s.Button("ButtonPatient" + level.ToString(CultureInfo.InvariantCulture), TopPanel.CaptionFor(level), primary: false, height: ListButtonHeight, inBody: true));
        }
        var back = s.Button("ButtonBack", PastConversations.BackButton, primary: false, height: ListButtonHeight);
        // The first patient is the main button, so MAX_LEVEL must be at least 1; with an empty
        // list this index would throw.
        var w = s.Finish<PastConversations>(w => w.mainButton = patients[0].button);
        for (var i = 0; i < patients.Count; i++)
        {
            // A fresh copy for each pass, as the lambda runs long after the loop. Capturing i
            // itself would give every button the loop's final value. Index 0 becomes level 1.
            var level = i + 1;
            patients[i].Bind(() => w.onClickPatient(level));
        }
        back.Bind(w.onClickBack);
        return s.root;
    }
}
