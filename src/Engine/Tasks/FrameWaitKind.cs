namespace Engine;

/// <summary>What a frame-loop await is waiting for.</summary>
internal enum FrameWaitKind : byte
{
    /// <summary>The update phase of a later frame than the one it was asked in.</summary>
    NextUpdate,

    /// <summary>The end-of-frame phase (of this frame, or the next one when asked inside it).</summary>
    EndOfFrame,

    /// <summary>The update phase once a number of frames have begun.</summary>
    Frames,

    /// <summary>The update phase once scaled game time reached a moment.</summary>
    ScaledTime,

    /// <summary>The update phase once unscaled game time reached a moment.</summary>
    UnscaledTime,

    /// <summary>The next update phase, whatever frame it is (a finished tween, a ready result).</summary>
    Ready,
}
