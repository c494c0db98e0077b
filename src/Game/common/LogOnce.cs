using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// Writes each line to the log at most once for its owner. A stand-in for a feature that is not in
/// the game yet says so with it once (per scene, or per host for the host's services).
/// </summary>
public sealed class LogOnce
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public void Info(string line)
    {
        lock (_written)
            if (!_written.Add(line)) return;
        Log.Info(line);
    }
}
