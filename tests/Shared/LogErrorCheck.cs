using System.Runtime.ExceptionServices;
using System.Text;
using Tovrin.Engine;
using Xunit.Sdk;

namespace Tovrin.TestSupport;

/// <summary>
/// Captures the log while alive and, on Dispose, fails the test if an error line was logged, unless
/// the test declared that it expects them (it feeds damaged content on purpose): all errors, or only
/// those that contain a fragment it names, so an unrelated error still fails it. The failure lists
/// every error line; when an assertion of the test had already failed, that failure comes along as
/// the inner exception, so a Dispose at the end of a <c>using</c> never hides it.
/// Every test project compiles this file in (tests/Shared), as the test projects do not reference each other.
/// </summary>
internal sealed class LogErrorCheck : IDisposable
{
    private const int MaxListed = 20;

    private readonly LogCapture _capture = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _expectedFragments = new();
    private bool _allExpected;
    private Exception? _assertionFailure;
    private bool _disposed;

    public LogErrorCheck(bool expectErrors = false)
    {
        _allExpected = expectErrors;
        AppDomain.CurrentDomain.FirstChanceException += Watch;
    }

    /// <summary>Everything logged so far, for tests that look for a line of their own.</summary>
    public LogCapture Log => _capture;

    /// <summary>
    /// Error lines are part of what this test checks and do not fail it: every error line, or with
    /// fragments given, the lines that contain one of them.
    /// </summary>
    public void ExpectErrors(params string[] fragments)
    {
        if (fragments.Length == 0) _allExpected = true;
        else _expectedFragments.AddRange(fragments);
    }

    /// <summary>The error lines logged so far that the test did not declare.</summary>
    public IReadOnlyList<string> UnexpectedErrors() =>
        _allExpected
            ? Array.Empty<string>()
            : _capture.Errors.Where(e => !_expectedFragments.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.FirstChanceException -= Watch;
        var errors = UnexpectedErrors();
        _capture.Dispose();
        if (errors.Count > 0) throw new XunitException(Describe(errors, _assertionFailure), _assertionFailure);
    }

    private void Watch(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is XunitException && Environment.CurrentManagedThreadId == _thread) _assertionFailure = e.Exception;
    }

    private static string Describe(IReadOnlyList<string> errors, Exception? assertionFailure)
    {
        var text = new StringBuilder();
        text.Append(errors.Count == 1 ? "An error was" : $"{errors.Count} errors were")
            .Append(" logged during the test (a test that feeds damaged content on purpose says so with ExpectErrors):");
        foreach (var error in errors.Take(MaxListed)) text.Append("\n  [error] ").Append(error);
        if (errors.Count > MaxListed) text.Append($"\n  ... and {errors.Count - MaxListed} more");
        if (assertionFailure != null) text.Append("\nAn assertion of the test failed as well (below); it may be the cause.");
        return text.ToString();
    }
}
