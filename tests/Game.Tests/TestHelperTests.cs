/*
 * Tests the test helpers themselves. A LogErrorCheck is created, lines are logged, and what its
 * Dispose throws, or that it throws nothing, is the outcome under test; a TempFolder is filled,
 * disposed and then looked for on disk. Both helpers do their work in Dispose, so the tests call
 * it by hand rather than with a using statement.
 */
using Tovrin.Engine;
using Xunit.Sdk;

namespace Tovrin.GameTests;

/// <summary>The helpers every scene test stands on: a check that lets an error through passes every test.</summary>
public sealed class TestHelperTests
{
    public static TheoryData<string, string[], string[]?, bool> Logs => new()
    {
        { "nothing logged", [], null, false },
        { "a warning is no error", ["warning:slow frame"], null, false },
        { "an error", ["error:boom"], null, true },
        { "every error expected", ["error:boom", "error:bang"], [], false },
        { "the error expected by a fragment", ["error:piece 'p' is broken"], ["is broken"], false },
        { "another error than the one expected", ["error:piece 'p' is broken", "error:boom"], ["is broken"], true },
    };

    [Theory]
    [MemberData(nameof(Logs))]
    public void The_log_check_fails_on_an_error_the_test_did_not_declare(string description, string[] lines, string[]? expected, bool fails)
    {
        var check = new LogErrorCheck();
        if (expected != null) check.ExpectErrors(expected);
        foreach (var line in lines)
        {
            // Splits at the first colon alone, so "error:piece 'p' is broken" gives the level
            // "error" and the text "piece 'p' is broken", and a message may hold colons of its
            // own.
            var (level, message) = (line.Split(':')[0], line[(line.IndexOf(':') + 1)..]);
            if (level == "error") Log.Error(message);
            else Log.Warning(message);
        }
        var failure = Record.Exception(check.Dispose);
        Assert.True(fails == (failure != null), description + ": " + failure?.Message);
        // The rows that must fail both log an undeclared "boom", so the checks below hold for
        // either; a declared error must stay out of the message.
        if (failure == null) return;
        Assert.Contains("[error] boom", failure.Message);
        Assert.DoesNotContain("is broken", failure.Message);
    }

    [Fact]
    public void A_failed_assertion_of_the_test_comes_along_with_the_logged_errors()
    {
        var check = new LogErrorCheck();
        Log.Error("boom");
        var assertion = Record.Exception(() => Assert.Equal(1, 2));
        var failure = Assert.IsType<XunitException>(Record.Exception(check.Dispose));
        // The assertion was caught above and never handed to the check, yet the same object must
        // come back, or the log errors would hide why the test failed.
        Assert.Same(assertion, failure.InnerException);
        Assert.Contains("[error] boom", failure.Message);
    }

    [Fact]
    public void A_temp_folder_is_removed_with_all_in_it_and_puts_the_data_folder_back()
    {
        var before = DataFolder.Path;
        var folder = TempFolder.AsDataFolder();
        Assert.Equal(folder.Path, DataFolder.Path);
        Directory.CreateDirectory(folder.File("sub"));
        File.WriteAllText(Path.Combine(folder.File("sub"), "deep.txt"), "x");
        File.WriteAllText(folder.File("locked.txt"), "x");
        File.SetAttributes(folder.File("locked.txt"), FileAttributes.ReadOnly);
        // Only files directly in the folder are listed: neither "sub" nor the "deep.txt" inside it
        // shows up.
        Assert.Equal(["locked.txt"], folder.FileNames());

        folder.Dispose();
        folder.Dispose();

        Assert.False(Directory.Exists(folder.Path));
        Assert.Equal(before, DataFolder.Path);
    }
}
