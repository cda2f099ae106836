using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Pieces is in strip order: Pieces[i] is the floor piece whose index is i.
/// </summary>
internal sealed record PuzzleParts(GameObject Root, PuzzleUIManager Ui, PuzzleUISetup Answer, PuzzleContacted[] Pieces, AnswerButtons Buttons);

/// <summary>
/// The level's picture puzzle: one piece on the floor per vertical strip of the picture, each
/// showing its strip on a card above it; the panel that fills strip by strip, its three places
/// on the screen, and the question with its shine, money and emoji.
/// </summary>
internal static class PuzzleBuilder
{
    /// <summary>Size of the picture in the puzzle panel, canvas units.</summary>
    public static readonly Vector2 PuzzlePictureSize = new(264f, 198f);

    /// <summary>The panel around the picture, with its caption.</summary>
    public static readonly Vector2 FrameSize = PuzzlePictureSize + new Vector2(36f, 96f);

    /// <summary>How small the panel waits over the question (the puzzle manager's shrink).</summary>
    private const float WaitingScale = 0.15f;

    public static PuzzleParts? Build(BuildContext ctx, MoneyBankManager bank, PlayerParts player, HudParts hud, RectTransform? upgradePanel)
    {
        if (ctx.Level.Puzzle is not { } def)
        {
            return null;
        }
        var w = ctx.World;
        var panelColor = ctx.PanelColor;
        int n = def.Pieces.Count;
        var full = Sprite.FromPixels("Puzzle_" + def.Picture, PuzzlePictures.Draw(def.Picture));
        var parts = new List<Sprite?>();
        float stripPixels = PuzzlePictures.Width / (float)n;
        for (int i = 0; i < n; i++)
        {
            parts.Add(full.Region("Part" + i.ToString(CultureInfo.InvariantCulture), new Rect(MathF.Floor(i * stripPixels), 0f, MathF.Floor((i + 1) * stripPixels) - MathF.Floor(i * stripPixels), PuzzlePictures.Height)));
        }

        // Its own canvas over the side buttons: while the question shows it is the one window open.
        var canvas = w.LayerCanvas("PuzzleCanvas", UiLayer.Panels + 2).GameObject;
        // A part in flight first, in the middle under the question's dim: a part still on its way
        // when the question opens is not left over it.
        var arrival = w.Slot(w.Region(canvas, ScreenRegion.Centre), "PartArrival", Vector2.Zero);
        var root = w.CreateUiObject("Puzzle", canvas);
        root.Stretch();

        // The question next, so the shrunken picture waiting over it is drawn on top of its dimming.
        // It holds the player: while it is open its canvas rises over everything but ads and consent.
        var modal = w.Modal("Question", root.GameObject, new Vector2(940f, 1000f), color: panelColor, radius: 56f, holdsPlayer: true);
        var questionRoot = modal.Root;
        var question = modal.Card.Card;
        var anchors = new GameObject[3];
        var frameSize = FrameSize;
        var joystick = hud.Joystick;
        // At rest on its place in the HUD's top-left corner (by the balance and its badges); then
        // on its place under the title band while a part arrives; then, shrunk, at the top of the
        // question (after the question, so drawn over its dim).
        for (int i = 0; i < 2; i++)
        {
            anchors[i] = w.CreateUiObject("PuzzlePlace" + i.ToString(CultureInfo.InvariantCulture), root.GameObject).GameObject;
            anchors[i].GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        }
        anchors[0].AddComponent<RectFollower>().target = hud.PuzzleRest;
        anchors[1].AddComponent<RectFollower>().target = hud.PuzzleShow;
        var panel = w.Decoration("PuzzlePanel", anchors[0], Sprite.RoundedRect(36f), panelColor, frameSize);
        // It waits shrunk over the question: its caption and marks are not drawn that small.
        panel.GameObject.AddComponent<HideUnreadableText>();
        // On a narrow window the station's menu comes down over its resting place: it gives way
        // there, never while a part arrives or the question is up.
        var giveWay = canvas.AddComponent<GiveWay>();
        giveWay.mine = panel.RectTransform;
        giveWay.rest = anchors[0].Transform;
        giveWay.others = [upgradePanel];
        // The caption over the picture.
        var inside = panel.GameObject.AddComponent<UiBox>();
        inside.padding = new Vector4(18f, 8f, 18f, 18f);
        inside.spacing = 14f;
        var caption = w.Label("Caption", panel.GameObject, "PUZZLE", UiSizes.CaptionFont + 2f, Palette.Gold, TextEffect.Shadow);
        caption.RectTransform.SizeDelta = new Vector2(PuzzlePictureSize.X, 56f);
        inside.Add(caption.RectTransform);
        var picture = w.Decoration("Picture", panel.GameObject, Sprite.RoundedRect(12f), new Color(20, 24, 40), PuzzlePictureSize);
        inside.Add(picture.RectTransform);
        var hint = w.Decoration("Silhouette", picture.GameObject, null, Color.White.WithAlpha(0.16f));
        hint.RectTransform.Stretch();
        // One strip of the picture per part: its "?" until found, then the part's slot.
        var marks = Strip(w, "Marks", picture.GameObject);
        var strips = Strip(w, "Strips", picture.GameObject);
        var slots = new List<GameObject?>();
        var slotImages = new List<Image?>();
        float stripWidth = PuzzlePictureSize.X / n;
        for (int i = 0; i < n; i++)
        {
            var mark = w.Label("Missing", marks.GameObject, "?", UiSizes.TitleFont, Color.White.WithAlpha(0.55f));
            mark.RectTransform.SizeDelta = new Vector2(stripWidth, 90f);
            marks.Add(mark.RectTransform);
            var slot = w.Decoration("Slot" + i.ToString(CultureInfo.InvariantCulture), strips.GameObject, null, Color.White, new Vector2(stripWidth, PuzzlePictureSize.Y));
            strips.Add(slot.RectTransform);
            slot.Enabled = false;
            slots.Add(slot.GameObject);
            slotImages.Add(slot);
        }

        // The question: the finished picture large, the question and two answers.
        var column = question.GameObject.AddComponent<UiBox>();
        column.spacing = 24f;
        column.justify = 0.5f;
        // Where the shrunken panel waits: at the card's top, over the picture.
        var waiting = w.Slot(column, "WaitingPlace", frameSize * WaitingScale);
        column.Add(w.Decoration("Picture", question.GameObject, full, Color.White, new Vector2(640f, 480f)).RectTransform);
        var text = w.Label("Question", question.GameObject, def.Question, 60f, Color.White, TextEffect.Shadow);
        text.wrap = true;
        text.bestFit = true;
        text.RectTransform.SizeDelta = new Vector2(840f, 170f);
        column.Add(text.RectTransform);
        var answers = Box(w, "Answers", question.GameObject, horizontal: true);
        answers.fitContent = true;
        answers.spacing = 40f;
        column.Add(answers.GetComponent<RectTransform>()!);
        var setup = bank.GameObject.AddComponent<PuzzleUISetup>();
        var yes = w.IconButton("YesButton", answers.GameObject, Palette.Green, SpriteShape.Check, "YES", new Vector2(380f, 160f), () => setup.CheckAnswer(def.Answer));
        answers.Add(yes.RectTransform);
        var no = w.IconButton("NoButton", answers.GameObject, Palette.CloseRed, SpriteShape.Cross, "NO", new Vector2(380f, 160f), () => setup.CheckAnswer(!def.Answer));
        answers.Add(no.RectTransform);
        questionRoot.GameObject.SetActive(false);
        // Its place follows the waiting place from outside the question, so the panel shows while
        // it moves there and shrinks, before the question opens round it.
        var third = w.CreateUiObject("PuzzlePlace2", root.GameObject);
        third.SizeDelta = Vector2.Zero;
        third.GameObject.AddComponent<RectFollower>().target = waiting;
        anchors[2] = third.GameObject;

        // The reward in the middle, over the question's dim: the shine, the picture that moves
        // there drawn over it, the money and its amount, or the sad face.
        var middle = w.CreateUiObject("Reward", root.GameObject);
        middle.Stretch();
        var over = middle.GameObject.AddComponent<UiBox>();
        over.overlay = true;
        var shine = w.Decoration("Shine", middle.GameObject, Sprite.Icon(SpriteShape.Burst, 256f), Palette.Gold.WithAlpha(0.85f), new Vector2(760f));
        over.Add(shine.RectTransform);
        BuildContext.Spin(shine.GameObject, new Vector3(0f, 0f, 40f), notForPlayer: true);
        shine.GameObject.SetActive(false);
        var reward = w.CreateUiObject("PictureReward", middle.GameObject);
        reward.SizeDelta = Vector2.Zero;
        over.Add(reward);
        var money = Box(w, "AddMoney", middle.GameObject, horizontal: false);
        money.fitContent = true;
        money.spacing = 4f;
        over.Add(money.GetComponent<RectTransform>()!);
        money.Add(w.Decoration("Coin", money.GameObject, Sprite.Icon(SpriteShape.Coin, 128f), Palette.Gold, new Vector2(110f)).RectTransform);
        var plus = w.CreateText("Amount", money.GameObject, "+" + PuzzleUISetup.RIGHT_ANSWER_MONEY.ToString(CultureInfo.InvariantCulture), 34f, Color.White);
        plus.effect = TextEffect.Outline;
        plus.effectColor = Palette.Ink;
        plus.RectTransform.SizeDelta = new Vector2(160f, 44f);
        money.Add(plus.RectTransform);
        money.GameObject.SetActive(false);
        var emoji = w.Decoration("Emoji", middle.GameObject, Sprite.Icon(SpriteShape.Sad, 256f), Palette.Gold, new Vector2(300f));
        over.Add(emoji.RectTransform);
        emoji.GameObject.SetActive(false);

        var ui = bank.GameObject.AddComponent<PuzzleUIManager>();
        ui.puzzles = slots;
        ui.answerPanel = questionRoot.GameObject;
        ui.puzzlePanel = panel.GameObject;
        ui.puzzlePanelParents = anchors;
        ui.player = player.Root;
        ui.joystick = joystick.GameObject;

        setup.puzzleParent = panel.GameObject;
        setup.puzzleImage = hint;
        setup.particlePuzzles = slotImages;
        setup.forPuzzleImage = full;
        setup.forParticlePuzzles = parts;
        setup.answerPanel = questionRoot.GameObject;
        setup.shine = shine.GameObject;
        setup.addMoneyIcon = money.GameObject;
        setup.puzzleParentNewPosition = reward.GameObject;
        setup.emoji = emoji.GameObject;
        setup.player = player.Root;
        setup.joystick = joystick.GameObject;

        var pieces = new List<GameObject?>();
        var contacts = new PuzzleContacted[n];
        for (int i = 0; i < n; i++)
        {
            var at = def.Pieces[i];
            var piece = w.CreateObject("PuzzlePiece" + i.ToString(CultureInfo.InvariantCulture));
            piece.Transform.Position = new Vector3(at.X, 0f, at.Y);
            // First child, its first child: the strip's card, kept over the piece on the screen.
            var partCanvas = w.CreateObject("PartCanvas", piece);
            partCanvas.AddComponent<RectTransform>();
            partCanvas.AddComponent<Canvas>().SortOrder = UiLayer.WorldSigns + 1;
            // Its place on the screen is the piece's, kept by the follower: it stands on its bottom edge.
            var partSize = new Vector2(stripWidth * 1.3f, PuzzlePictureSize.Y * 0.65f);
            var card = w.Decoration("PartCard", partCanvas, Sprite.RoundedRect(14f), Color.White, partSize + new Vector2(16f));
            card.RectTransform.SetAnchors(Vector2.Zero);
            card.RectTransform.Pivot = new Vector2(0.5f, 1f);
            // Centred on its card (no box: the part leaves it when taken).
            var part = w.Decoration("Part", card.GameObject, null, Color.White, partSize);
            part.preserveAspect = true;
            var follow = piece.AddComponent<WorldLabel>();
            follow.label = card.RectTransform;
            follow.offset = new Vector3(0f, 1.1f, 0f);

            ctx.GlowPart("Tile", piece, MeshKind.Box, new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.14f, 1.1f), Palette.Gold);
            var gem = ctx.Empty("Gem", piece, new Vector3(0f, 0.55f, 0f));
            ctx.GlowPart("Body", gem, MeshKind.Box, Vector3.Zero, new Vector3(0.34f), Palette.Purple, new Vector3(45f, 0f, 45f));
            gem.AddComponent<Bob>().height = 0.12f;
            BuildContext.Spin(gem, new Vector3(0f, 90f, 0f), notForPlayer: true);
            BuildContext.Trigger(piece, new Vector3(1.3f, 0.8f, 1.3f), new Vector3(0f, 0.4f, 0f));

            var contacted = piece.AddComponent<PuzzleContacted>();
            contacted._index = i;
            contacted.puzzleUI = ui;
            contacted.puzzlePartTransform = part.RectTransform;
            contacted.particleParentUI = arrival.GameObject;
            contacted.follower = follow;
            pieces.Add(piece);
            contacts[i] = contacted;
        }
        var particleSetup = bank.GameObject.AddComponent<PuzzleParticleSetup>();
        particleSetup.particles = pieces;
        particleSetup._sprite = parts;
        particleSetup.puzzleName = def.Name;

        return new PuzzleParts(root.GameObject, ui, setup, contacts, new AnswerButtons(yes, no));
    }

    private static UiBox Box(World w, string name, GameObject parent, bool horizontal)
    {
        var box = w.CreateUiObject(name, parent).GameObject.AddComponent<UiBox>();
        box.horizontal = horizontal;
        return box;
    }

    /// <summary>A row over the whole of <paramref name="parent"/>.</summary>
    private static UiBox Strip(World w, string name, GameObject parent)
    {
        var row = Box(w, name, parent, horizontal: true);
        row.GetComponent<RectTransform>()!.Stretch();
        return row;
    }
}
