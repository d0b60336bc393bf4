/*
 * Checks the platform flags helper, which treats a target as a set of seven bits: naming the set,
 * testing it for all or none, mapping the runtime kind to a flag and matching a target against the
 * running build. These are static calls that need no world, so no PlatformTestHost is opened.
 */
using Corvel.Core;
using Engine;
using P = Corvel.Core.PlatformUtility.Platform;

namespace Game.Tests.Platform;

public class PlatformUtilityTests
{
    /// <summary>
    /// The value 128 lies just above the seven platform bits, so no name matches and the text is
    /// empty, whereas P.Unknown gives its own name.
    /// </summary>
    [Theory]
    [InlineData(P.Unknown, "Unknown")]
    [InlineData(P.Android | P.PC, "Android, PC")]
    [InlineData(P.Everything, "Android, iOS, XBoxOne, PS4, PC, Switch, tvOS")]
    [InlineData(P.tvOS, "tvOS")]
    [InlineData((P)128, "")]
    public void ToStringNamesTheSetPlatformBitsLowestFirst(P target, string expected)
        => Assert.Equal(expected, PlatformUtility.ToString(target));

    /// <summary>
    /// Seven bits set give 127, which equals Everything; 128 has none of the seven and so counts as
    /// no platform although it is not zero.
    /// </summary>
    [Theory]
    [InlineData(P.Everything, true, false)]
    [InlineData((P)127, true, false)]
    [InlineData(P.Android | P.iOS, false, false)]
    [InlineData(P.Unknown, false, true)]
    [InlineData((P)128, false, true)]
    public void AllAndNoPlatformLookOnlyAtTheSevenBits(P target, bool all, bool none)
    {
        Assert.Equal(all, PlatformUtility.IsAllPlatform(target));
        Assert.Equal(none, PlatformUtility.IsNoPlatform(target));
        Assert.Equal(7, PlatformUtility.TotalPlatformCount);
    }

    [Theory]
    [InlineData(RuntimePlatformKind.Android, P.Android)]
    [InlineData(RuntimePlatformKind.IPhone, P.iOS)]
    [InlineData(RuntimePlatformKind.WindowsDesktop, P.PC)]
    [InlineData(RuntimePlatformKind.LinuxDesktop, P.PC)]
    [InlineData(RuntimePlatformKind.MacDesktop, P.PC)]
    [InlineData(RuntimePlatformKind.Unknown, P.Unknown)]
    public void TheRunningPlatformIsReportedAsItIs(RuntimePlatformKind kind, P expected)
        => Assert.Equal(expected, PlatformUtility.FromRuntime(kind));

    [Fact]
    public void ThisDesktopBuildIsValidForPcAndEverythingButNotForAndroidOrUnknown()
    {
        Assert.Equal(P.PC, PlatformUtility.GetActivePlatform());
        Assert.True(PlatformUtility.IsValidForActivePlatform(P.Everything));
        // One shared bit is enough for a match, so PC together with Android passes on a PC build
        // while Android alone does not.
        Assert.True(PlatformUtility.IsValidForActivePlatform(P.PC | P.Android));
        Assert.False(PlatformUtility.IsValidForActivePlatform(P.Android));
        Assert.False(PlatformUtility.IsValidForActivePlatform(P.Unknown));
    }
}
