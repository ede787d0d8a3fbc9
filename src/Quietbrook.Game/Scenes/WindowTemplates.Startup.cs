/*
 * Builds the windows that ask about ads, confirm leaving and mark a milestone. Each builder fills
 * a Shell with words and buttons, calls Finish to get the window's component, binds the buttons to
 * that component's methods and returns the root. The builders are not called here but paired with
 * their panel names in template lists, for other code to run. The exit window does more: it lays
 * out an advertisement by hand above its question and passes the pieces to its component.
 */
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>The consent, exit and offer windows.</summary>
public static partial class WindowTemplates
{
    public const string ConsentTitle = "A word about ads";
    public const string ConsentText = "Quietbrook is free because it shows ads. Should they stay general, not chosen from what you do?";
    public const string ConsentNote = "You can change this at any time in the options (Ads); it counts from the next ad on.";
    public const string ConsentOkButton = "Keep ads general";
    public const string ConsentNoButton = "Personalise ads";

    public const string ExitTitle = "Leave Quietbrook?";
    public const string ExitText = "The conversations you have finished are kept.";
    public const string ExitNoButton = "Stay";
    public const string ExitYesButton = "Leave";
    public const string AdBadge = "Ad";

    public const string OfferMoreTitle = "A milestone reached";
    public const string OfferMoreText = "Thank you for listening so well: five more conversations heard. More patients are waiting.";
    public const string OfferMorePlayButton = "Keep listening";
    public const string OfferMoreOtherButton = CompanionStoreButton;
    public const string OfferNoTitle = "A milestone reached";
    public const string OfferNoText = "Thank you for hearing every patient out. That milestone is yours.";
    public const string OfferNoButton = CompanionStoreButton;

    /// <summary>The width of the native advertisement's image in the exit window.</summary>
    public const float AdImageWidth = 440f;

    /// <summary>The windows of the start-up scenes: the consent and exit windows.</summary>
    public static IReadOnlyList<Template> StartupScreens() =>
    [
        new Template(FactoryPanel.ADS_REQUEST, AdsRequestWindow),
        new Template(FactoryPanel.EXIT, ExitWindowTemplate),
    ];

    /// <summary>
    /// Spreads the start-up list in rather than naming its windows again, so a window added there
    /// turns up here too.
    /// </summary>
    private static IReadOnlyList<Template> StartupAndOfferTemplates() =>
    [
        .. StartupScreens(),
        new Template(FactoryPanel.OFFER_MORE_LEVELS, OfferMoreLevelsWindow),
        new Template(FactoryPanel.OFFER_NO_LEVELS, OfferNoLevelsWindow),
    ];

