/*
 * Pins how Newtonsoft.Json turns game answers into the response records: key matching, absent
 * parts, optional numbers, maps and values of the wrong type. Each test parses a small JSON
 * literal and inspects the record. One also passes the parsed cross symbols on to
 * Game3.ProcessCrossSymbolsForRollers to check that it copes with an empty or a null map.
 */
using Newtonsoft.Json;

namespace MainScripts.Tests;

public sealed class AnswerReadingTests
{
    [Fact]
    public void KeysMatchIgnoringCaseAndUnknownKeysAreSkipped()
    {
        // The lower-case balance and rid must still fill Balance and Rid, and the array under
        // Unknown must not stop the reading.
        var answer = JsonConvert.DeserializeObject<GameResponse5>("""{ "balance": 1234, "Unknown": [1, 2], "BetGrade": [100, 200], "Data": { "rid": "a_1_2", "DataType": [1] } }""")!;

        Assert.Equal(1234, answer.Balance);
        Assert.Equal([100L, 200L], answer.BetGrade!);
        Assert.Equal("a_1_2", answer.Data!.Rid);
        Assert.Null(answer.Frb);
    }

    [Fact]
    public void MissingRoundRecordStaysAbsent()
    {
        Assert.Null(JsonConvert.DeserializeObject<GameResponse3>("""{ "Balance": 5 }""")!.Data);
    }

    [Theory]
    [InlineData("null", null)]
    [InlineData("7", 7)]
    public void Game1TopTNumIsAnOptionalNumber(string json, int? expected)
    {
        // In a $$ raw string only doubled braces are holes, so single braces stay JSON. The value
        // goes in unquoted and null arrives as a JSON null.
        var answer = JsonConvert.DeserializeObject<GameResponse>($$"""{ "Data": { "TopTNum": {{json}} } }""")!;

        Assert.Equal(expected, answer.Data!.TopTNum);
    }

    [Fact]
    public void Game1HitLineIsAMapOfRecordsAndUntypedMembersTakeAnyValue()
    {
        var answer = JsonConvert.DeserializeObject<GameResponse>("""{ "Data": { "HitLine": { "3": { "Line": [0, 4, 8], "Score": 20 } }, "Remove": { "x": [1] }, "HitBlock": [1, "a"] } }""")!;

        var line = Assert.Single(answer.Data!.HitLine!);
        Assert.Equal(("3", 20), (line.Key, line.Value.Score));
        Assert.Equal([0, 4, 8], line.Value.Line);
        Assert.NotNull(answer.Data.Remove);
        Assert.Equal(2, answer.Data.HitBlock!.Count);
    }

    /// <summary>
    /// An empty object is read as an empty map and null as no map at all. Both must yield the full
    /// seven tables.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    public void Game3WithoutCrossSymbolsGivesSevenEmptyTables(string crossSymbols)
    {
        var answer = JsonConvert.DeserializeObject<GameResponse3>($$"""{ "Data": { "CrossSymbols": {{crossSymbols}} } }""")!;

        var tables = Game3.ProcessCrossSymbolsForRollers(answer.Data!.CrossSymbols);

        Assert.Equal(7, tables.Count);
        Assert.All(tables, Assert.Empty);
    }

    [Fact]
    public void ValueOfTheWrongTypeFailsTheReading()
    {
        // ThrowsAny also accepts types derived from JsonException, whereas Throws would demand
        // that exact type.
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<GameResponse>("""{ "Balance": "lots" }"""));
    }
}
