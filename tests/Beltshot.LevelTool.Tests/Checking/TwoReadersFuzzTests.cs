using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;
using Beltshot.Game.Tests.Board;
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Tests.Checking;

/// <summary>
/// The game reads a level with its own forward reader, the checker with a document of its own: damaged copies of a
/// shipped level must never find them disagreeing the dangerous way, a file the game refuses that the checker passes.
/// </summary>
public partial class TwoReadersFuzzTests
{
    private const int Cases = 3000;

    // Printable characters for a flipped one; a record becomes null or empty, and one key's value anywhere becomes a
    // value of another kind or an extreme number.
    private static readonly LevelFileDamage damage = new()
    {
        SwappedValues = [.. LevelFileDamage.ValuesOfAnotherKind, "\"#E8334AFF\""],
        ExtremeNumbers = ["100000", "-5", "-1", "0", "2147483647", "2147483648", "-2147483649", "1e20", "1e400", "0.0", "3.0", "1e2", "4.5"],
        Garbage =
            ["{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\uD800", "\uD800", "\0", "é", "/*", "NaN", "nul", " ",
             "\"cells\"", "\"width\":", "null,", "{\"row\":", "\"ColumnLimit\":\"2\",", "\"followers\":7,"],
        FlippedCharacters = (0x20, 0x7F),
        OwnDamages =
        [
            (json, random) => LevelFileDamage.ReplaceOne(json, Record(), random, random.Next(2) == 0 ? "null" : "{}"),
            ReplaceKeyValue,
        ],
    };

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Record();

    // Every key either reader knows, at the root and in the records.
    private static readonly string[] keys =
        ["width", "height", "ColumnLimit", "cells", "followers", "row", "col", "color", "colorIndex", "index", "num", "elementType"];

    private static readonly Regex[] keyValues = Array.ConvertAll(keys, key =>
        new Regex("\"" + key + "\"\\s*:\\s*(\"[^\"]*\"|-?[\\d.eE+-]+|true|false|null|\\[\\]|\\{\\}|\\[)"));

    [Fact]
    public void WhatTheGameRefusesTheCheckerReportsAsAnError()
    {
        string sound = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "1.json"));
        Assert.False(LevelChecker.Check(sound).HasErrors);

        var sink = new MemoryLogSink();
        var scene = new Scene(new SceneServices { Log = new Logger(sink) });
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        var random = new Random(20261224);
        int refused = 0, built = 0;

        for (int i = 0; i < Cases; i++)
        {
            string json = damage.Mutate(sound, random);
            LevelReport report = LevelChecker.Check(json);
            sink.Clear();
            using (scene.MakeCurrent()) game.BoardManager.BuildBoardFromJson(json);
            scene.FlushDestroyed();

            bool gameRefused = sink.Count(LogLevel.Error) > 0;
            if (gameRefused) refused++;
            else built++;
            // Whatever the game refuses the checker reports as an error; so whatever it passes the game builds.
            Assert.True(!gameRefused || report.HasErrors, $"case {i}: the game refused a file the checker passes:\n{json}");
        }

        // The damage reaches both outcomes, so neither half of the check is vacuous.
        Assert.True(refused > Cases / 10, $"refused {refused}");
        Assert.True(built > Cases / 10, $"built {built}");
    }

    // The value of one key, anywhere it stands, becomes a value of another kind or an extreme number.
    private static string ReplaceKeyValue(string json, Random random)
    {
        Regex pattern = keyValues[random.Next(keyValues.Length)];
        string value = random.Next(2) == 0 ? damage.SwappedValues[random.Next(damage.SwappedValues.Length)] : damage.ExtremeNumbers[random.Next(damage.ExtremeNumbers.Length)];
        MatchCollection matches = pattern.Matches(json);
        if (matches.Count == 0) return json;
        Match match = matches[random.Next(matches.Count)];
        // An array's opening bracket stays: the value put before it makes the rest of the array stray text.
        return string.Concat(json.AsSpan(0, match.Groups[1].Index), value, json.AsSpan(match.Groups[1].Index + match.Groups[1].Length));
    }
}
