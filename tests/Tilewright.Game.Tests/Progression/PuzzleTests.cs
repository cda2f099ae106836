/*
 * Plays the puzzle through a hand-stepped world: finding parts, watching them fly into the
 * picture, and answering the question asked once the last part lands. A test first fills the
 * preference store, then builds a rig, which loads the scene and runs its first frame, so what was
 * stored beforehand is what the puzzle code starts from. Pickups are trigger notifications sent
 * straight to a piece, and time passes only when the test steps it. The assertions then read the
 * slots, pieces, player controls and bank that the rig kept hold of.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// Building a fixture turns on the static vibration switch, so these tests share a collection:
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(CoreCollection.Name)]
public class PuzzleTests
{
    private const int Parts = 5;

    /// <summary>Seconds from a pickup to the end of its part's animation.</summary>
    private const float PartSeconds = 3.05f;

    /// <summary>
    /// Keeps references to the objects made inside the scene callback, so that a test can check
    /// them after the game code has disabled, moved or destroyed them.
    /// </summary>
    private sealed class PuzzleRig
    {
        public required ProgressionFixture F { get; init; }

        public required PuzzleUIManager Ui { get; init; }

        public required PuzzleUISetup Setup { get; init; }

        public required GameObject[] Pieces { get; init; }

        public required Image[] Slots { get; init; }

        public required GameObject[] Anchors { get; init; }

        public required RollerCollectManager Roller { get; init; }

        public required Collider RollerVolume { get; init; }

        public required PlayerMove Move { get; init; }

        public required PlayerRotate Rotate { get; init; }

        public required GameObject Joystick { get; init; }

        public required GameObject Answer { get; init; }

        public required MoneyBankManager Bank { get; init; }

        /// <summary>
        /// Needs all three controls off, as Free needs all three on. A half-done freeze or release,
        /// such as movement back but the joystick still hidden, satisfies neither.
        /// </summary>
        public bool Frozen => !Move.Enabled && !Rotate.Enabled && !Joystick.ActiveSelf;

        public bool Free => Move.Enabled && Rotate.Enabled && Joystick.ActiveSelf;

        /// <summary>
        /// Sends the roller's Enter notification without moving anything or stepping time, so
        /// whatever a test reads straight afterwards was done inside the trigger hook itself. A
        /// hook failure the fixture has recorded fails the test here.
        /// </summary>
        public void Take(int i) => F.Trigger(Pieces[i].GetComponent<PuzzleContacted>()!, TriggerPhase.Enter, RollerVolume);

        public static PuzzleRig Build(ProgressionFixture f)
        {
            // Assigned inside the callback, which Load has run by the time it returns, along with
            // the first frame. The callback itself only wires things up.
            PuzzleRig? rig = null;
            f.Load(w =>
            {
                var hud = w.CreateCanvas("HUD").GameObject;
                var anchors = new GameObject[3];
                for (int i = 0; i < 3; i++)
                {
                    var a = w.CreateUiObject("PanelAnchor" + i, hud);
                    // The anchors sit at heights -600, -100 and 400. The tests tell them apart by
                    // parent: index 0 is where the panel starts and returns to, index 2 is where
                    // it goes for the question.
                    a.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -600f + 500f * i), new Vector2(500f, 300f));
                    anchors[i] = a.GameObject;
                }
                var panel = w.CreateUiObject("PuzzlePanel", anchors[0]);
                panel.Stretch();
                var picture = w.CreateUiObject("Picture", panel.GameObject);
                picture.Stretch();
                var full = w.CreateImage("Full", picture.GameObject);
                full.Enabled = false;
                var slots = new Image[Parts];
                var slotObjects = new List<GameObject?>();
                for (int i = 0; i < Parts; i++)
                {
                    slots[i] = w.CreateImage("Slot" + i, picture.GameObject);
                    slots[i].RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f * i, 0f), new Vector2(100f, 300f));
                    // Only the image is switched off, not its object. Starting dark means that a
                    // slot found enabled in a test was lit by the puzzle code.
                    slots[i].Enabled = false;
                    slotObjects.Add(slots[i].GameObject);
                }
                var arrival = w.CreateUiObject("Arrival", hud).GameObject;
                var answer = w.CreateUiObject("Answer", hud).GameObject;
                // Starts hidden, so an active answer panel later proves that the question was
                // asked.
                answer.SetActive(false);
                var shine = w.CreateUiObject("Shine", hud).GameObject;
                var moneyIcon = w.CreateUiObject("AddMoney", hud).GameObject;
                var emoji = w.CreateUiObject("Emoji", hud).GameObject;
                var newPlace = w.CreateUiObject("PictureGoes", hud).GameObject;
                shine.SetActive(false);
                moneyIcon.SetActive(false);
                emoji.SetActive(false);
                var joystick = w.CreateUiObject("Joystick", hud).GameObject;

                var player = w.CreateObject("Player");
                player.AddComponent<CharacterController>();
                var move = player.AddComponent<PlayerMove>();
                var rotate = player.AddComponent<PlayerRotate>();
                player.AddComponent<SoundPlay>();
                var rollerObj = w.CreateObject("Roller", player);
                rollerObj.Tag = CoreTags.COLLECT_ROLLER;
                var volume = rollerObj.AddComponent<BoxCollider>();
                volume.isTrigger = true;
                var roller = rollerObj.AddComponent<RollerCollectManager>();
                // The limit that the full-roller cases are built around: 2 stacked is below it, 3
                // is at it and 7 is past it.
                roller.maxCollect = 3;

                var managers = w.CreateObject("GameManager");
                var bank = managers.AddComponent<MoneyBankManager>();
                var ui = managers.AddComponent<PuzzleUIManager>();
                ui.puzzles = slotObjects;
                ui.answerPanel = answer;
                ui.puzzlePanel = panel.GameObject;
                ui.puzzlePanelParents = anchors;
                ui.player = player;
                ui.joystick = joystick;
                var setup = managers.AddComponent<PuzzleUISetup>();
                setup.puzzleParent = picture.GameObject;
                setup.puzzleImage = full;
                // The same answer panel, player and joystick objects go to both puzzle components,
                // so what one of them freezes or shows, the other can release or remove.
                setup.answerPanel = answer;
                setup.shine = shine;
                setup.addMoneyIcon = moneyIcon;
                setup.puzzleParentNewPosition = newPlace;
                setup.emoji = emoji;
                setup.player = player;
                setup.joystick = joystick;

                var pieces = new GameObject[Parts];
                var sprites = new List<Sprite?>();
                for (int i = 0; i < Parts; i++)
                {
                    var piece = w.CreateObject("PuzzlePiece" + i);
                    piece.Transform.Position = new Vector3(3f * i, 0f, 5f);
                    var box = piece.AddComponent<BoxCollider>();
                    box.isTrigger = true;
                    w.CreateObject("Tile", piece).AddComponent<MeshRenderer>();
                    var partCanvas = w.CreateObject("PartCanvas", piece);
                    partCanvas.AddComponent<RectTransform>();
                    partCanvas.AddComponent<Canvas>();
                    var part = w.CreateImage("Part", partCanvas);
                    part.color = new Color(255, 255, 255, 200);
                    var contacted = piece.AddComponent<PuzzleContacted>();
                    // The index ties together piece i, slot i and the stored key, so it has to
                    // match the order of the slot list given to the UI manager.
                    contacted._index = i;
                    contacted.puzzleUI = ui;
                    contacted.puzzlePartTransform = part.RectTransform;
                    contacted.particleParentUI = arrival;
                    pieces[i] = piece;
                    sprites.Add(Sprite.Circle());
                }
                var particleSetup = managers.AddComponent<PuzzleParticleSetup>();
                // The spread makes a new collection, so changes to it leave the rig's own array
                // whole and destroyed pieces can still be inspected by index.
                particleSetup.particles = [.. pieces];
                particleSetup._sprite = sprites;
                // Forms the second half of the stored key: part 0 is kept under "0Fish". Found
                // writes the same suffix, and changing one without the other would make the
                // relaunch tests start from nothing found.
                particleSetup.puzzleName = "Fish";

                rig = new PuzzleRig
                {
                    F = f, Ui = ui, Setup = setup, Pieces = pieces, Slots = slots, Anchors = anchors, Roller = roller, RollerVolume = volume,
                    Move = move, Rotate = rotate, Joystick = joystick, Answer = answer, Bank = bank,
                };
            });
            return rig!;
        }
    }

    /// <summary>
    /// Prepares the store as earlier pickups would have left it: Found(0, 1) writes "OK" under
    /// "0Fish" and "1Fish". It must run before Build, because the first frame of the scene already
    /// acts on these keys.
    /// </summary>
    private static ProgressionFixture Found(params int[] parts)
    {
        var f = new ProgressionFixture();
        foreach (int p in parts)
        {
            f.Prefs.SetString(p + "Fish", "OK");
        }
        return f;
    }

    [Fact]
    public void RelaunchAfter2Of5_ShowsThose2_RemovesTheirPieces_AndAsksAfterTheOther3()
    {
        var rig = PuzzleRig.Build(Found(0, 1));
        Assert.True(rig.Slots[0].Enabled);
        Assert.True(rig.Slots[1].Enabled);
        Assert.False(rig.Slots[2].Enabled);
        Assert.True(rig.Pieces[0].IsDestroyed);
        Assert.True(rig.Pieces[1].IsDestroyed);
        // The counter starts from the stored parts, before any pickup in this launch.
        Assert.Equal(2, rig.Ui.Counter);

        for (int i = 2; i < Parts; i++)
        {
            rig.Take(i);
            // No frame has been stepped since the pickup, so the part is saved at the moment of
            // contact and not when its animation ends. The collider and mesh go off at the same
            // moment, while the piece itself lives on until about 3.15 seconds later.
            Assert.Equal("OK", rig.F.Prefs.GetString(i + "Fish"));
            Assert.False(rig.Pieces[i].GetComponent<BoxCollider>()!.Enabled);
            Assert.False(rig.Pieces[i].GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Enabled);
            rig.F.Seconds(PartSeconds + 0.1f);
            Assert.True(rig.Pieces[i].IsDestroyed);
            // True only on the last pass, i = 4, when the counter has gone from 2 through 3 and 4
            // to 5.
            Assert.Equal(i == Parts - 1, rig.Ui.isFinal);
        }
        Assert.True(rig.Frozen);
        // The question comes a little after the last part: the player is already frozen, and
        // within this half second the panel has moved to the third anchor and shrunk to 0.15.
        rig.F.Seconds(0.5f);
        Assert.True(rig.Answer.ActiveSelf);
        Assert.Equal(rig.Anchors[2].Transform, rig.Ui.puzzlePanel!.Transform.Parent);
        Assert.Equal(0.15f, rig.Ui.puzzlePanel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void RelaunchAfterAll5_ShowsTheWholePicture_AndNeverAsks()
    {
        var rig = PuzzleRig.Build(Found(0, 1, 2, 3, 4));
        // Longer than the 3.65 seconds or so that the question takes to appear after a last
        // pickup, so a wrongly started one would have shown by now.
        rig.F.Seconds(5f);
        Assert.All(rig.Slots, s => Assert.True(s.Enabled));
        Assert.All(rig.Pieces, p => Assert.True(p.IsDestroyed));
        Assert.False(rig.Ui.isFinal);
        Assert.False(rig.Answer.ActiveSelf);
        Assert.True(rig.Free);
    }

    /// <summary>
    /// The limit is 3, so 2 stacked leaves room and 3 does not. The row with 7 shows that being
    /// past the limit also refuses, which a test for equality with 3 would miss, and the last row
    /// shows the unlimited flag overriding the same load.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(7, false, false)]
    [InlineData(7, true, true)]
    public void FullRoller_PassesOverAPiece_UnlessUnlimited(int stacked, bool infinity, bool taken)
    {
        var rig = PuzzleRig.Build(new ProgressionFixture());
        for (int i = 0; i < stacked; i++)
        {
            rig.Roller.particleList.Add(rig.F.World.CreateObject("Stacked"));
        }
        rig.Roller.isInfinity = infinity;
        rig.Take(0);
        Assert.Equal(taken, rig.F.Prefs.HasKey("0Fish"));
        // A piece that was passed over keeps its collider, so it can still be picked up once there
        // is room.
        Assert.Equal(!taken, rig.Pieces[0].GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void SomethingElseEnteringThePiece_TakesNothing()
    {
        var rig = PuzzleRig.Build(new ProgressionFixture());
        // Named like the player but without the roller's tag or component, so neither the name nor
        // merely having a collider is enough to take a piece.
        var stranger = rig.F.World.CreateObject("Player").AddComponent<BoxCollider>();
        rig.F.Trigger(rig.Pieces[0].GetComponent<PuzzleContacted>()!, TriggerPhase.Enter, stranger);
        Assert.False(rig.F.Prefs.HasKey("0Fish"));
    }

    [Fact]
    public void TwoPiecesWithinASecond_FirstLandsAtOnce_SecondRunsInFull()
    {
        var rig = PuzzleRig.Build(new ProgressionFixture());
        rig.Take(0);
        rig.F.Seconds(0.5f);
        // Half a second in, the first part is still on its way and not yet counted.
        Assert.Equal(0, rig.Ui.Counter);
        rig.Take(1);
        // Rises with no frame stepped in between: the second pickup finishes the first animation
        // on the spot. Its part must then sit exactly in slot 0, at zero offset and full scale,
        // while a new sequence runs for the second.
        Assert.Equal(1, rig.Ui.Counter);
        var first = rig.Slots[0].Transform.GetChild(0);
        Assert.Equal(Vector3.Zero, first.LocalPosition);
        Assert.Equal(1f, first.LocalScale.X, 3);
        Assert.True(rig.Ui.GetCurrentSequence().IsActive);

        // About 2.85 seconds after the second pickup the part is already counted, but its piece
        // still exists. The next 0.3 seconds carry it past 3.05, where the piece is destroyed.
        rig.F.Seconds(PartSeconds - 0.2f);
        Assert.Equal(2, rig.Ui.Counter);
        Assert.False(rig.Pieces[1].IsDestroyed);
        rig.F.Seconds(0.3f);
        Assert.True(rig.Pieces[1].IsDestroyed);
        Assert.False(rig.Pieces[0].GetComponent<BoxCollider>()!.Enabled);
        // Time for the panel to travel back to its resting anchor after the last of the two parts.
        rig.F.Seconds(0.6f);
        Assert.Equal(rig.Anchors[0].Transform, rig.Ui.puzzlePanel!.Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.Ui.puzzlePanel.Transform.LocalPosition);
    }

    /// <summary>
    /// A right answer pays 200, doubled to 400 by extra income. A wrong one pays nothing, with or
    /// without it.
    /// </summary>
    [Theory]
    [InlineData(true, false, 200)]
    [InlineData(true, true, 400)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 0)]
    public void Answer_PaysAbout3SecondsLaterWhenRight_AndFreesThePlayerOnlyThen(bool right, bool extraIncome, int paid)
    {
        // With four parts stored, taking part 4 completes the picture and leads to the question.
        var rig = PuzzleRig.Build(Found(0, 1, 2, 3));
        rig.Bank.isExtraIncome = extraIncome;
        rig.Take(4);
        rig.F.Seconds(PartSeconds + 0.1f);
        Assert.True(rig.Frozen);
        rig.F.Seconds(0.5f);
        Assert.True(rig.Frozen);

        rig.Setup.CheckAnswer(right);
        // The opposite answer follows before any frame has run and must be ignored. For right =
        // true the payment still arrives, and for right = false the late correct answer earns
        // nothing.
        rig.Setup.CheckAnswer(!right);
        rig.F.Step();
        Assert.True(rig.Answer.IsDestroyed);
        // The effect lasts 3 seconds for a right answer and 0.75 for a wrong one. The checks fall
        // about 0.1 seconds on either side of that moment, so paying or releasing the player too
        // early or too late fails.
        float effect = right ? 3f : 0.75f;
        rig.F.Seconds(effect - 0.1f);
        Assert.True(rig.Frozen);
        Assert.Equal(0, rig.Bank.money);
        rig.F.Seconds(0.2f);
        Assert.True(rig.Free);
        Assert.Equal(paid, rig.Bank.money);
        Assert.True(rig.Setup.puzzleParent!.IsDestroyed);
        // The list must hold exactly one sound, so the ignored second answer may not add its own.
        Assert.Equal(right ? [SoundId.Open] : [SoundId.Fail], rig.F.Audio.Played);
    }
}
