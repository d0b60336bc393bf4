using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Keeps the sound stack's own complaints off the player's terminal while the audio device opens:
/// without a sound card the system's sound library prints some forty lines, and the window library one
/// more, before the game's own one-line warning says the same. Only the opening is quietened; what the
/// device reports later is left alone.
/// </summary>
internal static unsafe class QuietSoundLibrary
{
    private const string LibAsound = "libasound.so.2";

    private static bool s_handlerSet;

    /// <summary>Opens the device through <paramref name="open"/> with the noise held back.</summary>
    public static void Open(Action open)
    {
        SilenceSystemLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            open();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    // The sound library keeps one process-wide error handler; the audio layer loads the same library,
    // so a handler set here applies to its device probing too. Where the library is missing there is no noise.
    private static void SilenceSystemLibrary()
    {
        if (s_handlerSet || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            SndLibErrorSetHandler(&Ignore);
            s_handlerSet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_handlerSet = true;
        }
    }

    // The handler is variadic in C; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport(LibAsound, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SndLibErrorSetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
