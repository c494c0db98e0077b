using System.Reflection;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// Marks a class as the template of a screen or popup: the registry builds it (with its parameterless
/// constructor) for that path instead of the stand-in page. One line on the class is all a page
/// needs: <c>[UITemplate("Prefabs/screens/FrontUI")]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class UITemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>
/// Builds screens, popups and elements by template path ("Prefabs/screens/X", "Prefabs/popups/X",
/// "Prefabs/Screens/NotebookPanel", "Prefabs/DynamicLoad/CoinboxQuick"). A builder registered on the
/// scene's registry wins; then a class marked with <see cref="UITemplateAttribute"/>; then, for every
/// name the game can ask for, a stand-in page with its title and a way back. An unknown path builds nothing.
/// </summary>
public sealed class UITemplates
{
    public const string ScreensFolder = "Prefabs/screens/";
    public const string PopupsFolder = "Prefabs/popups/";
    public const string BackgroundPath = "Prefabs/Screens/NotebookPanel";
    public const string CoinboxPath = "Prefabs/DynamicLoad/CoinboxQuick";

    private readonly Dictionary<string, Func<UINode>> _builders = new(StringComparer.Ordinal);

    /// <summary>The current scene's registry (made on first use).</summary>
    public static UITemplates Current => For(Scene.Current ?? throw new InvalidOperationException("There is no scene to build pages in."));

    public static UITemplates For(Scene scene) => scene.Services.GetOrAdd<UITemplates>();

    public static string ScreenPath(string name) => ScreensFolder + name;
    public static string PopupPath(string name) => PopupsFolder + name;

    /// <summary>Registers the builder of a template path, replacing any other.</summary>
    public void Register(string path, Func<UINode> build) => _builders[path] = build;

    /// <summary>Registers the builder of a screen by name.</summary>
    public void RegisterScreen(string name, Func<UIBaseScreen> build) => Register(ScreenPath(name), build);

    /// <summary>Registers the builder of a popup by name.</summary>
    public void RegisterPopup(string name, Func<UIBaseScreen> build) => Register(PopupPath(name), build);

    /// <summary>True when the path builds something other than the stand-in.</summary>
    public bool HasRealTemplate(string path) => _builders.ContainsKey(path) || Marked.ContainsKey(path);

    /// <summary>Builds the screen or popup of the path; null (logged) when the path is unknown or the build fails.</summary>
    public UIBaseScreen? Build(string path)
    {
        var built = BuildElement(path);
        if (built == null) return null;
        if (built is UIBaseScreen screen) return screen;
        Log.Error($"The template '{path}' is not a screen (it built a {built.GetType().Name}).");
        return null;
    }

    /// <summary>Builds whatever the path holds; null (logged) when it is unknown or fails.</summary>
    public UINode? BuildElement(string path)
    {
        Func<UINode>? build = null;
        if (_builders.TryGetValue(path, out var registered)) build = registered;
        else if (Marked.TryGetValue(path, out var type)) build = () => (UINode)Activator.CreateInstance(type)!;
        else build = StandIn(path);
        if (build == null)
        {
            Log.Error($"There is no template '{path}'.");
            return null;
        }
        try
        {
            return build();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
            Log.Error($"The template '{path}' could not be built: {inner.Message}");
            return null;
        }
    }

    private static Func<UINode>? StandIn(string path)
    {
        if (path == BackgroundPath) return () => new NotebookPanel();
        if (path == CoinboxPath) return () => new CoinBoxSizer();
        if (path.StartsWith(ScreensFolder, StringComparison.Ordinal))
        {
            var name = path[ScreensFolder.Length..];
            if (!ScreenNames.IsScreen(name)) return null;
            return () => StandInPages.Screen(name);
        }
        if (path.StartsWith(PopupsFolder, StringComparison.Ordinal))
        {
            var name = path[PopupsFolder.Length..];
            if (!ScreenNames.IsPopup(name)) return null;
            return () => StandInPages.Popup(name);
        }
        return null;
    }

    /// <summary>Every class marked as a template, in the game and in the assemblies built on it (the desktop host), by path; read once.</summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> MarkedTypes = new(() =>
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        var game = typeof(UITemplates).Assembly;
        var gameName = game.GetName().Name;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == game || a.GetReferencedAssemblies().Any(r => r.Name == gameName));
        foreach (var type in assemblies.SelectMany(SafeTypes))
        {
            if (type.IsAbstract || !typeof(UINode).IsAssignableFrom(type)) continue;
            foreach (var mark in type.GetCustomAttributes<UITemplateAttribute>())
                map[mark.Path] = type;
        }
        return map;
    });

    private static IReadOnlyDictionary<string, Type> Marked => MarkedTypes.Value;

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
