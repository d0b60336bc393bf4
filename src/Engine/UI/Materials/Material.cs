/*
 * Property values live in one dictionary per type, keyed by the process-wide ids of
 * Shader.PropertyToID; the name overloads resolve the id and end in the id overloads. Writes meet
 * in Set, SetArray, SetTexture or the bulk copy, which raise Version. Two derived results are
 * cached and rebuilt on their next read: the shader variant, dropped when the shader or keywords
 * change, and the stencil state, which is tied to Version. A new way to change a value must
 * therefore raise Version, and one that touches keywords or the shader must also clear the
 * variant.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A shader and the values of its properties (ints, floats, vectors, matrices, textures and
/// float/vector/matrix arrays, by property id) plus the enabled keywords. Setting a value bumps
/// <see cref="Version"/>; the host uploads the values at draw time. <see cref="HasProperty(string)"/>
/// answers from the shader's declared properties. A material is an engine object: destroy it when
/// it is no longer wanted (pools drop destroyed ones).
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Ids are looked up once and shared by all materials, since a name keeps its id for the life
    /// of the process.
    /// </summary>
    private static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int s_stencilId = Shader.PropertyToID("_Stencil");
    private static readonly int s_stencilOpId = Shader.PropertyToID("_StencilOp");
    private static readonly int s_stencilCompId = Shader.PropertyToID("_StencilComp");
    private static readonly int s_stencilReadId = Shader.PropertyToID("_StencilReadMask");
    private static readonly int s_stencilWriteId = Shader.PropertyToID("_StencilWriteMask");
    private static readonly int s_colorMaskId = Shader.PropertyToID("_ColorMask");

    private readonly Dictionary<int, int> m_ints = new();
    private readonly Dictionary<int, float> m_floats = new();
    private readonly Dictionary<int, Vector4> m_vectors = new();
    private readonly Dictionary<int, Matrix4x4> m_matrices = new();
    private readonly Dictionary<int, Texture?> m_textures = new();
    private readonly Dictionary<int, float[]> m_floatArrays = new();
    private readonly Dictionary<int, Vector4[]> m_vectorArrays = new();
    private readonly Dictionary<int, Matrix4x4[]> m_matrixArrays = new();
    /// <summary>
    /// Ordinal order and comparison, so keywords are case sensitive and enumerate the same way
    /// whatever order they were enabled in.
    /// </summary>
    private readonly SortedSet<string> m_keywords = new(StringComparer.Ordinal);
    private Shader m_shader;
    /// <summary>
    /// Null means the variant must be looked up again on the next read.
    /// </summary>
    private ShaderVariant? m_variant;
    /// <summary>
    /// Version starts at 0, so -1 forces the first read of Stencil to compute it.
    /// </summary>
    private int m_stencilVersion = -1;
    private StencilState m_stencil;

    public Material(Shader shader)
        : base(negativeId: false)
    {
        // A null shader becomes the default UI shader, which lets the rest of the class use
        // m_shader without null checks.
        m_shader = shader ?? BuiltinShaders.UIDefault;
        Name = m_shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values and keywords.</summary>
    public Material(Material source)
        : this(source.m_shader)
    {
        // Replaces the shader's name, which the chained constructor has just assigned.
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader Shader
    {
        get => m_shader;
        set
        {
            // Assigning null is ignored and keeps the current shader. Stored values and keywords
            // survive a shader change; only the variant is dropped, while the new Version makes
            // the stencil state be read against the new shader's properties.
            if (!ReferenceEquals(m_shader, value) && value != null)
            {
                m_shader = value;
                m_variant = null;
                Version++;
            }
        }
    }

    /// <summary>
    /// Plain storage: changing it does not raise Version.
    /// </summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>Bumped on every change of a value, keyword or the shader.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(s_mainTexId);
        set => SetTexture(s_mainTexId, value);
    }

    /// <summary>
    /// Asks about declaration, not about stored values: a value set for an undeclared property is
    /// kept and readable, yet this answers false. The lookup gives an unknown name a new id as a
    /// side effect.
    /// </summary>
    public bool HasProperty(string name) => m_shader.HasProperty(name);

    public bool HasProperty(int id) => m_shader.HasProperty(id);

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    public void SetInt(int id, int value) => Set(m_ints, id, value);

    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));

    /// <summary>
    /// The int store wins; otherwise a float is truncated toward zero, so a stored 2.7 reads as 2.
    /// An unset id also gives 0, which is why ReadStencil uses HasValue to tell unset from zero.
    /// </summary>
    public int GetInt(int id) => m_ints.TryGetValue(id, out var v) ? v : m_floats.TryGetValue(id, out var f) ? (int)f : 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Set(m_floats, id, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>
    /// Mirror of GetInt: the float store wins, then the int store. A value set only with SetInt is
    /// thus still found here.
    /// </summary>
    public float GetFloat(int id) => m_floats.TryGetValue(id, out var v) ? v : m_ints.TryGetValue(id, out var i) ? i : 0f;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set(m_vectors, id, value);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => m_vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    /// <summary>
    /// Colours share the vector store as X=R, Y=G, Z=B, W=A, so GetVector sees them too, and an
    /// unset colour reads as all zeros, alpha included.
    /// </summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Set(m_matrices, id, value);

    /// <summary>
    /// Unset matrices read as identity rather than zero.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => m_matrices.TryGetValue(id, out var v) ? v : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        // Textures are compared by reference. Setting null on an id with no entry still stores a
        // null entry and raises Version; repeating it does nothing.
        if (m_textures.TryGetValue(id, out var old) && ReferenceEquals(old, value))
        {
            return;
        }
        m_textures[id] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => m_textures.TryGetValue(id, out var v) ? v : null;

    /// <summary>Sets a whole float array (copied into the stored one, which is replaced when the length changes).</summary>
    public void SetFloatArray(string name, ReadOnlySpan<float> values) => SetFloatArray(Shader.PropertyToID(name), values);

    public void SetFloatArray(int id, ReadOnlySpan<float> values) => SetArray(m_floatArrays, id, values);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => SetArray(m_vectorArrays, id, values);

    public void SetMatrixArray(string name, ReadOnlySpan<Matrix4x4> values) => SetMatrixArray(Shader.PropertyToID(name), values);

    public void SetMatrixArray(int id, ReadOnlySpan<Matrix4x4> values) => SetArray(m_matrixArrays, id, values);

    /// <summary>
    /// Hands out the stored array, not a copy. Writing into it does not raise Version, and a later
    /// set of the same length overwrites it in place.
    /// </summary>
    public float[]? GetFloatArray(int id) => m_floatArrays.TryGetValue(id, out var v) ? v : null;

    public Vector4[]? GetVectorArray(int id) => m_vectorArrays.TryGetValue(id, out var v) ? v : null;

    public Matrix4x4[]? GetMatrixArray(int id) => m_matrixArrays.TryGetValue(id, out var v) ? v : null;

    public void EnableKeyword(string keyword)
    {
        // Enabling a keyword twice changes nothing. One the shader lacks still raises Version, but
        // the registry then answers with the same variant as before.
        if (m_keywords.Add(keyword))
        {
            m_variant = null;
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (m_keywords.Remove(keyword))
        {
            m_variant = null;
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => m_keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted (including ones the shader lacks; those are ignored when compiling).</summary>
    public IReadOnlyCollection<string> ShaderKeywords => m_keywords;

    /// <summary>The compiled form for the enabled keywords the shader knows.</summary>
    public ShaderVariant Variant => m_variant ??= ShaderRegistry.GetVariant(m_shader, m_keywords);

    /// <summary>The stencil render state from the stencil properties (off when the shader has none).</summary>
    public StencilState Stencil
    {
        get
        {
            // A change of any value, not just a stencil one, makes the next read recompute;
            // between changes the cached state is returned.
            if (m_stencilVersion != Version)
            {
                m_stencil = ReadStencil();
                m_stencilVersion = Version;
            }
            return m_stencil;
        }
    }

    /// <summary>Copies every value and keyword of <paramref name="source"/> (the shader stays this material's own).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        // Values are merged: ids only this material has keep their value, and shared ids take the
        // source's. Textures are shared by reference.
        CopyInto(source.m_ints, m_ints);
        CopyInto(source.m_floats, m_floats);
        CopyInto(source.m_vectors, m_vectors);
        CopyInto(source.m_matrices, m_matrices);
        CopyInto(source.m_textures, m_textures);
        foreach (var (k, v) in source.m_floatArrays)
        {
            // Cloned because SetArray writes into an existing array of equal length; sharing it
            // would let one material change the other's values.
            m_floatArrays[k] = (float[])v.Clone();
        }
        foreach (var (k, v) in source.m_vectorArrays)
        {
            m_vectorArrays[k] = (Vector4[])v.Clone();
        }
        foreach (var (k, v) in source.m_matrixArrays)
        {
            m_matrixArrays[k] = (Matrix4x4[])v.Clone();
        }
        // Unlike values, keywords are replaced, so ones enabled only here are lost.
        m_keywords.Clear();
        foreach (var k in source.m_keywords)
        {
            m_keywords.Add(k);
        }
        // The stores were written directly, so the variant is dropped and Version raised once for
        // the whole copy.
        m_variant = null;
        Version++;
    }

    /// <summary>The values, for the host's upload (ids with their values).</summary>
    public IReadOnlyDictionary<int, int> Ints => m_ints;

    public IReadOnlyDictionary<int, float> Floats => m_floats;

    public IReadOnlyDictionary<int, Vector4> Vectors => m_vectors;

    public IReadOnlyDictionary<int, Matrix4x4> Matrices => m_matrices;

    public IReadOnlyDictionary<int, Texture?> Textures => m_textures;

    public IReadOnlyDictionary<int, float[]> FloatArrays => m_floatArrays;

    public IReadOnlyDictionary<int, Vector4[]> VectorArrays => m_vectorArrays;

    public IReadOnlyDictionary<int, Matrix4x4[]> MatrixArrays => m_matrixArrays;

    /// <summary>The stores themselves, for the host's allocation-free walk.</summary>
    internal Dictionary<int, float> FloatStore => m_floats;

    /// <summary>
    /// The concrete dictionary type enumerates with a struct, where the interface views above would
    /// box it. Writes through a store bypass Version.
    /// </summary>
    internal Dictionary<int, Vector4> VectorStore => m_vectors;

    internal Dictionary<int, int> IntStore => m_ints;

    internal Dictionary<int, Matrix4x4> MatrixStore => m_matrices;

    internal Dictionary<int, Texture?> TextureStore => m_textures;

    internal Dictionary<int, float[]> FloatArrayStore => m_floatArrays;

    internal Dictionary<int, Vector4[]> VectorArrayStore => m_vectorArrays;

    internal Dictionary<int, Matrix4x4[]> MatrixArrayStore => m_matrixArrays;

    private StencilState ReadStencil()
    {
        // Off also carries the full colour mask, so a stored _ColorMask counts only once the
        // shader declares _Stencil and _StencilComp has a value.
        if (!m_shader.HasProperty(s_stencilId))
        {
            return StencilState.Off;
        }
        bool has = m_ints.ContainsKey(s_stencilCompId) || m_floats.ContainsKey(s_stencilCompId);
        if (!has)
        {
            return StencilState.Off;
        }
        int comp = GetInt(s_stencilCompId);
        // Comparison 0 is turned into Always, and unset masks become 255, while a mask explicitly
        // set to 0 stays 0. For example, comparison 3 with no operation set gives Equal and Keep,
        // which enables the test; comparison 8 with Keep leaves it disabled.
        return new StencilState(
            GetInt(s_stencilId),
            comp == 0 ? CompareFunction.Always : (CompareFunction)comp,
            (StencilOp)GetInt(s_stencilOpId),
            HasValue(s_stencilReadId) ? GetInt(s_stencilReadId) : 255,
            HasValue(s_stencilWriteId) ? GetInt(s_stencilWriteId) : 255,
            HasValue(s_colorMaskId) ? (ColorWriteMask)GetInt(s_colorMaskId) : ColorWriteMask.All);
    }

    private bool HasValue(int id) => m_ints.ContainsKey(id) || m_floats.ContainsKey(id);

    private void Set<T>(Dictionary<int, T> store, int id, T value)
        where T : IEquatable<T>
    {
        // Writing an equal value leaves Version alone, so the cached stencil state stays valid.
        // The first write of an id counts as a change even when it equals the getter's default.
        if (store.TryGetValue(id, out var old) && old.Equals(value))
        {
            return;
        }
        store[id] = value;
        Version++;
    }

    private void SetArray<T>(Dictionary<int, T[]> store, int id, ReadOnlySpan<T> values)
    {
        // The array is reused while the length matches, avoiding an allocation per set; an empty
        // span stores an empty array.
        if (!store.TryGetValue(id, out var array) || array.Length != values.Length)
        {
            array = new T[values.Length];
            store[id] = array;
        }
        values.CopyTo(array);
        // Contents are not compared, so setting identical values still raises Version.
        Version++;
    }

    private static void CopyInto<T>(Dictionary<int, T> from, Dictionary<int, T> to)
    {
        foreach (var (k, v) in from)
        {
            to[k] = v;
        }
    }
}
