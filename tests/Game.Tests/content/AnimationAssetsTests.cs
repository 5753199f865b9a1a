/*
 * Reads the animation files on disk and checks them against the code that will play them. Files
 * turns a folder into test names, one case per JSON file, and each test loads its text again from
 * that name. The clip test first forces the component types to register their properties, since
 * lookups by name depend on it; the controller test watches the log for errors while it parses.
 */
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Assets;
using Engine.Objects;
using Engine.Platform;

namespace Game.Tests.Content;

/// <summary>
/// Every clip and animator controller shipped under assets/Animations reads, names animatable
/// properties that exist, and every controller's states, transitions and clips hold together.
/// </summary>
public sealed class AnimationAssetsTests
{
    public static TheoryData<string> Clips() => Files(AnimationLibrary.ClipFolder, AnimationLibrary.ControllerFolder);
    public static TheoryData<string> Controllers() => Files(AnimationLibrary.ControllerFolder, null);

    /// <summary>
    /// Names are paths relative to the folder, without extension and with forward slashes, so
    /// "hero/idle.json" becomes "hero/idle" on every platform. Ordinal sorting keeps the case order
    /// stable.
    /// </summary>
    private static TheoryData<string> Files(string folder, string? exclude)
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(Resources.Root, folder);
        // The trailing separator limits the exclusion to that folder; without it a sibling whose
        // name merely starts the same would be skipped too.
        var skip = exclude == null ? null : Path.Combine(Resources.Root, exclude) + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (skip == null || !file.StartsWith(skip, StringComparison.Ordinal))
                data.Add(Path.GetRelativePath(root, file)[..^".json".Length].Replace('\\', '/'));
        return data;
    }

    /// <summary>Components register their animatable fields when their type is first used; use them all.</summary>
    private static readonly Lazy<bool> s_registered = new(() =>
    {
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(Cameras.CamerasManager).Assembly })
            foreach (var t in assembly.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        return true;
    });

    [Theory]
    [MemberData(nameof(Clips))]
    public void Shipped_clips_read_and_animate_properties_that_exist(string name)
    {
        _ = s_registered.Value;
        var clip = AnimationLibrary.ParseClip(Resources.LoadText($"{AnimationLibrary.ClipFolder}/{name}.json")!, name);
        foreach (var curve in clip.Curves)
        {
            // Transform and GameObject are matched by name here; only other type names go through
            // the registry.
            var type = curve.TypeName == nameof(Transform) ? typeof(Transform)
                : curve.TypeName == nameof(GameObject) ? typeof(GameObject)
                : AnimatableProperties.FindType(curve.TypeName);
            Assert.True(type != null, $"{name}: no component type '{curve.TypeName}' registers animatable properties");
            Assert.True(AnimatableProperties.Resolve(type!, curve.PropertyName) != null, $"{name}: {curve.TypeName} has no animatable '{curve.PropertyName}'");
        }
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Shipped_controllers_read_and_every_state_finds_its_clip(string name)
    {
        var errors = new List<string>();
        // A problem that is only logged would not fail the parse, so error entries are collected
        // and asserted empty afterwards.
        void Listen(LogMessage m) { if (m.Type == LogType.Error) errors.Add(m.Message); }
        Log.MessageReceived += Listen;
        try
        {
            var controller = AnimationLibrary.ParseController(Resources.LoadText($"{AnimationLibrary.ControllerFolder}/{name}.json")!, name);
            Assert.Empty(controller.Validate());
        }
        finally { Log.MessageReceived -= Listen; }
        Assert.Empty(errors);
    }
}
