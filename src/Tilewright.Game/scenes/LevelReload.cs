using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Live reload for the level maker: while a level scene is played, its file is looked at a few
/// times a second; when it changes, it is read again and the scene is loaded anew in place. What
/// play left is in the store and stays: the displayed level, money, upgrades, and the cleared
/// pieces whose keys the new file still makes. The player stands where it stood when that is still
/// free floor, else at the start. A file that no longer loads shows its problems in place of the
/// level (the refused-level screen) and play picks up again once it is fixed.
/// </summary>
public sealed class LevelReload : IDisposable
{
    /// <summary>Seconds of real time between two looks at the file.</summary>
    public const float PollSeconds = 0.25f;

    private readonly World _world;
    private LevelScene? _watched;
    private (DateTime Written, long Length) _stamp;
    private float _nextPoll;
    private Vector3? _lastAt;
    private float _lastFacing;

    public LevelReload(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        world.FrameEnded += Tick;
    }

    /// <summary>Reloads so far (a refused read counts).</summary>
    public int Reloads { get; private set; }

    public void Dispose() => _world.FrameEnded -= Tick;

    private void Tick()
    {
        if (_world.Time.UnscaledTime < _nextPoll)
        {
            return;
        }
        _nextPoll = _world.Time.UnscaledTime + PollSeconds;
        Poll();
    }

    /// <summary>Looks at the active level's file now; true when it changed and a reload was asked for.</summary>
    public bool Poll()
    {
        if (_world.Scenes.IsLoading || _world.Scenes.SceneCount == 0
            || _world.Scenes.GetSource(_world.Scenes.ActiveSceneIndex) is not LevelScene { Path: { } path } scene)
        {
            return false;
        }
        Remember();
        if (!ReferenceEquals(scene, _watched))
        {
            _watched = scene;
            _stamp = Stamp(path);
            return false;
        }
        var stamp = Stamp(path);
        if (stamp == _stamp)
        {
            return false;
        }
        _stamp = stamp;
        Reload(scene, path);
        return true;
    }

    private void Remember()
    {
        if (_world.FindObjectOfType<LevelLayout>() is { player: { IsDestroyed: false } player })
        {
            _lastAt = player.Transform.Position;
            _lastFacing = player.Transform.EulerAngles.Y;
        }
    }

    private void Reload(LevelScene scene, string path)
    {
        var result = LevelLoader.Load(path);
        Reloads++;
        if (result.Error is { } error)
        {
            _world.Log.Warning($"Level file '{scene.FileName}' changed and is refused; its problems are shown until it is fixed");
        }
        else
        {
            _world.Log.Info($"Level file '{scene.FileName}' changed: reloading the level in place");
            if (_lastAt is Vector3 at && IsFreeFloor(result.Level!, at))
            {
                scene.StartOnce = (at, _lastFacing);
            }
        }
        scene.Replace(result);
        _world.Scenes.LoadScene(_world.Scenes.ActiveSceneIndex);
    }

    private static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    /// <summary>Inside the arena and out of walls, solid props, the shredder and water: where a roller may stand.</summary>
    internal static bool IsFreeFloor(LevelDefinition level, Vector3 at)
    {
        float r = LevelBuilder.PlayerRadius;
        var p = new Vector2(at.X, at.Z);
        var half = level.Arena.Size / 2f;
        if (MathF.Abs(p.X) > half.X - r || MathF.Abs(p.Y) > half.Y - r)
        {
            return false;
        }
        var boxes = level.Walls.Select(w => (w.Position, LevelReachability.Turned(w.Size, w.RotationY)))
            .Concat(level.Props.Where(pr => pr.Solid).Select(pr => (pr.Position, LevelReachability.Turned(pr.Size, pr.RotationY))))
            .Append((level.Shredder.Position, LevelReachability.Turned(level.Shredder.Size, level.Shredder.RotationY)))
            .Concat(level.Water.Select(w => (w.Position, w.Size / 2f)));
        foreach (var (centre, h) in boxes)
        {
            if (MathF.Abs(p.X - centre.X) < h.X + r && MathF.Abs(p.Y - centre.Z) < h.Y + r)
            {
                return false;
            }
        }
        return true;
    }
}
