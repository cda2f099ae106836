/*
 * Checks the behaviour shared by the preference stores through an abstract base class whose tests
 * xUnit runs again in each concrete subclass. The constructor obtains a store from `Create`, and a
 * test writes to it, usually swaps it through `ReopenStore`, then asserts on what the new `Store`
 * reads back. The memory subclass commits and carries on with the same object, while the SQLite
 * one closes its file and opens it again, so one assertion covers both live state and saved state.
 * xUnit builds a fresh instance for each test case, so each starts from a new store, and `Dispose`
 * ends it.
 */
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>
/// What every preference store does. Runs once per store; <see cref="Reopen"/> gives the store
/// as the next launch sees it (for the memory store, the same object).
/// </summary>
public abstract class PreferenceStoreContractTests : IDisposable
{
    private IPreferenceStore store;

    protected PreferenceStoreContractTests()
    {
        // Runs a derived override before that class's constructor body, so `Create` can rely only
        // on field initializers and on what it sets up itself.
        store = Create();
    }

    /// <summary>
    /// Read this afresh after a reopen: a reference kept from before may point to a store that has
    /// already been disposed.
    /// </summary>
    protected IPreferenceStore Store => store;

    /// <summary>
    /// The store is closed before `Cleanup`, because the SQLite subclass disposes the folder
    /// holding the open database there.
    /// </summary>
    public void Dispose()
    {
        (store as IDisposable)?.Dispose();
        Cleanup();
        GC.SuppressFinalize(this);
    }

    protected abstract IPreferenceStore Create();

    /// <summary>
    /// Takes over `current` and must make its pending writes last: tests often call this without
    /// committing first. The returned store replaces `current`, which the caller no longer uses.
    /// </summary>
    protected abstract IPreferenceStore Reopen(IPreferenceStore current);

    protected virtual void Cleanup()
    {
    }

    private void ReopenStore() => store = Reopen(store);

    public static TheoryData<string> StoredTypes => new() { "int", "float", "string" };

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void Reads_by_the_stored_type_and_defaults_for_every_other(string type)
    {
        Write(Store, "key", type);
        ReopenStore();

        // Only the int row gives 42. The stored 1.5 is not whole and "value" is not a number, so
        // both fall back to 7.
        Assert.Equal(type == "int" ? 42 : 7, Store.GetInt("key", 7));
        // An int is a clean float: 42 reads as 42.
        Assert.Equal(type switch { "int" => 42f, "float" => 1.5f, _ => 7.25f }, Store.GetFloat("key", 7.25f));
        Assert.Equal(type == "string" ? "value" : "fallback", Store.GetString("key", "fallback"));
        Assert.True(Store.HasKey("key"));
        Assert.Equal(type switch { "int" => PreferenceType.Int, "float" => PreferenceType.Float, _ => PreferenceType.String }, Store.TypeOf("key"));
    }

