using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>What every driver of the built-in player reads: the world, the profile, the level being played and the run's tallies.</summary>
internal sealed class PlayContext
{
    public PlayContext(World world, PlayerProfile profile, int seed)
    {
        World = world;
        Profile = profile;
        // The profile's own choices draw from their own stream: the game's stream stays the game's,
        // so the bot's draws are the same whatever the profile decides.
        Choices = new Random(unchecked(seed * 7919 + 17));
        Tapper = new Tapper(world);
    }

    public World World { get; }

    public PlayerProfile Profile { get; }

    public Random Choices { get; }

    public AutoPlaySummary Summary { get; } = new();

    public Tapper Tapper { get; }

    /// <summary>The level being played; set once its parts are all there.</summary>
    public LevelLayout Layout { get; set; } = null!;

    /// <summary>The level number shown while this level is played.</summary>
    public int LevelShown { get; set; }

    /// <summary>Frames since the level was found.</summary>
    public int FramesInScene { get; set; }

    /// <summary>What the floor driver is doing: the station and the shop wait for a collecting player.</summary>
    public FloorMode Mode { get; set; } = FloorMode.Collect;

    public float Now => World.Time.UnscaledTime;

    public float Dt => World.Time.UnscaledDeltaTime > 0f ? World.Time.UnscaledDeltaTime : 1f / 60f;

    /// <summary>Whether a rewarded video offered now is taken: a person's share of yeses, drawn from the profile's stream.</summary>
    public bool AcceptsVideo() => Choices.NextDouble() < Profile.VideoAcceptance;
}

/// <summary>The floor driver's errand.</summary>
internal enum FloorMode
{
    Collect,
    Shred,
    Bank,
    Exit,
}
