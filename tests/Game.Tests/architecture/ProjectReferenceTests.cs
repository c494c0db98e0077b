using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.GameTests.Architecture;

/// <summary>The projects as layers: the engine stands alone, the game sits on the engine, and only the desktop host draws.</summary>
public sealed class ProjectReferenceTests
{
    [Theory]
    [InlineData(typeof(Scene))]
    [InlineData(typeof(RunReport), "Tovrin.Engine")]
    public void An_assembly_references_no_renderer_and_only_the_projects_below_it(Type anchor, params string[] below)
    {
        var names = anchor.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(below, names.Where(n => n.StartsWith("Tovrin.", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }
}
