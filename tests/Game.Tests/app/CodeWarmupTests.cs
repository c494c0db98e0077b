using System.Reflection;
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

    private static class Initialised
    {
        public static bool Ran;
    }

    private static class WithInitialiser
    {
        public static readonly int Value = Mark();

        private static int Mark()
        {
            Initialised.Ran = true;
            return 1;
        }

        public static int Read() => Value;
    }

    [Fact]
    public void A_type_initialiser_is_compiled_but_does_not_run()
    {
        Assert.Equal(3, CodeWarmup.CompileTypes([typeof(WithInitialiser)])); // Mark, Read and the initialiser
        Assert.False(Initialised.Ran);
    }

    private abstract class Part { }

    private static class Generic
    {
        public static T Same<T>(T value) => value;
        public static T Held<T>(T value) where T : Part => value;
        public static T Class<T>(T value) where T : class => value;
        public static T Value<T>(T value) where T : struct => value;
        public static T Interfaced<T>(T value) where T : IDisposable => value;
        public static T Two<T, TOther>(T value, TOther other) where TOther : Part => value;
    }

    [Theory]
    // The shared copy for classes, with the class a parameter is held to; uses with a value type, or held to an
    // interface only, are left to the generic warm-up and the first call.
    [InlineData(nameof(Generic.Same), true)]
    [InlineData(nameof(Generic.Held), true)]
    [InlineData(nameof(Generic.Class), true)]
    [InlineData(nameof(Generic.Two), true)]
    [InlineData(nameof(Generic.Value), false)]
    [InlineData(nameof(Generic.Interfaced), false)]
    public void A_generic_method_gets_its_shared_copy_compiled(string name, bool compiled) =>
        Assert.Equal(compiled, CodeWarmup.TryCompileShared(typeof(Generic).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!));
}
