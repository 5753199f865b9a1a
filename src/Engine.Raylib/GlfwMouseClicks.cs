using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MouseButton = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Every press of a mouse button, even one released before the frame reads the mouse. raylib keeps
/// only the buttons' states, read once a frame: a press and release that arrive together (a touchpad
/// tap, a click sent by an automation tool) leave the state as it was and the click is lost. GLFW,
/// which raylib's library carries inside it, reports each press to a callback; this one counts the
/// presses and hands every event on to raylib's own callback.
/// </summary>
/// <remarks>
/// The library exports raylib's functions but not GLFW's. Their addresses are taken from the
/// library file's symbol table, placed by an exported function's address and accepted only when a
/// second exported function lands where the loader put it, so a different build of the library is
/// never called at a guessed address; without them, only the frame's states are read, as before.
/// </remarks>
internal static unsafe class GlfwMouseClicks
{
    private const int ButtonCount = 3;
    private const int GlfwPress = 1;
    private static readonly int[] s_presses = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_inputMouseClick;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_inputKey;
    private static bool s_installed;

    public static bool Installed => s_installed;

    /// <summary>Starts counting presses on raylib's window; false, with the reason, where that cannot be done.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = string.Empty;
        if (s_installed) return true;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            problem = "the library's symbols are read on 64-bit Linux only";
            return false;
        }
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            problem = "there is no window";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var anchor)
            || !NativeLibrary.TryGetExport(library, "CloseWindow", out var check))
        {
            problem = "raylib's library is not loaded";
            return false;
        }
        var file = MappedFile(anchor);
        if (file == null)
        {
            problem = "raylib's library file was not found";
            return false;
        }
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(File.ReadAllBytes(file), ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "_glfwInputMouseClick", "_glfwInputKey"]); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            problem = $"'{file}' cannot be read: {ex.Message}";
            return false;
        }
        if (!symbols.TryGetValue("InitWindow", out var anchorValue) || !symbols.TryGetValue("CloseWindow", out var checkValue)
            || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setValue))
        {
            problem = $"'{file}' does not list GLFW's functions";
            return false;
        }
        ulong bias = (ulong)anchor - anchorValue;
        if (bias + checkValue != (ulong)check)
        {
            problem = $"'{file}' is not the library that is loaded";
            return false;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(nint)(bias + setValue);
        if (symbols.TryGetValue("_glfwInputMouseClick", out var inputValue))
            s_inputMouseClick = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)(nint)(bias + inputValue);
        if (symbols.TryGetValue("_glfwInputKey", out var keyValue))
            s_inputKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)(nint)(bias + keyValue);
        s_raylibCallback = set(window, &OnButton);
        s_installed = true;
        return true;
    }

    /// <summary>The window is closing: a window opened later is listened to afresh.</summary>
    public static void Forget()
    {
        s_installed = false;
        Array.Clear(s_presses);
    }

    /// <summary>Whether <paramref name="button"/> was pressed since the last call for it.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= ButtonCount || s_presses[button] == 0) return false;
        s_presses[button] = 0;
        return true;
    }

    /// <summary>Hands GLFW a button event as the display would (for checks under a display).</summary>
    internal static bool Inject(MouseButton button, bool press)
    {
        if (s_inputMouseClick == null) return false;
        s_inputMouseClick((nint)RL.GetWindowHandle(), (int)button, press ? GlfwPress : 0, 0);
        return true;
    }

    /// <summary>Hands GLFW a key event as the display would (for checks under a display).</summary>
    internal static bool InjectKey(Raylib_cs.KeyboardKey key, bool press)
    {
        if (s_inputKey == null) return false;
        s_inputKey((nint)RL.GetWindowHandle(), (int)key, 0, press ? GlfwPress : 0, 0);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < ButtonCount) s_presses[button]++;
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                int slash = line.IndexOf('/');
                if (dash <= 0 || space <= dash || slash < 0) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
                if ((ulong)address >= start && (ulong)address < end) return line[slash..];
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table, by name.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = elf.Slice(checked((int)sectionsAt + s * sectionSize), 64);
            if (U32(header, 4) != SymbolTable) continue;
            ulong offset = U64(header, 0x18), size = U64(header, 0x20), entrySize = U64(header, 0x38);
            var names = elf.Slice(checked((int)sectionsAt + (int)U32(header, 0x28) * sectionSize), 64);
            var strings = elf.Slice(checked((int)U64(names, 0x18)), checked((int)U64(names, 0x20)));
            for (ulong at = offset; entrySize >= 24 && at + 24 <= offset + size; at += entrySize)
            {
                var symbol = elf.Slice(checked((int)at), 24);
                if ((symbol[4] & 0xF) != FunctionType || U16(symbol, 6) == 0) continue;
                var nameBytes = strings[checked((int)U32(symbol, 0))..];
                int end = nameBytes.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? nameBytes : nameBytes[..end]);
                if (wanted.Contains(name)) found[name] = U64(symbol, 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
