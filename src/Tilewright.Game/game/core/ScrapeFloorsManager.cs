using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The floor root, grandparent of every piece. Counts the level's pieces, clears shredded ones
/// (stored key, progress bar) and opens the exit once fewer than <see cref="EXIT_OPENS_BELOW"/> remain.
/// </summary>
public sealed class ScrapeFloorsManager : Component
{
    /// <summary>
    /// The level is done long before its last piece: the last few dozen lie scattered over the
    /// whole floor and would take longer to hunt down than the rest took to shred. Pieces riding on
    /// the stack still count, so only shredding, never picking up alone, opens the exit.
    /// </summary>
    public const int EXIT_OPENS_BELOW = 60;

    /// <summary>Every piece of the level not yet shredded; filled by the scene.</summary>
    public List<GameObject> particles = [];
    public Image? bar;
    public ParticleArrowManager? particleArrow;
    public GameObject? nextLevelObject;
    public GameObject? arrowForNextLevel;
    public GameObject[] buttons = [];

    private float allParticle;
    private float addBar;
    private (string BaseName, int Count)[] pieceGroups = [];
    // Where each piece stands in particles: a shredded piece leaves by a swap with the last, so
    // clearing costs the same on a floor of 20,000 as on one of 200 (nothing reads the order).
    private readonly ListSlots slots = new();

    internal float AllParticle => allParticle;

    internal float AddBarStep => addBar;

    /// <summary>Clears one piece that landed in the shredder, or that was shredded in an earlier run.</summary>
    public void DestroyCount(GameObject piece)
    {
        // A piece already cleared (or gone) must not fill the bar twice.
        if (piece is null || piece.IsDestroying)
        {
            return;
        }
        if (piece.GetComponent<ParticleBeforeCollected>() is { } p)
        {
            p.Destroyed();
        }
        RemoveParticle(piece);
        particleArrow?.DestroyFromList(piece);
        World.Destroy(piece);
        AddToBar();
        if (particles.Count < EXIT_OPENS_BELOW)
        {
            OpenExit();
        }
    }

    /// <summary>Every remaining piece reloads the stored power, so an upgrade bought mid-level stops the slowing at once.</summary>
    public void ChangePower()
    {
        for (int i = 0; i < particles.Count; i++)
        {
            if (particles[i] is { IsDestroyed: false } piece && piece.GetComponent<ParticleBeforeCollected>() is { } p)
            {
                p.ChangePower();
            }
        }
    }

    public void SetParticle(int i)
    {
        allParticle += i;
        SetBarFillCount();
    }

    public void SetBarFillCount() => addBar = StepFor(allParticle);

    public void AddToBar()
    {
        if (bar is not null)
        {
            bar.fillAmount = Math.Clamp(bar.fillAmount + addBar, 0f, 1f);
        }
    }

    /// <summary>
    /// Deletes the cleared marks of this floor's pieces under displayed level <paramref name="level"/>.
    /// Called when that level is completed: the scene comes back only under a higher number, so
    /// the marks would never be read again, and a chain played for long would fill the store.
    /// </summary>
    internal void ForgetClearedPieces(int level)
    {
        var prefs = World.Prefs;
        foreach (var (baseName, count) in pieceGroups)
        {
            for (int i = 0; i < count; i++)
            {
                string key = ParticleBeforeCollected.KeyFor(baseName, level, i);
                if (prefs.HasKey(key))
                {
                    prefs.DeleteKey(key);
                }
            }
        }
    }

    private void RemoveParticle(GameObject piece)
    {
        if (!slots.TryGet(piece, particles, out int slot))
        {
            particles.Remove(piece); // the list was changed from outside since it was indexed
            return;
        }
        slots.Forget(piece);
        int last = particles.Count - 1;
        if (slot != last)
        {
            var moved = particles[last];
            particles[slot] = moved;
            slots.Set(moved, slot);
        }
        particles.RemoveAt(last);
    }

    /// <summary>One piece's share of the bar; nothing when there is nothing to divide by.</summary>
    internal static float StepFor(float pieceCount) => pieceCount > 0f ? 1f / pieceCount : 0f;

    protected override void Awake()
    {
        // Piece keys hang on the index among the group's children: the groups as built, before any piece goes.
        var groups = new List<(string, int)>();
        for (int g = 0; g < Transform.ChildCount; g++)
        {
            var group = Transform.GetChild(g);
            if (group.ChildCount > 0 && group.GetChild(0).GameObject.GetComponent<ParticleBeforeCollected>() is not null)
            {
                groups.Add((group.GetChild(0).GameObject.Name, group.ChildCount));
            }
        }
        pieceGroups = [.. groups];
        slots.EnsureRoomFor(particles);
        for (int i = 0; i < particles.Count; i++)
        {
            if (particles[i] is { } piece && !slots.TryGet(piece, particles, out _))
            {
                slots.Set(piece, i);
            }
        }
        // Every piece stores its key when it is shredded.
        World.Prefs.Reserve(particles.Count);
        allParticle += particles.Count;
        SetBarFillCount();
        particleArrow?.CopyList(particles);
    }

    private void OpenExit()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { IsDestroying: false } button)
            {
                button.SetActive(false);
            }
        }
        nextLevelObject?.SetActive(true);
        arrowForNextLevel?.SetActive(true);
    }
}
