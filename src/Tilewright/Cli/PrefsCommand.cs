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
            DataDirectory data;
            try
            {
                data = DataDirectory.Open(parse.GetValue(dataDir));
            }
            catch (DataDirectoryException e)
            {
                stderr.WriteLine($"tilewright: {e.Message}");
                return CommandLineApp.ExitUsage;
            }
            // Read-only: works while the game runs and never touches a damaged file.
            IReadOnlyList<PreferenceEntry> entries;
            try
            {
                entries = SqlitePreferenceStore.ReadEntries(data.PrefsPath);
            }
            catch (SqliteException e)
            {
                stderr.WriteLine($"tilewright: cannot read {data.PrefsPath}: {e.Message}");
                return CommandLineApp.ExitFailure;
            }
            foreach (var entry in entries)
            {
                stdout.WriteLine(parse.GetValue(json) ? ToJson(entry) : $"{entry.Key}\t{entry.TypeName}\t{entry.ValueText}");
            }
            return CommandLineApp.ExitOk;
        });

        var key = new Argument<string>("key") { Description = "Preference key." };
        var value = new Argument<string>("value") { Description = "New value." };
        var asInt = new Option<bool>("--int") { Description = "Store a 32-bit int." };
        var asFloat = new Option<bool>("--float") { Description = "Store a 32-bit float." };
        var asString = new Option<bool>("--string") { Description = "Store a string." };
        var set = new Command("set", "Store one preference (refused while the game runs on the same data directory).") { key, value, asInt, asFloat, asString };
        set.Options.Add(dataDir);
        set.SetAction(parse =>
        {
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
            int intValue = 0;
            float floatValue = 0f;
            if (isInt && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out intValue))
            {
                stderr.WriteLine($"tilewright: '{v}' is not a 32-bit integer");
                return CommandLineApp.ExitUsage;
            }
            if (isFloat && !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out floatValue))
            {
                stderr.WriteLine($"tilewright: '{v}' is not a number");
                return CommandLineApp.ExitUsage;
            }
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
                store.Save();
                return CommandLineApp.ExitOk;
            });
        });
        list.Subcommands.Add(set);

        var deleteKey = new Argument<string>("key") { Description = "Preference key." };
        var delete = new Command("delete", "Delete one preference (refused while the game runs on the same data directory).") { deleteKey };
        delete.Options.Add(dataDir);
        delete.SetAction(parse => WithStore(parse.GetValue(dataDir), stderr, store =>
        {
            store.DeleteKey(parse.GetValue(deleteKey)!);
            store.Save();
            return CommandLineApp.ExitOk;
        }));
        list.Subcommands.Add(delete);
        return list;
    }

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

    /// <summary>Opens the store of a data directory for a change, under the directory's lock so it never races the game.</summary>
    private static int WithStore(string? dir, TextWriter stderr, Func<SqlitePreferenceStore, int> action)
    {
        DataDirectory data;
        try
        {
            data = DataDirectory.Open(dir);
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"tilewright: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
        if (!DataDirectoryLock.TryAcquire(data.Root, out var held))
        {
            int? pid = DataDirectoryLock.ReadHolderPid(data.Root);
            stderr.WriteLine($"tilewright: the game is running on {data.Root}{(pid is null ? "" : $" (process {pid})")}; close it before changing preferences");
            return CommandLineApp.ExitUsage;
        }
        try
        {
            using var store = new SqlitePreferenceStore(data.PrefsPath);
            return action(store);
        }
        finally
        {
            held.Dispose();
        }
    }
}
