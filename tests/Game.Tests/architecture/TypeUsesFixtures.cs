// Small types for TypeUsesTests: each user reaches one used type in one way, and through nothing else.
#pragma warning disable CS0067 // events that are never raised
namespace Tovrin.GameTests.Architecture.Fixtures;

/// <summary>
/// The used side comes first. These types mention no other type of this assembly, so a pair with
/// one of them as user would be a false find.
/// </summary>
public class ViaBase;
public interface IViaInterface;
public sealed class ViaGenericArgument;
public sealed class ViaField;
public sealed class ViaProperty;
public delegate void ViaEvent();
public sealed class ViaParameter;
public sealed class ViaReturn;
public sealed class ViaAttribute : Attribute;
public sealed class MarkAttribute(Type type) : Attribute { public Type Type { get; } = type; }
public sealed class ViaTypeofInAttribute;
public class ViaConstraint;
public static class ViaCall { public static void Do() { } }
/// <summary>
/// The field is an int, so only the owner of the field token can lead to this type.
/// </summary>
public static class ViaStaticField { public static int Value; }
public sealed class ViaTypeToken;
public sealed class ViaNew;
public sealed class ViaGenericMethod;
public sealed class ViaLambda;
public sealed class ViaIterator;
public sealed class ViaAsync;
public sealed class ViaCatch : Exception;
public sealed class ViaNested;
public sealed class ViaAnonymousType;

public sealed class UsesBase : ViaBase;
public sealed class UsesInterface : IViaInterface;
/// <summary>
/// Two wrappers, a list and an array, must both be peeled to reach the argument.
/// </summary>
public sealed class UsesGenericArgument { public List<ViaGenericArgument[]>? Items; }
public sealed class UsesField { public ViaField? Value; }
public sealed class UsesProperty { public ViaProperty? Value { get; set; } }
public sealed class UsesEvent { public event ViaEvent? Happened; }
/// <summary>
/// Abstract, so there is no body and the signature is the only trace; the same holds for UsesReturn
/// and UsesConstraint.
/// </summary>
public abstract class UsesParameter { public abstract void Take(ViaParameter value); }
public abstract class UsesReturn { public abstract ViaReturn Give(); }
[Via] public sealed class UsesAttribute;
[Mark(typeof(ViaTypeofInAttribute))] public sealed class UsesTypeofInAttribute;
public abstract class UsesConstraint { public abstract void Take<T>() where T : ViaConstraint; }
public sealed class UsesCall { public static void Run() => ViaCall.Do(); }
public sealed class UsesStaticField { public static int Read() => ViaStaticField.Value; }
/// <summary>
/// The declared return type is Type, which leaves the token in the body as the only trace. UsesNew
/// returns object for the same reason.
/// </summary>
public sealed class UsesTypeToken { public static Type Read() => typeof(ViaTypeToken); }
public sealed class UsesNew { public static object Make() => new ViaNew(); }
public sealed class UsesGenericMethod
{
    /// <summary>
    /// Make returns object and knows only T, so the used type appears solely as the generic
    /// argument of this call.
    /// </summary>
    public static object Run() => Make<ViaGenericMethod>();
    private static object Make<T>() where T : new() => new T();
}
/// <summary>
/// The new expression is compiled into a nested closure class; the iterator and async users below
/// likewise move theirs into nested state machines.
/// </summary>
public sealed class UsesLambda { public static Func<object> Run() => () => new ViaLambda(); }
public sealed class UsesIterator { public static IEnumerable<object> Run() { yield return new ViaIterator(); } }
public sealed class UsesAsync
{
    public static async Task<object> Run()
    {
        await Task.Yield();
        return new ViaAsync();
    }
}
public sealed class UsesCatch
{
    public static bool Run(Action action)
    {
        // The catch names no variable, so the exception clause alone records ViaCatch.
        try { action(); }
        catch (ViaCatch) { return false; }
        return true;
    }
}
public sealed class UsesNested { public sealed class Inner { public ViaNested? Value; } }
/// <summary>
/// The typed null leaves no token of its own. The used type shows up as a type argument of the
/// anonymous type, which is itself filtered out.
/// </summary>
public sealed class UsesAnonymousType { public static object Run() => new { Value = (ViaAnonymousType?)null }; }
