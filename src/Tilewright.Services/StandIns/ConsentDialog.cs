/*
 * Builds the consent form in the world and reports a single answer through a callback. Show
 * creates the canvas, backdrop, card, texts and buttons, then hands the root and both buttons to
 * the private constructor, which attaches the click listeners. Button presses and direct calls to
 * Accept or Decline all end in Answer, where the _answered flag lets only the first one through,
 * removes the form and calls back.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The consent form on the canvas: what is asked, "Accept" and "Decline", over a dimmed screen
/// that takes every press meanwhile. The first answer closes it; a second press changes nothing.
/// </summary>
public sealed class ConsentDialog
{
    public const string ObjectName = "ConsentDialog";

    /// <summary>Over everything, ads included: nothing else may be answered before it.</summary>
    public const int SortOrder = UiLayer.Consent;

    public const string Title = "Your privacy";

    public const string Question =
        "Tilewright is free because it shows ads. May we and our advertising and measurement partners "
        + "use data from this device, such as its advertising identifier and how you play, to show you "
        + "ads that suit you and to measure how they perform?";

    public const string Note = "If you decline you still see ads, but they are not chosen for you. Your answer is kept on this computer.";

    private static readonly Color Accent = Palette.Blue.Scale(0.85f);

    private readonly World _world;
    private readonly Action<bool> _onAnswer;
    private bool _answered;

    /// <summary>
    /// Called last in Show, once both buttons exist, so the form can be answered as soon as the
    /// listeners are attached.
    /// </summary>
    private ConsentDialog(World world, Action<bool> onAnswer, GameObject root, Button accept, Button decline)
    {
        _world = world;
        _onAnswer = onAnswer;
        Root = root;
        AcceptButton = accept;
        DeclineButton = decline;
        accept.onClick.AddListener(Accept);
        decline.onClick.AddListener(Decline);
    }

    public GameObject Root { get; }

    public Button AcceptButton { get; }

    public Button DeclineButton { get; }

    /// <summary>
    /// Turns false before the form is destroyed and before the callback runs, so the callback
    /// already sees the form as closed.
    /// </summary>
    public bool IsOpen => !_answered;

    /// <summary>Opens the form in <paramref name="world"/>; it survives scene loads until answered.</summary>
    public static ConsentDialog Show(World world, Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Both checks come before anything is created, so a null callback cannot leave a form on
        // screen that has nobody to answer to.
        ArgumentNullException.ThrowIfNull(onAnswer);
        var canvas = world.CreateCanvas(ObjectName, SortOrder);
        var root = canvas.GameObject;
        world.DontDestroyOnLoad(root);

        // The dim backdrop takes the presses meant for the game behind the form.
        // A window like the game's own: while it is open the HUD's hint keeps out of it.
        var backdrop = world.Dim(root, Palette.DimDeep, "Backdrop");
        // The alpha is read from the same colour the backdrop is drawn with; change the two
        // together.
        backdrop.GameObject.AddComponent<WindowDim>().alpha = Palette.DimDeep.AF;

        var card = world.CreateImage("Card", root, Sprite.RoundedRect(48f), Palette.Card);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 1080f));
        card.GameObject.AddComponent<FitToCanvas>();
        world.Badge("Badge", card.GameObject, SpriteShape.Check, Accent, 180f).RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));

        var title = world.Label("Title", card.GameObject, Title, 66f, Palette.Ink);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(820f, 90f), new Vector2(0.5f, 0f));
        var question = world.Label("Question", card.GameObject, Question, UiSizes.CaptionFont, Palette.Ink);
        question.wrap = true;
        question.bold = false;
        question.alignment = TextAnchor.UpperLeft;
        question.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(800f, 360f), new Vector2(0.5f, 0f));
        var note = world.Label("Note", card.GameObject, Note, UiSizes.SmallFont, Palette.Muted);
        note.wrap = true;
        note.bold = false;
        note.alignment = TextAnchor.UpperLeft;
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 720f), new Vector2(800f, 130f), new Vector2(0.5f, 0f));

        // The buttons are 370 wide and centred 205 to either side of the middle, so they span -390
        // to -20 and 20 to 390: a gap of 40, inside the card's width of 920.
        var decline = world.TextButton("Decline", card.GameObject, "Decline", Palette.CardInset, new Vector2(370f, 132f));
        decline.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(-205f, -64f), new Vector2(0.5f, 1f));
        // The search includes inactive objects, so the label is found even if it is not active
        // yet; the result is used without a null check.
        var declineLabel = decline.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        declineLabel.color = Palette.Ink;
        declineLabel.effect = TextEffect.None;
        var accept = world.TextButton("Accept", card.GameObject, "Accept", Accent, new Vector2(370f, 132f));
        accept.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(205f, -64f), new Vector2(0.5f, 1f));
        return new ConsentDialog(world, onAnswer, root, accept, decline);
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        // Covers a second press as well as a callback that calls Accept or Decline again, because
        // the flag is set before anything else happens.
        if (_answered)
        {
            return;
        }
        _answered = true;
        // The form goes before the callback runs, so a callback that throws or opens another form
        // does not leave this one covering the screen. ConsentStandIn relies on the single call:
        // its callback clears OpenDialog and writes the answer file.
        _world.Destroy(Root);
        _onAnswer(accepted);
    }
}
