/*
 * Checks which generic methods GenericCodeWarmup finds by reading compiled code. UsesIn is given a
 * small fixture type, its results are turned into readable names, and the tests look for names
 * that must or must not be among them. A last test runs CompileAll over the engine and game
 * assemblies.
 */
using System.Reflection;
using Tovrin.App;

namespace Tovrin.GameTests.App;

public sealed class GenericCodeWarmupTests
{
    /// <summary>
    /// A value type of the test's own: the runtime needs separate code for a List of it, whereas
    /// lists of reference types share theirs.
    /// </summary>
    private readonly struct Sighting(float at) { public readonly float At = at; }

    private sealed class Fixture
    {
        private readonly List<Sighting> _seen = new();
        private readonly List<string> _names = new();
        private readonly Dictionary<int, float> _weights = new();

        /// <summary>
        /// Nothing calls this method; its body only has to contain the calls that the search should
        /// find.
        /// </summary>
        public void Uses()
        {
            _seen.Add(new Sighting(1));
            _seen.Sort((a, b) => a.At.CompareTo(b.At));
            _names.Add("x");
            _weights[1] = 2;
        }

        public System.Numerics.Quaternion Turn(float yaw) => System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
    }

    /// <summary>
    /// Builds names such as "List`1&lt;Sighting&gt;.Add"; a type without generic arguments leaves
    /// the brackets empty, as in "Quaternion&lt;&gt;".
    /// </summary>
    private static List<string> UsesOfFixture() =>
        GenericCodeWarmup.UsesIn([typeof(Fixture)]).Select(m => $"{m.DeclaringType!.Name}<{string.Join(",",
            m.DeclaringType.GetGenericArguments().Select(a => a.Name))}>.{m.Name}").ToList();

    [Theory]
    // What the fixture calls over a value type, what those call inside the library, and the rest of their types.
    [InlineData("List`1<Sighting>.Add")]
    [InlineData("List`1<Sighting>.Sort")]
    [InlineData("List`1<Sighting>.Grow")]
    [InlineData("ArraySortHelper`1<Sighting>.Sort")]
    [InlineData("Dictionary`2<Int32,Single>.set_Item")]
    [InlineData("Dictionary`2<Int32,Single>.Resize")]
    // The vector maths behind a quaternion from angles, followed past the depth and with no value type in sight.
    [InlineData("Quaternion<>.CreateFromYawPitchRoll")]
    [InlineData("VectorMath<>.SinCosSingle")]
    [InlineData("VectorMath<>.SinSinglePoly")]
    public void Generic_code_used_with_a_value_type_is_found(string expected) =>
        Assert.Contains(expected, UsesOfFixture());

    [Fact]
    public void Code_shared_by_reference_types_is_left_alone() =>
        Assert.DoesNotContain(UsesOfFixture(), m => m.StartsWith("List`1<String>", StringComparison.Ordinal));

    [Fact]
    public void The_game_and_the_engine_are_read_and_compiled_without_an_error()
    {
        var assemblies = new[] { typeof(Tovrin.Engine.Scene).Assembly, typeof(CodeWarmup).Assembly };
        // The bound is a rough floor that shows real work was done, not an exact count.
        Assert.True(GenericCodeWarmup.CompileAll(assemblies) > 1000);
    }
}
