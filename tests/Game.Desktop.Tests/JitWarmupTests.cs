/*
 * Checks the warm-up that compiles the game's methods ahead of use: which methods it picks, in
 * what order, and that compiling them starts no static constructor. The small fixture types each
 * stand for one case and report to WarmupInits when their static initialisation runs. That record
 * is static and shared by the whole process, so the first test holds only while nothing else uses
 * the fixture types; the other tests read just their metadata. The last test runs the warm-up
 * threads over the real game assemblies.
 */
using System.Reflection;

namespace Game.Desktop.Tests;

/// <summary>Records the static constructors that ran: the warm-up must start none of them.</summary>
internal static class WarmupInits
{
    /// <summary>
    /// Static constructors run on whichever thread first needs the type, so reads and writes of
    /// this list take its lock.
    /// </summary>
    private static readonly List<string> s_ran = new();

    /// <summary>
    /// Returns 1 so that a field initialiser can call it; the sums expected below are built on that
    /// 1.
    /// </summary>
    public static int Mark(string name)
    {
        lock (s_ran) s_ran.Add(name);
        return 1;
    }

    public static string[] Ran()
    {
        lock (s_ran) return s_ran.ToArray();
    }
}

// A static constructor of its own: it runs exactly before the first use.
internal sealed class WarmupExact
{
    public static int value;
    static WarmupExact() { value = WarmupInits.Mark(nameof(WarmupExact)); }
    public static int Twice() => value * 2;
    public int Instance() => value + 1;
}

// Field initialisers only: the runtime may run them at any time before the first field read.
internal sealed class WarmupFieldsOnly
{
    public static readonly int value = WarmupInits.Mark(nameof(WarmupFieldsOnly));
    public static int Read() => value;
}

/// <summary>
/// Creating a default value runs no code of the struct, so in Sum it is the call to Get that starts
/// this static constructor.
/// </summary>
internal struct WarmupValue
{
    static WarmupValue() { WarmupInits.Mark(nameof(WarmupValue)); }
    public readonly int Get() => 3;
}

// Compiling its methods must not start the constructors of the types they read.
internal sealed class WarmupReader
{
    /// <summary>
    /// Gives the instance constructor a reference to a type with a static constructor, so compiling
    /// it is a case of its own.
    /// </summary>
    public WarmupReader() { _ = new WarmupExact(); }
    public static int Sum() => WarmupExact.value + WarmupFieldsOnly.value + new WarmupValue().Get();
    public int Property => WarmupFieldsOnly.value;
}

/// <summary>
/// One method without a body beside one with a body: only Present can be compiled.
/// </summary>
internal abstract class WarmupAbstract
{
    public abstract int Missing();
    public int Present() => 1;
}

/// <summary>
/// Listed below as an open type: with T unbound there is no concrete method to compile.
/// </summary>
internal sealed class WarmupGeneric<T>
{
    public T? Held { get; set; }
}

/// <summary>
/// The type is closed but Same has a type parameter of its own, so the choice must be made per
/// method, not per type.
/// </summary>
internal sealed class WarmupGenericMethod
{
    public static T Same<T>(T value) => value;
    public static int Plain() => 2;
}

internal interface IWarmupShape
{
    int Sides();
}

public class JitWarmupTests
{
    /// <summary>
    /// Taking typeof does not run a static constructor, so building this list leaves the record
    /// empty.
    /// </summary>
    private static readonly Type[] s_fixture =
    [
        typeof(WarmupExact), typeof(WarmupFieldsOnly), typeof(WarmupValue), typeof(WarmupReader),
        typeof(WarmupAbstract), typeof(WarmupGeneric<>), typeof(WarmupGenericMethod), typeof(IWarmupShape),
    ];

    [Fact]
    public void Compiling_runs_no_static_constructor_and_the_types_start_as_they_would_have()
    {
        var methods = JitWarmup.MethodsOf(s_fixture).ToList();
        // The static constructors themselves must be in the list; otherwise the test would not
        // show that one can be compiled without being run.
        Assert.Contains(methods, m => m.DeclaringType == typeof(WarmupExact) && m.Name == ".cctor");
        Assert.All(methods, m => Assert.True(JitWarmup.Prepare(m), $"{m.DeclaringType!.Name}.{m.Name} did not compile"));

        // Must stay ahead of the calls below, which are the first real uses and fill the record.
        Assert.Empty(WarmupInits.Ran());

        // First use afterwards: each constructor runs then, once, and the values are what they would be.
        Assert.Equal(5, WarmupReader.Sum());
        // Mark set value to 1, so Twice gives 2 and Instance gives 1 + 1; Sum above is 1 + 1 + 3.
        Assert.Equal(2, WarmupExact.Twice());
        Assert.Equal(2, new WarmupExact().Instance());
        Assert.Equal(1, WarmupFieldsOnly.Read());
        // Sorted because the order in which the initialisers run is not part of the test; a second
        // run of one would add a name and fail it.
        Assert.Equal(new[] { "WarmupExact", "WarmupFieldsOnly", "WarmupValue" }, WarmupInits.Ran().Order().ToArray());
    }

    [Fact]
    public void Only_methods_with_a_body_of_closed_types_are_compiled()
    {
        var names = JitWarmup.MethodsOf(s_fixture).Select(m => $"{m.DeclaringType!.Name}.{m.Name}").ToHashSet();

        Assert.Contains("WarmupAbstract.Present", names);
        Assert.Contains("WarmupGenericMethod.Plain", names);
        Assert.Contains("WarmupReader.get_Property", names);
        Assert.Contains("WarmupReader..ctor", names);
        Assert.DoesNotContain("WarmupAbstract.Missing", names);
        Assert.DoesNotContain("WarmupGenericMethod.Same", names);
        Assert.DoesNotContain(names, n => n.StartsWith("WarmupGeneric`1", StringComparison.Ordinal) || n.StartsWith("IWarmupShape", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Engine.Loop", "Engine.Scenes", true)]
    [InlineData("Game.App.Managers", "Game.Battle", true)]
    [InlineData("Game.Battle.Picker", "Game.Battle.View", true)]
    [InlineData("Game.BattleX", "Game.Battle", false)] // a prefix covers whole namespace parts only
    [InlineData("Gameplay.Simulation", "Game.Scenes.Showcases", true)] // the developer showcases come last
    [InlineData("SomethingNew", "Game.Scenes", true)]
    public void The_start_s_namespaces_come_first(string earlier, string later, bool before)
    {
        // A lower rank is compiled earlier. The comparison is strict, so a row with false also
        // accepts equal ranks.
        Assert.Equal(before, JitWarmup.Rank(earlier) < JitWarmup.Rank(later));
    }

    [Fact]
    public void The_warm_up_over_the_game_compiles_its_methods_and_ends_by_itself_on_background_threads()
    {
        var threads = JitWarmup.Start(JitWarmup.GameAssemblies(), JitWarmup.Threads(Environment.ProcessorCount));

        Assert.All(threads, t => Assert.True(t.IsBackground && t.Priority == ThreadPriority.Lowest));
        // Each join has its own minute, so a hanging thread fails the test instead of blocking it.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromMinutes(1)), "the warm-up did not end"));
        var methods = JitWarmup.Methods(JitWarmup.GameAssemblies()).ToList();
        Assert.True(methods.Count > 1000, $"only {methods.Count} methods found in the game's assemblies");
        // Compares ranks rather than names, since several namespaces may share the first rank.
        Assert.Equal(JitWarmup.Rank("Engine.Loop"), JitWarmup.Rank(methods[0].DeclaringType!.Namespace));
    }
}
