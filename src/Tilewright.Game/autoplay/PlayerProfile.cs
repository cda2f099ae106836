namespace Tilewright.Game.Autoplay;

/// <summary>
/// How the built-in player plays. <see cref="Bot"/> sees every piece and sweeps near-optimally;
/// <see cref="Steady"/> and <see cref="Casual"/> model people, from the parameters below, each
/// commented with what it stands for. Every draw comes from the player's own seeded stream, so a
/// profile plays a seed the same way every time.
/// </summary>
public sealed record PlayerProfile
{
    /// <summary>The name on the command line and in the balance table.</summary>
    public required string Name { get; init; }

    /// <summary>Sees every piece, everywhere: the bot's near-optimal sweep. Off, only what the camera shows is known.</summary>
    public bool IsBot { get; init; }

    /// <summary>A person's lane width over the roller's reach, drawn for each lane from [min, max]: above 1 a strip is left between lanes.</summary>
    public float LaneWidthMin { get; init; } = 1f;

    public float LaneWidthMax { get; init; } = 1f;

    /// <summary>Seconds from seeing the turn to turning: the stick keeps its old push that long, drawn from [min, max].</summary>
    public float TurnDelayMin { get; init; }

    public float TurnDelayMax { get; init; }

    /// <summary>Share of turns taken late (looking away, a thumb that slips), and the extra seconds such a turn runs on.</summary>
    public double OvershootChance { get; init; }

    public float OvershootSeconds { get; init; }

    /// <summary>Seconds between two looks at the screen to choose where to drive: a person does not re-plan every frame.</summary>
    public float LookSeconds { get; init; } = 0.25f;

    /// <summary>Share of rewarded-video offers taken (the wheel's double, a booster, an upgrade's video face, a hat).</summary>
    public double VideoAcceptance { get; init; }

    /// <summary>Shredder visits between two trips to the upgrade station (1: after every visit).</summary>
    public int StationEvery { get; init; } = 1;

    /// <summary>Whether the hat shop is opened once a level.</summary>
    public bool VisitsShop { get; init; } = true;

    /// <summary>Share of quiz questions answered right.</summary>
    public double QuizRight { get; init; } = 2.0 / 3.0;

    /// <summary>Money piles are banked only when one lies within <see cref="OnTheWayMeters"/> of the vehicle, never as an errand of their own.</summary>
    public bool BanksOnlyOnTheWay { get; init; }

    public float OnTheWayMeters { get; init; } = 5f;

    /// <summary>Today's built-in player: every piece known, nearest first, the bot's own rules for offers (see the drivers).</summary>
    public static PlayerProfile Bot { get; } = new() { Name = "bot", IsBot = true };

    /// <summary>
    /// A player who means to finish: lanes a little wider than the roller (a strip missed now and
    /// then, picked up on the way back), turns a quarter second late, overshoots one turn in eight;
    /// watches about half the videos offered, upgrades after every shredder visit, knows most answers.
    /// </summary>
    public static PlayerProfile Steady { get; } = new()
    {
        Name = "steady",
        LaneWidthMin = 0.9f,
        LaneWidthMax = 1.35f,
        TurnDelayMin = 0.15f,
        TurnDelayMax = 0.4f,
        OvershootChance = 0.125,
        OvershootSeconds = 0.5f,
        LookSeconds = 0.25f,
        VideoAcceptance = 0.5,
        StationEvery = 1,
        VisitsShop = true,
        QuizRight = 0.85,
    };

    /// <summary>
    /// A player on the sofa: wide, loose lanes, slower and later turns, overshoots one turn in four;
    /// takes about one video in five, never opens the hat shop, upgrades every other shredder visit,
    /// answers right seven times in ten and banks a pile only when passing it.
    /// </summary>
    public static PlayerProfile Casual { get; } = new()
    {
        Name = "casual",
        LaneWidthMin = 1.0f,
        LaneWidthMax = 1.7f,
        TurnDelayMin = 0.25f,
        TurnDelayMax = 0.7f,
        OvershootChance = 0.25,
        OvershootSeconds = 0.8f,
        LookSeconds = 0.4f,
        VideoAcceptance = 0.2,
        StationEvery = 2,
        VisitsShop = false,
        QuizRight = 0.7,
        BanksOnlyOnTheWay = true,
        OnTheWayMeters = 5f,
    };

    /// <summary>The profiles by name, as the command line names them.</summary>
    public static IReadOnlyList<PlayerProfile> All { get; } = [Bot, Steady, Casual];

    /// <summary>The profile called <paramref name="name"/> (any case), or null.</summary>
    public static PlayerProfile? Named(string? name)
    {
        foreach (var p in All)
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }
}
