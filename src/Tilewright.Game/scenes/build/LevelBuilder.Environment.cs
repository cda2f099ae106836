/*
 * Builds the fixed surroundings of a level from its data: light, camera, ground, walls, props,
 * belts, pools and signs. The Build methods create scene objects and share two outputs: the
 * camera's follow component goes into _layout, and walls and solid props are added to _obstacles
 * for navigation. Belts and water get their motion from AnimateBelt and AnimateWater. Sign serves
 * the level's labels and also the booster pickups, which pass themselves as its parent.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private void BuildLightAndCamera()
    {
        var sun = _world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f), Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.6f;
        light.Ambient = new Color(158, 166, 190);

        var camObj = _world.CreateObject("Main Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = _level.Camera.FieldOfView;
        camera.BackgroundColor = ToColor(_level.Arena.SkyColor);
        var follow = camObj.AddComponent<CameraFollow>();
        follow.offset = _level.Camera.Offset;
        follow.lookAhead = _level.Camera.LookAhead;
        follow.smoothing = _level.Camera.Smoothing;
        // The camera starts at its offset from the player's start, so the view need not travel
        // there from the origin.
        camObj.Transform.Position = _level.Player.Start + _level.Camera.Offset;
        _layout.cameraFollow = follow;
    }

    private void BuildGround()
    {
        var size = _level.Arena.Size;
        var env = _world.CreateObject("Environment");
        // One grid repeat covers 2 units: a yard of 40 by 30 gets 20 by 15 repeats.
        var grid = new Material(TextureKind.Grid) { Name = "Ground", TextureTiling = size / 2f };
        Part("Ground", env, MeshKind.Plane, Vector3.Zero, new Vector3(size.X, 1f, size.Y), ToColor(_level.Arena.GroundColor), material: grid);
        // A thick rim under the ground so the yard reads as a raised island against the sky.
        Part("Rim", env, MeshKind.Box, new Vector3(0f, -0.6f, 0f), new Vector3(size.X + 1.2f, 1.18f, size.Y + 1.2f), ToColor(_level.Arena.EdgeColor));
        // The rim spans -0.01 to -1.19, just below the ground plane so the two do not flicker. The
        // base continues from -1.2 to -3.2 and is set in by 0.3 on each side.
        Part("Base", env, MeshKind.Box, new Vector3(0f, -2.2f, 0f), new Vector3(size.X + 0.6f, 2f, size.Y + 0.6f), ToColor(_level.Arena.EdgeColor).Scale(0.8f));
    }

    private void BuildWalls()
    {
        var walls = _world.CreateObject("Walls");
        for (int i = 0; i < _level.Walls.Count; i++)
        {
            var w = _level.Walls[i];
            var color = ToColor(w.Color);
            // The cap is a child and takes on the wall's scale, so 0.5 is the top edge and
            // dividing by the height keeps the cap 0.08 thick: for a wall 2 high, 0.04 times 2.
            // The height must not be zero.
            var wall = Part("Wall", walls, MeshKind.Box, w.Position, w.Size, color, new Vector3(0f, w.RotationY, 0f));
            wall.AddComponent<BoxCollider>();
            // A darker cap line along the top edge gives the wall some form under flat light.
            Part("Cap", wall, MeshKind.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.02f, 0.08f / w.Size.Y, 1.02f), color.Scale(0.85f));
            // The obstacle repeats the wall's position, size and turn, so navigation and collision
            // agree; change them together.
            _obstacles.Add(new NavObstacle(w.Position, w.Size, w.RotationY));
        }
    }

    private void BuildProps()
    {
        var props = _world.CreateObject("Props");
        for (int i = 0; i < _level.Props.Count; i++)
        {
            var p = _level.Props[i];
            // The mesh name must match a MeshKind member, including case; an unknown name throws
            // and stops the build.
            var mesh = Enum.Parse<MeshKind>(p.Mesh);
            var prop = Part(p.Mesh, props, mesh, p.Position, p.Size, ToColor(p.Color), new Vector3(0f, p.RotationY, 0f), shadow: true);
            if (p.Spin != Vector3.Zero)
            {
                Spin(prop, p.Spin, notForPlayer: true);
            }
            // A prop that is not solid gets neither collider nor obstacle, so it is scenery for
            // both physics and navigation.
            if (p.Solid)
            {
                prop.AddComponent<BoxCollider>();
                _obstacles.Add(new NavObstacle(p.Position, p.Size, p.RotationY));
            }
        }
    }

    private void BuildBelts()
    {
        for (int i = 0; i < _level.Belts.Count; i++)
        {
            var b = _level.Belts[i];
            var belt = Part("Belt", null, MeshKind.Belt, b.Position, b.Size, ToColor(b.Color), new Vector3(0f, b.RotationY, 0f));
            var renderer = belt.GetComponent<MeshRenderer>()!;
            // Slot 1 is the moving surface. Its stripes repeat once per unit of length, so a belt
            // 6 long shows 6, and belts of different lengths need their own material.
            renderer.SetMaterial(1, new Material(TextureKind.Stripes) { Name = "BeltSurface", TextureTiling = new Vector2(1f, b.Size.Z) });
            AnimateBelt(belt, b.Period);
        }
    }

    private void BuildWater()
    {
        for (int i = 0; i < _level.Water.Count; i++)
        {
            var w = _level.Water[i];
            var pool = Empty("Water", null, w.Position);
            // A sunken basin: the rim and a darker floor read as depth under the surface.
            Part("Basin", pool, MeshKind.Box, new Vector3(0f, -0.05f, 0f), new Vector3(w.Size.X + 0.6f, 0.14f, w.Size.Y + 0.6f), new Color(214, 226, 232));
            // The surface at 0.04 lies above the basin's top at 0.02, which shows as a border 0.3
            // wide. Waves repeat every 3 units, so a 9 by 6 pool gets 3 by 2.
            var surface = Part("Surface", pool, MeshKind.Plane, new Vector3(0f, 0.04f, 0f), new Vector3(w.Size.X, 1f, w.Size.Y), ToColor(w.Color),
                material: new Material(TextureKind.Waves) { Name = "Water", TextureTiling = w.Size / 3f, Emission = 0.15f });
            AnimateWater(surface, w.Period);
        }
    }

    private void BuildLabels()
    {
        for (int i = 0; i < _level.Labels.Count; i++)
        {
            var l = _level.Labels[i];
            Sign(l.Text, l.Position, l.Size, ToColor(l.Color), ToColor(l.Background));
        }
    }

    /// <summary>A board on a post that faces the camera, with its text kept over it on the canvas.</summary>
    private GameObject Sign(string text, Vector3 position, float letterHeight, Color textColor, Color background, GameObject? parent = null)
    {
        var sign = Empty("Sign " + text, parent, position);
        // The width is estimated from the character count plus a margin: "x2 CASH" at height 0.5
        // gives 0.5 * (0.62 * 7 + 0.8) = 2.57.
        float width = letterHeight * (0.62f * text.Length + 0.8f);
        var board = Part("Board", sign, MeshKind.Box, Vector3.Zero, new Vector3(width, letterHeight * 1.35f, 0.1f), background, shadow: false);
        // The post runs from the board's centre down by position.Y, so its foot is at height zero
        // of the parent, or of the world without one.
        Part("Post", sign, MeshKind.Box, new Vector3(0f, -position.Y / 2f, 0.08f), new Vector3(0.12f, position.Y, 0.12f), new Color(120, 126, 140));
        // Only the board turns to the camera; the post keeps its place.
        FaceCamera(board);
        sign.AddComponent<Bob>().height = 0.08f;
        // About 90 canvas pixels per world unit at the usual camera distance.
        var label = _world.CreateText("Sign " + text, _worldLabels, text, 90f * letterHeight, textColor);
        label.effect = TextEffect.Shadow;
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(900f, 140f), new Vector2(0.5f, 0.5f));
        // The text lives under the canvas, not under the sign, so this component is the link
        // between the two.
        var world = sign.AddComponent<WorldLabel>();
        world.label = label.RectTransform;
        return sign;
    }
}
