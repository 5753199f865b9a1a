/*
 * Runs the drawing checks out of process: a test passes a check name to DisplayRunner.Run, which
 * starts the assembly holding DrawingProgram as a child and hands back its exit code and output.
 * Exit code zero means the check passed, and the output becomes the failure message otherwise.
 * DisplayFact decides beforehand, through DisplayRunner.CanRun, whether the machine can open a
 * window at all. Run relies on that decision, so a test that calls it needs DisplayFact rather
 * than a plain Fact.
 */
using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>Skipped where there is neither a display nor xvfb-run to make one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // A non-null Skip makes xunit report the test as skipped with this reason instead of
        // running it.
        if (!DisplayRunner.CanRun) Skip = "needs a display or xvfb-run";
    }
}

internal static class DisplayRunner
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Takes the first PATH entry that contains the file, or null when none does. The colon
    /// separator is enough because callers only read this on Linux.
    /// </summary>
    private static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    public static bool CanRun => OperatingSystem.IsLinux() ? HasDisplay || XvfbRun != null : true;

    /// <summary>Runs one check of <see cref="DrawingProgram"/> in its own process, under a virtual display when there is no real one.</summary>
    public static (int Code, string Output) Run(string check)
    {
        var dll = typeof(DrawingProgram).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The null-forgiving mark holds only because CanRun was true: on Linux without DISPLAY,
        // that means xvfb-run was found.
        var start = new ProcessStartInfo(HasDisplay || !OperatingSystem.IsLinux() ? dotnet : XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the wrapper, dotnet moves from program to argument, giving xvfb-run -a -s "-screen
        // 0 320x240x24" dotnet exec, then the dll and the check. ArgumentList keeps the screen
        // setting together as one argument despite its spaces.
        if (start.FileName != dotnet)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 320x240x24", dotnet }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(check);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs; waiting first could hang, since a child
        // blocks once a pipe it writes to is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The whole tree is killed because under xvfb-run the dotnet process is a descendant, not
        // the direct child. The code -1 fails the caller's check for zero.
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class DrawingTests
{
    [DisplayFact]
    public void Every_shipped_shader_compiles()
    {
        var (code, output) = DisplayRunner.Run("shipped-shaders");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Small_meshes_of_equal_settings_share_a_draw_call_and_each_keeps_its_place_and_setting()
    {
        var (code, output) = DisplayRunner.Run("batched-meshes");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void A_mesh_brings_its_colours_and_four_uv_channels_to_its_shader_the_right_way_up()
    {
        var (code, output) = DisplayRunner.Run("mesh-uv-channels");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void A_GPU_kept_mesh_resized_every_frame_shows_only_its_current_vertices_and_redraws_without_allocating()
    {
        var (code, output) = DisplayRunner.Run("resized-gpu-mesh");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Kept_pieces_draw_the_painted_picture_and_only_what_moved_or_was_cut_is_uploaded_again()
    {
        var (code, output) = DisplayRunner.Run("kept-pieces");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void A_translucent_picture_over_an_opaque_one_leaves_the_target_opaque_with_the_even_mix()
    {
        var (code, output) = DisplayRunner.Run("translucent-over-opaque");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Opaque_pieces_drawn_without_blending_give_the_blended_pixels_translucent_ones_still_blend_and_clear_ones_are_left_out()
    {
        var (code, output) = DisplayRunner.Run("opaque-unblended");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void A_short_sliced_plate_shows_nothing_outside_its_outline()
    {
        var (code, output) = DisplayRunner.Run("short-sliced-plate");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void A_blit_through_a_material_shader_round_trips_a_texture_and_a_broken_shader_falls_back_once()
    {
        var (code, output) = DisplayRunner.Run("blit-roundtrip");
        Assert.True(code == 0, output);
        // Exit code zero alone is not enough here; the check must also have printed OK.
        Assert.Contains("OK", output);
    }

    [DisplayFact]
    public void A_click_pressed_and_released_between_two_frames_is_a_press_then_a_release()
    {
        var (code, output) = DisplayRunner.Run("quick-click");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Every_quick_key_tap_between_two_frames_is_a_press_then_a_release()
    {
        var (code, output) = DisplayRunner.Run("quick-keys");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Raylib_warnings_reach_the_log_without_the_tall_glyph_note()
    {
        var (code, output) = DisplayRunner.Run("raylib-log");
        Assert.True(code == 0, output);
        // The output joins stdout and stderr, so the note is caught on either stream.
        Assert.DoesNotContain("bigger than expected", output);
    }
}
