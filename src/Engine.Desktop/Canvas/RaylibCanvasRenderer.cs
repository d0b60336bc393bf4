/*
 * Turns canvas draw lists into GL draws, keeping vertex buffers per canvas and compiled programs
 * per shader variant between frames. PrepareTarget comes first, since it loads the GL functions
 * that Draw calls and decides whether stencil is used; then each frame calls BeginFrame, which
 * sets the screen size, and Draw once per list. Draw uploads the list if it changed, then for each
 * batch picks a program, applies stencil and uniforms, and issues one draw. The caches live until
 * Dispose, apart from the buffers of destroyed canvases, which BeginFrame releases periodically.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws canvas draw lists with our own shaders: each canvas's vertices live in one vertex buffer,
/// uploaded again only when its list changed, and each batch is one base-vertex draw with the batch's
/// program, texture, clip rectangle and stencil state set as GL state. The stencil is cleared at the
/// start of every canvas. Without usable stencil (fewer than 8 bits) masks draw unmasked after one error.
/// </summary>
internal sealed unsafe class RaylibCanvasRenderer : IDisposable
{
    // Attribute slots Raylib binds its default attribute names to.
    private const uint PositionSlot = 0;
    private const uint TexCoordSlot = 1;
    private const uint NormalSlot = 2;
    private const uint ColorSlot = 3;
    private const uint TangentSlot = 4;
    private const uint TexCoord2Slot = 5;
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;

    /// <summary>
    /// Packed so that field offsets are the running sum of the sizes: 0, 12, 20, 28, 40 and 56.
    /// Upload passes these numbers to SetVertexAttribute by hand, so reordering or resizing a field
    /// means changing them there too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct GpuVertex
    {
        public Vector3 Position;
        public Vector2 Uv0;
        public Vector2 Uv1;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Color32 Color;
    }

    /// <summary>
    /// GL objects of one canvas. A Vao of 0 means nothing is allocated, whatever the other ids say;
    /// capacities count elements, not bytes.
    /// </summary>
    private sealed class CanvasBuffers
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCapacity;
        public int IndexCapacity;
        public int Version = -1;
    }

    /// <summary>
    /// A compiled shader with its uniform locations. A negative location means the program has no
    /// such uniform, which is why most uploads test for &gt;= 0.
    /// </summary>
    private sealed class Program
    {
        public RShader Shader;
        public int MvpLocation;
        public int TextureLocation;
        public int ClipLocation;
        public int CanvasLocation;
        /// <summary>
        /// Filled on first use by Location and ArrayLocation. Misses are stored too, so an absent
        /// uniform is looked up by name only once per program.
        /// </summary>
        public readonly Dictionary<int, int> Locations = new();
        public readonly Dictionary<(int, int), int> ArrayLocations = new();
    }

    /// <summary>
    /// Supplies the GPU texture for an engine texture. The textures are not released here; Dispose
    /// frees only buffers and shaders.
    /// </summary>
    private readonly Func<Texture, Texture2D> m_upload;
    /// <summary>
    /// Keyed by object identity, so the lookup does not depend on any equality Canvas may define.
    /// </summary>
    private readonly Dictionary<Canvas, CanvasBuffers> m_buffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by variant id. A null value records a variant that failed to compile, so it is not
    /// compiled again for every batch.
    /// </summary>
    private readonly Dictionary<int, Program?> m_programs = new();
    /// <summary>
    /// Maps the id of a variant without the clip keyword to its counterpart with it, which spares
    /// building a keyword list per clipped batch.
    /// </summary>
    private readonly Dictionary<int, ShaderVariant> m_clipVariants = new();
    private readonly HashSet<string> m_failedShaders = new();
    /// <summary>
    /// Shared by all canvases and only ever grown. Entries past the current vertex count are left
    /// over from earlier uploads and are not sent.
    /// </summary>
    private GpuVertex[] m_scratch = new GpuVertex[1024];
    private bool m_stencilUsable;
    private bool m_reportedNoStencil;
    private readonly List<Canvas> m_gone = new();
    private int m_frame;
    private int m_screenWidth;
    private int m_screenHeight;

    public RaylibCanvasRenderer(Func<Texture, Texture2D> upload)
    {
        m_upload = upload;
    }

    /// <summary>Draw calls issued in the last frame (reported with the frame statistics).</summary>
    public int DrawCallsThisFrame { get; private set; }

    /// <summary>Adds a depth-stencil buffer to the target and checks it has 8 stencil bits (logs once if not).</summary>
    public void PrepareTarget(RenderTexture2D target)
    {
        if (!GlNative.Load())
        {
            // Load has already logged the reason, so nothing more is reported here.
            m_stencilUsable = false;
            return;
        }
        int bits = GlNative.AttachDepthStencil(target);
        // Decided afresh for each target passed in. Enough bits alone do not suffice: the
        // framebuffer must also be complete with its new attachment.
        m_stencilUsable = bits >= 8 && Rlgl.FramebufferComplete(target.Id);
        if (!m_stencilUsable && !m_reportedNoStencil)
        {
            m_reportedNoStencil = true;
            EngineLog.LogError($"The drawing target has {bits} stencil bits; 8 are needed, so stencil masks draw unmasked.");
        }
    }

    public void BeginFrame(int width, int height)
    {
        m_screenWidth = width;
        m_screenHeight = height;
        DrawCallsThisFrame = 0;
        // Runs on every 300th frame, about every five seconds at 60 frames per second, so the walk
        // over all canvases costs little.
        if (++m_frame % 300 == 0)
        {
            ReleaseGoneCanvases();
        }
    }

    /// <summary>Screens come and go: the buffers of destroyed canvases are given back now and then.</summary>
    private void ReleaseGoneCanvases()
    {
        m_gone.Clear();
        foreach (var (canvas, buffers) in m_buffers)
        {
            if (canvas.IsDestroyed)
            {
                Release(buffers);
                m_gone.Add(canvas);
            }
        }
        // Entries are removed in a second pass so that the dictionary is not changed while it is
        // being walked. The list is then cleared, as it would otherwise keep the destroyed
        // canvases in memory.
        foreach (var canvas in m_gone)
        {
            m_buffers.Remove(canvas);
        }
        m_gone.Clear();
    }

    public void Draw(CanvasDrawList list)
    {
        if (list.Batches.Count == 0)
        {
            return;
        }
        // Raylib queues its own drawing. Without this flush, earlier shapes would be drawn later,
        // over the canvas and under the state set below.
        Rlgl.DrawRenderBatchActive();
        var buffers = Upload(list);
        if (m_stencilUsable)
        {
            // A clear respects the write mask, so the mask is opened first; otherwise bits from
            // the previous canvas could remain and let its masks leak into this one.
            GlNative.StencilMask(0xFF);
            GlNative.ClearStencil(0);
            GlNative.Clear(GlNative.StencilBufferBit);
        }
        // Maps pixels to clip space, written for column vectors with the offset in the last
        // column. At width 800, x = 0 gives -1, x = 400 gives 0 and x = 800 gives 1; y works the
        // same way. Math.Max avoids dividing by a zero size.
        var mvp = new Matrix4x4(
            2f / Math.Max(1, m_screenWidth), 0, 0, -1,
            0, 2f / Math.Max(1, m_screenHeight), 0, -1,
            0, 0, -1, 0,
            0, 0, 0, 1);
        // Canvas quads wind either way (mirrored scales too): no face culling.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(buffers.Vao);
        // Null differs from any real state, so the first batch always applies its own. After that
        // GL is touched only when the state changes between batches.
        StencilState? applied = null;
        // Shaders that work in canvas units (soft masks) take screen pixels back to the root canvas.
        var canvasFromScreen = Matrix4x4.Transpose(list.Canvas.RootCanvas.RectTransform.WorldToLocalMatrix);
        var batches = list.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var program = ProgramFor(batch.Material, batch.ClipEnabled);
            // The shader did not compile and ProgramFor has reported it; the remaining batches are
            // still drawn.
            if (program == null)
            {
                continue;
            }
            var stencil = batch.Stencil;
            if (applied != stencil)
            {
                ApplyStencil(stencil);
                applied = stencil;
            }
            // Uniform calls act on the current program, so it is enabled before any value is set.
            Rlgl.EnableShader(program.Shader.Id);
            Rlgl.SetUniformMatrix(program.MvpLocation, mvp);
            if (program.CanvasLocation >= 0)
            {
                Rlgl.SetUniformMatrix(program.CanvasLocation, canvasFromScreen);
            }
            var texture = m_upload(batch.Texture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            int unit = 0;
            if (program.TextureLocation >= 0)
            {
                Rlgl.SetUniform(program.TextureLocation, &unit, (int)ShaderUniformDataType.Int, 1);
            }
            if (batch.ClipEnabled && program.ClipLocation >= 0)
            {
                // Sent as two corners, not as position and size: a rectangle from (10, 20) to
                // (110, 70) becomes (10, 20, 110, 70).
                var r = batch.ClipRect;
                var clip = new Vector4(r.X, r.Y, r.XMax, r.YMax);
                Rlgl.SetUniform(program.ClipLocation, &clip, (int)ShaderUniformDataType.Vec4, 1);
            }
            // Runs after the built-in uniforms, so a material value with the same name as one of
            // them replaces it for this draw.
            UploadProperties(program, batch.Material);
            GlNative.DrawElementsBaseVertex(batch.IndexCount, batch.IndexStart, batch.VertexStart);
            DrawCallsThisFrame++;
        }
        // Hands GL back in the state Raylib's own drawing expects. Culling was turned off above,
        // and the last batch may have left a stencil test or a restricted colour mask behind.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        ApplyStencil(StencilState.Off);
    }

    /// <summary>
    /// Sets everything the state describes and relies on nothing from the previous batch, so states
    /// can follow one another in any order.
    /// </summary>
    private void ApplyStencil(StencilState state)
    {
        if (!m_stencilUsable)
        {
            GlNative.ColorMaskIfLoaded(state.ColorMask);
            return;
        }
        if (state.TestEnabled)
        {
            GlNative.Enable(GlNative.StencilTest);
            GlNative.StencilFunc(GlNative.Comparison(state.Comparison), state.Reference, (uint)state.ReadMask);
            // Both failure cases keep the stored value, so only pixels that pass the test change
            // the stencil.
            GlNative.StencilOp(GlNative.Keep, GlNative.Keep, GlNative.Operation(state.Operation));
            GlNative.StencilMask((uint)state.WriteMask);
        }
        else
        {
            GlNative.Disable(GlNative.StencilTest);
            GlNative.StencilMask(0xFF);
        }
        // Applied with the test on or off, since a batch may hide its colour in either case.
        var m = state.ColorMask;
        GlNative.ColorMask((m & ColorWriteMask.Red) != 0, (m & ColorWriteMask.Green) != 0, (m & ColorWriteMask.Blue) != 0, (m & ColorWriteMask.Alpha) != 0);
    }

    /// <summary>
    /// Returns the canvas's buffers holding the list's current content. Sending is skipped when the
    /// version matches the last upload; a new entry starts at -1 with no Vao, so it gets filled.
    /// </summary>
    private CanvasBuffers Upload(CanvasDrawList list)
    {
        if (!m_buffers.TryGetValue(list.Canvas, out var buffers))
        {
            buffers = new CanvasBuffers();
            m_buffers[list.Canvas] = buffers;
        }
        if (buffers.Version == list.Version && buffers.Vao != 0)
        {
            return buffers;
        }
        buffers.Version = list.Version;
        var vertices = list.Vertices;
        // Grows to at least double to avoid reallocating for each small increase: from 1024, a
        // need of 1500 gives 2048, while a need of 5000 gives 5000.
        if (m_scratch.Length < vertices.Length)
        {
            m_scratch = new GpuVertex[Math.Max(vertices.Length, m_scratch.Length * 2)];
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            m_scratch[i] = new GpuVertex { Position = v.Position, Uv0 = v.Uv0, Uv1 = v.Uv1, Normal = v.Normal, Tangent = v.Tangent, Color = v.Color };
        }
        var indices = list.Indices;
        int vertexBytes = vertices.Length * sizeof(GpuVertex);
        int indexBytes = indices.Length * sizeof(ushort);
        fixed (GpuVertex* vp = m_scratch)
        fixed (ushort* ip = indices)
        {
            // Either kind outgrowing its buffer rebuilds both, since they share one vertex array.
            if (buffers.Vao == 0 || vertices.Length > buffers.VertexCapacity || indices.Length > buffers.IndexCapacity)
            {
                Release(buffers);
                // Leaves room to grow: 100 vertices reserve 200, and 10 reserve 64 * 2 = 128.
                buffers.VertexCapacity = Math.Max(vertices.Length, 64) * 2;
                buffers.IndexCapacity = Math.Max(indices.Length, 96) * 2;
                buffers.Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(buffers.Vao);
                buffers.Vbo = Rlgl.LoadVertexBuffer(null, buffers.VertexCapacity * sizeof(GpuVertex), true);
                Rlgl.UpdateVertexBuffer(buffers.Vbo, vp, vertexBytes, 0);
                int stride = sizeof(GpuVertex);
                // Each attribute reads from the vertex buffer bound at this moment, so these calls
                // must follow LoadVertexBuffer while the vertex array is enabled.
                Rlgl.SetVertexAttribute(PositionSlot, 3, FloatType, false, stride, 0);
                Rlgl.EnableVertexAttribute(PositionSlot);
                Rlgl.SetVertexAttribute(TexCoordSlot, 2, FloatType, false, stride, 12);
                Rlgl.EnableVertexAttribute(TexCoordSlot);
                Rlgl.SetVertexAttribute(TexCoord2Slot, 2, FloatType, false, stride, 20);
                Rlgl.EnableVertexAttribute(TexCoord2Slot);
                Rlgl.SetVertexAttribute(NormalSlot, 3, FloatType, false, stride, 28);
                Rlgl.EnableVertexAttribute(NormalSlot);
                Rlgl.SetVertexAttribute(TangentSlot, 4, FloatType, false, stride, 40);
                Rlgl.EnableVertexAttribute(TangentSlot);
                // Four bytes with normalising on, so the shader receives 0 to 255 as 0 to 1.
                Rlgl.SetVertexAttribute(ColorSlot, 4, UnsignedByteType, true, stride, 56);
                Rlgl.EnableVertexAttribute(ColorSlot);
                // The vertex array remembers its index buffer, so this is loaded before the array
                // is disabled; Draw then needs to enable only the array.
                buffers.Ebo = Rlgl.LoadVertexBufferElement(null, buffers.IndexCapacity * sizeof(ushort), true);
                Rlgl.UpdateVertexBufferElements(buffers.Ebo, ip, indexBytes, 0);
                Rlgl.DisableVertexArray();
            }
            else
            {
                // Enabled before updating because binding an index buffer alters whichever vertex
                // array is current.
                Rlgl.EnableVertexArray(buffers.Vao);
                Rlgl.UpdateVertexBuffer(buffers.Vbo, vp, vertexBytes, 0);
                Rlgl.UpdateVertexBufferElements(buffers.Ebo, ip, indexBytes, 0);
                Rlgl.DisableVertexArray();
            }
        }
        return buffers;
    }

    /// <summary>
    /// Finds or compiles the program for a material, or answers null if it cannot be drawn.
    /// Clipping is a shader keyword, so a clipped batch may need a different variant from the one
    /// the material names.
    /// </summary>
    private Program? ProgramFor(Engine.UI.Material material, bool clip)
    {
        var variant = material.Variant;
        if (clip && !variant.Keywords.Contains(BuiltinShaders.ClipRectKeyword))
        {
            if (!m_clipVariants.TryGetValue(variant.Id, out var clipped))
            {
                var keywords = new List<string>(variant.Keywords) { BuiltinShaders.ClipRectKeyword };
                clipped = ShaderRegistry.GetVariant(variant.Shader, keywords);
                m_clipVariants[variant.Id] = clipped;
            }
            variant = clipped;
        }
        if (m_programs.TryGetValue(variant.Id, out var program))
        {
            return program;
        }
        var shader = Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource);
        // Raylib substitutes its default shader when compiling fails, so a non-zero id alone does
        // not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Logged once per shader name, even if several of its variants fail.
            if (m_failedShaders.Add(variant.Shader.Name))
            {
                EngineLog.LogError($"The shader '{variant.Shader.Name}' ({string.Join(' ', variant.Keywords)}) did not compile; its graphics are not drawn.");
            }
            m_programs[variant.Id] = null;
            return null;
        }
        program = new Program
        {
            Shader = shader,
            MvpLocation = Raylib.GetShaderLocation(shader, "mvp"),
            TextureLocation = Raylib.GetShaderLocation(shader, "texture0"),
            ClipLocation = Raylib.GetShaderLocation(shader, "_ClipRect"),
            CanvasLocation = Raylib.GetShaderLocation(shader, "_UICanvasWorldToLocal"),
        };
        m_programs[variant.Id] = program;
        return program;
    }

    /// <summary>
    /// Material values become uniforms of the same name when the program has them: ints, floats, vectors,
    /// matrices, float/vector/matrix arrays, and textures other than the main one on units 1 to 7.
    /// Engine matrices (row vectors: point * matrix) are transposed on upload, so shaders write
    /// <c>matrix * point</c> as usual.
    /// </summary>
    private void UploadProperties(Program program, Engine.UI.Material material)
    {
        foreach (var (id, value) in material.IntStore)
        {
            int loc = Location(program, id);
            if (loc >= 0)
            {
                // Copied to a local because the address of a foreach variable cannot be taken; the
                // float and vector loops do the same.
                int v = value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
            }
        }
        foreach (var (id, value) in material.FloatStore)
        {
            int loc = Location(program, id);
            if (loc >= 0)
            {
                float v = value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
            }
        }
        foreach (var (id, value) in material.VectorStore)
        {
            int loc = Location(program, id);
            if (loc >= 0)
            {
                var v = value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
        }
        foreach (var (id, value) in material.MatrixStore)
        {
            int loc = Location(program, id);
            if (loc >= 0)
            {
                Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(value));
            }
        }
        foreach (var (id, values) in material.FloatArrayStore)
        {
            // Array elements are set in one call starting at element 0, so only that location is
            // needed. Empty arrays are skipped.
            int loc = ArrayLocation(program, id, 0);
            if (loc >= 0 && values.Length > 0)
            {
                fixed (float* p = values)
                {
                    Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Float, values.Length);
                }
            }
        }
        foreach (var (id, values) in material.VectorArrayStore)
        {
            int loc = ArrayLocation(program, id, 0);
            if (loc >= 0 && values.Length > 0)
            {
                fixed (Vector4* p = values)
                {
                    Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
                }
            }
        }
        foreach (var (id, values) in material.MatrixArrayStore)
        {
            // Matrices go one at a time, as each must be transposed, so every element needs its
            // own location.
            for (int i = 0; i < values.Length; i++)
            {
                int loc = ArrayLocation(program, id, i);
                if (loc >= 0)
                {
                    Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(values[i]));
                }
            }
        }
        // Unit 0 holds the batch's main texture. The counter moves only when a texture is bound,
        // so entries skipped below leave no gap, and once unit 7 is used the rest are ignored.
        int unit = 1;
        foreach (var (id, texture) in material.TextureStore)
        {
            if (id == s_mainTexId || texture == null || unit > 7)
            {
                continue;
            }
            int loc = Location(program, id);
            if (loc < 0)
            {
                continue;
            }
            var uploaded = m_upload(texture);
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(uploaded.Id);
            int slot = unit;
            Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
            unit++;
        }
        // The loop leaves a higher unit active; later binding calls, such as DisableTexture at the
        // end of Draw, are meant for unit 0.
        if (unit > 1)
        {
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private static readonly int s_mainTexId = Engine.UI.Shader.PropertyToID("_MainTex");

    /// <summary>The location of element <paramref name="index"/> of an array uniform ("name[i]").</summary>
    private static int ArrayLocation(Program program, int id, int index)
    {
        // Element 3 of a property named "_Weights" is looked up as "_Weights[3]". The invariant
        // culture keeps the digits in the form GLSL uses.
        var key = (id, index);
        if (!program.ArrayLocations.TryGetValue(key, out int loc))
        {
            loc = Raylib.GetShaderLocation(program.Shader, Engine.UI.Shader.PropertyName(id) + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
            program.ArrayLocations[key] = loc;
        }
        return loc;
    }

    private static int Location(Program program, int id)
    {
        if (!program.Locations.TryGetValue(id, out int loc))
        {
            loc = Raylib.GetShaderLocation(program.Shader, Engine.UI.Shader.PropertyName(id));
            program.Locations[id] = loc;
        }
        return loc;
    }

    /// <summary>
    /// Does nothing when no buffers exist, so Upload can call it before a first allocation too.
    /// Setting Vao to 0 is what makes the next Upload allocate again.
    /// </summary>
    private static void Release(CanvasBuffers buffers)
    {
        if (buffers.Vao != 0)
        {
            Rlgl.UnloadVertexArray(buffers.Vao);
            Rlgl.UnloadVertexBuffer(buffers.Vbo);
            Rlgl.UnloadVertexBuffer(buffers.Ebo);
            buffers.Vao = 0;
        }
    }

    /// <summary>
    /// Deletes GL objects, so it has to run while the window's GL context still exists. Failed
    /// variants are stored as null and have nothing to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var buffers in m_buffers.Values)
        {
            Release(buffers);
        }
        m_buffers.Clear();
        foreach (var program in m_programs.Values)
        {
            if (program != null)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }
        m_programs.Clear();
    }
}
