using System.Text.Json;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop remote configuration: the values of an optional <c>remote-config.json</c> in the data
/// directory, one JSON object of key → string, number or true/false (numbers and booleans are
/// handed out as their JSON text, as the service hands out every value as text). Ready after its
/// first frame, as a service is ready once it has fetched; a change of the file is read again and
/// announced with an update notice. A file that is too big, not a regular file or not such an
/// object is logged once and counts as no values.
/// </summary>
public sealed class RemoteConfigStandIn : IRemoteConfigSource
{
    public const string FileName = "remote-config.json";

    /// <summary>The largest file read; a tuning file is a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Frames between two looks at the file.</summary>
    public const int WatchIntervalFrames = 30;

    private readonly string _path;
    private readonly FileInfo _file;
    private readonly ILog _log;
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private (bool Exists, long Length, DateTime Written) _seen;
    private int _framesToNextLook;

    public RemoteConfigStandIn(string dataDirectory, ILog log, StandInPump pump)
    {
        ArgumentNullException.ThrowIfNull(pump);
        _path = Path.Combine(dataDirectory, FileName);
        _file = new FileInfo(_path);
        _log = log;
        pump.Ticked += OnFrame;
    }

    public bool IsRemoteConfigsReady { get; private set; }

    public event Action? OnRemoteConfigsUpdated;

    public string? GetRemoteConfigsValueAsString(string key) => _values.GetValueOrDefault(key);

    private void OnFrame()
    {
        if (!IsRemoteConfigsReady)
        {
            // Ready before the read: whatever the file holds, it is looked at once and then only
            // again when it changes, never in every frame.
            IsRemoteConfigsReady = true;
            _framesToNextLook = WatchIntervalFrames;
            _seen = Stamp();
            _values = Read();
            return;
        }
        if (--_framesToNextLook > 0)
        {
            return;
        }
        _framesToNextLook = WatchIntervalFrames;
        var stamp = Stamp();
        if (stamp == _seen)
        {
            return;
        }
        _seen = stamp;
        _values = Read();
        OnRemoteConfigsUpdated?.Invoke();
    }

    private (bool, long, DateTime) Stamp()
    {
        // One info refreshed in place: a look at the file every half second allocates nothing.
        _file.Refresh();
        return _file.Exists ? (true, _file.Length, _file.LastWriteTimeUtc) : (false, 0, default);
    }

    private Dictionary<string, string> Read()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var document = BoundedJsonFile.Read(_path, MaxFileBytes, out var problem);
        if (document is null)
        {
            if (problem is not null)
            {
                _log.Warning($"Remote configuration {_path}: {problem}. No values used.");
            }
            return values;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            _log.Warning($"Remote configuration {_path} is not a JSON object: no values used.");
            return values;
        }
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (ValueText(entry.Value) is { } text)
            {
                values[entry.Name] = text;
            }
            else
            {
                _log.Warning($"Remote configuration {_path}: the value of \"{entry.Name}\" is not a string, number or true/false; left out.");
            }
        }
        return values;
    }

    private static string? ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };
}
