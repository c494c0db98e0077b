using System.Runtime.CompilerServices;
using Tovrin.Engine;

namespace Tovrin.GameTests;

/// <summary>
/// Keeps the profile and preferences of a test that sets no data folder of its own out of the user's
/// real one: until a test's <see cref="TempFolder"/> takes over, the data folder is one made for this
/// test process, removed when the process ends.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        var folder = new TempFolder("tests");
        DataFolder.DefaultPath = folder.Path; // hosts that are not given a folder of their own
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
    }
}
