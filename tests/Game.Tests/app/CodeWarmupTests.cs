using Tovrin.App;

namespace Tovrin.GameTests.App;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Every_plain_method_of_the_engine_and_the_game_is_compiled_without_an_error()
    {
        var assemblies = new[] { typeof(Tovrin.Engine.Scene).Assembly, typeof(CodeWarmup).Assembly };
        var plain = assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                   System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
                                   System.Reflection.BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null));
        // Methods and constructors: at least every plain method, interface and iterator methods included.
        Assert.True(CodeWarmup.CompileAll(assemblies) >= plain);
    }
}
