using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Editor;

namespace Tilewright.Editor;

/// <summary>
/// What the editor draws over the level: a frame round the selection (moved or grown while a drag
/// is under way) with its handles, a red frame round every item a problem names, the side panel
/// and the help overlay. Made anew on every refresh; the level itself is built only on changes.
/// </summary>
internal static class EditorOverlay
{
    /// <summary>Frame bars and handles keep about the same size on screen: a share of the camera's distance.</summary>
    public const float FrameShare = 0.005f;
    public const float HandleShare = 0.014f;

    public static readonly Color SelectionColor = Palette.Gold;
    public static readonly Color ProblemColor = Palette.CloseRed;
    public static readonly Color HandleColor = Color.White;

    public static void Refresh(EditorView view)
    {
        var world = view.World;
        foreach (var root in view.OverlayRoots)
        {
            world.Destroy(root);
        }
        view.OverlayRoots.Clear();
        var markers = world.CreateObject("EditorMarkers");
        view.OverlayRoots.Add(markers);
        var doc = view.Editor.Document;
        var glow = new Material { Name = "EditorMarker", Emission = 0.8f };
        float thickness = view.Camera.Distance * FrameShare;
        float handleSize = view.Camera.Distance * HandleShare;

        var marked = new HashSet<ItemRef>();
        foreach (var problem in doc.Problems)
        {
            if (doc.ItemOfProblem(problem) is { } item && marked.Add(item) && EditorGeometry.Of(doc.Root, item) is { } f)
            {
                // A frame round it (never smaller than a unit, so an item sized to nothing shows) and a pin above it.
                Frame(world, markers, f with { Half = Vector2.Max(f.Half, new Vector2(0.5f)) }, ProblemColor, glow, thickness * 1.5f, lift: 0.1f);
                var pin = world.CreateObject("ProblemPin", markers);
                pin.Transform.Position = new Vector3(f.Centre.X, f.Bottom + f.Height + (handleSize * 2f), f.Centre.Y);
                pin.Transform.LocalScale = new Vector3(handleSize * 1.4f);
                Paint(pin, MeshKind.Sphere, ProblemColor, glow);
            }
        }
        if (view.Editor.Selection is { } selected && EditorGeometry.Of(doc.Root, selected) is { } sf)
        {
            var (dragged, move, grow) = view.DragPreview;
            if (dragged == selected)
            {
                var local = EditorView.Turn(grow / 2f, sf.TurnDegrees);
                bool grid = selected.Kind.Sizing == Sizing.Grid;
                sf = sf with
                {
                    Centre = sf.Centre + move + (grid ? local : Vector2.Zero),
                    Half = Vector2.Max(new Vector2(0.05f), sf.Half + (grow / 2f)),
                };
            }
            // Never smaller than about a unit and a half across, so a small prop's frame still shows.
            Frame(world, markers, sf with { Half = Vector2.Max(sf.Half, new Vector2(0.8f)) }, SelectionColor, glow, thickness * 1.3f, lift: 0.2f);
            foreach (var (at, corner) in view.HandlePoints())
            {
                var handle = world.CreateObject("Handle", markers);
                handle.Transform.Position = at;
                handle.Transform.LocalScale = new Vector3(handleSize * (corner ? 1.2f : 1f));
                Paint(handle, corner ? MeshKind.Box : MeshKind.Sphere, corner ? SelectionColor : HandleColor, glow);
            }
        }
        EditorPanel.Build(view);
    }

    /// <summary>Four thin bars round a footprint, a little above its top.</summary>
    private static void Frame(World world, GameObject parent, Footprint f, Color color, Material material, float t, float lift)
    {
        var frame = world.CreateObject("Frame", parent);
        frame.Transform.Position = new Vector3(f.Centre.X, f.Bottom + f.Height + lift, f.Centre.Y);
        frame.Transform.LocalEulerAngles = new Vector3(0f, f.TurnDegrees, 0f);
        var bars = new (Vector3 At, Vector3 Size)[]
        {
            (new(0f, 0f, f.Half.Y), new((f.Half.X * 2f) + t, t, t)),
            (new(0f, 0f, -f.Half.Y), new((f.Half.X * 2f) + t, t, t)),
            (new(f.Half.X, 0f, 0f), new(t, t, (f.Half.Y * 2f) + t)),
            (new(-f.Half.X, 0f, 0f), new(t, t, (f.Half.Y * 2f) + t)),
        };
        foreach (var (at, size) in bars)
        {
            var bar = world.CreateObject("Bar", frame);
            bar.Transform.LocalPosition = at;
            bar.Transform.LocalScale = size;
            Paint(bar, MeshKind.Box, color, material);
        }
    }

    private static void Paint(GameObject obj, MeshKind mesh, Color color, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Color = color;
    }
}
