/*
 * Holds one valid level as JSON text, with helpers to find a line in it and to parse it. A test
 * typically replaces a fragment of Text, passes the result to Read, and compares the reported line
 * with LineOf for the same fragment.
 */
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels;

/// <summary>A small valid level with one field a line, so that a test can break one line and know where the error must point.</summary>
internal static class LevelFixture
{
    /// <summary>
    /// Read hands this to the parser as the file name, without any file being opened.
    /// </summary>
    public const string FileName = "fixture.json";

    public const string Text = """
        {
          "name": "Fixture",
          "track": {
            "length": 60,
            "width": 8
          },
          "runner": {
            "verticalSpeed": 6,
            "inputSensivity": 1,
            "mobileSensivity": 1.5,
            "borderClampValue": 3,
            "_shieldHealth": 40,
            "_colliderSizeConstant": 50,
            "_borderClampConstant": 0.015,
            "_bulletHitDamage": 5,
            "_shieldPieceHeal": 20,
            "_shieldEfectScaleConstant": 0.01
          },
          "followers": 3,
          "objects": [
            {
              "kind": "shooter",
              "x": 0.5,
              "z": 30,
              "_fireRate": 0.9,
              "_activateDistance": 22,
              "_checkDistanceTime": 0.25,
              "_deadTime": 3,
              "health": 1,
              "bullet": { "_bulletSpeed": 12, "_damage": 1, "_lifeTime": 6, "health": 2 }
            },
            {
              "kind": "burstShooter",
              "x": -1,
              "z": 45,
              "_burstCount": 3,
              "_burstFireTime": 0.2,
              "_burstWaitTime": 1,
              "_activateDistance": 24,
              "_checkDistanceTime": 0.25,
              "_deadTime": 2,
              "health": 2,
              "bullet": { "_bulletSpeed": 14, "_damage": 1, "_lifeTime": 5, "health": 1 }
            },
            { "kind": "sideWall", "x": 3.8, "z": 40, "length": 12 },
            { "kind": "breakableWall", "x": 2, "z": 50, "columns": 4, "rows": 3, "_explosionForce": 6, "_destroyTime": 3 },
            { "kind": "civilian", "x": 0.4, "z": 12 },
            { "kind": "shieldPiece", "x": -0.5, "z": 8 }
          ],
          "finish": {
            "z": 60,
            "_scoreConstant": 10,
            "_winUITimer": 1.5,
            "houses": [
              { "z": 70, "label": "2X" },
              { "z": 77, "label": "4X" },
              { "z": 84, "label": "6X" },
              { "z": 91, "label": "8X" },
              { "z": 98, "label": "10X" },
              { "z": 105, "label": "12X" }
            ]
          }
        }
        """;

    /// <summary>The 1-based line of the first line of <see cref="Text"/> that contains <paramref name="fragment"/>.</summary>
    public static int LineOf(string fragment)
    {
        var lines = Text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Contains(fragment, StringComparison.Ordinal)) return i + 1;
        }
        // Throwing makes a misspelt fragment fail at once, where a returned 0 could pass for a
        // line number.
        throw new ArgumentException($"no line holds {fragment}");
    }

    public static LevelReadResult Read(string text) => LevelReader.Parse(text, FileName);
}
