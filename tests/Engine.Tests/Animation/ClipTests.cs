/*
 * Exercises animation clips from three sides: sampling them onto objects, playing them through an
 * AnimationPlayer, and reading or registering them through AnimationLibrary. MoveClip supplies the
 * curves and Rig the objects whose names and components those curves address, so the two must be
 * changed together. Gauge stands for a component unknown to the animation code: it registers its
 * fields by name and records the events it receives. Time moves by explicit Step or Sample calls,
 * except in the default-clip test, which runs frames of the GameLoop.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>A component of some other module that animates one of its fields.</summary>
internal sealed class Gauge : Component
{
    /// <summary>
    /// A static constructor runs before the first instance is created, so adding a Gauge to an
    /// object is enough to register its fields before a clip is sampled on it. The strings must
    /// match the property names in MoveClip.
    /// </summary>
    static Gauge()
    {
        AnimatableProperties.RegisterFloat<Gauge>("m_fill", g => g.m_fill, (g, v) => g.m_fill = v);
        // The colour is registered whole, while MoveClip animates "m_tint.a". A channel write
        // therefore has to start from the current colour and leave the other three channels as
        // they were.
        AnimatableProperties.RegisterColor<Gauge>("m_tint", g => g.m_tint, (g, v) => g.m_tint = v);
    }

    public float m_fill;
    public Color m_tint = Color.White;
    public List<string> Received { get; } = new();

    public void OnShown() => Received.Add("shown");
    /// <summary>
    /// Private, unlike the other two handlers, so the events test also proves that functions are
    /// found whatever their access. The argument comes from the event's FloatParameter.
    /// </summary>
    private void Pulse(float strength) => Received.Add($"pulse {strength}");
    public void Named(AnimationEvent e) => Received.Add($"named {e.StringParameter}");
}

public sealed class ClipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a loop is not shared between
    /// cases and Dispose ends it afterwards.
    /// </summary>
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Builds a new clip on each call, so a test may rename it or change its wrap mode without
    /// touching another. An empty path means the sampled object itself, "Child" the object of that
    /// name below it, and the component may be given as a type or by its name.
    /// </summary>
    private static AnimationClip MoveClip()
    {
        var clip = new AnimationClip("Move");
        clip.SetCurve("", typeof(Transform), "LocalPosition.x", AnimationCurve.Linear(0, 0, 2, 10));
        clip.SetCurve("Child", "Gauge", "m_fill", AnimationCurve.Linear(0, 1, 2, 0));
        clip.SetCurve("Child", "Gauge", "m_tint.a", AnimationCurve.Linear(0, 1, 2, 0.5f));
        clip.SetCurve("Child", "SpriteRenderer", "Color.r", AnimationCurve.Linear(0, 0, 2, 1));
        return clip;
    }

    /// <summary>
    /// The name "Child" and the two components on it are what the paths in MoveClip look for;
    /// renaming either would leave three of the four curves unbound.
    /// </summary>
    private static (GameObject Root, Gauge Gauge, SpriteRenderer Sprite) Rig()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        return (root, child.AddComponent<Gauge>(), child.AddComponent<SpriteRenderer>());
    }

    [Fact]
    public void A_clip_sampled_at_a_normalised_time_writes_transforms_renderers_and_registered_fields()
    {
        var (root, gauge, sprite) = Rig();
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(MoveClip());
        player.Play("Move");
        // A quarter of two seconds is 0.5 s, which gives x = 10 × 0.25 = 2.5, fill = 1 − 0.25 =
        // 0.75 and alpha = 1 − 0.5 × 0.25 = 0.875. Sample writes that pose without moving time on.
        player["Move"]!.NormalizedTime = 0.25f;
        player.Sample();

        Assert.Equal(2.5f, root.Transform.LocalPosition.X, 4);
        Assert.Equal(0.75f, gauge.m_fill, 4);
        Assert.Equal(new Color(1, 1, 1, 0.875f), gauge.m_tint); // other channels kept
        Assert.Equal(0.25f, sprite.Color.r, 4);
        Assert.Equal(2f, player["Move"]!.Length);
    }

    [Fact]
    public void A_once_clip_stops_on_its_end_pose_and_a_looping_one_wraps()
    {
        var (root, gauge, _) = Rig();
        var player = root.AddComponent<AnimationPlayer>();
        // Renamed before it is added, because the player finds clips by name and both come from
        // MoveClip as "Move".
        var loop = MoveClip(); loop.Name = "Loop"; loop.WrapMode = WrapMode.Loop;
        player.AddClip(MoveClip());
        player.AddClip(loop);

        player.Play("Move");
        player.Step(1.5f);
        Assert.True(player.IsPlaying);
        // Three seconds in total run past the two-second end. The pose must be that of the last
        // key, not the one reached before this step.
        player.Step(1.5f);
        Assert.False(player.IsPlaying);
        Assert.Equal(10f, root.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, gauge.m_fill, 4);

        player.Play("Loop");
        // 2.5 s wraps to 0.5 s, hence x = 2.5 again.
        player.Step(2.5f);
        Assert.True(player.IsPlayingClip("Loop"));
        Assert.Equal(2.5f, root.Transform.LocalPosition.X, 4);
        // At double speed a step of 0.25 s moves the clip by 0.5 s, from 0.5 to 1.0, which is x =
        // 5.
        player["Loop"]!.Speed = 2;
        player.Step(0.25f);
        Assert.Equal(5f, root.Transform.LocalPosition.X, 4);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Loop takes 2.5 s back to 0.5 s. PingPong at 3 s has gone up for two seconds and back for
    /// one, so x = 5. ClampForever and Once share the end pose and differ in whether the player
    /// still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 3f, 5f, true)]
    [InlineData(WrapMode.ClampForever, 5f, 10f, true)]
    [InlineData(WrapMode.Once, 5f, 10f, false)]
    public void Wrap_modes_decide_the_pose_and_whether_playing_goes_on(WrapMode wrap, float playedSeconds, float x, bool stillPlaying)
    {
        var (root, _, _) = Rig();
        var clip = MoveClip(); // x goes 0 → 10 over 2 s
        clip.WrapMode = wrap;
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.Play("Move");
        player.Step(playedSeconds);
        Assert.Equal(x, root.Transform.LocalPosition.X, 3);
        Assert.Equal(stillPlaying, player.IsPlaying);
    }

    [Fact]
    public void The_player_advances_with_the_frame_and_plays_its_default_clip_by_itself()
    {
        var (root, _, _) = Rig();
        var player = root.AddComponent<AnimationPlayer>();
        // Play is not called: assigning the clip must be enough. The check on x is merely that it
        // has left 0, so the test does not fix how much of the first frame counts.
        player.Clip = MoveClip();
        m_loop.Frame(0.5f);
        m_loop.Frame(0.5f);
        Assert.True(player.IsPlaying);
        Assert.True(root.Transform.LocalPosition.X > 0);
    }

    [Fact]
    public void Events_reach_the_components_of_the_animated_object_once_each_pass()
    {
        var (_, gauge, _) = Rig();
        // Without curves there is no last key to end on, so the length is set directly. One second
        // puts the events at 0, 0.5 and 0.75 inside a single pass.
        var clip = new AnimationClip("Events") { WrapMode = WrapMode.Loop, Length = 1 };
        clip.AddEvent(0, "OnShown");
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Pulse", FloatParameter = 2 });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Named", StringParameter = "x" });
        var player = gauge.GameObject.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.Play("Events");

        player.Step(0);
        Assert.Equal(new[] { "shown" }, gauge.Received);
        player.Step(0); // standing still fires nothing again
        player.Step(0.6f);
        Assert.Equal(new[] { "shown", "pulse 2" }, gauge.Received);
        player.Step(1f); // passes 0.75, the loop's start and 0.5 again
        Assert.Equal(new[] { "shown", "pulse 2", "named x", "shown", "pulse 2" }, gauge.Received);
    }

    [Fact]
    public void Bindings_that_find_nothing_are_reported_once_and_skipped()
    {
        var messages = new List<string>();
        void Listen(LogMessage m) => messages.Add(m.Message);
        // The log event is static, so the handler is removed in the finally block; otherwise
        // messages of later tests would still reach this list.
        Log.MessageReceived += Listen;
        try
        {
            var root = new GameObject("Lonely");
            var clip = new AnimationClip("Broken");
            // The first three bindings fail in different ways: a missing child, an unknown type
            // and a channel that LocalScale lacks. The fourth is valid and must still be applied,
            // giving 90 at time 1.
            clip.SetCurve("Missing", typeof(Transform), "LocalZ", AnimationCurve.Linear(0, 0, 1, 1));
            clip.SetCurve("", "NoSuchType", "x", AnimationCurve.Linear(0, 0, 1, 1));
            clip.SetCurve("", typeof(Transform), "LocalScale.q", AnimationCurve.Linear(0, 0, 1, 1));
            clip.SetCurve("", typeof(Transform), "LocalRotation", AnimationCurve.Linear(0, 0, 1, 90));
            clip.SampleAnimation(root, 1);
            clip.SampleAnimation(root, 1);
            Assert.Equal(90f, root.Transform.LocalRotation, 3);
            // Two samplings of three broken bindings give three messages, not six. Filtering on
            // the clip's name keeps unrelated log lines out of the count.
            Assert.Equal(3, messages.Count(m => m.Contains("'Broken'", StringComparison.Ordinal)));
        }
        finally { Log.MessageReceived -= Listen; }
    }

    [Fact]
    public void Clips_and_controllers_are_read_from_json_and_bad_documents_say_why()
    {
        // The middle key overrides the curve's linear mode for the stretch after it. At 0.25 the
        // value is still halfway from 1 to 0, but at 0.75 it holds 0 instead of climbing to 0.5.
        var clip = AnimationLibrary.ParseClip("""
            { "name": "Fade", "wrapMode": "loop",
              "curves": [ { "type": "SpriteRenderer", "property": "Color.a", "interpolation": "linear",
                            "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 0, "interpolation": "constant" }, { "time": 1, "value": 1 } ] } ],
              "events": [ { "time": 1, "function": "OnShown" } ] }
            """);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0.5f, clip.Curves[0].Curve.Evaluate(0.25f), 4);
        Assert.Equal(0f, clip.Curves[0].Curve.Evaluate(0.75f), 4);
        Assert.Equal("OnShown", clip.Events[0].FunctionName);

        var controller = AnimationLibrary.ParseController("""
            { "parameters": [ { "name": "Shown", "type": "bool" }, { "name": "Go", "type": "trigger" } ],
              "states": [ { "name": "Hidden", "transitions": [ { "to": "Visible", "conditions": [ { "mode": "if", "parameter": "Shown" } ] } ] },
                          { "name": "Visible" } ],
              "anyState": [ { "to": "Hidden", "conditions": [ { "mode": "if", "parameter": "Go" } ] } ] }
            """);
        // The document names no default state, so the first one listed is expected.
        Assert.Equal("Hidden", controller.DefaultState);
        Assert.Single(controller.AnyStateTransitions);

        Assert.Contains("no keys", Assert.Throws<FormatException>(() => AnimationLibrary.ParseClip("""{ "curves": [ { "type": "Transform", "property": "LocalZ" } ] }""")).Message);
        Assert.Contains("wrap mode", Assert.Throws<FormatException>(() => AnimationLibrary.ParseClip("""{ "wrapMode": "sometimes" }""")).Message);
        // Broken JSON syntax must surface as the same exception type as wrong content, so a caller
        // has one type to catch.
        Assert.Throws<FormatException>(() => AnimationLibrary.ParseClip("[1, 2"));
        Assert.Contains("no such state", Assert.Throws<FormatException>(() => AnimationLibrary.ParseController("""
            { "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }
            """)).Message);
        // An "if" condition works on the bool and the trigger above, but an int parameter has no
        // truth value to test.
        Assert.Contains("does not fit", Assert.Throws<FormatException>(() => AnimationLibrary.ParseController("""
            { "parameters": [ { "name": "n", "type": "int" } ],
              "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "mode": "if", "parameter": "n" } ] } ] } ] }
            """)).Message);
    }

    [Fact]
    public void Clips_built_in_code_are_found_by_name()
    {
        // Registers the method, not a clip. MoveClip would return a new object each time, so
        // getting the same one twice shows that the first result is kept and shared.
        AnimationLibrary.RegisterClip("Test/CodeBuilt", MoveClip);
        var a = AnimationLibrary.GetClip("Test/CodeBuilt");
        Assert.NotNull(a);
        Assert.Same(a, AnimationLibrary.GetClip("Test/CodeBuilt"));
        Assert.Null(AnimationLibrary.GetClip("Test/Nowhere"));
    }
}
