using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// A heap of money bills on a grid of slots, layer on layer. Keeps its bill count under
/// <see cref="spawnerName"/> + "MoneySpawner" (written every frame) and rebuilds that many bills at start.
/// </summary>
public sealed class MoneySpawn : Component
{
    /// <summary>The most bills any level gives a pile; the bound of a restored count when the scene sets none.</summary>
    public const int MAX_MONEYS = 5_000;

    /// <summary>Template of one bill; copies are made active.</summary>
    public GameObject? money;
    public float yPos = 0.1f;

    /// <summary>Local position of each slot of the current layer; raised and lowered as layers fill and empty.</summary>
    public Vector3[] pos = [];
    public GameObject?[] posParent = [];
    public List<GameObject> moneys = [];
    public int posIndex;
    public string spawnerName = "";

    /// <summary>
    /// The most bills this pile can ever hold: nothing adds bills after the first fill, so a stored
    /// count above it was not earned in play (a damaged or edited save) and is cut back to it.
    /// </summary>
    public int maxMoneys = MAX_MONEYS;

    private MoneyBankManager? moneyManager;
    private string? countKey;

    internal string CountKey => countKey ??= spawnerName + CoreKeys.MONEY_SPAWNER_SUFFIX;

    /// <summary>Adds <paramref name="loopCount"/> bills in slot order; nothing for zero or less.</summary>
    public void SpawnMoney(int loopCount)
    {
        int slots = pos.Length;
        if (money is null || slots == 0)
        {
            return;
        }
        for (int n = 0; n < loopCount; n++)
        {
            var parent = posIndex < posParent.Length ? posParent[posIndex] : null;
            var bill = World.Instantiate(money, parent);
            bill.Transform.LocalPosition = pos[posIndex];
            bill.Transform.LocalRotation = Quaternion.Identity;
            bill.SetActive(true);
            posIndex++;
            if (posIndex >= slots)
            {
                ShiftLayer(yPos);
                posIndex = 0;
            }
            moneys.Add(bill);
        }
    }

    /// <summary>Steps the next free slot back by one: the exact inverse of one spawn's slot step.</summary>
    public void RestartIndexAndPosition()
    {
        int slots = pos.Length;
        if (slots == 0)
        {
            return;
        }
        if (posIndex == 0)
        {
            ShiftLayer(-yPos);
            posIndex = slots - 1;
        }
        else
        {
            posIndex--;
        }
    }

    /// <summary>One one-unit credit on the scene's money bank.</summary>
    public void AddMoney() => moneyManager?.AddMoney(1);

    protected override void Start()
    {
        moneyManager = World.FindObjectOfType<MoneyBankManager>();
        var prefs = World.Prefs;
        if (prefs.HasKey(CountKey))
        {
            SpawnMoney(RestoredCount(prefs.GetInt(CountKey)));
        }
    }

    protected override void Update() => World.Prefs.SetInt(CountKey, moneys.Count);

    protected override void OnTriggerStay(Collider other)
    {
        if (moneys.Count > 0 && other.GameObject.CompareTag(CoreTags.PLAYER)
            && other.GameObject.GetComponent<PlayerMoneyManager>() is { } player)
        {
            player.GetMoney(this);
        }
    }

    protected override void OnCloned() => countKey = null;

    // The stored count sizes a loop of object copies: bound it before it runs.
    private int RestoredCount(int stored)
    {
        int bound = Math.Clamp(maxMoneys, 0, MAX_MONEYS);
        if (stored <= bound)
        {
            return stored;
        }
        World.Log.Warning($"Money pile '{spawnerName}': stored count {stored} is more than the pile can hold; restored {bound}.");
        return bound;
    }

    private void ShiftLayer(float dy)
    {
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i].Y += dy;
        }
    }
}
