/*
 * Runs TypeUses over this test assembly and checks the pairs it finds. EachWayOfUsing lists one
 * fixture pair per kind of use, and the theory looks each up in the result. The fact then checks
 * rules that hold for the whole set. Both read the same lazily built set.
 */
using Tovrin.GameTests.Architecture.Fixtures;

namespace Tovrin.GameTests.Architecture;

public sealed class TypeUsesTests
{
    /// <summary>
    /// The scan decodes the whole assembly, so it runs once, on first access, and is static because
    /// xUnit creates a new instance per test case. If Read throws, Lazy rethrows the same exception
    /// on each later access.
    /// </summary>
    private static readonly Lazy<IReadOnlySet<(Type User, Type Used)>> Uses = new(() => TypeUses.Read(typeof(TypeUsesTests).Assembly));

    public static TheoryData<Type, Type> EachWayOfUsing => new()
    {
        { typeof(UsesBase), typeof(ViaBase) },
        { typeof(UsesInterface), typeof(IViaInterface) },
        { typeof(UsesGenericArgument), typeof(ViaGenericArgument) },
        { typeof(UsesField), typeof(ViaField) },
        { typeof(UsesProperty), typeof(ViaProperty) },
        { typeof(UsesEvent), typeof(ViaEvent) },
        { typeof(UsesParameter), typeof(ViaParameter) },
        { typeof(UsesReturn), typeof(ViaReturn) },
        { typeof(UsesAttribute), typeof(ViaAttribute) },
        { typeof(UsesTypeofInAttribute), typeof(ViaTypeofInAttribute) },
        { typeof(UsesConstraint), typeof(ViaConstraint) },
        { typeof(UsesCall), typeof(ViaCall) },
        { typeof(UsesStaticField), typeof(ViaStaticField) },
        { typeof(UsesTypeToken), typeof(ViaTypeToken) },
        { typeof(UsesNew), typeof(ViaNew) },
        { typeof(UsesGenericMethod), typeof(ViaGenericMethod) },
        { typeof(UsesLambda), typeof(ViaLambda) },
        { typeof(UsesIterator), typeof(ViaIterator) },
        { typeof(UsesAsync), typeof(ViaAsync) },
        { typeof(UsesCatch), typeof(ViaCatch) },
        { typeof(UsesNested), typeof(ViaNested) },
        { typeof(UsesAnonymousType), typeof(ViaAnonymousType) },
    };

    /// <summary>
    /// Each row is its own case, so a kind of use that the reader misses fails under the names of
    /// its two fixtures.
    /// </summary>
    [Theory]
    [MemberData(nameof(EachWayOfUsing))]
    public void A_use_counts_for_the_outermost_type_that_wrote_it(Type user, Type used) =>
        Assert.Contains((user, used), Uses.Value);

    [Fact]
    public void Only_written_outermost_types_appear_and_none_uses_itself()
    {
        Assert.All(Uses.Value, p =>
        {
            // The message names the pair, since a bare False would not tell which of the many
            // failed.
            Assert.False(p.User.IsNested || p.Used.IsNested, $"{p.User} uses {p.Used}");
            Assert.NotNull(p.Used.Namespace); // anonymous types and private implementation details are left out
            Assert.NotEqual(p.User, p.Used);
        });
        Assert.DoesNotContain(Uses.Value, p => p.User == typeof(ViaNew)); // a type used by others uses nothing here
    }
}
