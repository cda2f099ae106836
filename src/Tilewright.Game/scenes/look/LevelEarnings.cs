using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The money earned in the displayed level, across launches: a level resumed after a restart
/// counts what its earlier runs earned too, so the level's end never reads less than was earned.
/// Stored with the level it belongs to; a stored amount of another level starts over at 0.
/// </summary>
internal sealed class LevelEarnings : Component
{
    public const string EARNED_KEY = "LevelEarned";
    public const string EARNED_LEVEL_KEY = "LevelEarnedAt";

    public MoneyBankManager? bank;

    private int _level;
    private int _before;
    private int _written = -1;

    /// <summary>Earned in this displayed level so far, earlier launches included.</summary>
    public int Earned => (int)Math.Min(int.MaxValue, (long)_before + (bank?.EarnedInScene ?? 0));

    protected override void Start()
    {
        var prefs = World.Prefs;
        _level = DisplayedLevel.Of(prefs);
        // A stored amount is outside input: only a count for this very level, and never negative, is kept.
        bool same = prefs.HasKey(EARNED_LEVEL_KEY) && prefs.GetInt(EARNED_LEVEL_KEY) == _level && prefs.HasKey(EARNED_KEY);
        _before = same ? Math.Max(0, prefs.GetInt(EARNED_KEY)) : 0;
        prefs.SetInt(EARNED_LEVEL_KEY, _level);
        Write();
    }

    protected override void LateUpdate() => Write();

    // Written in the frame the money comes in, so it reaches the same commit as the money itself.
    private void Write()
    {
        int earned = Earned;
        if (earned != _written)
        {
            World.Prefs.SetInt(EARNED_KEY, earned);
            _written = earned;
        }
    }
}
