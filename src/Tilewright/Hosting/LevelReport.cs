using System.Text;
using System.Text.Json;
using Tilewright.Game.Autoplay;

namespace Tilewright.Hosting;

/// <summary>
/// The levels an autoplay run completes, one JSON object a line, written as each level completes so
/// that whoever reads the file (the balance verb) sees the run's progress while it goes on.
/// </summary>
internal sealed class LevelReport : IDisposable
{
    private readonly StreamWriter _file;
    private int _written;

    private LevelReport(StreamWriter file) => _file = file;

    /// <summary>Opens (and empties) the report file.</summary>
    public static LevelReport Create(string path) =>
        new(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)));

    /// <summary>Writes the levels completed since the last call; a plain count compare on frames without one.</summary>
    public void Update(AutoPlayer? auto)
    {
        if (auto is null || auto.Completed.Count == _written)
        {
            return;
        }
        while (_written < auto.Completed.Count)
        {
            _file.WriteLine(ToJson(auto.Completed[_written]));
            _written++;
        }
        _file.Flush();
    }

    public static string ToJson(AutoPlayLevel level) => Cli.JsonLine.Of(json =>
    {
        json.WriteNumber("level", level.Shown);
        json.WriteNumber("scene", level.Scene);
        json.WriteNumber("seconds", Math.Round(level.Seconds, 2));
        json.WriteNumber("earned", level.Money);
        json.WriteNumber("spent", level.Spent);
        json.WriteNumber("speed_level", level.SpeedLevel);
        json.WriteNumber("capacity_level", level.CapacityLevel);
        json.WriteNumber("power", level.Power);
        json.WriteNumber("touched", level.Touches);
        json.WriteNumber("slowed", level.Slowed);
        json.WriteNumber("videos_watched", level.Videos);
    });

    /// <summary>Reads one line back; null for a line that is not a whole level record (a line still being written).</summary>
    public static AutoPlayLevel? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            return new AutoPlayLevel(o.GetProperty("level").GetInt32(), o.GetProperty("scene").GetInt32(),
                (float)o.GetProperty("seconds").GetDouble(), o.GetProperty("earned").GetInt32(), 0)
            {
                Spent = o.GetProperty("spent").GetInt32(),
                SpeedLevel = o.GetProperty("speed_level").GetInt32(),
                CapacityLevel = o.GetProperty("capacity_level").GetInt32(),
                Power = o.GetProperty("power").GetInt32(),
                Touches = o.GetProperty("touched").GetInt32(),
                Slowed = o.GetProperty("slowed").GetInt32(),
                Videos = o.GetProperty("videos_watched").GetInt32(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