    /// <summary>
    /// A null is also used in the column of the stored type itself, which the test skips. Edges
    /// worth knowing: "1e999" is beyond the float range, -2147483648 is exactly `int.MinValue`, and
    /// 2147483648 is one more than `int.MaxValue`, so it gives the default.
    /// </summary>
    public static TheoryData<string, string, int?, float?> Mismatches => new()
    {
        // stored type, stored text, read as int, read as float (null: the default)
        { "string", "120", 120, 120f },
        { "string", "-7", -7, -7f },
        { "string", "2.5", null, 2.5f },
        { "string", " 120", null, null },
        { "string", "120 coins", null, null },
        { "string", "1e999", null, null },
        { "string", "NaN", null, null },
        { "string", "", null, null },
        { "float", "24", 24, null },
        { "float", "24.5", null, null },
        { "float", "-2147483648", int.MinValue, null },
        { "float", "2147483648", null, null },
        { "float", "NaN", null, null },
        { "int", "5", null, 5f },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_of_another_type_is_read_as_its_number_when_it_is_a_clean_one(string type, string text, int? asInt, float? asFloat)
    {
        switch (type)
        {
            case "string":
                Store.SetString("k", text);
                break;
            case "float":
                // The invariant culture keeps "24.5" the same number on a machine whose decimal
                // separator is a comma.
                Store.SetFloat("k", float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Store.SetInt("k", int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
        ReopenStore();

        if (type != "int")
        {
            // No row expects -1, so getting it can only mean that the default was returned. For
            // example, "2.5" gives -1 here and 2.5 in the float check below.
            Assert.Equal(asInt ?? -1, Store.GetInt("k", -1));
        }
        if (type != "float")
        {
            Assert.Equal(asFloat ?? -1f, Store.GetFloat("k", -1f));
        }
        if (type != "string")
        {
            Assert.Equal("default", Store.GetString("k", "default"));
        }
    }

    [Fact]
    public void Absent_keys_give_the_defaults_and_no_key()
    {
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(-3, Store.GetInt("missing", -3));
        Assert.Equal(0f, Store.GetFloat("missing"));
        Assert.Equal("", Store.GetString("missing"));
        Assert.Equal("d", Store.GetString("missing", "d"));
        Assert.False(Store.HasKey("missing"));
        Assert.Equal(PreferenceType.None, Store.TypeOf("missing"));
    }

    [Fact]
    public void A_key_keeps_only_its_last_type_across_a_reopen()
    {
        // The two commits make the second write replace a stored int rather than a pending one. A
        // store that kept values per type would still return 5 or list two entries.
        Store.SetInt("k", 5);
        Store.CommitFrame();
        Store.SetString("k", "now text");
        Store.CommitFrame();
        ReopenStore();

        Assert.Equal("now text", Store.GetString("k"));
        Assert.Equal(0, Store.GetInt("k"));
        Assert.Single(Store.Snapshot());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip(int value)
    {
        Store.SetInt("i", value);
        ReopenStore();
        // The default 12345 is none of the tested values, so a lost key cannot pass as a round
        // trip.
        Assert.Equal(value, Store.GetInt("i", 12345));
    }

    /// <summary>
    /// Rows carry raw bits because float equality cannot judge them: -0f equals 0f, and `Equals`
    /// treats NaNs with different payloads as the same. The literal 16777217f is already rounded to
    /// 16777216 when compiled, as a float has 24 bits of precision.
    /// </summary>
    public static TheoryData<int> FloatBitPatterns => new()
    {
        BitConverter.SingleToInt32Bits(0f),
        BitConverter.SingleToInt32Bits(-0f),
        BitConverter.SingleToInt32Bits(0.1f),
        BitConverter.SingleToInt32Bits(1f / 3f),
        BitConverter.SingleToInt32Bits(float.MaxValue),
        BitConverter.SingleToInt32Bits(float.Epsilon),
        BitConverter.SingleToInt32Bits(float.PositiveInfinity),
        BitConverter.SingleToInt32Bits(float.NegativeInfinity),
        BitConverter.SingleToInt32Bits(float.NaN),
        unchecked((int)0x7FC12345), // NaN with a payload
        BitConverter.SingleToInt32Bits(16777217f),
        BitConverter.SingleToInt32Bits(-1.17549435E-38f),
    };

    [Theory]
    [MemberData(nameof(FloatBitPatterns))]
    public void Floats_round_trip_bit_for_bit(int bits)
    {
        Store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        ReopenStore();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Store.GetFloat("f", 99f)));
    }

    /// <summary>
    /// Serves both as values and as keys. The rows aim at quoting, the LIKE wildcards % and _, text
    /// cut short at a NUL, and Unicode normalisation, which would merge the combining and the
    /// precomposed é.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "On",
        "  spaced  ",
        "quote ' double \" backslash \\ percent % underscore _",
        "line\nbreak\r\ntab\t",
        "nul\0inside",
        "ünïcödé ß 漢字 עברית العربية",
        "emoji 😀👍🏽 family 👨‍👩‍👧",
        "combining e\u0301 and precomposed \u00e9",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Strings_round_trip_exactly(string text)
    {
        Store.SetString("s", text);
        ReopenStore();
        // The ordinal comparer matters: a culture-aware one can treat combining and precomposed
        // forms as equal and ignore the NUL.
        Assert.Equal(text, Store.GetString("s", "default"), StringComparer.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Any_text_is_a_usable_key(string key)
    {
        Store.SetInt(key, 9);
        // This neighbour shares the whole key as its prefix, so a delete that matched by prefix or
        // pattern would take it too and fail the last assertion.
        Store.SetInt(key + "+", 10);
        ReopenStore();
        Assert.Equal(9, Store.GetInt(key));
        Store.DeleteKey(key);
        ReopenStore();
        Assert.False(Store.HasKey(key));
        Assert.Equal(10, Store.GetInt(key + "+"));
    }

    [Fact]
    public void An_unpaired_surrogate_reads_back_as_the_next_launch_will_see_it()
    {
        Store.SetString("s", "a\uD800b\uDC00c\uD83D\uDE00");
        Assert.Equal("a\uFFFDb\uFFFDc\uD83D\uDE00", Store.GetString("s"));
        ReopenStore();
        Assert.Equal("a\uFFFDb\uFFFDc\uD83D\uDE00", Store.GetString("s"));
    }

    [Fact]
    public void Keys_differ_by_case()
    {
        Store.SetInt("Money", 1);
        Store.SetInt("money", 2);
        ReopenStore();
        Assert.Equal(1, Store.GetInt("Money"));
        Assert.Equal(2, Store.GetInt("money"));
    }

    [Fact]
    public void Deleting_a_key_removes_it_and_keeps_the_others()
    {
        Store.SetInt("a", 1);
        Store.SetFloat("b", 2f);
        Store.SetString("c", "3");
        Store.CommitFrame();

        Store.DeleteKey("b");
        // Deleting an absent key must do nothing and not throw.
        Store.DeleteKey("never-there");
        // Checked before any commit: a pending delete has to hide the stored value at once.
        Assert.False(Store.HasKey("b"));
        ReopenStore();

        Assert.False(Store.HasKey("b"));
        Assert.Equal(5f, Store.GetFloat("b", 5f));
        Assert.Equal(["a", "c"], Store.Snapshot().Select(e => e.Key));
    }

    [Fact]
    public void A_key_written_and_deleted_in_one_frame_is_not_stored()
    {
        // The key was never committed, so the delete has to cancel the pending write as well as
        // any stored row.
        Store.SetInt("temp", 1);
        Store.DeleteKey("temp");
        ReopenStore();
        Assert.False(Store.HasKey("temp"));
    }

    [Fact]
    public void A_key_deleted_and_written_again_in_one_frame_keeps_the_new_value()
    {
        Store.SetInt("k", 1);
        Store.CommitFrame();
        // The order within a frame decides: if the commit applied this delete after the write, the
        // key would be missing and read as 0.
        Store.DeleteKey("k");
        Store.SetInt("k", 2);
        ReopenStore();
        Assert.Equal(2, Store.GetInt("k"));
    }

    [Fact]
    public void Delete_all_removes_earlier_entries_and_keeps_later_writes_of_the_same_frame()
    {
        Store.SetInt("old", 1);
        Store.SetString("old2", "x");
        Store.CommitFrame();

        // Three fates in one frame: "old" is already stored and "before" is still pending, and
        // both must go, while "after" follows the clear and must stay.
        Store.SetInt("before", 1);
        Store.DeleteAll();
        Assert.False(Store.HasKey("old"));
        Store.SetInt("after", 2);
        ReopenStore();

        Assert.Equal(["after"], Store.Snapshot().Select(e => e.Key));
        Assert.Equal(2, Store.GetInt("after"));
    }

    [Fact]
    public void Snapshot_lists_every_entry_sorted_by_key_with_its_value()
    {
        Store.SetString("b", "text");
        Store.SetFloat("a", 0.5f);
        Store.SetInt("C", -4);
        Store.SetInt("a2", 1);
        ReopenStore();

        var snapshot = Store.Snapshot();
        // The order is ordinal, so "C" (0x43) precedes "a" (0x61); a culture-aware sort would put
        // it last. Fields that do not belong to the entry's type hold 0, 0f or "".
        Assert.Equal(
            [
                new PreferenceEntry("C", PreferenceType.Int, -4, 0f, ""),
                new PreferenceEntry("a", PreferenceType.Float, 0, 0.5f, ""),
                new PreferenceEntry("a2", PreferenceType.Int, 1, 0f, ""),
                new PreferenceEntry("b", PreferenceType.String, 0, 0f, "text"),
            ],
            snapshot);
        Assert.Equal(["-4", "0.5", "1", "text"], snapshot.Select(e => e.ValueText));
    }

    [Fact]
    public void Thousands_of_keys_deleted_in_one_frame_are_gone_and_the_rest_stays()
    {
        for (var i = 0; i < 5000; i++)
        {
            Store.SetInt($"piece_{i}", i);
        }

        Store.SetString("keep", "yes");
        Store.CommitFrame();

        for (var i = 0; i < 5000; i++)
        {
            Store.DeleteKey($"piece_{i}");
        }

        ReopenStore();
        Assert.Equal(["keep"], Store.Snapshot().Select(e => e.Key));
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => Store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => Store.DeleteKey(null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetString("k", null!));
        // The refused `SetString` must leave nothing behind, not even an entry without a value.
        Assert.False(Store.HasKey("k"));
    }

    /// <summary>
    /// The values are tied to the assertions in the test that reads by stored type: 1.5 must stay
    /// fractional and "value" must stay non-numeric, or the int read would no longer fall back to
    /// its default.
    /// </summary>
    internal static void Write(IPreferenceStore target, string key, string type)
    {
        switch (type)
        {
            case "int":
                target.SetInt(key, 42);
                break;
            case "float":
                target.SetFloat(key, 1.5f);
                break;
            case "string":
                target.SetString(key, "value");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }
}

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContractTests
{
    protected override IPreferenceStore Create() => new MemoryPreferenceStore();

    protected override IPreferenceStore Reopen(IPreferenceStore current)
    {
        // Commits in place of closing, so the tests that leave writes pending go through a commit
        // here too.
        current.CommitFrame();
        return current;
    }

    [Fact]
    public void Counts_only_commits_that_had_changes()
    {
        var memory = (MemoryPreferenceStore)Store;
        // An empty commit does not count. Of the two commits after the writes below, only the
        // first has changes, so the total is 1.
        memory.CommitFrame();
        Assert.Equal(0, memory.CommitCount);

        memory.SetInt("a", 1);
        memory.SetInt("b", 2);
        Assert.True(memory.HasPendingChanges);
        memory.CommitFrame();
        memory.CommitFrame();
        Assert.Equal(1, memory.CommitCount);

        memory.SetInt("a", 1); // same value: nothing to write
        Assert.False(memory.HasPendingChanges);
    }
}

public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContractTests
{
    /// <summary>
    /// Nullable because it is filled by `Create`, which the base constructor calls.
    /// </summary>
    private TempDirectory? folder;

    protected override IPreferenceStore Create()
    {
        folder = new TempDirectory();
        return new SqlitePreferenceStore(folder.File("prefs.db"));
    }

    protected override IPreferenceStore Reopen(IPreferenceStore current)
    {
        // No explicit commit: closing must save what is pending.
        var path = ((SqlitePreferenceStore)current).Path;
        ((SqlitePreferenceStore)current).Dispose();
        return new SqlitePreferenceStore(path);
    }

    protected override void Cleanup() => folder?.Dispose();
}
