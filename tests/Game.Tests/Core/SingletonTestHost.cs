using Corvel.Core;
using Engine;

namespace Game.Tests.Core;

/// <summary>A headless world with every singleton slot empty before and after the test.</summary>
internal sealed class SingletonTestHost : IDisposable
{
    public SingletonTestHost()
    {
        SingletonSlots.ResetAllForTests();
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink Log => Host.Log!;

    public void Dispose()
    {
        Host.Dispose();
        SingletonSlots.ResetAllForTests();
    }
}
