using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Every press and release of the left mouse button, in order. raylib keeps only each frame's
/// button state, so a press and release inside one frame (a touchpad's tap, a scripted click)
/// never shows; its windowing layer does report each one, to a callback raylib installs. This
/// puts a callback of ours in front of raylib's, which records the event and passes it on.
/// </summary>
/// <remarks>
/// The windowing functions are not exported by raylib's library, so they are found in the
/// library file's own symbol table, and the result is trusted only when two exported functions
/// found the same way land exactly where the loader put them. Anything unexpected leaves the
/// hook out, and the per-frame state is used as before; nothing unchecked is ever called.
/// </remarks>
public static unsafe class MouseButtonHook
{
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static readonly Queue<bool> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>True once the hook is in place; the input bridge then takes the buttons from <see cref="TryTake"/>.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>The next recorded event of the left button: true for a press, false for a release.</summary>
    public static bool TryTake(out bool pressed) => Pending.TryDequeue(out pressed);

    /// <summary>Puts the hook in front of raylib's callback; call after the window opened. False (and the reason) when it cannot.</summary>
    public static bool TryInstall(out string? reason)
    {
        reason = null;
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
        {
            reason = "only the Linux build of the windowing layer is known";
            return false;
        }
        try
        {
            string? library = LoadedRaylibFile();
            if (library == null) { reason = "raylib's library file was not found among the loaded ones"; return false; }
            var symbols = FunctionSymbols(File.ReadAllBytes(library), "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "InitWindow", "CloseWindow");
            if (symbols == null) { reason = "the library has no symbol table to find the windowing functions in"; return false; }
            IntPtr handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            long bias = NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            if (NativeLibrary.GetExport(handle, "CloseWindow") != bias + (long)symbols["CloseWindow"])
            {
                reason = "the symbol table does not match the loaded library";
                return false;
            }
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            IntPtr window = currentContext();
            if (window == IntPtr.Zero) { reason = "no window is open"; return false; }
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            // A frame that never polls must not let the queue grow without end.
            if (Pending.Count < 256) Pending.Enqueue(action == Press);
        }
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The path of the raylib library this process has mapped.</summary>
    private static string? LoadedRaylibFile()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal) && File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The values of the named function symbols in an ELF file's symbol table; null when one is missing.</summary>
    public static Dictionary<string, ulong>? FunctionSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        // 64-bit little-endian ELF only.
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2 || elf[5] != 1) return null;
        ulong sectionsAt = U64(elf, 0x28);
        int entrySize = U16(elf, 0x3A), count = U16(elf, 0x3C);
        if (entrySize < 64 || sectionsAt + (ulong)(entrySize * count) > (ulong)elf.Length) return null;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            int header = (int)sectionsAt + s * entrySize;
            if (U32(elf, header + 4) != 2) continue; // SHT_SYMTAB
            ulong offset = U64(elf, header + 0x18), size = U64(elf, header + 0x20), symbolSize = U64(elf, header + 0x38);
            int link = (int)U32(elf, header + 0x28);
            if (symbolSize < 24 || offset + size > (ulong)elf.Length || link >= count) return null;
            int stringsHeader = (int)sectionsAt + link * entrySize;
            ulong stringsAt = U64(elf, stringsHeader + 0x18), stringsSize = U64(elf, stringsHeader + 0x20);
            if (stringsAt + stringsSize > (ulong)elf.Length) return null;
            var strings = elf.Slice((int)stringsAt, (int)stringsSize);
            for (ulong at = offset; at + symbolSize <= offset + size; at += symbolSize)
            {
                int symbol = (int)at;
                if ((elf[symbol + 4] & 0xF) != 2 || U16(elf, symbol + 6) == 0) continue; // a defined function
                int nameAt = (int)U32(elf, symbol);
                if (nameAt >= strings.Length) continue;
                int end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (wanted.Contains(name)) found.TryAdd(name, U64(elf, symbol + 8));
            }
        }
        return found.Count == wanted.Count ? found : null;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
