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

    /// <summary>Over every panel of the game.</summary>
    public const int SortOrder = 900;

    public const string Title = "Your privacy";

    public const string Question =
        "Tilewright is free because it shows ads. May we and our advertising and measurement partners "
        + "use data from this device, such as its advertising identifier and how you play, to show you "
        + "ads that suit you and to measure how they perform?";

    public const string Note = "If you decline you still see ads, but they are not chosen for you. Your answer is kept on this computer.";

    private static readonly Color Ink = new(36, 42, 64);
    private static readonly Color Accent = new(46, 118, 240);

    private readonly World _world;
    private readonly Action<bool> _onAnswer;
    private bool _answered;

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

    public bool IsOpen => !_answered;

    /// <summary>Opens the form in <paramref name="world"/>; it survives scene loads until answered.</summary>
    public static ConsentDialog Show(World world, Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onAnswer);
        var canvas = world.CreateCanvas(ObjectName, SortOrder);
        var root = canvas.GameObject;
        world.DontDestroyOnLoad(root);

        // The dim backdrop takes the presses meant for the game behind the form.
        var backdrop = world.CreateImage("Backdrop", root, Sprite.Rectangle(), new Color(14, 18, 32, 190));
        backdrop.RectTransform.Stretch();

        var card = world.CreateImage("Card", root, Sprite.RoundedRect(48f), new Color(255, 255, 255, 250));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 1080f));
        var badge = world.CreateImage("Badge", card.GameObject, Sprite.Circle(180f), Accent);
        badge.raycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(180f, 180f), new Vector2(0.5f, 0f));
        var check = world.CreateImage("Check", badge.GameObject, Sprite.Icon(SpriteShape.Check, 110f), Color.White);
        check.raycastTarget = false;
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));

        var title = world.CreateText("Title", card.GameObject, Title, 66f, Ink);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(820f, 90f), new Vector2(0.5f, 0f));
        var question = world.CreateText("Question", card.GameObject, Question, 38f, Ink);
        question.wrap = true;
        question.bold = false;
        question.alignment = TextAnchor.UpperLeft;
        question.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(800f, 360f), new Vector2(0.5f, 0f));
        var note = world.CreateText("Note", card.GameObject, Note, 32f, new Color(104, 112, 136));
        note.wrap = true;
        note.bold = false;
        note.alignment = TextAnchor.UpperLeft;
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 720f), new Vector2(800f, 130f), new Vector2(0.5f, 0f));

        var decline = world.CreateButton("Decline", card.GameObject, "Decline", Sprite.Pill(), new Color(226, 230, 240));
        decline.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-205f, -64f), new Vector2(370f, 132f), new Vector2(0.5f, 1f));
        if (decline.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } declineLabel)
        {
            declineLabel.color = Ink;
            declineLabel.effect = TextEffect.None;
        }
        var accept = world.CreateButton("Accept", card.GameObject, "Accept", Sprite.Pill(), Accent);
        accept.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(205f, -64f), new Vector2(370f, 132f), new Vector2(0.5f, 1f));
        return new ConsentDialog(world, onAnswer, root, accept, decline);
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        if (_answered)
        {
            return;
        }
        _answered = true;
        _world.Destroy(Root);
        _onAnswer(accepted);
    }
}
