using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A chip for every booster that is on, under the level bar: its icon, what it does and what is
/// left of it (the rest of this level for the side-button boosters, the levels left for the
/// pickups). Reads the boosters' own effects, so it shows exactly what is active.
/// </summary>
public sealed class BoosterIndicator : Component
{
    public PlayerMove? move;
    public RollerCollectManager? roller;
    public MoneyBankManager? bank;
    public PickupBooster? infinity;
    public PickupBooster? income;

    /// <summary>The chips, in the order speed, electro, infinity, income; the first text under each is its label.</summary>
    public GameObject?[] chips = new GameObject?[4];

    private readonly Text?[] _texts = new Text?[4];
    private readonly string[] _shown = ["", "", "", ""];
    private readonly int[] _left = [-1, -1, -1, -1];
    private readonly string[] _lasting = ["", "", "", ""];

    public const string SPEED = "SPEED x1.8 · this level";
    public const string ELECTRO = "ELECTRO · this level";

    /// <summary>Text of a pickup's chip with <paramref name="left"/> levels to go.</summary>
    public static string Lasting(string what, int left) =>
        what + " · " + left.ToString(CultureInfo.InvariantCulture) + (left == 1 ? " level" : " levels");

    protected override void Start()
    {
        for (int i = 0; i < chips.Length; i++)
        {
            if (chips[i] is { } chip)
            {
                var found = new List<Text>(1);
                chip.GetComponentsInChildren(found, includeInactive: true);
                _texts[i] = found.Count > 0 ? found[0] : null;
            }
            chips[i]?.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        Show(0, move is { isExtraSpeed: true } ? SPEED : null);
        Show(1, roller?.electroColl is { Enabled: true } ? ELECTRO : null);
        Show(2, roller is { isInfinity: true } ? Pickup(2, "NO LIMIT", infinity) : null);
        Show(3, bank is { isExtraIncome: true } ? Pickup(3, "INCOME x2", income) : null);
        // Shown chips stack from the top without gaps.
        float y = 0f;
        for (int i = 0; i < chips.Length; i++)
        {
            if (chips[i] is { ActiveSelf: true } chip && chip.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
                y -= rect.SizeDelta.Y + 8f;
            }
        }
    }

    // The text is made again only when the levels left change, not in every frame.
    private string Pickup(int i, string what, PickupBooster? booster)
    {
        int left = Math.Max(1, booster?.LevelsLeft ?? 1);
        if (left != _left[i])
        {
            _left[i] = left;
            _lasting[i] = Lasting(what, left);
        }
        return _lasting[i];
    }

    private void Show(int i, string? text)
    {
        if (chips[i] is not { } chip)
        {
            return;
        }
        if (chip.ActiveSelf != text is not null)
        {
            chip.SetActive(text is not null);
        }
        if (text is not null && !ReferenceEquals(text, _shown[i]) && _texts[i] is { } t)
        {
            t.text = text;
            _shown[i] = text;
        }
    }
}