    /// <summary>
    /// General ads are the primary choice and also the main button, so the default press is the one
    /// that does not personalise. The note is set smaller than the question, as a side remark.
    /// </summary>
    private static SceneObject AdsRequestWindow(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.ADS_REQUEST);
        s.Title(ConsentTitle);
        s.Body(ConsentText);
        var note = s.Body(ConsentNote);
        note.FontSize = 26;
        var ok = s.Button("ButtonOk", ConsentOkButton, primary: true);
        var no = s.Button("ButtonNo", ConsentNoButton, primary: false);
        var w = s.Finish<AdsRequest>(w => w.mainButton = ok.button);
        ok.Bind(w.ClickOk);
        no.Bind(w.ClickNo);
        return s.root;
    }

    private static SceneObject ExitWindowTemplate(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.EXIT);
        // The advertisement is one part of the body: on a short canvas its picture shrinks, and then
        // it hides whole, badge and all, before the question or a button leaves the view.
        var ad = new SceneObject("Ad", s.panel);
        // Only the width is fixed. The height starts at 0 and FitHeight takes it from the
        // headline, picture and call to action stacked inside.
        ad.RectTransform.SizeDelta = new Vector2(AdImageWidth, 0f);
        var adLayout = ad.AddComponent<VerticalLayout>();
        adLayout.Spacing = 12f;
        adLayout.ChildAlignment = HorizontalAlignment.Center;
        adLayout.FitHeight = true;
        var panel = ad.Transform;

        // The headline, the picture and the call to action get no content here; ExitWindow
        // receives them through the fields set in Finish.
        var headlineObject = new SceneObject("AdHeadline", panel);
        headlineObject.RectTransform.SizeDelta = new Vector2(AdImageWidth, 40f);
        var headline = headlineObject.AddComponent<Text>();
        headline.FontSize = 28;
        headline.Bold = true;
        headline.Wrap = true;
        headline.Color = Ink;
        headline.Alignment = TextAnchor.MiddleLeft;

        var imageObject = new SceneObject("AdImage", panel);
        // The starting height is 440 / 1.91, about 230. The fitter is set to the same ratio, so
        // the two agree until the component gives it another.
        imageObject.RectTransform.SizeDelta = new Vector2(AdImageWidth, AdImageWidth / 1.91f);
        var image = imageObject.AddComponent<Image>();
        image.Color = Color.White;
        // The picture, the choices logo and the call to action are marked as raycast targets so
        // that presses can land on them.
        image.RaycastTarget = true;
        var fitter = imageObject.AddComponent<AspectRatioFitter>(f => f.AspectRatio = 1.91f);
        // Lets the layout shrink the picture from about 230 down to 120, but no further.
        LayoutElement.Declare(imageObject, AdImageLeast, 0);
        // The badge says plainly that this is an advertisement; it sits on the image's top-left corner.
        var badge = new SceneObject("AdBadge", imageObject.Transform);
        badge.RectTransform.SizeDelta = new Vector2(60f, 36f);
        Corner(badge, left: true);
        var badgeBack = badge.AddComponent<Image>();
        badgeBack.Color = Ink;
        badgeBack.CornerRadius = 6f;
        var badgeTextObject = new SceneObject("Text", badge.Transform);
        badgeTextObject.RectTransform.SizeDelta = new Vector2(60f, 36f);
        var badgeText = badgeTextObject.AddComponent<Text>();
        badgeText.Value = AdBadge;
        badgeText.FontSize = Layout.SmallestText;
        badgeText.Bold = true;
        badgeText.Color = Color.White;
        badgeText.Alignment = TextAnchor.MiddleCenter;
        // A child of the picture like the badge, so both move with it when it shrinks and vanish
        // with it when the advertisement hides.
        var choicesObject = new SceneObject("AdChoices", imageObject.Transform);
        choicesObject.RectTransform.SizeDelta = new Vector2(30f, 30f);
        Corner(choicesObject, left: false);
        var choices = choicesObject.AddComponent<Image>();
        choices.Color = Color.White;
        choices.RaycastTarget = true;

        var actionObject = new SceneObject("AdCallToAction", panel);
        actionObject.RectTransform.SizeDelta = new Vector2(AdImageWidth, 40f);
        var action = actionObject.AddComponent<Text>();
        action.FontSize = 28;
        action.Bold = true;
        action.Wrap = true;
        action.Color = Ink;
        action.Alignment = TextAnchor.MiddleRight;
        action.RaycastTarget = true;

        // The least room the whole advertisement needs: 40 for the headline, 40 for the call to
        // action, 120 for the picture and two gaps of 12, so 224. The two 40s repeat the heights
        // set above and must change along with them.
        Shell.GivesWay(ad, 40f + 40f + AdImageLeast + 2f * adLayout.Spacing);

        // The question is heard before the advertisement laid out above it.
        headlineObject.AddComponent<Voice.SpokenLast>();
        imageObject.AddComponent<Voice.SpokenLast>();
        actionObject.AddComponent<Voice.SpokenLast>();
        // Added to the panel after the advertisement, which places the question and the buttons
        // below it.
        s.Title(ExitTitle);
        s.Body(ExitText);
        var no = s.Button("ExitNo", ExitNoButton, primary: true);
        var yes = s.Button("ExitYes", ExitYesButton, primary: false);
        // The component works on these exact objects, so a part that is rebuilt or replaced above
        // has to be passed on here as well.
        var w = s.Finish<ExitWindow>(w =>
        {
            w._headlineText = headline;
            w._bodyImage = image;
            w._bodyImageFitter = fitter;
            w._adBadge = badge.Transform;
            w._adChoices = choices;
            w._callActionText = action;
            // Enter keeps the player in the game: leaving takes a deliberate press.
            w.mainButton = no.button;
        });
        no.Bind(w.onClickNo);
        yes.Bind(w.onClickYes);
        return s.root;
    }

    /// <summary>The least height of the exit window's advertisement picture: below it the advertisement hides.</summary>
    public const float AdImageLeast = 120f;

    // The badge and the choices logo keep to the picture's top corners, 8 in, whatever its shape.
    private static void Corner(SceneObject o, bool left)
    {
        // The anchor sets the place, so the callers give only a size. Both sides share one set of
        // margins because left and right are equal; only the horizontal end differs.
        var a = o.AddComponent<RectAnchor>();
        a.Horizontal = left ? AxisAnchor.Min : AxisAnchor.Max;
        a.Vertical = AxisAnchor.Max;
        a.Margins = new Padding(8f, 8f, 8f, 0f);
    }

    /// <summary>
    /// Listening on is the main button; the other game stays a secondary choice.
    /// </summary>
    private static SceneObject OfferMoreLevelsWindow(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.OFFER_MORE_LEVELS);
        s.Title(OfferMoreTitle);
        s.Body(OfferMoreText);
        var play = s.Button("ButtonPlay", OfferMorePlayButton, primary: true);
        var other = s.Button("ButtonOtherGame", OfferMoreOtherButton, primary: false);
        var w = s.Finish<OfferMoreLevels>(w => w.mainButton = play.button);
        play.Bind(w.onClickPlay);
        other.Bind(w.onClickOtherGanme);
        return s.root;
    }

    /// <summary>
    /// No patients are left to offer here, so the link to the other game is the sole button and
    /// therefore the main one.
    /// </summary>
    private static SceneObject OfferNoLevelsWindow(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.OFFER_NO_LEVELS);
        s.Title(OfferNoTitle);
        s.Body(OfferNoText);
        var more = s.Button("ButtonOtherGame", OfferNoButton, primary: true);
        var w = s.Finish<OfferNoLevels>(w => w.mainButton = more.button);
        more.Bind(w.onClickOtherGame);
        return s.root;
    }
}
