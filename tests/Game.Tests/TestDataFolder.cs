using System.Runtime.CompilerServices;
using Tovrin.Engine;

namespace Tovrin.GameTests;

/// <summary>Keeps every test's profile and preferences out of the user's real data folder.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void UseTemporaryFolder() =>
        DataFolder.DefaultPath = Path.Combine(Path.GetTempPath(), "tovrin-tests-" + Environment.ProcessId);
}
