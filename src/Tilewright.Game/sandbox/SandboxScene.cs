/*
 * Builds the sandbox as an iterator: each yield hands back a rising progress value, from 0.1 to 1,
 * and the work after it runs only when the caller asks for the next one. Ground and walls come
 * first, then the piece groups, the player and the floaters. The camera and the HUD follow the
 * player because they take references from it. The grid constants drive the layout through
 * PieceCount and HalfExtent, so changing one resizes the ground, walls and floater spread
 * together.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Sandbox;

/// <summary>
/// The engine's proving ground at full size: 5,000 trigger pieces in groups, a joystick-driven
/// player walled in, a scraper volume that lifts and tints what it touches, a HUD and 2,000
/// objects moving under tweens. Built in chunks so an asynchronous load shows real progress.
/// </summary>
public sealed class SandboxScene : ISceneSource
{
    public const string SceneName = "Sandbox";
    /// <summary>
    /// SandboxScraper reacts only to objects carrying this tag and takes it off at the first touch,
    /// which is what keeps a piece from being counted twice.
    /// </summary>
    public const string PieceTag = "SandboxPiece";
    public const int GroupsX = 10;
    public const int GroupsZ = 5;
    public const int PiecesPerGroupSide = 10;
    public const float Spacing = 0.8f;
    public const int FloaterCount = 2000;

    private static readonly Color[] GroupColors =
    [
        new(238, 196, 120), new(214, 170, 110), new(232, 214, 160), new(200, 160, 120), new(244, 206, 150),
    ];

    public string Name => SceneName;

    /// <summary>
    /// 10 * 5 groups of 10 * 10 pieces make 5000. The scraper gets this as its total, so it has to
    /// match what BuildGroup creates or the HUD bar fills wrongly.
    /// </summary>
    public static int PieceCount => GroupsX * GroupsZ * PiecesPerGroupSide * PiecesPerGroupSide;

    /// <summary>
    /// Half the piece field plus a margin of 3: X is 10 * 10 * 0.8 / 2 + 3 = 43, and Y, which holds
    /// the extent along Z, is 5 * 10 * 0.8 / 2 + 3 = 23.
    /// </summary>
    public static Vector2 HalfExtent => new(GroupsX * PiecesPerGroupSide * Spacing / 2f + 3f, GroupsZ * PiecesPerGroupSide * Spacing / 2f + 3f);

    public IEnumerable<float> Build(World world)
    {
        var light = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(55f, 35f, 0f);

        var ground = world.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshKind.Plane;
        groundRenderer.Color = new Color(120, 190, 110);
        var half = HalfExtent;
        ground.Transform.LocalScale = new Vector3(half.X * 2f + 8f, 1f, half.Y * 2f + 8f);

        BuildWalls(world, half);
        yield return 0.1f;

        var floor = world.CreateObject("Floor");
        // One generator, seeded from the world's own, serves the piece shades and then the
        // floaters, so an extra draw in BuildGroup shifts the values that follow it.
        var random = new Random(world.Random.Next());
        int groups = GroupsX * GroupsZ;
        for (int g = 0; g < groups; g++)
        {
            BuildGroup(world, floor, g, random);
            // Pauses after every tenth group, or 1000 pieces: g = 9 yields 0.1 + 0.6 * 10 / 50 =
            // 0.22 and g = 49 yields 0.7, still below the 0.75 reported after the player.
            if (g % 10 == 9)
            {
                yield return 0.1f + 0.6f * (g + 1) / groups;
            }
        }

        var player = BuildPlayer(world);
        yield return 0.75f;

        BuildFloaters(world, random);
        yield return 0.9f;

        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var follow = camera.AddComponent<CameraFollow>();
        follow.target = player.Transform;

        SandboxHud.Build(world, player.GetComponent<SandboxScraperLink>()!.scraper!);
        yield return 1f;
    }

    /// <summary>
    /// The two walls along X are 87 long and so reach the outer faces of the 1-thick side walls at
    /// 43.5, which closes the corners. A centre at 0.75 with a height of 1.5 puts the base at 0.
    /// </summary>
    private static void BuildWalls(World world, Vector2 half)
    {
        var walls = world.CreateObject("Walls");
        (Vector3 Pos, Vector3 Size)[] sides =
        [
            (new Vector3(0, 0.75f, half.Y), new Vector3(half.X * 2f + 1f, 1.5f, 1f)),
            (new Vector3(0, 0.75f, -half.Y), new Vector3(half.X * 2f + 1f, 1.5f, 1f)),
            (new Vector3(half.X, 0.75f, 0), new Vector3(1f, 1.5f, half.Y * 2f)),
            (new Vector3(-half.X, 0.75f, 0), new Vector3(1f, 1.5f, half.Y * 2f)),
        ];
        foreach (var (pos, size) in sides)
        {
            var wall = world.CreateObject("Wall", walls);
            wall.Transform.LocalPosition = pos;
            wall.Transform.LocalScale = size;
            var r = wall.AddComponent<MeshRenderer>();
            r.Mesh = MeshKind.Box;
            r.Color = new Color(236, 110, 90);
            wall.AddComponent<BoxCollider>();
        }
    }

    private static void BuildGroup(World world, GameObject floor, int index, Random random)
    {
        var group = world.CreateObject($"Group{index}", floor);
        // Groups are numbered along X first: index 23 is column 3 of row 2.
        int gx = index % GroupsX;
        int gz = index / GroupsX;
        float side = PiecesPerGroupSide * Spacing;
        // The group's origin is its first piece, not its middle, so half a spacing is added to
        // centre the field: along X the pieces run from -39.6 to 39.6.
        group.Transform.LocalPosition = new Vector3(
            (gx - GroupsX / 2f) * side + Spacing / 2f,
            0f,
            (gz - GroupsZ / 2f) * side + Spacing / 2f);
        var baseColor = GroupColors[index % GroupColors.Length];
        for (int z = 0; z < PiecesPerGroupSide; z++)
        {
            for (int x = 0; x < PiecesPerGroupSide; x++)
            {
                var piece = world.CreateObject("Piece", group);
                piece.Tag = PieceTag;
                // The height of 0.06 is half the 0.12 thickness, so pieces rest on y = 0; scaling
                // to 0.92 of the spacing leaves a gap of 0.064 between neighbours.
                piece.Transform.LocalPosition = new Vector3(x * Spacing, 0.06f, z * Spacing);
                piece.Transform.LocalScale = new Vector3(Spacing * 0.92f, 0.12f, Spacing * 0.92f);
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = MeshKind.Box;
                // The shade runs from 0.9 to 1.1, and a bright channel can pass full: 244 / 255 *
                // 1.1 is about 1.05, hence the cap at 1 below.
                float shade = 0.9f + 0.2f * (float)random.NextDouble();
                r.Color = Color.FromFloats(Math.Min(1f, baseColor.RF * shade), Math.Min(1f, baseColor.GF * shade), Math.Min(1f, baseColor.BF * shade));
                piece.AddComponent<BoxCollider>().isTrigger = true;
            }
        }
    }

    private static GameObject BuildPlayer(World world)
    {
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        // This gives z = -14, 9 units in from the wall's centre line and already over the pieces,
        // which begin near -20.
        player.Transform.Position = new Vector3(0f, 0f, -HalfExtent.Y + 9f);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.6f;
        controller.Height = 1.4f;
        controller.Center = new Vector3(0f, 0.7f, 0f);

        var body = world.CreateObject("Body", player);
        body.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        body.Transform.LocalScale = new Vector3(1.1f, 0.7f, 1.3f);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = MeshKind.Box;
        bodyRenderer.Color = new Color(60, 120, 230);
        bodyRenderer.CastShadow = true;

        var scraperObject = world.CreateObject("Scraper", player);
        // As a child of the player the volume moves and turns with it. It spans y from 0 to 0.6,
        // enough to overlap the flat pieces.
        scraperObject.Transform.LocalPosition = new Vector3(0f, 0.3f, 1.1f);
        var scraperVolume = scraperObject.AddComponent<BoxCollider>();
        scraperVolume.isTrigger = true;
        scraperVolume.Size = new Vector3(1.8f, 0.6f, 0.8f);
        var blade = world.CreateObject("Blade", scraperObject);
        blade.Transform.LocalScale = new Vector3(1.8f, 0.25f, 0.25f);
        var bladeRenderer = blade.AddComponent<MeshRenderer>();
        bladeRenderer.Mesh = MeshKind.Cylinder;
        bladeRenderer.Color = new Color(250, 200, 60);
        blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var scraper = scraperObject.AddComponent<SandboxScraper>();
        scraper.totalPieces = PieceCount;

        var driver = player.AddComponent<SandboxDriver>();
        driver.controller = controller;
        // The scraper sits on a child object, so Build reaches it through this link when it makes
        // the HUD, and relies on it being set.
        player.AddComponent<SandboxScraperLink>().scraper = scraper;
        return player;
    }

    private static void BuildFloaters(World world, Random random)
    {
        var root = world.CreateObject("Floaters");
        var half = HalfExtent;
        for (int i = 0; i < FloaterCount; i++)
        {
            var floater = world.CreateObject("Floater", root);
            // Spreads the floaters over the walled area, x within 43 and z within 23 of the
            // centre, at heights from 2.5 to 5.5.
            floater.Transform.LocalPosition = new Vector3(
                (float)(random.NextDouble() * 2 - 1) * half.X,
                2.5f + (float)random.NextDouble() * 3f,
                (float)(random.NextDouble() * 2 - 1) * half.Y);
            floater.Transform.LocalScale = new Vector3(0.25f);
            var r = floater.AddComponent<MeshRenderer>();
            r.Mesh = MeshKind.Sphere;
            r.Color = Color.Lerp(Color.Pink, Color.Teal, (float)random.NextDouble());
            // A fraction of one period, from 0 up to 1, which SandboxFloater turns into a start
            // delay of up to 1.6 s so the floaters don't bob in step.
            floater.AddComponent<SandboxFloater>().phase = (float)random.NextDouble();
        }
    }
}
