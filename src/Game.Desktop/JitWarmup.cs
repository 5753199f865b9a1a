using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Desktop;

/// <summary>
/// Compiles the game's own methods on a low-priority background thread while the main thread starts
/// the game, so the first frames that call them find them compiled instead of stopping to compile them.
/// Only compiles: preparing a method neither runs it nor its type's static constructor (the tests hold
/// that), so nothing of the game, which lives on the main thread, is touched from here.
/// </summary>
public static class JitWarmup
{
    /// <summary>
    /// The namespaces the real start reaches first, in that order (a prefix covers the namespaces under
    /// it); everything else follows, the developer showcases last.
    /// </summary>
    public static readonly string[] Order =
    [
        "Engine.Loop", "Engine.Scenes", "Engine.Objects", "Engine.Rendering", "Engine.Raylib", "Engine.UI",
        "Engine.Platform", "Engine.Input", "Engine.Assets", "Engine.Animation", "Engine.Audio", "Engine.Serialization",
        "Game.App", "VModules", "VEventManager", "VLocalizationSystem", "Async", "Analytics", "Progress",
        "StartScreen", "UIComponents", "Components", "Containers", "Hud", "Currencies", "Lives", "Popups", "TextUtils",
        "Timers", "Tokens", "Notifications", "Boxes", "Rewards", "Offers", "Shop", "Tutorials",
        "Workshop", "NewWorkshop", "Game.IslandsMap", "Game.Battle.Picker", "Game.Battle", "Gameplay", "GameplayToUi",
        "Shapes", "DynamicBlocks", "Engine.Physics", "Engine.Effects",
    ];

    private const string LastNamespace = "Game.Scenes";

    /// <summary>
    /// Starts the warm-up over the game's assemblies on <paramref name="threads"/> threads, which take the
    /// methods in order from one list. They end by themselves once every method is compiled and never
    /// hold the program open. Their low priority is a hint only: Linux's usual scheduler shares the
    /// cores alike, which is why there are never more of them than half the cores.
    /// </summary>
    public static Thread[] Start(IReadOnlyList<Assembly> assemblies, int threads)
    {
        var list = new Lazy<MethodBase[]>(() => Methods(assemblies).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);
        int next = -1;
        var started = new Thread[Math.Max(1, threads)];
        for (int t = 0; t < started.Length; t++)
        {
            started[t] = new Thread(() =>
            {
                MethodBase[] methods;
                try { methods = list.Value; }
                catch (Exception) { return; } // nothing compiled ahead: the game compiles as it goes, as it would anyway
                for (int i = Interlocked.Increment(ref next); i < methods.Length; i = Interlocked.Increment(ref next))
                    Prepare(methods[i]);
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.Lowest,
                Name = "JIT warm-up",
            };
            started[t].Start();
        }
        return started;
    }

    /// <summary>
    /// How many threads warm up: enough to be done within the first second or so, never more than half
    /// the cores, so the main thread and the loading tasks keep theirs.
    /// </summary>
    public static int Threads(int processors) => Math.Clamp(processors / 2, 1, 4);

    /// <summary>The game's own assemblies: the program's and the ones of the game it loads.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies() =>
    [
        typeof(DesktopProgram).Assembly,
        typeof(Engine.Loop.GameLoop).Assembly,
        typeof(Engine.Raylib.RaylibWindow).Assembly,
        typeof(Game.App.GameBoot).Assembly,
        typeof(Game.Scenes.DeveloperScenes).Assembly,
    ];

    /// <summary>Compiles a method; one that cannot be compiled here is left to the runtime's first call.</summary>
    public static bool Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception)
        {
            // Whatever keeps a method from compiling here shows up, if at all, when the game calls it.
            return false;
        }
    }

    /// <summary>Every method with a body of the assemblies' non-generic types, the start's namespaces first.</summary>
    public static IEnumerable<MethodBase> Methods(IEnumerable<Assembly> assemblies) =>
        MethodsOf(assemblies.Distinct().SelectMany(LoadableTypes).OrderBy(type => Rank(type.Namespace)).ToList());

    /// <summary>The methods with a body of the types, in their order: no open generics, nothing abstract or external.</summary>
    public static IEnumerable<MethodBase> MethodsOf(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            MemberInfo[] members;
            try { members = type.GetMembers(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static); }
            catch (Exception) { continue; }
            foreach (var member in members)
                if (member is MethodBase method && HasBody(method)) yield return method;
        }
    }

    /// <summary>Where a namespace comes in the warm-up: its place in <see cref="Order"/>, the rest after, the showcases last.</summary>
    public static int Rank(string? ns)
    {
        ns ??= "";
        if (Covers(LastNamespace, ns)) return Order.Length + 1;
        for (int i = 0; i < Order.Length; i++)
            if (Covers(Order[i], ns)) return i;
        return Order.Length;
    }

    private static bool Covers(string prefix, string ns) =>
        ns == prefix || (ns.StartsWith(prefix, StringComparison.Ordinal) && ns[prefix.Length] == '.');

    private static bool HasBody(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.OfType<Type>(); }
    }
}
