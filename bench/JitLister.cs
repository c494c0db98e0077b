using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Tovrin.Bench;

/// <summary>
/// For `--spikes ... --jit`: keeps the name and time of every method the runtime compiles, so the steps that
/// compiled can be listed with what they compiled (the events arrive late, on another thread, hence the times).
/// </summary>
internal sealed class JitLister : EventListener
{
    private readonly List<(DateTime At, string Method)> _compiled = new();
    // Only the methods the stepping thread compiled (the background warm-up compiles beside it).
    private readonly long _thread = OperatingSystem.IsLinux() ? gettid() : -1;

    [DllImport("libc")]
    private static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
        if (_thread >= 0 && e.OSThreadId != _thread) return;
        string Field(string name) => e.PayloadNames!.IndexOf(name) is >= 0 and var i ? e.Payload[i] as string ?? "" : "";
        var method = $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}";
        lock (_compiled) _compiled.Add((e.TimeStamp.ToUniversalTime(), method));
    }

    /// <summary>The methods compiled between the two times (waits a moment for events still on their way).</summary>
    public IReadOnlyList<string> Between(DateTime from, DateTime to)
    {
        lock (_compiled) return _compiled.Where(c => c.At >= from && c.At <= to).Select(c => c.Method).ToList();
    }
}
