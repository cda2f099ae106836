using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// The item shop's panel: a preview of one hat at a time, next and back cycling through all of
/// them, a get button (unlock with a rewarded video) for a locked hat and a select button for an
/// owned one. Each opening starts at the first hat and reloads the statuses from "ItemStatus".
/// </summary>
public sealed class ItemManager : Component
{
    public const string ITEM_STATUS = "ItemStatus";
    public const string REWARDED_REASON = "Item";

    public GameObject?[] openObjects = [];
    public GameObject?[] items = [];

    /// <summary>Per hat: not 0 = owned. The scene's list is the first launch's statuses.</summary>
    public List<int> itemsStatus = [];

    /// <summary>0 = get, 1 = select.</summary>
    public GameObject?[] buttons = new GameObject?[2];
    private int index;
    private readonly int min = 0;
    private int max = 13;
    public ItemOnPlayer? itemOnPlayer;
    public GameObject? cam;
    public GameObject? settingsButton;

    /// <summary>Where the video request goes; the ads manager when unset.</summary>
    public IRewardedVideo? ads;
    public NoVideoNotice? noVideo;

    /// <summary>Shows the name of the hat in view, from <see cref="itemNames"/>.</summary>
    public Text? itemTitle;
    public string[] itemNames = [];

    private int[] sceneStatus = [];

    // The hat the running video was asked for: the preview may move on while it plays.
    private int requested;

    public int Index => index;

    public bool IsOwned(int i) => (uint)i < (uint)itemsStatus.Count && itemsStatus[i] != 0;

    public void ShowItem(int _index)
    {
        foreach (var item in items)
        {
            item?.SetActive(false);
        }
        if ((uint)_index < (uint)items.Length)
        {
            items[_index]?.SetActive(true);
        }
        foreach (var b in buttons)
        {
            b?.SetActive(false);
        }
        Button(IsOwned(_index) ? 1 : 0)?.SetActive(true);
        if (itemTitle is not null && (uint)_index < (uint)itemNames.Length)
        {
            itemTitle.text = itemNames[_index];
        }
    }

    public void Next()
    {
        index++;
        if (index > max)
        {
            index = min;
        }
        ShowItem(index);
    }

    public void Back()
    {
        index--;
        if (index < min)
        {
            index = max;
        }
        ShowItem(index);
    }

    public void GetItemButton()
    {
        requested = index;
        if (!RewardedVideo.Show(ads, REWARDED_REASON, AfterAd, showNoVideo ??= ShowNoVideo))
        {
            noVideo?.Show();
        }
    }

    public void SelectItemButton()
    {
        // A locked hat shows no select button; a press that raced the switch must not give it away.
        if (!IsOwned(index))
        {
            return;
        }
        itemOnPlayer?.ChangeHat(index);
        Close();
    }

    public void Close()
    {
        foreach (var o in openObjects)
        {
            o?.SetActive(true);
        }
        foreach (var item in items)
        {
            item?.SetActive(false);
        }
        cam?.SetActive(false);
        GameObject.SetActive(false);
        settingsButton?.SetActive(true);
    }

    protected override void Awake()
    {
        sceneStatus = [.. itemsStatus];
        max = Math.Max(0, items.Length - 1);
    }

    protected override void OnEnable()
    {
        index = 0;
        Load();
        ShowItem(index);
    }

    private GameObject? Button(int i) => i < buttons.Length ? buttons[i] : null;

    private void Load()
    {
        var stored = CollectionPrefs.GetInts(World.Prefs, ITEM_STATUS, World.Log);
        if (stored.Length == 0)
        {
            itemsStatus = [.. sceneStatus];
        }
        else if (World.Prefs.GetInt(CollectionPrefs.CountKey(ITEM_STATUS)) > CollectionPrefs.MAX_COUNT)
        {
            // A count past any list ever written is damage: only the hats' own entries are statuses.
            itemsStatus = [.. stored.Take(items.Length)];
        }
        else
        {
            itemsStatus = [.. stored];
        }
        Mend(stored.Length);
    }

    // Every hat needs a status: a stored list shorter than the hats (cut off, or written by an
    // older build) takes the scene's statuses for the rest. Longer lists are kept whole.
    private void Mend(int storedCount)
    {
        if (storedCount > 0 && storedCount < items.Length)
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Stored \"{ITEM_STATUS}\" holds {storedCount} statuses for {items.Length} hats; the rest start as the shop has them"));
        }
        while (itemsStatus.Count < items.Length)
        {
            int i = itemsStatus.Count;
            itemsStatus.Add(i < sceneStatus.Length ? sceneStatus[i] : 0);
        }
    }

    private void AfterAd()
    {
        // The ads manager outlives the scene: a reward that arrives after it was left unlocks nothing.
        if (IsDestroyed)
        {
            return;
        }
        // The shop may have been closed or moved on while the video played: unlock the hat it was for.
        Save(requested);
        itemOnPlayer?.ChangeHat(requested);
        if (GameObject.ActiveSelf)
        {
            Close();
        }
    }

    private void Save(int _index)
    {
        if ((uint)_index >= (uint)itemsStatus.Count)
        {
            return;
        }
        itemsStatus[_index] = 1;
        CollectionPrefs.SetInts(World.Prefs, ITEM_STATUS, itemsStatus);
    }

    // A failed show answers the press like a video that was not ready: the window says so and stays usable.
    private void ShowNoVideo() => noVideo?.Show();

    private Action? showNoVideo;
}
