using Tovrin.Engine;
using Tovrin.GameTests.Profile;
using Tovrin.Platform;
using Tovrin.Text;

namespace Tovrin.GameTests.Platform;

/// <summary>
/// A host of its own for one bridge test: a fresh profile in its own data folder, the english texts, a
/// <see cref="FakeHost"/> that records the game's calls, and the log checked for undeclared errors.
/// <see cref="NextFrame"/> delivers what the host posted, as the start of the next frame does.
/// </summary>
internal sealed class BridgeScope : IDisposable
{
    private readonly LogErrorCheck _log;
    private readonly FreshProfile _profile;

    public BridgeScope(bool expectErrors = false)
    {
        HostContext.BeginNew();
        _log = new LogErrorCheck(expectErrors);
        _profile = new FreshProfile();
        Strings.Load(Strings.DefaultLanguage);
        Host = HostActivity.Install(new FakeHost());
    }

    public FakeHost Host { get; }
    public LogCapture Log => _log.Log;
    public string DataFolderPath => _profile.Path;

    /// <summary>Error lines containing one of the fragments are part of what the test checks.</summary>
    public void ExpectErrors(params string[] fragments) => _log.ExpectErrors(fragments);

    /// <summary>The start of the next frame: the host's callbacks are delivered.</summary>
    public void NextFrame() => MainThread.RunPending();

    public void Dispose()
    {
        try { _profile.Dispose(); }
        finally { _log.Dispose(); }
    }
}

/// <summary>A host that records every call and answers only when a test posts for it.</summary>
internal sealed class FakeHost : IHostActivity
{
    public List<(string Method, string[] Args)> Calls { get; } = new();

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public void Call(string method, params string[] args) => Calls.Add((method, args));

    /// <summary>The host reports the video as watched (delivered at the next frame).</summary>
    public static void ReportVideoWatched() => HostMessages.Current.Post(ADManager.ObjectName, ADManager.RewardCallBackMethod);
}
