using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// A scripted player: a JSON list of steps run one after another inside the real program, each step
/// beginning once the one before has finished. Points are in the 720 × 1280 screen, from the top left.
/// <code>
/// [ { "do": "waitFor", "element": "AttackButton", "timeout": 20 },
///   { "do": "waitFor", "element": "RewardsScreenCanvas", "active": false },
///   { "do": "tap", "element": "AttackButton" },
///   { "do": "drag", "from": [360, 900], "to": [200, 1100], "seconds": 0.5 },
///   { "do": "drag", "element": "ChargedWeapon", "by": [-120, 80], "seconds": 0.8, "hold": true },
///   { "do": "aimUltimate", "seconds": 0.6, "ifShown": true },
///   { "do": "key", "key": "Escape" }, { "do": "wait", "seconds": 1 },
///   { "do": "screenshot", "path": "/tmp/picker.png" },
///   { "do": "assert", "element": "SkipButton", "active": true, "text": "Skip" },
///   { "do": "assert", "profile": "gameplayAnalytics.lastGameModeOpened", "equals": "QuickFight" },
///   { "do": "assert", "battle": "experiments.ultimatesUsedCount", "equals": 1 },
///   { "do": "assert", "consent": "allowPersonalizedAds", "equals": "False" } ]
/// </code>
/// Other steps: move, press and release (with "at"), and "ultimateCharge" with "seconds": from then on
/// the player's ultimate charges that fast in every battle that starts (the shipped configuration is
/// not touched; with "shipped": true it charges as shipped again), and "restart": the game quits as closing the window does, with its quit save, and
/// starts again on the same data folder, where the script goes on with the step after it. An element is a canvas element or a world object, found by name; a drag with "hold"
/// keeps the button down at its end, and one with "ifShown" is passed over when its element is not shown.
/// "aimUltimate" (with "seconds" of pulling, "hold" and "ifShown" as a drag takes them) pulls the player's
/// charged weapon with the pointer back along the pull that sends its ultimate at the enemy's nearest living king,
/// as the game's trajectory search finds it, and lets go; with "ifShown" it is passed over when no charged
/// weapon waits, else that fails the step. It waits for nothing itself: a "waitFor" of "ChargedWeapon" goes before it. A failed assertion or a timed-out wait ends the run with exit
/// code 3 and says which step failed; the script's end ends the run with code 0.
/// </summary>
public sealed class PlayScript
{
    public const int FailedExitCode = 3;

    private readonly List<JsonElement> m_steps;
    private int m_index;
    private float m_stepTime;
    private int m_stepFrames;
    private Vector2 m_pointer;
    private Vector2 m_dragFrom;
    private bool m_button;
    private Gameplay.Simulation.PhysicalWeapon? m_aimWeapon;
    private Vector2 m_aimPull;
    private bool m_aimAtEnd;
    private readonly Action<string> m_screenshot;

    private PlayScript(List<JsonElement> steps, Action<string> screenshot)
    {
        m_steps = steps;
        m_screenshot = screenshot;
    }

    public bool finished { get; private set; }
    public string? failure { get; private set; }

    /// <summary>After a "restart" step: the step, from 1, the script goes on with once the game has started again.</summary>
    public int? restartAt { get; private set; }

    /// <summary>Reads a script; on failure the error says what is wrong and the script is null.</summary>
    public static PlayScript? Load(string path, Action<string> screenshot, out string error) => Load(path, screenshot, 1, out error);

    /// <summary>Reads a script that begins at its step <paramref name="from"/> (from 1): where a restart left it.</summary>
    public static PlayScript? Load(string path, Action<string> screenshot, int from, out string error)
    {
        error = "";
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = $"The play script '{path}' must be a JSON list of steps.";
                return null;
            }
            var steps = document.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
            for (int i = 0; i < steps.Count; i++)
                if (steps[i].ValueKind != JsonValueKind.Object || !steps[i].TryGetProperty("do", out var kind) || kind.ValueKind != JsonValueKind.String)
                {
                    error = $"Step {i + 1} of '{path}' has no \"do\".";
                    return null;
                }
            if (from < 1 || from > steps.Count + 1)
            {
                error = $"The play script '{path}' has {steps.Count} steps; it cannot begin at step {from}.";
                return null;
            }
            return new PlayScript(steps, screenshot) { m_index = from - 1 };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            error = $"The play script '{path}' cannot be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>Runs at each frame's start: advances the script and writes this frame's input.</summary>
    public void Feed()
    {
        if (!finished) Advance();
        Input.SetPointer(new Vector2(m_pointer.X, Screen.Height - m_pointer.Y));
        Input.SetMouseButton(0, m_button);
    }

