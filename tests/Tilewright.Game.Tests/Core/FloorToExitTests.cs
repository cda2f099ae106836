/*
 * Drives one complete level through the engine's own collision handling instead of calling the
 * components directly. A player with a roller in front runs along a line of floor pieces, picks
 * them up, and stops inside a shredder that turns the load into money. Emptying the roller must in
 * turn clear the floor list, fill the bar, switch the exit on and store one key per piece. The
 * scene is built inside the load callback, and the test then steers only through the input axis
 * and stepped frames.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>The whole path of a piece with real colliders: floor, stack, shredder, cleared, exit.</summary>
[Collection(CoreCollection.Name)]
public class FloorToExitTests
{
    [Fact]
    public void DrivingOverPieces_AndParkingInTheShredder_ClearsThemAndOpensTheExit()
    {
        var f = new CoreFixture();
        const int Count = 61;
        // These are filled in by the load callback, which is why they start as null and are read
        // with a null-forgiving mark afterwards.
        PlayerMove? player = null;
        RollerCollectManager? roller = null;
        ScrapeFloorsManager? floors = null;
        MoneyBankManager? bank = null;
        Image? bar = null;
        GameObject? exit = null;
        ShredderCollectManager? shredder = null;
        f.Load(w =>
        {
            var sound = w.CreateObject("sound").AddComponent<SoundPlay>();
            bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            bar = w.CreateObject("bar").AddComponent<Image>();
            bar.fillAmount = 0f;
            exit = w.CreateObject("exit");
            // The exit starts switched off so that finding it active at the end proves that the
            // cleared floor opened it.
            exit.SetActive(false);
            var stick = w.CreateObject("joystick").AddComponent<Joystick>();

            var playerObj = w.CreateObject("player");
            playerObj.Tag = "Player";
            var controller = playerObj.AddComponent<CharacterController>();
            player = playerObj.AddComponent<PlayerMove>();
            player.mSpeed = 10f;
            player.characterController = controller;
            player.joystick = stick;
            playerObj.AddComponent<PlayerRotate>().joystick = stick;

            var rollerObj = w.CreateObject("roller", playerObj);
            rollerObj.Tag = "CollectRoller";
            // The roller's box is one unit deep and centred one unit ahead, so it reaches from 0.5
            // to 1.5 in front of the player.
            rollerObj.Transform.LocalPosition = new Vector3(0, 0, 1);
            var volume = rollerObj.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.Size = new Vector3(1.5f, 1f, 1f);
            roller = rollerObj.AddComponent<RollerCollectManager>();
            roller.sound = sound;
            roller.particleParent = w.CreateObject("stack", rollerObj);
            roller.addY = 0.1f;
            // The capacity is above the 61 pieces, so a full roller can never leave pieces on the
            // floor and spoil the totals.
            roller.maxCollect = 100;

            var root = w.CreateObject("floor");
            var group = w.CreateObject("group", root);
            var pieces = new List<GameObject>();
            for (int i = 0; i < Count; i++)
            {
                var piece = w.CreateObject("piece", group);
                piece.Tag = "BrokeFloor";
                // Pieces stand 0.25 apart from z = 3 to z = 3 + 0.25 * 60 = 18, which leaves a gap
                // before the shredder's volume begins at z = 25.
                piece.Transform.Position = new Vector3(0, 0, 3 + 0.25f * i);
                var box = piece.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.Size = new Vector3(0.5f, 0.2f, 0.2f);
                // Only the prefix is given here; the stored keys counted at the end read Tile_1_
                // and the index, as no level is stored.
                piece.AddComponent<ParticleBeforeCollected>()._name = "Tile";
                pieces.Add(piece);
            }
            floors = root.AddComponent<ScrapeFloorsManager>();
            floors.particles = pieces;
            floors.bar = bar;
            floors.nextLevelObject = exit;
            roller.scrapeFloors = floors;

            var shredderObj = w.CreateObject("shredder");
            shredderObj.Transform.Position = new Vector3(0, 0, 27);
            var shredderVolume = shredderObj.AddComponent<BoxCollider>();
            shredderVolume.isTrigger = true;
            shredderVolume.Size = new Vector3(4, 2, 4);
            shredder = shredderObj.AddComponent<ShredderCollectManager>();
            shredder.inParent = w.CreateObject("landing", shredderObj);
            shredder.moneyBank = bank;
        });
        f.Step();

        f.World.Input.MoveAxis = new Vector2(0, 1);
        int frames = 0;
        // The roller's front edge meets the shredder when the player is near z = 23.5. The limit
        // of 400 frames ends the loop if that never happens, and the assertion below then fails
        // with a readable message.
        while (!roller!.isExchanging && frames++ < 400)
        {
            f.Step();
        }
        // Letting go of the input parks the roller inside the volume, so the exchange can run to
        // its end.
        f.World.Input.MoveAxis = Vector2.Zero;
        Assert.True(roller.isExchanging, "the loaded roller never entered the shredder");
        // Up to three pieces may be missing from the stack at this moment; the bank total below
        // shows that all 61 are still paid for.
        Assert.InRange(roller.particleList.Count, Count - 3, Count);
        Assert.False(exit!.ActiveSelf);

        f.Step(150);
        Assert.Empty(roller.particleList);
        Assert.Equal(Count, bank!.money);
        Assert.Empty(floors!.particles);
        Assert.Equal(1f, bar!.fillAmount.Value, 4);
        Assert.True(exit.ActiveSelf);
        // No routine may outlive the exchange, or it could still act on a roller that has
        // finished.
        Assert.Equal(0, f.World.Routines.Count);
        Assert.False(roller.isExchanging);
        Assert.Equal(Count, f.Prefs.Snapshot().Count(e => e.Key.StartsWith("Tile_1_", StringComparison.Ordinal)));
    }
}
