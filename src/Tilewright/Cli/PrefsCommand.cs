/*
 * Lists, sets and deletes stored preferences from the command line. Build makes the listing the
 * action of the bare verb and hangs set and delete under it. The listing reads entries without
 * taking the data directory's lock, while both changes go through WithStore, which holds the lock,
 * opens the store and runs the given change, and then through SaveOrSay, which decides the exit
 * code. Values are checked in full before WithStore is called, so a refused value leaves lock and
 * store alone.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tilewright.Engine;

namespace Tilewright.Cli;

/// <summary>`tilewright prefs`: list the stored preferences, and set or delete one for testing.</summary>
internal static class PrefsCommand
{
    public static Command Build(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var json = new Option<bool>("--json") { Description = "One JSON object a line: key, type, value." };
        var list = new Command("prefs", "List the stored preferences.") { json };
        list.Options.Add(dataDir);
        list.SetAction(parse =>
        {
            // Read-only: creates nothing, works while the game runs and never touches a damaged file.
            if (!DataFolderCheck.Exists(parse.GetValue(dataDir), stderr))
            {
                return CommandLineApp.ExitUsage;
            }
            DataDirectory data;
            try
            {
                data = DataDirectory.Locate(parse.GetValue(dataDir));
                // A folder in the store's place is thrown as a DataDirectoryException so that the
                // catch just below reports it like other data directory faults, with the same exit
                // code.
                if (Directory.Exists(data.PrefsPath))
                {
                    throw new DataDirectoryException($"'{data.PrefsPath}' is a folder where the preference store should be.");
                }
            }
            catch (DataDirectoryException e)
            {
                stderr.WriteLine($"tilewright: {e.Message}");
                return CommandLineApp.ExitUsage;
            }
            IReadOnlyList<PreferenceEntry> entries;
            try
            {
                entries = SqlitePreferenceStore.ReadEntries(data.PrefsPath, new StderrLog(stderr));
            }
            catch (SqliteException e)
            {
                // A store that is there but cannot be read exits as a failure, unlike the usage
                // exits above for a wrong or missing folder.
                stderr.WriteLine($"tilewright: cannot read {data.PrefsPath}: {e.Message}");
                return CommandLineApp.ExitFailure;
            }
            foreach (var entry in entries)
            {
                // Text lines hold three columns parted by tabs, with key and value passed through
                // CliText.Escape. The JSON form needs no such step, since Utf8JsonWriter escapes
                // text itself.
                stdout.WriteLine(parse.GetValue(json)
                    ? ToJson(entry)
                    : $"{CliText.Escape(entry.Key)}\t{entry.TypeName}\t{CliText.Escape(entry.ValueText)}");
            }
            return CommandLineApp.ExitOk;
        });

        var key = new Argument<string>("key") { Description = "Preference key." };
        key.Validators.Add(ValidKey);
        var value = new Argument<string>("value") { Description = "New value." };
        var asInt = new Option<bool>("--int") { Description = "Store a 32-bit int." };
        var asFloat = new Option<bool>("--float") { Description = "Store a 32-bit float." };
        var asString = new Option<bool>("--string") { Description = "Store a string." };
        var set = new Command("set", "Store one preference (refused while the game runs on the same data directory).") { key, value, asInt, asFloat, asString };
        set.Options.Add(dataDir);
        set.SetAction(parse =>
        {
            // Counting the flags catches both mistakes at once: no flag gives 0 and --int with
            // --float gives 2, and each is refused.
            int kinds = (parse.GetValue(asInt) ? 1 : 0) + (parse.GetValue(asFloat) ? 1 : 0) + (parse.GetValue(asString) ? 1 : 0);
            if (kinds != 1)
            {
                stderr.WriteLine("tilewright: prefs set needs exactly one of --int, --float, --string");
                return CommandLineApp.ExitUsage;
            }
            string k = parse.GetValue(key)!;
            string v = parse.GetValue(value)!;
            bool isInt = parse.GetValue(asInt);
            bool isFloat = parse.GetValue(asFloat);
            // These keep their zeros unless their kind was chosen, and each is used only under its
            // own kind's flag.
            int intValue = 0;
            float floatValue = 0f;
            // The text is parsed only when --int is given, so a string such as "007" is stored as
            // typed. A number past the range, such as 2147483648, fails the parse and gets this
            // message too.
            if (isInt && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out intValue))
            {
                stderr.WriteLine($"tilewright: {CliText.Quote(v)} is not a whole number from -2147483648 to 2147483647");
                return CommandLineApp.ExitUsage;
            }
            // The invariant culture takes 1.5 and 1e3 whatever the machine's language. Too large a
            // number, such as 1e39, does not fail here but parses to infinity, and NaN parses as
            // well; the finite test below refuses both.
            if (isFloat && !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out floatValue))
            {
                stderr.WriteLine($"tilewright: {CliText.Quote(v)} is not a number (write it like 1.5)");
                return CommandLineApp.ExitUsage;
            }
            // What the game would read as damaged and mend at its next launch is not stored.
            if (isFloat && !float.IsFinite(floatValue))
            {
                stderr.WriteLine($"tilewright: {CliText.Quote(v)} is not a finite 32-bit float (from -3.4e38 to 3.4e38)");
                return CommandLineApp.ExitUsage;
            }
            // The string is passed only for --string and the number only for --float, so an int is
            // judged with both null. A non-null result is the reason for the refusal and is
            // printed as such.
            if (Tolvane.SDK.AdjustLtvCollector.MendedAtLaunch(k, isInt || isFloat ? null : v, isFloat ? floatValue : null) is { } mended)
            {
                stderr.WriteLine($"tilewright: {CliText.Quote(v)} is refused for {CliText.Quote(k)}: {mended}");
                return CommandLineApp.ExitUsage;
            }
            // The change runs inside WithStore, while the lock is held and the store is open; its
            // result becomes the exit code.
            return WithStore(parse.GetValue(dataDir), stderr, store =>
            {
                if (isInt)
                {
                    store.SetInt(k, intValue);
                }
                else if (isFloat)
                {
                    store.SetFloat(k, floatValue);
                }
                else
                {
                    store.SetString(k, v);
                }
                return SaveOrSay(store, stderr);
            });
        });
        list.Subcommands.Add(set);

        var deleteKey = new Argument<string>("key") { Description = "Preference key." };
        deleteKey.Validators.Add(ValidKey);
        var delete = new Command("delete", "Delete one preference (refused while the game runs on the same data directory).") { deleteKey };
        delete.Options.Add(dataDir);
        delete.SetAction(parse => WithStore(parse.GetValue(dataDir), stderr, store =>
        {
            store.DeleteKey(parse.GetValue(deleteKey)!);
            return SaveOrSay(store, stderr);
        }));
        list.Subcommands.Add(delete);
        return list;
    }

    /// <summary>
    /// The value is a JSON number for ints and finite floats and a string otherwise, so a reader
    /// should go by the type field: a NaN float comes out as the string "NaN" with its type
    /// unchanged.
    /// </summary>
    internal static string ToJson(PreferenceEntry entry)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("key", entry.Key);
            w.WriteString("type", entry.TypeName);
            switch (entry.Type)
            {
                case PreferenceType.Int:
                    w.WriteNumber("value", entry.IntValue);
                    break;
                // Utf8JsonWriter throws on NaN and infinity, so this guarded case must stand
                // before the general float case, which writes those as text.
                case PreferenceType.Float when float.IsFinite(entry.FloatValue):
                    w.WriteNumber("value", entry.FloatValue);
                    break;
                case PreferenceType.Float:
                    // JSON has no NaN or infinity; keep the value readable rather than fail the listing.
                    w.WriteString("value", entry.FloatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("value", entry.StringValue);
                    break;
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Opens the store of a data directory for a change, under the directory's lock so it never
    /// races the game. What the store mends on the way (a damaged file moved aside) is printed.
    /// </summary>
    private static int WithStore(string? dir, TextWriter stderr, Func<SqlitePreferenceStore, int> action)
    {
        // Every way out of the first try other than success returns, so the lock is held once the
        // second try begins and its finally has something to release.
        DataDirectoryLock? held;
        DataDirectory data;
        try
        {
            data = DataDirectory.Open(dir);
            if (!DataDirectoryLock.TryAcquire(data.Root, out held))
            {
                // The holder's process number may be unknown; the message then leaves out the part
                // in brackets.
                int? pid = DataDirectoryLock.ReadHolderPid(data.Root);
                stderr.WriteLine($"tilewright: the game is running on {data.Root}{(pid is null ? "" : $" (process {pid})")}; close it before changing preferences");
                return CommandLineApp.ExitUsage;
            }
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"tilewright: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
        try
        {
            var log = new StderrLog(stderr);
            // The using ends with this try block, so the store is closed before the finally gives
            // up the lock. Releasing first would let the game in while the store is still open.
            using var store = new SqlitePreferenceStore(data.PrefsPath, log);
            // Muted only after the constructor has run, so mending done on opening is printed,
            // while a failed save is reported once, by SaveOrSay, and not by the log as well.
            log.Muted = true;
            return action(store);
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"tilewright: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
        finally
        {
            held.Dispose();
        }
    }

    /// <summary>Commits the change; a store that cannot be written is one line and exit 2, never a silent success.</summary>
    private static int SaveOrSay(SqlitePreferenceStore store, TextWriter stderr)
    {
        // Success is read from the store's state: changes still pending after Save mean they were
        // not written, and LastError gives the cause.
        store.Save();
        if (!store.HasPendingChanges)
        {
            return CommandLineApp.ExitOk;
        }
        stderr.WriteLine($"tilewright: cannot write {store.Path}: {store.LastError}");
        return CommandLineApp.ExitUsage;
    }

    /// <summary>A key must name something and stay on one line of the listing.</summary>
    private static void ValidKey(System.CommandLine.Parsing.ArgumentResult result)
    {
        // Without exactly one token there is no single key to judge, and the parser's own rules on
        // the argument's count apply.
        if (result.Tokens.Count != 1)
        {
            return;
        }
        string k = result.Tokens[0].Value;
        if (k.Length == 0)
        {
            result.AddError("the preference key must not be empty");
        }
        else if (k.Any(char.IsControl))
        {
            // The first control character is the one named: a key of "a", tab, "b" is reported as
            // holding a tab.
            result.AddError($"the preference key {CliText.Quote(k)} holds a control character ({ControlName(k.First(char.IsControl))})");
        }
    }

    /// <summary>
    /// Characters without a name here are shown by code in at least four hex digits, so code 7
    /// reads U+0007.
    /// </summary>
    private static string ControlName(char c) => c switch
    {
        '\n' => "a line break",
        '\r' => "a carriage return",
        '\t' => "a tab",
        '\u001b' => "an escape, U+001B",
        '\0' => "a NUL, U+0000",
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"U+{(int)c:X4}"),
    };
}
