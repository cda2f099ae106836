using System.Text.Json.Nodes;

namespace Tilewright.Game.Editor;

/// <summary>What a new level starts as, and what a new item of each list starts as.</summary>
public static class LevelTemplate
{
    /// <summary>A small level that loads and passes the checks: one field, the shredder, the station and the exit.</summary>
    public const string Text = """
        {
          // Made with tilewright edit, from its template.
          "name": "NewLevel",
          "title": "New Level",
          "startMoney": 0,
          "arena": { "size": [40, 60], "groundColor": "#7FCB6A", "skyColor": "#9BD8FF", "edgeColor": "#5E9E4E" },
          "camera": { "offset": [0, 15, -11], "lookAhead": 2, "smoothing": 5, "fieldOfView": 50 },
          "player": { "start": [0, 0, -24], "speed": 8, "capacity": 600, "pieceHeight": 0.12, "powerStages": 17 },
          "floor": {
            "groups": [
              { "name": "Field", "origin": [-9.5, 0.05, -12], "rows": 30, "cols": 20, "spacing": [1, 1], "size": [0.9, 0.1, 0.9], "color": "#F2C77B" }
            ]
          },
          "shredder": { "position": [-12, 0, -24] },
          "exit": { "position": [0, 0, 26] },
          "upgradeStation": { "position": [12, 0, -24] },
          "wheel": { "awards": [50, 100, 150, 200, 300, 500] }
        }
        """;

    /// <summary>A fresh item for a list; its place is set by whoever adds it.</summary>
    public static JsonNode? NewItem(string list) => list switch
    {
        "floor.groups" => JsonNode.Parse("""{ "name": "Field", "origin": [0, 0.05, 0], "rows": 10, "cols": 10, "spacing": [1, 1], "size": [0.9, 0.1, 0.9], "color": "#E0735A" }"""),
        "walls" => JsonNode.Parse("""{ "position": [0, 0.6, 0], "size": [6, 1.2, 0.5], "color": "#F2EDE4" }"""),
        "props" => JsonNode.Parse("""{ "mesh": "Cone", "position": [0, 0.4, 0], "size": [0.5, 0.8, 0.5], "color": "#FF6A3D" }"""),
        "belts" => JsonNode.Parse("""{ "position": [0, 0.02, 0], "size": [2, 0.04, 8] }"""),
        "water" => JsonNode.Parse("""{ "position": [0, 0.01, 0], "size": [6, 4] }"""),
        "labels" => JsonNode.Parse("""{ "text": "SIGN", "position": [0, 1.8, 0] }"""),
        "moneyPiles" => JsonNode.Parse("""{ "name": "Cash", "position": [0, 0, 0], "bills": 24 }"""),
        "puzzle.pieces" => JsonNode.Parse("[0, 0]"),
        _ => null,
    };
}