    private void Advance()
    {
        while (m_index < m_steps.Count)
        {
            var step = m_steps[m_index];
            bool done;
            try
            {
                done = Run(step);
            }
            catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException)
            {
                Fail(ex.Message);
                return;
            }
            if (failure != null) return;
            if (!done)
            {
                m_stepFrames++;
                m_stepTime += Time.UnscaledDeltaTime;
                return;
            }
            m_index++;
            m_stepTime = 0f;
            m_stepFrames = 0;
            if (restartAt != null)
            {
                finished = true;
                Log.Info($"The play script quits the game to start it again at step {restartAt}.");
                GameLoop.Current?.RequestQuit(0);
                return;
            }
            // The picture is taken as this frame ends: the steps after it begin with the next frame,
            // so a release that follows does not already show in it.
            if (step.GetProperty("do").GetString() == "screenshot") return;
        }
        finished = true;
        Log.Info("The play script ran to its end.");
        GameLoop.Current?.RequestQuit(0);
    }

    private void Fail(string message)
    {
        failure = $"Play script step {m_index + 1} ({m_steps[m_index].GetProperty("do").GetString()}): {message}";
        finished = true;
        Log.Error(failure);
        GameLoop.Current?.RequestQuit(FailedExitCode);
    }

    private bool Run(JsonElement step)
    {
        switch (step.GetProperty("do").GetString())
        {
            case "move":
                m_pointer = Point(step, "at");
                return true;
            case "press":
                if (step.TryGetProperty("at", out _)) m_pointer = Point(step, "at");
                m_button = true;
                return true;
            case "release":
                if (step.TryGetProperty("at", out _)) m_pointer = Point(step, "at");
                m_button = false;
                return true;
            case "tap":
                // Press on one frame, release on the next, over the element's middle.
                if (m_stepFrames == 0 && Skipped(step)) return true;
                if (m_stepFrames == 0)
                {
                    m_pointer = step.TryGetProperty("at", out _) ? Point(step, "at") : ScreenPoint(Element(step));
                    m_button = true;
                    return false;
                }
                m_button = false;
                return true;
            case "drag":
            {
                // From an element by an offset, or between two points.
                if (m_stepFrames == 0 && Skipped(step)) return true;
                if (m_stepFrames == 0)
                    m_dragFrom = step.TryGetProperty("element", out _) ? ScreenPoint(Element(step)) : Point(step, "from");
                var from = m_dragFrom;
                var to = step.TryGetProperty("by", out _) ? from + Point(step, "by") : Point(step, "to");
                float seconds = Number(step, "seconds", 0.5f);
                if (m_stepFrames == 0)
                {
                    m_pointer = from;
                    m_button = true;
                    return false;
                }
                float t = seconds <= 0f ? 1f : Math.Clamp(m_stepTime / seconds, 0f, 1f);
                m_pointer = Vector2.Lerp(from, to, t);
                if (t < 1f) return false;
                if (step.TryGetProperty("hold", out var hold) && hold.GetBoolean()) return true;
                m_button = false;
                return true;
            }
            case "aimUltimate":
                return AimUltimate(step);
            case "key":
            {
                var key = Enum.Parse<KeyCode>(step.GetProperty("key").GetString() ?? "", ignoreCase: true);
                // Down for one frame, up the next.
                Input.SetKey(key, m_stepFrames == 0);
                return m_stepFrames > 0;
            }
            case "wait":
                return m_stepTime >= Number(step, "seconds", 1f);
            case "waitFor":
            {
                // "element" may list several names: the first of them to appear ends the wait; with
                // "active": false the wait ends once none of them shows (a closing screen takes frames to go).
                var list = Names(step);
                bool appear = !step.TryGetProperty("active", out var active) || active.GetBoolean();
                if (list.Any(n => Find(n, includeInactive: false) != null) == appear) return true;
                if (m_stepTime >= Number(step, "timeout", 10f)) Fail($"'{string.Join("' or '", list)}' did not {(appear ? "appear" : "go")} in time.");
                return false;
            }
            case "unlock":
                Unlock(Enum.Parse<Progress.UnlockingFeature>(step.GetProperty("feature").GetString() ?? "", ignoreCase: false));
                return true;
            case "winIsland":
                WinIsland();
                return true;
            case "winFight":
                if (Battle() is Game.Battle.GameplayController fight) fight.WinForPlay();
                else Fail("There is no fight to win.");
                return true;
            case "ultimateCharge":
                Gameplay.Battle.ExperimentsController.developmentPlayerChargeDuration =
                    step.TryGetProperty("shipped", out var shipped) && shipped.GetBoolean() ? null : Number(step, "seconds", 2f);
                return true;
            case "opponentWeakness":
                Game.Battle.GameplayController.developmentOpponentWeakness = Math.Clamp(Number(step, "share", 1f), 0f, 1f);
                return true;
            case "restart":
                restartAt = m_index + 2;
                return true;
            case "screenshot":
                m_screenshot(step.GetProperty("path").GetString() ?? throw new FormatException("A screenshot needs a \"path\"."));
                return true;
            case "assert":
                Assert(step);
                return true;
            default:
                throw new FormatException($"There is no step \"{step.GetProperty("do").GetString()}\".");
        }
    }

    /// <summary>
    /// Pulls the player's charged weapon as a finger would, through the battle's own touch and sling:
    /// down on the weapon, back along the pull that sends its ultimate at the enemy's nearest living
    /// king (the game's own trajectory search), and up. The end point is seen anew each frame through
    /// the camera as it is then, so a camera that moves during the pull does not spoil the aim.
    /// </summary>
    private bool AimUltimate(JsonElement step)
    {
        const float fullPullShare = 0.6f;
        var controller = Battle() as Game.Battle.GameplayController;
        var sling = controller?.sling;
        if (m_stepFrames == 0)
        {
            var simulation = controller?.simulation;
            var charged = controller?.experiments.ultimatesExperiment.chargedPlayerWeapon;
            if (sling is not { slingEnabled: true } || simulation == null || charged == null
                || Gameplay.Simulation.UltimateAim.PullOfCharged(simulation, charged) is not { } pull)
            {
                if (step.TryGetProperty("ifShown", out var ifShown) && ifShown.GetBoolean()) return true;
                throw new InvalidOperationException("no charged weapon waits to be aimed at a king.");
            }
            m_aimWeapon = charged;
            m_aimPull = pull;
            m_aimAtEnd = false;
            m_pointer = OnScreen(FromBottomLeft(sling.WorldToScreenPoint(charged.axisWorldPosition)));
            m_button = true;
            return false;
        }
        // The weapon gone or the battle over mid-pull: the finger lets go where it is.
        if (sling == null || m_aimWeapon is not { isDestroyed: false } weapon)
        {
            m_button = false;
            return true;
        }
        float seconds = Number(step, "seconds", 0.6f);
        float t = seconds <= 0f ? 1f : Math.Clamp(m_stepTime / seconds, 0f, 1f);
        var from = OnScreen(FromBottomLeft(sling.WorldToScreenPoint(weapon.axisWorldPosition)));
        var to = OnScreen(FromBottomLeft(sling.ScreenPointOfPull(weapon, m_aimPull, fullPullShare)));
        m_pointer = Vector2.Lerp(from, to, t);
        // The touch lets go where it last was held, so the finger rests one frame on the end point first.
        if (t < 1f || !m_aimAtEnd)
        {
            m_aimAtEnd = t >= 1f;
            return false;
        }
        if (step.TryGetProperty("hold", out var hold) && hold.GetBoolean()) return true;
        m_button = false;
        return true;
    }

    /// <summary>A finger touches only the screen: a weapon cut off at its edge is pulled from the edge.</summary>
    private static Vector2 OnScreen(Vector2 point) => Vector2.Clamp(point, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));

    /// <summary>A point of the engine's screen, from the bottom left, as the script's points are: from the top left.</summary>
    private static Vector2 FromBottomLeft(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>
    /// A tap or drag with "ifShown": true does nothing when none of its elements shows: a script's
    /// shots need not know how soon a fight ends.
    /// </summary>
    private static bool Skipped(JsonElement step) =>
        step.TryGetProperty("ifShown", out var ifShown) && ifShown.GetBoolean()
        && Names(step).All(n => Find(n, includeInactive: false) == null);

    /// <summary>Beats map opponents in order, as won fights would, until the feature is open.</summary>
    private void Unlock(Progress.UnlockingFeature feature)
    {
        var managers = new Game.App.Managers.LazyManagers();
        var progress = managers.progress;
        for (int i = 0; i < 100 && !progress.IsFeatureAvailable(feature); i++)
        {
            var island = managers.islands.islands.current;
            if (island == null) break;
            if (island.isAllOpponentsConquered) island.Conquer();
            else if (island.topology.validNodes.FirstOrDefault(n => n.type == Game.IslandsMap.AreaType.NearOpponent)?.opponent is { } next) next.Сonquer();
            else break;
        }
        if (!progress.IsFeatureAvailable(feature)) Fail($"{feature} did not open by beating the map's opponents.");
    }

    /// <summary>Beats the current island's opponents still standing, nearest first, as won fights would; its final reward waits on the map.</summary>
    private void WinIsland()
    {
        var island = new Game.App.Managers.LazyManagers().islands.islands.current;
        if (island == null)
        {
            Fail("There is no island left to win.");
            return;
        }
        while (!island.isAllOpponentsConquered
            && island.topology.validNodes.FirstOrDefault(n => n.type == Game.IslandsMap.AreaType.NearOpponent)?.opponent is { } next)
            next.Сonquer();
        if (!island.isAllOpponentsConquered) Fail($"{island.id} has opponents no win can reach.");
    }

    private void Assert(JsonElement step)
    {
        foreach (var (kind, root) in new (string, Func<object?>)[] { ("profile", () => new Game.App.Managers.LazyManagers().profile), ("battle", Battle), ("workshop", Workshop), ("consent", Consent) })
        {
            if (!step.TryGetProperty(kind, out var path)) continue;
            string actual = Value(root() ?? throw new InvalidOperationException($"there is no {kind} to read."), kind, path.GetString() ?? "");
            string expected = step.GetProperty("equals").ToString();
            if (!string.Equals(actual, expected, StringComparison.Ordinal)) Fail($"{kind} '{path.GetString()}' is '{actual}', not '{expected}'.");
            return;
        }
        string name = step.GetProperty("element").GetString() ?? "";
        // Several screens may hold an element of one name (a hidden template's "Title", say): the one shown
        // is the one the step means, whichever scene happened to load first.
        var element = Find(name, includeInactive: false) ?? Find(name, includeInactive: true);
        bool active = element is { ActiveInHierarchy: true };
        if (step.TryGetProperty("active", out var wantActive) && wantActive.GetBoolean() != active)
        {
            Fail($"'{name}' is {(element == null ? "missing" : active ? "shown" : "hidden")}, not {(wantActive.GetBoolean() ? "shown" : "hidden")}.");
            return;
        }
        if (step.TryGetProperty("text", out var text) && !Shows(element, text.GetString() ?? ""))
            Fail($"'{name}' shows '{Label(element)}', which lacks '{text.GetString()}'.");
    }

    private static string Label(GameObject? element) => element?.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text ?? "";

    private static bool Shows(GameObject? element, string text) => Label(element).Contains(text, StringComparison.Ordinal);

    /// <summary>The stored consent answers, as the consent module reads them.</summary>
    private static object Consent() => new
    {
        legalTermsAccepted = !VModules.UserConsent.UserConsent.shouldShowLegalTermsPopup,
        allowPersonalizedAds = VModules.UserConsent.UserConsent.allowPersonalizedAds,
    };

    /// <summary>The workshop of the loaded scenes, if it is open.</summary>
    private static object? Workshop()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            if (scene.FindFirst<global::Workshop.WorkshopController>() is { } controller) return controller;
        return null;
    }

    /// <summary>The battle controller of the loaded scenes, if a battle is open.</summary>
    private static object? Battle()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            if (scene.FindFirst<Game.Battle.GameplayController>() is { } controller) return controller;
        return null;
    }

    /// <summary>
    /// A dotted path of properties or fields, e.g. the profile's "gameplayAnalytics.lastGameModeOpened"
    /// or "castle.singleEditableCastle.blocks.Count" (stored records keep their values in fields).
    /// </summary>
    private static string Value(object root, string kind, string path)
    {
        object? value = root;
        foreach (string part in path.Split('.'))
        {
            var type = value?.GetType();
            if (type?.GetProperty(part, BindingFlags.Public | BindingFlags.Instance) is { } property) value = property.GetValue(value);
            else if (type?.GetField(part, BindingFlags.Public | BindingFlags.Instance) is { } field) value = field.GetValue(value);
            else throw new KeyNotFoundException($"the {kind} has no '{path}'.");
        }
        return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The first shown element the step names.</summary>
    private static GameObject Element(JsonElement step)
    {
        var names = Names(step);
        return names.Select(n => Find(n, includeInactive: false)).FirstOrDefault(e => e != null)
            ?? throw new InvalidOperationException($"there is no shown element '{string.Join("' or '", names)}'.");
    }

    /// <summary>The step's element name, or its list of names of which the first shown one counts.</summary>
    private static string[] Names(JsonElement step)
    {
        var names = step.GetProperty("element");
        return names.ValueKind == JsonValueKind.Array ? names.EnumerateArray().Select(n => n.GetString() ?? "").ToArray() : [names.GetString() ?? ""];
    }

    private static GameObject? Find(string name, bool includeInactive)
    {
        // The objects kept across scenes (an ad drawn over the game) are elements too.
        foreach (var scene in SceneManager.LoadedScenes.Append(SceneManager.PersistentScene))
            foreach (var root in scene.Roots)
                if (Find(root.Transform, name, includeInactive) is { } found) return found;
        return null;
    }

    private static GameObject? Find(Transform transform, string name, bool includeInactive)
    {
        var obj = transform.GameObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in transform.Children)
            if (Find(child, name, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Where an element shows on the screen, from the top left: the middle of a canvas element, seen
    /// through its canvas's camera when it has one; a world object's position, seen through the
    /// last-drawn camera of the screen that sees its layer.
    /// </summary>
    private static Vector2 ScreenPoint(GameObject element)
    {
        Vector2 screen;
        if (element.GetComponent<RectTransform>() is { } rt && element.GetComponentInParent<Canvas>()?.RootCanvas is { } canvas)
        {
            var rect = rt.WorldRect;
            var middle = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            var camera = canvas.RenderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => canvas.WorldCamera,
                _ => CameraOf(element),
            };
            screen = camera != null ? camera.WorldToScreenPoint(middle) : middle;
        }
        else
        {
            var camera = CameraOf(element) ?? throw new InvalidOperationException($"no camera shows '{element.Name}'.");
            screen = camera.WorldToScreenPoint(element.Transform.Position);
        }
        return FromBottomLeft(screen);
    }

    private static Camera? CameraOf(GameObject element) =>
        RenderPipeline.Cameras.LastOrDefault(c => c.IsActiveAndEnabled && c.TargetTexture == null && (c.CullingMask & (1 << element.Layer)) != 0);

    private static Vector2 Point(JsonElement step, string property)
    {
        var p = step.GetProperty(property);
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    private static float Number(JsonElement step, string property, float fallback) =>
        step.TryGetProperty(property, out var v) ? v.GetSingle() : fallback;
}
