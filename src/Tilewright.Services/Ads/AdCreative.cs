/*
 * Holds a fixed set of house ads and picks one by hashing the impression id, so the same id gives
 * the same ad without any stored state.
 */
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>A house ad for Tilewright: its words and its colours. The network rotates through them by impression.</summary>
internal sealed record AdCreative(string Headline, string Body, string Cta, Color Sky, Color Floor, Color Accent)
{
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("Scrape the floor. Stack it high!", "Roll over loose tiles, shred the stack for coins and open the exit.", "PLAY NOW", new Color(120, 196, 250), new Color(236, 196, 120), new Color(88, 196, 84)),
        new("Upgrade your roller!", "Faster wheels, a taller stack, more scraping power. How far can you go?", "INSTALL", new Color(255, 170, 120), new Color(170, 140, 220), new Color(56, 132, 232)),
        new("Every tile pays.", "Shred pieces, bank the money piles and finish level after level.", "GET IT FREE", new Color(110, 214, 190), new Color(250, 214, 100), new Color(235, 96, 72)),
    ];

    public static AdCreative For(string? impressionId)
    {
        int n = 0;
        if (impressionId is not null)
        {
            foreach (char c in impressionId)
            {
                // Computed by hand because string.GetHashCode differs between runs. The id "a"
                // gives 97, and 97 % 3 picks index 1; null picks index 0.
                n = unchecked((n * 31) + c);
            }
        }
        // The sum can wrap to a negative number, whose remainder could be a negative index; uint
        // prevents that.
        return All[(int)((uint)n % (uint)All.Count)];
    }
}
