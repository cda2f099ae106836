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
        ArgumentNullException.ThrowIfNull(onAnswer);
        var canvas = world.CreateCanvas(ObjectName, SortOrder);
        var root = canvas.GameObject;
        world.DontDestroyOnLoad(root);

        // A window like the game's own: the dim takes the presses meant for the game behind the form,
        // and while it is open the HUD's hint keeps out of it. It shows at once, without a pop-in.
        var window = world.Modal("Consent", root, new Vector2(920f, 1080f), radius: 48f, popIn: false, dimAlpha: Palette.DimDeep.AF);
        var card = window.Card.GameObject;
        var column = card.AddComponent<UiBox>();
        column.spacing = 24f;
        column.padding = new Vector4(0f, 60f, 0f, 64f);
        world.Badge("Badge", card, SpriteShape.Check, Accent, 180f);

        var title = world.Label("Title", card, Title, 66f, Palette.Ink);
        title.RectTransform.SizeDelta = new Vector2(820f, 90f);
        var question = world.Label("Question", card, Question, UiSizes.CaptionFont, Palette.Ink);
        question.wrap = true;
        question.bold = false;
        question.alignment = TextAnchor.UpperLeft;
        question.RectTransform.SizeDelta = new Vector2(800f, 300f);
        var note = world.Label("Note", card, Note, UiSizes.SmallFont, Palette.Muted);
        note.wrap = true;
        note.bold = false;
        note.alignment = TextAnchor.UpperLeft;
        note.RectTransform.SizeDelta = new Vector2(800f, 110f);
        // The answers at the card's foot.
        var gap = world.CreateUiObject("Gap", card);
        column.SetWeight(gap, 1f);

        var answers = world.CreateUiObject("Answers", card);
        var row = answers.GameObject.AddComponent<UiBox>();
        row.horizontal = true;
        row.spacing = 40f;
        row.fitContent = true;
        var decline = world.TextButton("Decline", answers.GameObject, "Decline", Palette.CardInset, new Vector2(370f, 132f));
        var declineLabel = decline.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        declineLabel.color = Palette.Ink;
        declineLabel.effect = TextEffect.None;
        var accept = world.TextButton("Accept", answers.GameObject, "Accept", Accent, new Vector2(370f, 132f));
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
