using System.Reflection;
using System.Runtime.CompilerServices;
using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// Compiles the game's and the engine's methods on a background thread while the game loads and the first
/// run starts, so that the first death, the first game-over page or the first jetpack does not stop a frame
/// for the compiler. Only the compiling happens here (type initialisers included): no method runs and no type is initialised. Generic
/// code used with value types follows (<see cref="GenericCodeWarmup"/>); methods the runtime refuses are left
/// to be compiled when first called.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling the assemblies of these types in the background; returns at once.</summary>
    public static void Start(params Type[] inAssembliesOf)
    {
        var assemblies = inAssembliesOf.Select(t => t.Assembly).Distinct().ToArray();
        // Two threads side by side: a headless run reaches its first game-over within a few seconds.
        StartThread("cast cache warm-up", () => CastCacheWarmup.Fill(assemblies));
        StartThread("code warm-up", () => CompileAll(assemblies));
        StartThread("generic code warm-up", () => GenericCodeWarmup.CompileAll(assemblies));
    }

    private static void StartThread(string name, Action work)
    {
        var thread = new Thread(work.Invoke)
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Compiles every plain method of the assemblies; returns how many were compiled.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies) => CompileTypes(assemblies.SelectMany(TypesOf));

    /// <summary>Compiles every plain method of the types (and the shared copy of their generic ones); returns how many.</summary>
    internal static int CompileTypes(IEnumerable<Type> types)
    {
        var compiled = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (method.IsGenericMethodDefinition ? TryCompileShared(method) : TryCompile(method)) compiled++;
            foreach (var ctor in type.GetConstructors(Declared))
                if (TryCompile(ctor)) compiled++;
        }
        return compiled;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private static bool TryCompile(MethodBase method)
    {
        try
        {
            if (method.IsAbstract || method.ContainsGenericParameters) return false;
            if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
            if (method.GetMethodBody() == null) return false;
            // Asking for the entry point first: without one (many interface and virtual methods, iterator bodies
            // among them) the runtime leaves the method to be compiled at its first call. A type initialiser is
            // compiled as it is, and runs where it always did, at the type's first use.
            if (!(method.IsStatic && method.IsConstructor)) method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception)
        {
            // Whatever the runtime refuses is compiled when first called instead: warming up is only ever a
            // head start, and a failure here must not take the game down from a background thread.
            return false;
        }
    }

    /// <summary>
    /// A generic method of the game's own (a button made in a style, a service looked up by its type): the one copy
    /// that every use with a class shares, compiled with the types its parameters are held to. Uses with a value
    /// type are compiled by <see cref="GenericCodeWarmup"/>; a parameter held to an interface only is left alone.
    /// </summary>
    internal static bool TryCompileShared(MethodInfo method)
    {
        try
        {
            if (method.IsAbstract || method.DeclaringType is not { ContainsGenericParameters: false }) return false;
            var parameters = method.GetGenericArguments();
            var types = new Type[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var parameter = parameters[i];
                if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return false;
                Type? bound = null;
                foreach (var constraint in parameter.GetGenericParameterConstraints())
                {
                    if (constraint.ContainsGenericParameters || constraint.IsInterface || constraint.IsValueType) return false;
                    bound = constraint;
                }
                types[i] = bound ?? typeof(object);
            }
            var shared = method.MakeGenericMethod(types);
            RuntimeHelpers.PrepareMethod(shared.MethodHandle, Array.ConvertAll(types, t => t.TypeHandle));
            return true;
        }
        catch (Exception)
        {
            return false; // a head start only, as above
        }
    }

    /// <summary>The engine's and the game's assemblies.</summary>
    public static void StartForGame() => Start(typeof(Scene), typeof(CodeWarmup));
}
