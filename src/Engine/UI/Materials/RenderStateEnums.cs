namespace Engine.UI;

/// <summary>Stencil operations, in the common numbering (keep 0, zero 1, replace 2).</summary>
public enum StencilOp
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

/// <summary>Comparisons, in the common numbering (equal 3, always 8).</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>Which colour channels a draw writes: R 8, G 4, B 2, A 1.</summary>
[Flags]
public enum ColorWriteMask
{
    None = 0,
    Alpha = 1,
    Blue = 2,
    Green = 4,
    Red = 8,
    All = 15,
}

/// <summary>How an engine-made object is treated by tools and saving (a record; nothing here saves materials).</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>
/// The stencil and colour-mask render state a material asks for, read from its stencil properties.
/// The test is on when the comparison is not "always" or the operation is not "keep".
/// </summary>
public readonly record struct StencilState(int Reference, CompareFunction Comparison, StencilOp Operation, int ReadMask, int WriteMask, ColorWriteMask ColorMask)
{
    /// <summary>No stencil test, all colours written.</summary>
    public static readonly StencilState Off = new(0, CompareFunction.Always, StencilOp.Keep, 255, 255, ColorWriteMask.All);

    public bool TestEnabled => (Comparison != CompareFunction.Always && Comparison != CompareFunction.Disabled) || Operation != StencilOp.Keep;
}
