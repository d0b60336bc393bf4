/*
 * Turns the engine's runtime platform into a single flag, which PlatformLayers compares with PC to
 * choose its layers, and tests or prints masks that combine such flags.
 */
using System.Text;
using Engine;

namespace Corvel.Core;

/// <summary>
/// Platform flags used to mark data as valid for some platforms, and the platform this process
/// really runs on (the desktop build reports <see cref="Platform.PC"/>).
/// </summary>
public static class PlatformUtility
{
    [Flags]
    public enum Platform
    {
        Unknown = 0,
        Android = 1,
        iOS = 2,
        XBoxOne = 4,
        PS4 = 8,
        PC = 16,
        Switch = 32,
        tvOS = 64,
        Everything = -1,
    }

    /// <summary>
    /// Sum of the seven single flags, 1 up to 64; a new flag must widen it together with s_names
    /// and TotalPlatformCount.
    /// </summary>
    private const int AllPlatformsMask = 127;

    /// <summary>
    /// The index is the bit number: "PC" at 4 matches 1 &lt;&lt; 4 = 16, so the order must follow
    /// the flag values.
    /// </summary>
    private static readonly string[] s_names = { "Android", "iOS", "XBoxOne", "PS4", "PC", "Switch", "tvOS" };

    public static int TotalPlatformCount => 7;

    public static Platform GetActivePlatform() => FromRuntime(AppInfo.Platform);

    internal static Platform FromRuntime(RuntimePlatformKind kind) => kind switch
    {
        RuntimePlatformKind.Android => Platform.Android,
        RuntimePlatformKind.IPhone => Platform.iOS,
        RuntimePlatformKind.WindowsDesktop or RuntimePlatformKind.MacDesktop or RuntimePlatformKind.LinuxDesktop => Platform.PC,
        _ => Platform.Unknown,
    };

    public static bool IsValidForActivePlatform(Platform target)
    {
        var active = GetActivePlatform();
        // On an unrecognised platform the answer is false, even for Everything.
        return active != Platform.Unknown && (target & active) != 0;
    }

    /// <summary>
    /// Masking drops the higher bits, so both 127 and Everything (-1) pass.
    /// </summary>
    public static bool IsAllPlatform(Platform target) => ((int)target & AllPlatformsMask) == AllPlatformsMask;

    public static bool IsNoPlatform(Platform target) => ((int)target & AllPlatformsMask) == 0;

    public static string ToString(Platform target)
    {
        if (target == Platform.Unknown)
        {
            return "Unknown";
        }
        var builder = new StringBuilder();
        // Goes from the lowest bit up, so 17 gives "Android, PC"; bits above 64 add no name.
        for (int bit = 0; bit < s_names.Length; bit++)
        {
            if (((int)target & (1 << bit)) == 0)
            {
                continue;
            }
            if (builder.Length > 0)
            {
                builder.Append(", ");
            }
            builder.Append(s_names[bit]);
        }
        return builder.ToString();
    }
}
