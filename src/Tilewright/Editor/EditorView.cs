using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tilewright.Engine;
using Tilewright.Game.Editor;
using Tilewright.Game.Scenes;

namespace Tilewright.Editor;

/// <summary>
/// The level editor in the game's window: the level drawn as the game draws it under a free
/// camera, the selection and the problems marked on it, the side panel, and the keys and mouse
/// turned into the editor model's operations (<see cref="LevelEditor"/>: every change goes
/// through it, so what the window does is what the headless tests do). A playtest plays the
/// edited level in the same world and comes back to the editor, selection kept.
/// </summary>
internal sealed class EditorView
{
    public const int EditorSceneIndex = 0;
    public const int PlaytestSceneIndex = 1;

    /// <summary>Degrees a rotate key turns the selection.</summary>
    public const float RotateStep = 15f;

    /// <summary>Canvas units within which a press grabs a handle.</summary>
    public const float HandleReach = 48f;

    private readonly EditorInput _input;
    private readonly PlaytestScene _playtest = new();
    private LevelDefinition? _lastGood;
    private bool _overwriteArmed;
    private Drag _drag;
    private Handle? _handles;

    public EditorView(World world, LevelEditor editor, LevelFileSaver saver, MemoryPreferenceStore prefs, EditorInput input)
    {
        World = world;
        Editor = editor;
        Saver = saver;
        Prefs = prefs;
        _input = input;
        _lastGood = editor.Document.BestEffortLevel();
        world.Scenes.Add(new EditorScene(this));
        world.Scenes.Add(_playtest);
        editor.Changed += Rebuild;
        // Searches do not see a scene while it is built: the level's screens are hidden once it is in.
        world.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex == EditorSceneIndex && !Playtesting)
            {
                SceneBuilt();
            }
            else if (scene.BuildIndex == PlaytestSceneIndex && Playtesting && !_playtest.Ended)
            {
                EditorPanel.PlaytestNotice(this);
            }
        };
        _frameOnBuild = true;
        int problems = editor.Document.Problems.Count;
        Status = problems == 0 ? "Press F1 for the shortcuts." : $"{problems} {(problems == 1 ? "problem" : "problems")}: listed below and marked in red.";
    }

    public World World { get; }

    public LevelEditor Editor { get; }

    public LevelFileSaver Saver { get; }

    public MemoryPreferenceStore Prefs { get; }

    public OrbitCamera Camera { get; } = new();

    /// <summary>The displayed level the view lays the level at and a playtest starts at.</summary>
    public int ShownLevel { get; private set; } = 1;

    public bool Snap { get; private set; } = true;

    public bool HelpShown { get; set; }

    public bool Playtesting { get; private set; }

    /// <summary>The field being typed into, and what was typed.</summary>
    public string? EditingField { get; private set; }

    public string Buffer { get; private set; } = "";

    public string Status { get; private set; }

    /// <summary>First field row the panel shows (the list scrolls).</summary>
    public int FieldScroll { get; set; }

    /// <summary>The level the view draws: the tree as it is, else without the items in trouble, else the last one that loaded.</summary>
    public LevelDefinition? Preview => _lastGood;

    private enum DragKind
    {
        None,
        Move,
        SizeX,
        SizeZ,
        SizeXZ,
    }

    private readonly record struct Drag(DragKind Kind, ItemRef Item, Vector2 From, Vector2 To);

    /// <summary>The handles of the selection as they are drawn: world places and what each resizes.</summary>
    private sealed record Handle(ItemRef Item, (Vector3 At, DragKind Kind)[] Points);

    public void Start()
    {
        // The panel's rows and the help's card are cut for the window's shape: a new shape builds them anew.
        World.Ui.ShapeChanged += RefreshOverlay;
        World.Scenes.LoadScene(EditorSceneIndex);
    }

    /// <summary>The ghost offset of a drag in progress, for the markers; zero otherwise.</summary>
    public (ItemRef? Item, Vector2 Move, Vector2 Grow) DragPreview => _drag.Kind switch
    {
        DragKind.Move => (_drag.Item, _drag.To - _drag.From, Vector2.Zero),
        DragKind.None => (null, Vector2.Zero, Vector2.Zero),
        _ => (_drag.Item, Vector2.Zero, GrowOf(_drag)),
    };

    public void BeforeFrame()
    {
        if (Playtesting)
        {
            if (_input.Pressed(KeyboardKey.Escape))
            {
                EndPlaytest("Playtest left with Escape.");
            }
            return;
        }
        if (EditingField is not null)
        {
            TypeInto();
            return;
        }
        Keys();
        Mouse();
        ApplyCamera();
    }

    public void AfterFrame()
    {
        if (Playtesting && _playtest.Ended)
        {
            EndPlaytest("The playtest reached the exit.");
        }
    }

    /// <summary>Starts typing into a field of the selection (the panel's rows call this).</summary>
    public void BeginEdit(EditorField field)
    {
        EditingField = field.Path;
        Buffer = field.Kind == "text" && field.Value.StartsWith('"') && field.Value.EndsWith('"') && field.Value.Length >= 2
            ? field.Value[1..^1]
            : field.Value;
        RefreshOverlay();
    }

    public void Select(ItemRef? item)
    {
        Editor.Select(item);
        FieldScroll = 0;
        _overwriteArmed = false;
        RefreshOverlay();
    }

    public void Save()
    {
        var (outcome, error) = Saver.Save(Editor.Document.Text, overwrite: _overwriteArmed);
        switch (outcome)
        {
            case SaveOutcome.Saved:
                _overwriteArmed = false;
                Editor.Saved();
                int n = Editor.Document.Problems.Count;
                Status = n == 0
                    ? $"Saved {Saver.Path}."
                    : $"Saved with {n} problems: the game refuses the file until they are fixed.";
                break;
            case SaveOutcome.ChangedOnDisk:
                _overwriteArmed = true;
                Status = $"{error}. Save again (Ctrl+S) to overwrite it, or Escape to keep it.";
                break;
            default:
                Status = error ?? "Not saved.";
                break;
        }
        RefreshOverlay();
    }

    public void Undo() => Report(Editor.Undo(), "Undone.", "Nothing to undo.");

    public void Redo() => Report(Editor.Redo(), "Redone.", "Nothing to redo.");

    public void StartPlaytest()
    {
        if (Editor.Document.Level is not { } level)
        {
            Status = "Fix the problems before a playtest: the game would refuse this level.";
            RefreshOverlay();
            return;
        }
        Prefs.DeleteAll();
        LevelTimePrediction.Prepare(Prefs, level, ShownLevel, LevelTimePrediction.SteadyAt(ShownLevel));
        _playtest.Level = new LevelScene(Editor.Document.FileName, new LevelLoadResult(level, null));
        World.Time.TimeScale = 1f;
        Playtesting = true;
        _drag = default;
        World.Scenes.LoadScene(PlaytestSceneIndex);
    }

    public void ChangeShownLevel(int by)
    {
        ShownLevel = Math.Clamp(ShownLevel + by, 1, 9999);
        Rebuild();
    }

    private void EndPlaytest(string why)
    {
        Playtesting = false;
        Status = why + " Back in the editor.";
        Rebuild();
    }

    private void Report(bool done, string yes, string no)
    {
        Status = done ? yes : no;
        if (!done)
        {
            RefreshOverlay();
        }
    }

    private void Rebuild()
    {
        _lastGood = Editor.Document.BestEffortLevel() ?? _lastGood;
        World.Scenes.LoadScene(EditorSceneIndex);
    }

    /// <summary>Redraws the markers and the panel without building the level again (a selection, a status).</summary>
    public void RefreshOverlay()
    {
        if (!Playtesting && !World.Scenes.IsLoading)
        {
            EditorOverlay.Refresh(this);
        }
    }

    /// <summary>Called by the editor scene once the level is built: the camera is the view's, the game's screens are hidden.</summary>
    internal void SceneBuilt()
    {
        var canvases = new List<Canvas>();
        World.FindObjectsOfType(canvases);
        foreach (var canvas in canvases)
        {
            // The level's signs stay: they are part of what the file holds.
            if (canvas.GameObject.Name != "WorldSigns")
            {
                canvas.GameObject.SetActive(false);
            }
        }
        if (World.FindObjectOfType<LevelLayout>() is { } layout)
        {
            if (layout.cameraFollow is { } follow)
            {
                follow.Enabled = false;
            }
            // The exit shows only near a level's end in play; the editor shows where it is.
            layout.exit?.SetActive(true);
        }
        // Nothing of the level moves while it is edited.
        World.Time.TimeScale = 0f;
        if (_frameOnBuild)
        {
            _frameOnBuild = false;
            FrameArena();
        }
        ApplyCamera();
        EditorOverlay.Refresh(this);
    }

    private bool _frameOnBuild;

    /// <summary>Frames the arena through the level's own camera (its view angle and the window's shape).</summary>
    private void FrameArena()
    {
        var arena = Preview?.Arena.Size ?? new Vector2(40f, 60f);
        var size = World.Ui.CanvasSize;
        if (Engine.Camera.Main(World) is { } cam && size.Y > 0f)
        {
            // The panel covers the right of a wide window and the bottom of a tall one: the arena is
            // framed in what is left, through the share of the view's angles that part is seen in.
            var view = EditorPanel.FreeView(size);
            float freeX = Math.Max(0.3f, view.Width / size.X);
            float freeY = Math.Max(0.3f, view.Height / size.Y);
            float vfov = cam.VerticalFieldOfView(size.X / size.Y);
            float tanHalf = MathF.Tan(vfov * MathF.PI / 360f);
            float freeVfov = 2f * MathF.Atan(tanHalf * freeY) * 180f / MathF.PI;
            Camera.Frame(arena, freeVfov, freeX * size.X / (freeY * size.Y));
            float halfHeight = Camera.Distance * tanHalf;
            Camera.Slide((1f - freeX) * halfHeight * (size.X / size.Y));
            // Ground farther ahead shows higher, by the sine of the tilt.
            Camera.Advance(-(1f - freeY) * halfHeight / MathF.Sin(Camera.Pitch * MathF.PI / 180f));
        }
        else
        {
            Camera.Frame(arena);
        }
    }

    private void ApplyCamera()
    {
        if (Engine.Camera.Main(World) is { } cam)
        {
            cam.Transform.Position = Camera.Position;
            cam.Transform.Rotation = Camera.Rotation;
        }
    }

    private void TypeInto()
    {
        Buffer += _input.Typed;
        if (_input.Pressed(KeyboardKey.Backspace) && Buffer.Length > 0)
        {
            Buffer = Buffer[..^1];
        }
        if (_input.Pressed(KeyboardKey.Escape))
        {
            EditingField = null;
            Status = "Edit cancelled.";
            RefreshOverlay();
            return;
        }
        if (_input.Pressed(KeyboardKey.Enter))
        {
            string field = EditingField!;
            EditingField = null;
            var (ok, error) = Editor.SetField(field, Buffer);
            Status = error ?? (ok ? $"{field} set." : $"{field} unchanged.");
            if (!ok)
            {
                RefreshOverlay();
            }
            return;
        }
        if (_input.Typed.Length > 0 || _input.Pressed(KeyboardKey.Backspace))
        {
            RefreshOverlay();
        }
    }

    private void Keys()
    {
        var k = _input;
        bool ctrl = k.Ctrl;
        if (k.Pressed(KeyboardKey.F1) || k.Pressed(KeyboardKey.H))
        {
            HelpShown = !HelpShown;
            RefreshOverlay();
            return;
        }
        if (k.Pressed(KeyboardKey.Escape))
        {
            if (HelpShown)
            {
                HelpShown = false;
            }
            else if (_overwriteArmed)
            {
                _overwriteArmed = false;
                Status = "The file on disk is kept; nothing saved.";
            }
            else
            {
                Editor.Select(null);
            }
            RefreshOverlay();
            return;
        }
        if (ctrl && k.Pressed(KeyboardKey.Z))
        {
            if (k.Shift)
            {
                Redo();
            }
            else
            {
                Undo();
            }
            return;
        }
        if (ctrl && k.Pressed(KeyboardKey.Y))
        {
            Redo();
            return;
        }
        if (ctrl && k.Pressed(KeyboardKey.S))
        {
            Save();
            return;
        }
        if (ctrl && k.Pressed(KeyboardKey.D))
        {
            Report(Editor.Duplicate(), "Duplicated.", "Select something that can be duplicated (an item of a list).");
            return;
        }
        if (k.Pressed(KeyboardKey.Delete))
        {
            Report(Editor.Delete(), "Deleted.", "The level needs this; it cannot be deleted.");
            return;
        }
        if (k.Pressed(KeyboardKey.R))
        {
            Report(Editor.Rotate(k.Shift ? -RotateStep : RotateStep), "Rotated.", "This does not turn.");
            return;
        }
        if (k.Pressed(KeyboardKey.G))
        {
            Snap = !Snap;
            Status = Snap ? $"Grid snap on ({LevelEditor.SnapStep} units)." : "Grid snap off.";
            RefreshOverlay();
            return;
        }
        if (k.Pressed(KeyboardKey.P) || k.Pressed(KeyboardKey.F5))
        {
            StartPlaytest();
            return;
        }
        if (k.Pressed(KeyboardKey.LeftBracket) || k.Pressed(KeyboardKey.RightBracket))
        {
            int step = k.Shift ? 8 : 1;
            ChangeShownLevel(k.Pressed(KeyboardKey.LeftBracket) ? -step : step);
            return;
        }
        if (k.Pressed(KeyboardKey.Tab))
        {
            var all = ItemKinds.Enumerate(Editor.Document.Root).ToList();
            int at = Editor.Selection is { } s ? all.IndexOf(s) : (k.Shift ? all.Count : -1);
            Select(all[((at + (k.Shift ? -1 : 1)) % all.Count + all.Count) % all.Count]);
            return;
        }
        if (k.Pressed(KeyboardKey.F) && !ctrl)
        {
            FrameArena();
            return;
        }
        // Arrows nudge the selection one grid step (four with Shift).
        float nudge = LevelEditor.SnapStep * (k.Shift ? 4f : 1f);
        var arrow = new Vector2(
            (k.Pressed(KeyboardKey.Right) ? 1f : 0f) - (k.Pressed(KeyboardKey.Left) ? 1f : 0f),
            (k.Pressed(KeyboardKey.Up) ? 1f : 0f) - (k.Pressed(KeyboardKey.Down) ? 1f : 0f));
        if (arrow != Vector2.Zero && Editor.Selection is not null)
        {
            var turned = Turn(arrow, Camera.Yaw) * nudge;
            Editor.Move(turned.X, turned.Y, Snap);
            return;
        }
        string[] adds = ["floor.groups", "walls", "props", "belts", "water", "labels", "moneyPiles", "puzzle.pieces"];
        KeyboardKey[] digits = [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight];
        for (int i = 0; i < digits.Length; i++)
        {
            if (k.Pressed(digits[i]))
            {
                // Where the middle of the view beside the panel meets the ground.
                var free = EditorPanel.FreeView(World.Ui.CanvasSize);
                var at = GroundUnder(new Vector2(free.X + (free.Width / 2f), free.Y + (free.Height / 2f))) ?? new Vector2(Camera.Target.X, Camera.Target.Z);
                if (Snap)
                {
                    at = new Vector2(MathF.Round(at.X / LevelEditor.SnapStep) * LevelEditor.SnapStep, MathF.Round(at.Y / LevelEditor.SnapStep) * LevelEditor.SnapStep);
                }
                Report(Editor.Add(adds[i], at), $"Added to {adds[i]}.", $"Nothing added to {adds[i]}.");
                return;
            }
        }
        // Camera from the keyboard: WASD pans, Q and E orbit, +/- and Page Up/Down zoom.
        float dt = World.Time.UnscaledDeltaTime;
        if (!ctrl)
        {
            float right = (k.Down(KeyboardKey.D) ? 1f : 0f) - (k.Down(KeyboardKey.A) ? 1f : 0f);
            float forward = (k.Down(KeyboardKey.W) ? 1f : 0f) - (k.Down(KeyboardKey.S) ? 1f : 0f);
            Camera.Pan(right * 30f * dt, forward * 30f * dt);
            Camera.Orbit(((k.Down(KeyboardKey.E) ? 1f : 0f) - (k.Down(KeyboardKey.Q) ? 1f : 0f)) * 90f * dt, 0f);
        }
        float zoom = (k.Down(KeyboardKey.Equal) || k.Down(KeyboardKey.KpAdd) || k.Down(KeyboardKey.PageUp) ? 1f : 0f)
            - (k.Down(KeyboardKey.Minus) || k.Down(KeyboardKey.KpSubtract) || k.Down(KeyboardKey.PageDown) ? 1f : 0f);
        Camera.Zoom(zoom * 6f * dt);
    }

    private void Mouse()
    {
        var input = World.Input;
        var k = _input;
        // Right button orbits (with Shift it pans), the middle one pans, the wheel zooms; over the panel the wheel scrolls it.
        if (k.RightDown && !k.Shift)
        {
            Camera.Orbit(k.MouseDelta.X * 0.3f, k.MouseDelta.Y * 0.25f);
        }
        else if (k.MiddleDown || (k.RightDown && k.Shift))
        {
            Camera.Pan(-k.MouseDelta.X * 0.05f, k.MouseDelta.Y * 0.05f);
        }
        if (k.Wheel != 0f)
        {
            if (input.PointerOverUi)
            {
                FieldScroll = Math.Max(0, FieldScroll - (int)MathF.Round(k.Wheel * 2f));
                RefreshOverlay();
            }
            else
            {
                Camera.Zoom(k.Wheel);
                RefreshOverlay();
            }
        }
        ApplyCamera();
        var ground = GroundUnderPointer();
        if (input.PointerPressed && !input.PressConsumedByUi && !HelpShown && ground is { } g)
        {
            if (HandleUnderPointer() is { } grab)
            {
                _drag = new Drag(grab, Editor.Selection!.Value, g, g);
                return;
            }
            var picked = EditorGeometry.Pick(Editor.Document.Root, g);
            if (picked != Editor.Selection)
            {
                Select(picked);
            }
            _drag = picked is { } p ? new Drag(DragKind.Move, p, g, g) : default;
            return;
        }
        if (_drag.Kind != DragKind.None && ground is { } now && input.PointerDown)
        {
            var to = now;
            if (_drag.To != to)
            {
                _drag = _drag with { To = to };
                RefreshOverlay();
            }
        }
        if (_drag.Kind != DragKind.None && input.PointerReleased)
        {
            var drag = _drag;
            _drag = default;
            Finish(drag);
        }
    }

    private void Finish(Drag drag)
    {
        var moved = drag.To - drag.From;
        if (moved.Length() < 0.05f)
        {
            RefreshOverlay();
            return;
        }
        Editor.Select(drag.Item);
        bool done;
        if (drag.Kind == DragKind.Move)
        {
            done = Editor.Move(moved.X, moved.Y, Snap);
        }
        else
        {
            var grow = GrowOf(drag);
            if (drag.Item.Kind.Sizing == Sizing.Grid && Editor.SelectedNode is { } node)
            {
                var spacing = node["spacing"] is System.Text.Json.Nodes.JsonArray { Count: 2 } s ? new Vector2(LevelEditor.Num(s[0]), LevelEditor.Num(s[1])) : Vector2.One;
                done = Editor.ResizeGrid((int)MathF.Round(grow.Y / 2f / MathF.Max(0.01f, spacing.Y)), (int)MathF.Round(grow.X / 2f / MathF.Max(0.01f, spacing.X)));
            }
            else
            {
                done = Editor.ResizeBox(new Vector3(grow.X, 0f, grow.Y));
            }
        }
        Status = done ? (drag.Kind == DragKind.Move ? "Moved." : "Resized.") : "Unchanged.";
        if (!done)
        {
            RefreshOverlay();
        }
    }

    /// <summary>How much a handle drag grows the selection along its own x and z (twice the handle's move: the centre stays).</summary>
    private Vector2 GrowOf(Drag drag)
    {
        float turn = drag.Item.Kind.Turn is { } t && Editor.SelectedNode is { } n ? LevelEditor.Num(n[t]) : 0f;
        var local = Turn(drag.To - drag.From, -turn);
        // A floor group grows from its first piece: its handles move by the whole growth.
        float factor = drag.Item.Kind.Sizing == Sizing.Grid ? 1f : 2f;
        return drag.Kind switch
        {
            DragKind.SizeX => new Vector2(local.X * factor, 0f),
            DragKind.SizeZ => new Vector2(0f, local.Y * factor),
            DragKind.SizeXZ => local * factor,
            _ => Vector2.Zero,
        };
    }

    /// <summary>Handles of the selection: on its +x edge, its +z edge and their corner.</summary>
    internal (Vector3 At, bool Corner)[] HandlePoints()
    {
        _handles = null;
        if (Editor.Selection is not { } item || item.Kind.Sizing == Sizing.None || EditorGeometry.Of(Editor.Document.Root, item) is not { } f)
        {
            return [];
        }
        float y = f.Bottom + f.Height + 0.2f;
        Vector3 At(Vector2 local)
        {
            var w = f.Centre + Turn(local, f.TurnDegrees);
            return new Vector3(w.X, y, w.Y);
        }
        var points = new (Vector3, DragKind)[]
        {
            (At(new Vector2(f.Half.X, 0f)), DragKind.SizeX),
            (At(new Vector2(0f, f.Half.Y)), DragKind.SizeZ),
            (At(f.Half), DragKind.SizeXZ),
        };
        _handles = new Handle(item, points);
        return [.. points.Select(p => (p.Item1, p.Item2 == DragKind.SizeXZ))];
    }

    private DragKind? HandleUnderPointer()
    {
        if (_handles is not { } h || h.Item != Editor.Selection || Engine.Camera.Main(World) is not { } cam)
        {
            return null;
        }
        var size = World.Ui.CanvasSize;
        foreach (var (at, kind) in h.Points)
        {
            if (cam.WorldToCanvas(at, size, out var c) && Vector2.Distance(c, World.Input.PointerPosition) <= HandleReach)
            {
                return kind;
            }
        }
        return null;
    }

    private Vector2? GroundUnderPointer() => GroundUnder(World.Input.PointerPosition);

    private Vector2? GroundUnder(Vector2 canvas)
    {
        if (Engine.Camera.Main(World) is not { } cam)
        {
            return null;
        }
        var (origin, dir) = cam.CanvasPointToRay(canvas, World.Ui.CanvasSize);
        return OrbitCamera.Ground(origin, dir);
    }

    /// <summary>A ground vector turned by <paramref name="degrees"/> about +Y (as the level's rotationY turns).</summary>
    internal static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2((v.X * c) + (v.Y * s), (-v.X * s) + (v.Y * c));
    }

    /// <summary>What the overlay made last: replaced whole on every refresh.</summary>
    internal List<GameObject> OverlayRoots { get; } = [];

    public string Title => string.Create(CultureInfo.InvariantCulture, $"{Editor.Document.FileName}{(Editor.Dirty ? " *" : "")}");

    /// <summary>The scene of the edited level: the level as the game builds it, then the editor's camera, markers and panel.</summary>
    private sealed class EditorScene(EditorView view) : ISceneSource
    {
        public string Name => "Editor";

        public IEnumerable<float> Build(World world)
        {
            view.Prefs.DeleteAll();
            view.Prefs.SetInt(Game.Core.CoreKeys.FAKE_LEVEL, view.ShownLevel);
            if (view.Preview is { } level)
            {
                var scene = new LevelScene(view.Editor.Document.FileName, new LevelLoadResult(level, null));
                foreach (float p in scene.Build(world))
                {
                    yield return p * 0.95f;
                }
            }
            else
            {
                var cam = world.CreateObject("Main Camera").AddComponent<Engine.Camera>();
                cam.BackgroundColor = new Engine.Color(38, 46, 72);
            }
            yield return 1f;
        }
    }

    /// <summary>
    /// The playtest: the edited level as the game plays it. A completed level loads the next scene
    /// of the chain, which in the editor's build list is this one again: that second build is the
    /// level's end, and builds nothing.
    /// </summary>
    private sealed class PlaytestScene : ISceneSource
    {
        private LevelScene? _level;
        private int _builds;

        public LevelScene? Level
        {
            get => _level;
            set
            {
                _level = value;
                _builds = 0;
            }
        }

        public bool Ended => _builds > 1;

        public string Name => "Playtest";

        public IEnumerable<float> Build(World world)
        {
            if (++_builds > 1 || _level is null)
            {
                world.CreateObject("Main Camera").AddComponent<Engine.Camera>().BackgroundColor = new Engine.Color(38, 46, 72);
                return [1f];
            }
            return _level.Build(world);
        }
    }
}
