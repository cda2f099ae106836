/*
 * Pins down how CollectionPrefs lays out a list in a preference store: an int under "name.Count"
 * and one entry per element under "name[i]". The tests write through the setters or place raw
 * entries by hand, then read back through the getters or the store itself. Each one uses a new
 * in-memory store, so nothing carries over between them.
 */
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Tests.Progression;

public class CollectionPrefsTests
{
    [Fact]
    public void NeverWrittenKey_ReadsAsEmptyListOfEveryKind()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Empty(CollectionPrefs.GetInts(prefs, "Nothing"));
        Assert.Empty(CollectionPrefs.GetFloats(prefs, "Nothing"));
        Assert.Empty(CollectionPrefs.GetStrings(prefs, "Nothing"));
    }

    /// <summary>
    /// Other code may read these keys directly, so the exact names and the int type matter as much
    /// as the values.
    /// </summary>
    [Fact]
    public void StoresCountAndOneEntryPerElement_UnderTheListsOwnNames()
    {
        var prefs = new MemoryPreferenceStore();
        CollectionPrefs.SetInts(prefs, "ItemStatus", [1, 0, 7]);
        Assert.Equal(3, prefs.GetInt("ItemStatus.Count"));
        Assert.Equal(1, prefs.GetInt("ItemStatus[0]"));
        Assert.Equal(0, prefs.GetInt("ItemStatus[1]"));
        Assert.Equal(7, prefs.GetInt("ItemStatus[2]"));
        Assert.Equal(PreferenceType.Int, prefs.TypeOf("ItemStatus[1]"));
    }

    /// <summary>
    /// Writing three elements over five leaves "L[3]" and "L[4]" in the store. Reading stops at the
    /// count, so the leftovers do not appear in the list.
    /// </summary>
    [Fact]
    public void ShorterListWritten_CountGoverns_OldEntriesStayUnread()
    {
        var prefs = new MemoryPreferenceStore();
        CollectionPrefs.SetInts(prefs, "L", [1, 2, 3, 4, 5]);
        CollectionPrefs.SetInts(prefs, "L", [9, 8, 7]);
        Assert.Equal([9, 8, 7], CollectionPrefs.GetInts(prefs, "L"));
        Assert.Equal(5, prefs.GetInt("L[4]"));
    }

    /// <summary>
    /// The texts include a comma, brackets and a string that looks like a count key. They would
    /// break a joined format but are harmless here, as every element has its own entry.
    /// </summary>
    [Fact]
    public void StringsAndFloats_RoundTripWhole_WithNoSeparatorOrEscaping()
    {
        var prefs = new MemoryPreferenceStore();
        string[] texts = ["a,b", "", "[1]", "L.Count", "ünï"];
        CollectionPrefs.SetStrings(prefs, "S", texts);
        CollectionPrefs.SetFloats(prefs, "F", [0.5f, -3.25f, float.MaxValue]);
        Assert.Equal(texts, CollectionPrefs.GetStrings(prefs, "S"));
        Assert.Equal([0.5f, -3.25f, float.MaxValue], CollectionPrefs.GetFloats(prefs, "F"));
        Assert.Equal(PreferenceType.Int, prefs.TypeOf("S.Count"));
    }

    /// <summary>
    /// A gap does not shorten the list or shift later elements: "z" keeps index 2 although "S[1]"
    /// is gone.
    /// </summary>
    [Fact]
    public void RemovedElementEntry_ReadsAsDefault()
    {
        var prefs = new MemoryPreferenceStore();
        CollectionPrefs.SetStrings(prefs, "S", ["x", "y", "z"]);
        CollectionPrefs.SetInts(prefs, "I", [4, 5, 6]);
        prefs.DeleteKey("S[1]");
        prefs.DeleteKey("I[2]");
        Assert.Equal(["x", "", "z"], CollectionPrefs.GetStrings(prefs, "S"));
        Assert.Equal([4, 5, 0], CollectionPrefs.GetInts(prefs, "I"));
    }

    /// <summary>(stored count, elements a read gives, whether a warning is logged).</summary>
    public static TheoryData<int, int, bool> DamagedCounts() => new()
    {
        { -1, 0, true },
        { int.MinValue, 0, true },
        { 0, 0, false },
        { CollectionPrefs.MAX_COUNT, CollectionPrefs.MAX_COUNT, false },
        { CollectionPrefs.MAX_COUNT + 1, CollectionPrefs.MAX_COUNT, true },
        { int.MaxValue, CollectionPrefs.MAX_COUNT, true },
    };

    /// <summary>
    /// The count is clamped to 0 through MAX_COUNT before it is used as a length, so int.MaxValue
    /// cannot cause a huge allocation. Both limits themselves pass without a warning; one step
    /// beyond either is logged with the list's name in quotes.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCounts))]
    public void StoredCount_IsBoundedBeforeItSizesTheList(int count, int expected, bool warned)
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        prefs.SetInt("L.Count", count);
        prefs.SetInt("L[0]", 42);
        var list = CollectionPrefs.GetInts(prefs, "L", log);
        Assert.Equal(expected, list.Length);
        if (expected > 0)
        {
            Assert.Equal(42, list[0]);
        }
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'L'", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A text count is not parsed, so the valid element at index 0 stays unread.
    /// </summary>
    [Fact]
    public void CountOfAnotherType_ReadsAsEmpty()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("L.Count", "three");
        prefs.SetInt("L[0]", 1);
        Assert.Empty(CollectionPrefs.GetInts(prefs, "L"));
    }
}
