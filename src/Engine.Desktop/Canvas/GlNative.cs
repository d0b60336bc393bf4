/*
 * Binds a small set of OpenGL functions as unmanaged function pointers and wraps them for the
 * canvas renderer. Load has to succeed first: it resolves each pointer through Entry and raises
 * Loaded, and until then the plain wrappers would call through null pointers. ColorMaskIfLoaded is
 * the one wrapper that checks this itself. AttachDepthStencil prepares a render target, while
 * Comparison and Operation turn the engine's stencil enums into the numbers StencilFunc and
 * StencilOp pass on. All state is static, so there is one table for the whole process.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The few OpenGL calls Raylib does not wrap (stencil state, a depth-stencil attachment, base-vertex
/// draws). Raylib loads every GL entry point into its own function-pointer table at window start; we read
/// the pointers from that table, so the calls go to the same context Raylib draws with.
/// Raylib's batch must be flushed (<see cref="Rlgl.DrawRenderBatchActive"/>) before any state change.
/// </summary>
internal static unsafe class GlNative
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x0400;
    public const uint Keep = 0x1E00;
    public const uint Triangles = 0x0004;
    public const uint UnsignedShort = 0x1403;
    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint StencilAttachment = 0x8D20;
    public const uint AttachmentStencilSize = 0x8217;

    /// <summary>
    /// Null until Load fills them. Each signature has to match the C function in parameter order
    /// and size, because nothing checks a call made through an unmanaged pointer.
    /// </summary>
    private static delegate* unmanaged<uint, void> s_enable;
    private static delegate* unmanaged<uint, void> s_disable;
    private static delegate* unmanaged<uint, int, uint, void> s_stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> s_stencilOp;
    private static delegate* unmanaged<uint, void> s_stencilMask;
    private static delegate* unmanaged<byte, byte, byte, byte, void> s_colorMask;
    private static delegate* unmanaged<int, void> s_clearStencil;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> s_drawElementsBaseVertex;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, uint, int, int, void> s_renderbufferStorage;
    private static delegate* unmanaged<uint, uint, uint, uint, void> s_framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint, uint, int*, void> s_getFramebufferAttachmentParameteriv;

    /// <summary>
    /// Set only after the last pointer has been read, so true means the complete table can be
    /// called.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>Reads the entry points; false (and nothing drawn with stencil) when any is missing.</summary>
    public static bool Load()
    {
        // The pointers are read once; later calls return here. A failed load is not remembered, so
        // the next call goes through the whole lookup again.
        if (Loaded)
        {
            return true;
        }
        try
        {
            // Resolved relative to the Raylib binding's assembly, because the pointers are useful
            // only if they come from the same native library that opened the window and filled its
            // table.
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories);
            s_enable = (delegate* unmanaged<uint, void>)Entry(library, "glEnable");
            s_disable = (delegate* unmanaged<uint, void>)Entry(library, "glDisable");
            s_stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Entry(library, "glStencilFunc");
            s_stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Entry(library, "glStencilOp");
            s_stencilMask = (delegate* unmanaged<uint, void>)Entry(library, "glStencilMask");
            s_colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Entry(library, "glColorMask");
            s_clearStencil = (delegate* unmanaged<int, void>)Entry(library, "glClearStencil");
            s_clear = (delegate* unmanaged<uint, void>)Entry(library, "glClear");
            s_drawElementsBaseVertex = (delegate* unmanaged<uint, int, uint, void*, int, void>)Entry(library, "glDrawElementsBaseVertex");
            s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenRenderbuffers");
            s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteRenderbuffers");
            s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry(library, "glBindRenderbuffer");
            s_renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Entry(library, "glRenderbufferStorage");
            s_framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(library, "glFramebufferRenderbuffer");
            s_getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Entry(library, "glGetFramebufferAttachmentParameteriv");
            // Entry throws at the first missing function, so a failure can leave some pointers set
            // and others null. Raising the flag last keeps such a half-filled table from counting
            // as loaded.
            Loaded = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            // The listed exceptions cover a missing library, a missing export, a library of the
            // wrong architecture and an empty slot. They end in a false result instead of stopping
            // the game; other exceptions pass through.
            EngineLog.LogError("OpenGL entry points for stencil drawing could not be found: " + e.Message);
            Loaded = false;
        }
        return Loaded;
    }

    /// <summary>
    /// Finds one function by way of Raylib's table. A name that is not exported throws
    /// EntryPointNotFoundException from GetExport, which Load also catches.
    /// </summary>
    private static IntPtr Entry(IntPtr library, string name)
    {
        // Raylib keeps "glad_<name>" variables holding the loaded pointers.
        var slot = NativeLibrary.GetExport(library, "glad_" + name);
        // The export is the address of a variable, not of the function, so it is read once more to
        // get the callable pointer. Casting the slot itself would make the program jump into data.
        var pointer = Marshal.ReadIntPtr(slot);
        // The variable exists but holds nothing, as it does before a window has been opened.
        // Throwing here keeps a null pointer out of the table.
        if (pointer == IntPtr.Zero)
        {
            throw new InvalidOperationException($"{name} is not loaded.");
        }
        return pointer;
    }

    public static void Enable(uint cap) => s_enable(cap);

    public static void Disable(uint cap) => s_disable(cap);

    /// <summary>
    /// The mask is applied to both the reference and the stored value before they are compared.
    /// </summary>
    public static void StencilFunc(uint func, int reference, uint mask) => s_stencilFunc(func, reference, mask);

    public static void StencilOp(uint fail, uint depthFail, uint pass) => s_stencilOp(fail, depthFail, pass);

    /// <summary>
    /// Limits which stencil bits can be written, and this covers Clear as well as draws: bits
    /// masked out here survive a clear.
    /// </summary>
    public static void StencilMask(uint mask) => s_stencilMask(mask);

    /// <summary>
    /// GL takes one byte per channel, so each bool is turned into exactly 1 or 0 instead of relying
    /// on how a bool is laid out in memory.
    /// </summary>
    public static void ColorMask(bool r, bool g, bool b, bool a) => s_colorMask(r ? (byte)1 : (byte)0, g ? (byte)1 : (byte)0, b ? (byte)1 : (byte)0, a ? (byte)1 : (byte)0);

    /// <summary>Colour writes only (no stencil available): a stencil-only draw must still not paint.</summary>
    public static void ColorMaskIfLoaded(Engine.UI.ColorWriteMask m)
    {
        // Stencil can be unusable for two reasons: the table failed to load, when the pointer may
        // be null, or the target has too few bits, when the mask still works and is applied.
        if (Loaded)
        {
            ColorMask((m & Engine.UI.ColorWriteMask.Red) != 0, (m & Engine.UI.ColorWriteMask.Green) != 0, (m & Engine.UI.ColorWriteMask.Blue) != 0, (m & Engine.UI.ColorWriteMask.Alpha) != 0);
        }
    }

    public static void ClearStencil(int value) => s_clearStencil(value);

    public static void Clear(uint mask) => s_clear(mask);

    /// <summary>
    /// With an index buffer bound, the pointer argument is a byte offset into it: firstIndex 6
    /// becomes 6 * 2 = 12. GL adds baseVertex to each index, so 16-bit indices can reach vertices
    /// beyond 65535 in a large shared buffer.
    /// </summary>
    public static void DrawElementsBaseVertex(int count, int firstIndex, int baseVertex)
        => s_drawElementsBaseVertex(Triangles, count, UnsignedShort, (void*)(firstIndex * sizeof(ushort)), baseVertex);

    /// <summary>Gives a Raylib render texture a depth-stencil buffer in place of its depth-only one; answers its stencil bits.</summary>
    public static int AttachDepthStencil(RenderTexture2D target)
    {
        // The new storage takes the size of the colour texture, so that both attachments cover the
        // same pixels.
        uint buffer;
        s_genRenderbuffers(1, &buffer);
        s_bindRenderbuffer(Renderbuffer, buffer);
        s_renderbufferStorage(Renderbuffer, Depth24Stencil8, target.Texture.Width, target.Texture.Height);
        s_bindRenderbuffer(Renderbuffer, 0);
        Rlgl.EnableFramebuffer(target.Id);
        // One attachment point serves both depth and stencil, so this also displaces the depth
        // buffer the target had before.
        s_framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, buffer);
        // Starts at zero so that a query which writes nothing reads as no stencil. The query needs
        // the framebuffer still bound, hence its place before DisableFramebuffer.
        int bits = 0;
        s_getFramebufferAttachmentParameteriv(Framebuffer, StencilAttachment, AttachmentStencilSize, &bits);
        Rlgl.DisableFramebuffer();
        // The old depth buffer is deleted only after the new one has taken its place, so the
        // framebuffer does not lose an attachment in between. An id of 0 means there was none.
        uint old = target.Depth.Id;
        if (old != 0)
        {
            s_deleteRenderbuffers(1, &old);
        }
        return bits;
    }

    /// <summary>
    /// The codes run upwards from 0x0200 in the order listed; a value not listed gets 0x0207.
    /// </summary>
    public static uint Comparison(Engine.UI.CompareFunction f) => f switch
    {
        Engine.UI.CompareFunction.Never => 0x0200,
        Engine.UI.CompareFunction.Less => 0x0201,
        Engine.UI.CompareFunction.Equal => 0x0202,
        Engine.UI.CompareFunction.LessEqual => 0x0203,
        Engine.UI.CompareFunction.Greater => 0x0204,
        Engine.UI.CompareFunction.NotEqual => 0x0205,
        Engine.UI.CompareFunction.GreaterEqual => 0x0206,
        _ => 0x0207,
    };

    /// <summary>
    /// Chooses what happens to the stored stencil value. An operation not listed falls back to
    /// Keep, which leaves the stencil unchanged.
    /// </summary>
    public static uint Operation(Engine.UI.StencilOp op) => op switch
    {
        Engine.UI.StencilOp.Zero => 0,
        Engine.UI.StencilOp.Replace => 0x1E01,
        Engine.UI.StencilOp.IncrementSaturate => 0x1E02,
        Engine.UI.StencilOp.DecrementSaturate => 0x1E03,
        Engine.UI.StencilOp.Invert => 0x150A,
        Engine.UI.StencilOp.IncrementWrap => 0x8507,
        Engine.UI.StencilOp.DecrementWrap => 0x8508,
        _ => Keep,
    };
}
