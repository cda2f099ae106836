/*
 * Cuts a level's puzzle picture into as many vertical strips as there are pieces, and builds what
 * the player needs to collect them and answer the question. BuildPuzzle creates the objects first,
 * then passes them to the components that run them: PuzzleUIManager, PuzzleUISetup,
 * PuzzleParticleSetup and a PuzzleContacted on each floor piece. Strips, slots, slot images,
 * pieces and contacts share one index, so their lists must keep the same order. The bank, the
 * joystick and the player have to exist before it runs, and it has to run before BuildShop, which
 * copies _puzzleRoot.
 */
using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>Size of the picture in the puzzle panel, canvas units.</summary>
    public static readonly Vector2 PuzzlePictureSize = new(264f, 198f);

    /// <summary>
    /// Stays null on a level without a puzzle. BuildShop puts it, null or not, into the lists of
    /// objects the shop closes and opens.
    /// </summary>
    private GameObject? _puzzleRoot;

    /// <summary>
    /// The level's picture puzzle: one piece on the floor per vertical strip of the picture, each
    /// showing its strip on a card above it; the panel that fills strip by strip, its three places
    /// on the screen, and the question with its shine, money and emoji.
    /// </summary>
    private void BuildPuzzle()
    {
        // A level without a puzzle leaves the puzzle fields of _layout unset, so their readers
        // must allow for that.
        if (_level.Puzzle is not { } def)
        {
            return;
        }
        var panelColor = ToColor(_level.Hud.PanelColor);
        int n = def.Pieces.Count;
        var full = Sprite.FromPixels("Puzzle_" + def.Picture, PuzzlePictures.Draw(def.Picture));
        var parts = new List<Sprite?>();
        float stripPixels = PuzzlePictures.Width / (float)n;
        for (int i = 0; i < n; i++)
        {
            // Both edges are floored and the width is their difference, so neighbouring strips
            // meet without a gap or an overlap. A picture 250 pixels wide in 4 pieces has edges 0,
            // 62, 125, 187, 250 and widths 62, 63, 62, 63.
            parts.Add(full.Region("Part" + i.ToString(CultureInfo.InvariantCulture), new Rect(MathF.Floor(i * stripPixels), 0f, MathF.Floor((i + 1) * stripPixels) - MathF.Floor(i * stripPixels), PuzzlePictures.Height)));
        }

        // Its own canvas over the side buttons: while the question shows it is the one window open.
        var canvas = _world.CreateCanvas("PuzzleCanvas", PanelCanvasOrder + 2).GameObject;
        var root = _world.CreateUiObject("Puzzle", canvas);
        root.Stretch();
        _puzzleRoot = root.GameObject;

        // The question first, so the shrunken picture waiting over it is drawn on top of its dimming.
        var questionRoot = _world.CreateUiObject("Question", root.GameObject);
        questionRoot.Stretch();
        var dim = _world.CreateImage("Dim", questionRoot.GameObject, null, new Color(10, 14, 30, 150));
        dim.RectTransform.Stretch();
        var question = _world.CreateImage("QuestionPanel", questionRoot.GameObject, Sprite.RoundedRect(56f), panelColor.WithAlpha(1f));
        question.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(940f, 1000f));
        question.GameObject.AddComponent<PopIn>();
        var anchors = new GameObject[3];
        Vector2[] places = [new(-170f, -600f), new(0f, -420f), new(0f, -540f)];
        for (int i = 0; i < 3; i++)
        {
            var a = _world.CreateUiObject("PuzzlePlace" + i.ToString(CultureInfo.InvariantCulture), root.GameObject);
            // Offsets count from the centre with y growing downwards, so the three places lie
            // above it. Half the reference width moves place 0 to the right edge, and its -170
            // brings it back inside. The points have no size, so a panel centred on one sits
            // exactly there.
            a.Place(new Vector2(0.5f, 0.5f), places[i] + (i == 0 ? new Vector2(Canvas.ReferenceWidth / 2f, 0f) : Vector2.Zero), Vector2.Zero);
            anchors[i] = a.GameObject;
        }
        // The 36 extra units leave 18 on either side of the picture. Of the 96 extra in height, 18
        // go below the picture and 78 above it, where the caption takes 8 to 64.
        var frameSize = PuzzlePictureSize + new Vector2(36f, 96f);
        var panel = _world.CreateImage("PuzzlePanel", anchors[0], Sprite.RoundedRect(36f), panelColor);
        panel.raycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, frameSize);
        var caption = _world.CreateText("Caption", panel.GameObject, "PUZZLE", 40f, Gold);
        caption.effect = TextEffect.Shadow;
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(frameSize.X, 56f), new Vector2(0.5f, 0f));
        var picture = _world.CreateImage("Picture", panel.GameObject, Sprite.RoundedRect(12f), new Color(20, 24, 40));
        picture.raycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), PuzzlePictureSize, new Vector2(0.5f, 1f));
        // Has no sprite yet: setup gets this image and the whole picture as separate fields below.
        // It is made before the marks and slots so that it lies under them.
        var hint = _world.CreateImage("Silhouette", picture.GameObject, null, Color.White.WithAlpha(0.16f));
        hint.raycastTarget = false;
        hint.RectTransform.Stretch();
        var slots = new List<GameObject?>();
        var slotImages = new List<Image?>();
        // Slots are equally wide even where the pixel strips differ by one. With 3 pieces each is
        // 264 / 3 = 88 units wide, centred at 44, 132 and 220.
        float stripWidth = PuzzlePictureSize.X / n;
        for (int i = 0; i < n; i++)
        {
            // Made before the slot in the same place, so the slot covers the question mark once
            // its image is enabled.
            var mark = _world.CreateText("Missing", picture.GameObject, "?", 64f, Color.White.WithAlpha(0.55f));
            mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(stripWidth * (i + 0.5f), 0f), new Vector2(stripWidth, 90f), new Vector2(0.5f, 0.5f));
            var slot = _world.CreateImage("Slot" + i.ToString(CultureInfo.InvariantCulture), picture.GameObject, null, Color.White);
            slot.raycastTarget = false;
            slot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(stripWidth * (i + 0.5f), 0f), new Vector2(stripWidth, PuzzlePictureSize.Y), new Vector2(0.5f, 0.5f));
            // Only the image is disabled; the slot's object stays active. That is why both are
            // collected: the manager gets the objects, setup gets the images.
            slot.Enabled = false;
            slots.Add(slot.GameObject);
            slotImages.Add(slot);
        }
        var arrival = _world.CreateUiObject("PartArrival", root.GameObject);
        arrival.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), Vector2.Zero);

        // The question: the finished picture large, the question and two answers.
        var big = _world.CreateImage("Picture", question.GameObject, full, Color.White);
        big.raycastTarget = false;
        // 640 by 480 keeps the 4:3 shape of the 264 by 198 panel picture. Down the 1000-unit
        // window the picture takes 60 to 540, the text 570 to 740 and the buttons 770 to 930, so a
        // taller part must push the others.
        big.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 480f), new Vector2(0.5f, 0f));
        var text = _world.CreateText("Question", question.GameObject, def.Question, 60f, Color.White);
        text.wrap = true;
        text.bestFit = true;
        text.effect = TextEffect.Shadow;
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 570f), new Vector2(840f, 170f), new Vector2(0.5f, 0f));
        // Created ahead of the buttons because their click handlers capture it. Its fields are
        // filled further down, before a press can happen.
        var setup = _bank.GameObject.AddComponent<PuzzleUISetup>();
        // The argument says whether the pressed button is the right one, not which one it was.
        // When def.Answer is false, YES passes false and NO passes true.
        var yes = IconButton("YesButton", question.GameObject, MoneyGreen, SpriteShape.Check, "YES", () => setup.CheckAnswer(def.Answer), new Vector2(380f, 160f));
        yes.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-210f, -70f), new Vector2(380f, 160f), new Vector2(0.5f, 1f));
        var no = IconButton("NoButton", question.GameObject, new Color(235, 77, 77), SpriteShape.Cross, "NO", () => setup.CheckAnswer(!def.Answer), new Vector2(380f, 160f));
        no.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(210f, -70f), new Vector2(380f, 160f), new Vector2(0.5f, 1f));
        questionRoot.GameObject.SetActive(false);

        // The shine, the reward point, the coin and the emoji share one centre, 160 units above
        // the middle of the screen; move them together.
        var shine = _world.CreateImage("Shine", root.GameObject, Sprite.Icon(SpriteShape.Burst, 256f), Gold.WithAlpha(0.85f));
        shine.raycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(760f));
        Spin(shine.GameObject, new Vector3(0f, 0f, 40f), notForPlayer: true);
        shine.GameObject.SetActive(false);
        // After the shine, so the picture that moves here is drawn over it.
        var reward = _world.CreateUiObject("PictureReward", root.GameObject);
        reward.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), Vector2.Zero);
        var money = _world.CreateImage("AddMoney", root.GameObject, Sprite.Icon(SpriteShape.Coin, 128f), Gold);
        money.raycastTarget = false;
        money.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(110f));
        var plus = _world.CreateText("Amount", money.GameObject, "+" + PuzzleUISetup.RIGHT_ANSWER_MONEY.ToString(CultureInfo.InvariantCulture), 34f, Color.White);
        plus.effect = TextEffect.Outline;
        plus.effectColor = InkColor;
        plus.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(160f, 44f), new Vector2(0.5f, 0f));
        money.GameObject.SetActive(false);
        var emoji = _world.CreateImage("Emoji", root.GameObject, Sprite.Icon(SpriteShape.Sad, 256f), Gold);
        emoji.raycastTarget = false;
        emoji.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(300f));
        emoji.GameObject.SetActive(false);

        // Sits on the bank's object, outside _puzzleRoot, so closing the puzzle root for the shop
        // does not switch this component off with it.
        var ui = _bank.GameObject.AddComponent<PuzzleUIManager>();
        ui.puzzles = slots;
        ui.answerPanel = questionRoot.GameObject;
        ui.puzzlePanel = panel.GameObject;
        ui.puzzlePanelParents = anchors;
        ui.player = _layout.player;
        ui.joystick = _joystick.GameObject;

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
        setup.player = _layout.player;
        setup.joystick = _joystick.GameObject;

        var pieces = new List<GameObject?>();
        var contacts = new PuzzleContacted[n];
        for (int i = 0; i < n; i++)
        {
            var at = def.Pieces[i];
            var piece = _world.CreateObject("PuzzlePiece" + i.ToString(CultureInfo.InvariantCulture));
            // The level gives a flat position: its Y becomes the world's Z, so (3, 5) lands at (3,
            // 0, 5) on the floor.
            piece.Transform.Position = new Vector3(at.X, 0f, at.Y);
            // First child, its first child: the strip's card, kept over the piece on the screen.
            var partCanvas = _world.CreateObject("PartCanvas", piece);
            partCanvas.AddComponent<RectTransform>();
            // Sorted below the panels and three steps below the puzzle canvas, so a card passing
            // behind the puzzle panel is covered by it.
            partCanvas.AddComponent<Canvas>().SortOrder = PanelCanvasOrder - 1;
            var card = _world.CreateImage("PartCard", partCanvas, Sprite.RoundedRect(14f), Color.White);
            card.raycastTarget = false;
            // The pivot is the bottom middle, so the card rises from the point it follows. With 3
            // pieces it is 88 * 1.3 + 16 = 130.4 wide, which leaves a white border of 8 around the
            // strip's box.
            card.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(stripWidth * 1.3f + 16f, PuzzlePictureSize.Y * 0.65f + 16f), new Vector2(0.5f, 1f));
            var part = _world.CreateImage("Part", card.GameObject, null, Color.White.WithAlpha(0.96f));
            part.raycastTarget = false;
            // The box is 1.3 strips wide but only 0.65 of the picture high, so without this the
            // strip would be stretched sideways.
            part.preserveAspect = true;
            part.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(stripWidth * 1.3f, PuzzlePictureSize.Y * 0.65f));
            var follow = piece.AddComponent<WorldLabel>();
            follow.label = card.RectTransform;
            follow.offset = new Vector3(0f, 1.1f, 0f);

            Part("Tile", piece, MeshKind.Box, new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.14f, 1.1f), Gold, material: _glow);
            // The bobbing and spinning act on this empty parent while the box inside keeps its 45
            // degree tilt, so the gem turns upright on its corner.
            var gem = Empty("Gem", piece, new Vector3(0f, 0.55f, 0f));
            Part("Body", gem, MeshKind.Box, Vector3.Zero, new Vector3(0.34f), new Color(120, 90, 220), new Vector3(45f, 0f, 45f), material: _glow);
            gem.AddComponent<Bob>().height = 0.12f;
            Spin(gem, new Vector3(0f, 90f, 0f), notForPlayer: true);
            Trigger(piece, new Vector3(1.3f, 0.8f, 1.3f), new Vector3(0f, 0.4f, 0f));

            var contacted = piece.AddComponent<PuzzleContacted>();
            // Ties the floor piece to its slot and strip; it must equal the piece's place in the
            // lists.
            contacted._index = i;
            contacted.puzzleUI = ui;
            contacted.puzzlePartTransform = part.RectTransform;
            contacted.particleParentUI = arrival.GameObject;
            contacted.follower = follow;
            pieces.Add(piece);
            contacts[i] = contacted;
        }
        // Added after the loop, when the piece list is complete; piece i goes with strip i.
        var particleSetup = _bank.GameObject.AddComponent<PuzzleParticleSetup>();
        particleSetup.particles = pieces;
        particleSetup._sprite = parts;
        particleSetup.puzzleName = def.Name;

        _layout.puzzle = ui;
        _layout.puzzleAnswer = setup;
        _layout.puzzlePieces = contacts;
        // The order is by label, YES then NO, whichever of them is right.
        _layout.answerButtons = [yes, no];
    }
}
