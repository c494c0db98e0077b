/*
 * Builds a RunReport field by field, then parses its ToJson output with JsonDocument, so malformed
 * JSON fails a test as surely as a wrong value does. Together the tests pin down the order of
 * names, the overwriting of a repeated name and the treatment of values that JSON has no literal
 * for.
 */
using System.Text.Json;
using Tovrin.Common;

namespace Tovrin.GameTests.App;

public class RunReportTests
{
    [Fact]
    public void Fields_keep_their_first_place_and_take_the_last_value()
    {
        var report = new RunReport();
        report.Set("frames", 1);
        report.Set("meters", 2.5);
        report.Set("frames", 3);
        Assert.Equal(new[] { "frames", "meters" }, report.Names);
        var json = JsonDocument.Parse(report.ToJson()).RootElement;
        Assert.Equal(3, json.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Values_of_every_kind_make_valid_json()
    {
        var report = new RunReport();
        // JSON has no literal for NaN or infinity, so both are expected as null; written raw, they
        // would make Parse throw.
        report.Set("nan", double.NaN);
        report.Set("inf", float.PositiveInfinity);
        report.Set("none", null);
        report.Set("flag", true);
        report.Set("name", "a \"quoted\" name");
        // A detour through double would round this value to 9223372036854775808, and GetInt64
        // would then fail.
        report.Set("big", long.MaxValue);
        report.Set("list", new[] { 1, 2 });
        report.Set("nested", new Dictionary<string, object?> { ["coins"] = 7 });
        var json = JsonDocument.Parse(report.ToJson()).RootElement;
        Assert.Equal(JsonValueKind.Null, json.GetProperty("nan").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("inf").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("none").ValueKind);
        Assert.True(json.GetProperty("flag").GetBoolean());
        Assert.Equal("a \"quoted\" name", json.GetProperty("name").GetString());
        Assert.Equal(long.MaxValue, json.GetProperty("big").GetInt64());
        Assert.Equal(2, json.GetProperty("list").GetArrayLength());
        Assert.Equal(7, json.GetProperty("nested").GetProperty("coins").GetInt32());
    }
}
