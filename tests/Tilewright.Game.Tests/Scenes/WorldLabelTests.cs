/*
 * Checks text labels that hang on signs in the world but are drawn on a canvas. The first class
 * builds a small scene with a camera, a sign and its board, then puts walls in the world or panels
 * on the HUD and reads the label's alpha, active state, place and scale after some steps. The
 * second drives through real levels at several window shapes and collects each overlap between a
 * showing sign and the buttons or title.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class WorldLabelTests
{
    /// <summary>
    /// Shared by the rig, which puts the sign here, and by the tests, which project the same point
    /// to find it on the canvas.
    /// </summary>
    private static readonly Vector3 SignAt = new(0f, 2f, 0f);

    /// <summary>A camera behind and above a sign with its board, the label on the world-signs canvas.</summary>
    private sealed class SignRig
    {
        public WorldLabel Follow = null!;
        public Text Label = null!;
        public GameObject Hud = null!;

        /// <summary>
        /// The fields above are filled only when the scene is built, so read them after the load.
        /// The extra step runs last and can already use them.
        /// </summary>
        public DelegateScene Scene(Action<World, SignRig>? extra = null) => new("signs", w =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 8f, -10f);
            cam.Transform.LookAt(SignAt);
            var signs = w.LayerCanvas("WorldSigns", UiLayer.WorldSigns).GameObject;
            Hud = w.LayerCanvas("HUD", UiLayer.Hud).GameObject;
            var sign = w.CreateObject("Sign");
            sign.Transform.Position = SignAt;
            var board = w.CreateObject("Board", sign);
            board.Transform.LookAt(cam.Transform.Position);
            Label = w.Label("Sign SHREDDER", signs, "SHREDDER", 54f, Color.White);
            // The label starts at the canvas corner with its pivot in the middle, so its anchored
            // position compares directly with a projected point, and a label nobody has placed yet
            // gives itself away.
            Label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(900f, 140f), new Vector2(0.5f, 0.5f));
            Follow = sign.AddComponent<WorldLabel>();
            Follow.label = Label.RectTransform;
            Follow.board = board.Transform;
            Follow.boardSize = new Vector2(3.5f, 0.8f);
            extra?.Invoke(w, this);
        });
    }

    /// <summary>
    /// Hands back the collider so that a case can turn the same wall into a trigger.
    /// </summary>
    private static BoxCollider Wall(World w, Vector3 at, Vector3 size)
    {
        var wall = w.CreateObject("Wall");
        wall.Transform.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The panel is centred on the given canvas point. Call it after the load, as the HUD object
    /// doesn't exist before.
    /// </summary>
    private static Image HudPanel(World w, SignRig rig, Vector2 at, Vector2 size, byte alpha = 255)
    {
        var panel = w.Decoration("Panel", rig.Hud, null, new Color(40, 40, 60, alpha), size);
        panel.RectTransform.Place(Vector2.Zero, at, size, new Vector2(0.5f, 0.5f));
        return panel;
    }

    /// <summary>
    /// Needs a loaded scene with its main camera, and fails the test if the sign isn't in front of
    /// it.
    /// </summary>
    private static Vector2 SignOnCanvas(World w)
    {
        Assert.True(Camera.Main(w)!.WorldToCanvas(SignAt, w.Ui.CanvasSize, out var at));
        return at;
    }

    /// <summary>
    /// Each name picks a branch in one of the two switches of the test below. A name found in
    /// neither leaves the scene bare, which "nothing in the way" does on purpose.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "nothing in the way", true },
        { "wall between camera and sign", false },
        { "wall hiding one end of the board", false },
        { "wall behind the sign", true },
        { "trigger between camera and sign", true },
        { "HUD panel over the board", false },
        { "invisible press catcher over the board", true },
        { "HUD panel elsewhere", true },
        { "HUD panel scaled to nothing over the board", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sign_shows_unless_the_scene_hides_it_or_the_hud_covers_it(string situation, bool shown)
    {
        using var f = new LevelFixture();
        var rig = new SignRig();
        f.Load(rig.Scene((w, r) =>
        {
            // The camera looks from (0, 8, -10): half way there the ray passes about (0, 5, -5).
            switch (situation)
            {
                case "wall between camera and sign":
                    Wall(w, new Vector3(0f, 5f, -5f), new Vector3(6f, 2f, 1f));
                    break;
                case "wall hiding one end of the board":
                    // This wall spans x -1.9 to -1.3. The board, 3.5 wide, ends at x -1.75, so
                    // that end is hidden while the middle stays clear: looking at the centre alone
                    // would wrongly show the sign.
                    Wall(w, new Vector3(-1.6f, 2f, -1f), new Vector3(0.6f, 1f, 0.4f));
                    break;
                case "wall behind the sign":
                    Wall(w, new Vector3(0f, 2f, 3f), new Vector3(6f, 4f, 1f));
                    break;
                case "trigger between camera and sign":
                    // The same box as in the first case, so the trigger flag alone makes the
                    // difference.
                    Wall(w, new Vector3(0f, 5f, -5f), new Vector3(6f, 2f, 1f)).isTrigger = true;
                    break;
            }
        }));
        // Walls go in while the scene is built, but panels have to wait until here, because their
        // place comes from projecting the sign through the loaded camera.
        var at = SignOnCanvas(f.World);
        switch (situation)
        {
            case "HUD panel over the board":
                // Measured from the sign's centre, the panel reaches from -20 to 140 in x and from
                // -40 to 80 in y, so a partial cover is enough to hide the sign.
                HudPanel(f.World, rig, at + new Vector2(60f, 20f), new Vector2(160f, 120f));
                break;
            case "invisible press catcher over the board":
                HudPanel(f.World, rig, at, new Vector2(400f, 200f), alpha: 0);
                break;
            case "HUD panel elsewhere":
                HudPanel(f.World, rig, at + new Vector2(0f, 400f), new Vector2(400f, 200f));
                break;
            case "HUD panel scaled to nothing over the board":
                // The panel stays active and opaque; only its size on the canvas is gone.
                HudPanel(f.World, rig, at, new Vector2(400f, 200f)).Transform.LocalScale = Vector3.Zero;
                break;
        }
        // Long enough for a fade to finish, so the alpha can be compared with exactly 0 or 1.
        f.Step(20);
        Assert.Equal(shown ? 1f : 0f, rig.Follow.Alpha);
        Assert.Equal(shown, rig.Label.GameObject.ActiveSelf);
        Assert.Equal(shown ? 255 : 0, rig.Label.color.A);
    }

    [Fact]
    public void A_covered_sign_fades_out_and_back_in_when_the_cover_goes()
    {
        using var f = new LevelFixture();
        var rig = new SignRig();
        f.Load(rig.Scene());
        var panel = HudPanel(f.World, rig, SignOnCanvas(f.World), new Vector2(300f, 200f));
        f.Step();
        float first = rig.Follow.Alpha;
        Assert.InRange(first, 0.01f, 0.99f); // part way: a fade, not a cut
        f.Step(20);
        Assert.Equal(0f, rig.Follow.Alpha);
        panel.GameObject.SetActive(false);
        f.Step(20);
        Assert.Equal(1f, rig.Follow.Alpha);
        Assert.Equal(255, rig.Label.color.A);
    }

    [Fact]
    public void A_label_is_placed_when_its_scene_loads_and_lies_on_its_board_reading_left_to_right()
    {
        using var f = new LevelFixture();
        var rig = new SignRig();
        f.World.Scenes.Add(rig.Scene());
        // The added scene has the last index. The zero-length step that follows carries out the
        // load without letting game time pass, so the first checks see the label as the load left
        // it.
        f.World.Scenes.LoadScene(f.World.Scenes.SceneCount - 1);
        f.World.Step(0f);
        // Loaded, not yet stepped: already over its sign, never at the canvas corner.
        Assert.True(rig.Label.GameObject.ActiveSelf);
        Assert.Equal(SignOnCanvas(f.World), rig.Label.RectTransform.AnchoredPosition);
        f.Step();
        Assert.True(rig.Label.GameObject.ActiveSelf);

        var cam = Camera.Main(f.World)!;
        // Half the board's width of 3.5, so the two points projected below are its left and right
        // ends.
        var right = rig.Follow.board!.Right * 1.75f;
        Assert.True(cam.WorldToCanvas(SignAt - right, f.World.Ui.CanvasSize, out var a));
        Assert.True(cam.WorldToCanvas(SignAt + right, f.World.Ui.CanvasSize, out var b));
        float seen = Vector2.Distance(a, b);
        var scale = rig.Label.Transform.LocalScale;
        // The board's width in design units maps onto its width as seen. If it's seen 350 canvas
        // units wide, the scale is 100 divided by DesignUnitsPerWorldUnit.
        Assert.Equal(seen / (3.5f * WorldLabel.DesignUnitsPerWorldUnit), scale.X, 3);
        Assert.True(scale.X > 0f && scale.Y > 0f, "mirrored text");
        float turn = rig.Label.Transform.LocalEulerAngles.Z;
        // Brings the angle into -180 to 180, so a slight turn the other way isn't taken for a
        // large one: 350 becomes 890, then 170, then -10. Beyond 90 either way the text would
        // stand on its head.
        turn = (turn + 540f) % 360f - 180f;
        Assert.InRange(turn, -90f, 90f);
        Assert.Equal(seen, rig.Follow.CoverRect.Width, 1);
    }
}

/// <summary>The real levels at the window shapes where signs met the side buttons: a sign that shows keeps off them.</summary>
public class LevelSignTests
{
    [Theory]
    [InlineData("Level2", 1280, 720)]
    [InlineData("Level2", 1920, 1080)]
    [InlineData("Level2", 800, 600)]
    [InlineData("Level2", 2560, 1080)]
    [InlineData("Level7", 1280, 720)]
    [InlineData("Level7", 1920, 1080)]
    [InlineData("Level7", 540, 960)]
    public void No_sign_that_shows_lies_under_the_shop_or_settings_button_or_the_title(string scene, int width, int height)
    {
        using var f = new LevelFixture();
        f.Prefs.SetString("SpinWheel1", "Token");
        f.Prefs.SetString("Guide", "OK");
        f.World.Ui.FitToWindow(new Vector2(width, height));
        f.Load(f.World.Scenes.IndexOf(scene));
        var layout = f.Layout;
        Button[] buttons = [layout.shopButton!, layout.settingsButton!];
        var labels = new List<WorldLabel>();
        f.World.FindObjectsOfType(labels);
        // Labels without a board are left out; the check after it keeps the test from passing on a
        // level with no signs.
        var signs = labels.Where(l => l.board is not null).ToList();
        Assert.NotEmpty(signs);
        // Drive up the level a little at a time: the signs pass under the buttons' corners on the way.
        var player = layout.player!;
        // The side buttons slide in at the start.
        f.Step(60);
        var problems = new List<string>();
        int shown = 0;
        for (int i = 0; i < 16; i++)
        {
            // Sixteen moves of 2 units take the player 32 units up the level.
            player.Transform.Position += new Vector3(0f, 0f, 2f);
            // The view stands still for longer than a fade: what overlaps now has had time to go.
            layout.cameraFollow!.Snap();
            f.Step(12);
            // A sign still part way through a fade counts as showing.
            foreach (var sign in signs.Where(s => s.Alpha > 0f))
            {
                shown++;
                foreach (var rect in buttons.Select(b => b.GetComponent<RectTransform>()!.GetCanvasRect()).Append(layout.exitManager!.levelText!.RectTransform.GetCanvasRect()))
                {
                    var r = sign.CoverRect;
                    // Both axes must overlap, and the compares are strict, so boxes that only
                    // touch are accepted.
                    if (r.X < rect.XMax && rect.X < r.XMax && r.Y < rect.YMax && rect.Y < r.YMax)
                    {
                        problems.Add($"step {i}: {sign.label!.GetComponent<Text>()!.text} at {r} under {rect}");
                    }
                }
            }
        }
        // Without this, a level whose signs stay hidden throughout would pass with nothing
        // checked.
        Assert.True(shown > 0, "no sign ever showed");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
