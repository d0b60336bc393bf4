using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A one-line text field the player types into.
/// <list type="bullet">
/// <item>A press on it (or <see cref="ActivateInputField"/>) gives it the keyboard focus and puts the caret
/// where it was pressed; a drag selects. Only one field of a world is edited at a time.</item>
/// <item>While focused, each frame it takes the typed text and then the editing keys from the world's input:
/// typing replaces the selection; backspace and delete remove the selection or one character (a surrogate
/// pair as one); left, right, home and end move the caret (with shift they extend the selection);
/// control+A selects everything. Enter ends the edit.</item>
/// <item>The edit ends with Enter, a press anywhere else, losing interactability, or the field being
/// disabled; <see cref="OnEndEdit"/> then gets the text, once per edit. The back key cancels the edit
/// instead: the text before it comes back and <see cref="OnEditCancelled"/> is raised.</item>
/// <item><see cref="OnValueChanged"/> gets the text after every change (once per frame for typing).</item>
/// <item><see cref="CharacterLimit"/> (UTF-16 units, 0 for none) is never exceeded, by typing or by code, and a
/// surrogate pair is never split; <see cref="ContentType"/> filters what is typed. Text set by code keeps
/// its characters but loses line breaks and tabs.</item>
/// </list>
/// The text is shown by <see cref="TextView"/>, the caret and selection by an <see cref="InputFieldCaret"/> the
/// field adds over it; <see cref="Placeholder"/> shows while the text is empty. Unfocused, it does no work per frame.
/// </summary>
public partial class InputField : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private static InputField? s_focused;

    private string m_text = string.Empty;
    private int m_characterLimit;
    private InputContentType m_contentType;
    private InputFieldTextView? m_textView;
    private InputFieldCaret? m_caret;
    private Graphic? m_placeholder;
    private bool m_focused;
    private int m_caretPosition;
    private int m_anchorPosition;
    private int m_activatedFrame = -1;
    private string m_textBeforeEdit = string.Empty;
    private int m_pressFrame = -1;
    private float m_blinkTime;
    private bool m_caretVisible;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text restored when an edit is cancelled (the back key); <see cref="OnEndEdit"/> is not.</summary>
    public UIEvent<string> OnEditCancelled { get; } = new();

    /// <summary>The text; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => m_text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit. A lower limit shortens the text now.</summary>
    public int CharacterLimit
    {
        get => m_characterLimit;
        set
        {
            int limit = Math.Max(0, value);
            if (limit != m_characterLimit)
            {
                m_characterLimit = limit;
                SetText(m_text, notify: true);
            }
        }
    }

    public InputContentType ContentType
    {
        get => m_contentType;
        set => m_contentType = value;
    }

    public InputFieldTextView? TextView
    {
        get => m_textView != null && !m_textView.IsDestroyed ? m_textView : null;
        set
        {
            if (ReferenceEquals(m_textView, value))
            {
                return;
            }
            if (m_caret != null && !m_caret.IsDestroyed)
            {
                Destroy(m_caret.SceneObject); // it belongs over the old view
            }
            m_caret = null;
            m_textView = value;
            if (m_focused)
            {
                EnsureCaret();
            }
            RefreshView();
        }
    }

    /// <summary>Shown while the text is empty (enabled and disabled by the field).</summary>
    public Graphic? Placeholder
    {
        get => m_placeholder;
        set
        {
            m_placeholder = value;
            RefreshPlaceholder();
        }
    }

    public bool IsFocused => m_focused;

    public int CaretPosition
    {
        get => m_caretPosition;
        set
        {
            m_caretPosition = SnapIndex(value);
            m_anchorPosition = m_caretPosition;
            CaretMoved();
        }
    }

    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => m_anchorPosition;
        set
        {
            m_anchorPosition = SnapIndex(value);
            CaretMoved();
        }
    }

    public int SelectionStart => Math.Min(m_caretPosition, m_anchorPosition);

    public int SelectionEnd => Math.Max(m_caretPosition, m_anchorPosition);

    public string SelectedText => m_text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f);

    public Color SelectionColor { get; set; } = new(0.659f, 0.808f, 1f, 0.75f);

    /// <summary>True while focused and in the lit phase of the blink.</summary>
    public bool CaretVisible => m_focused && m_caretVisible;

    protected override bool HasFocus => m_focused;

    /// <summary>Same as <see cref="ActivateInputField"/>: the field takes the keyboard focus.</summary>
    public void Select() => ActivateInputField();

    /// <summary>Gives the field the keyboard focus, the caret at the end of the text; nothing while not interactable.</summary>
    public void ActivateInputField()
    {
        if (m_focused || !IsInteractable())
        {
            return;
        }
        if (s_focused != null && s_focused != this && !s_focused.IsDestroyed && s_focused.SceneObject.World == SceneObject.World)
        {
            s_focused.DeactivateInputField();
        }
        s_focused = this;
        m_focused = true;
        m_textBeforeEdit = m_text;
        m_activatedFrame = SceneObject.World.TimeState.FrameCount;
        EnsureCaret();
        m_caretPosition = m_anchorPosition = m_text.Length;
        CaretMoved();
        UpdateVisualState(instant: false);
    }

    /// <summary>Ends the edit: the focus goes, and <see cref="OnEndEdit"/> gets the text.</summary>
    public void DeactivateInputField()
    {
        if (!m_focused)
        {
            return;
        }
        m_focused = false; // first, so a listener that disables the field does not end the edit twice
        if (s_focused == this)
        {
            s_focused = null;
        }
        m_anchorPosition = m_caretPosition;
        m_caret?.SetVerticesDirty();
        UpdateVisualState(instant: false);
        OnEndEdit.Invoke(m_text);
    }

    /// <summary>
    /// Cancels the edit: the text goes back to what it was when the field took the focus, the focus
    /// goes, and <see cref="OnEditCancelled"/> gets the restored text.
    /// </summary>
    public void CancelEdit()
    {
        if (!m_focused)
        {
            return;
        }
        m_focused = false;
        if (s_focused == this)
        {
            s_focused = null;
        }
        SetText(m_textBeforeEdit, notify: true);
        m_caretPosition = m_anchorPosition = m_text.Length;
        m_caret?.SetVerticesDirty();
        UpdateVisualState(instant: false);
        OnEditCancelled.Invoke(m_text);
    }

    /// <summary>Cancels the edit of the field focused in <paramref name="world"/>; false when none is.</summary>
    internal static bool CancelFocusedEdit(World world)
    {
        var field = s_focused;
        if (field == null || field.IsDestroyed || !field.m_focused || field.SceneObject.World != world)
        {
            return false;
        }
        field.CancelEdit();
        return true;
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (value.AsSpan().IndexOfAny('\n', '\r', '\t') >= 0)
        {
            value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal).Replace("\t", string.Empty, StringComparison.Ordinal);
        }
        value = Truncate(value, m_characterLimit);
        if (string.Equals(value, m_text, StringComparison.Ordinal))
        {
            return;
        }
        m_text = value;
        m_caretPosition = SnapIndex(m_caretPosition);
        m_anchorPosition = SnapIndex(m_anchorPosition);
        RefreshView();
        if (notify)
        {
            OnValueChanged.Invoke(m_text);
        }
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_focused)
        {
            return;
        }
        var world = SceneObject.World;
        var input = world.Input;
        int frame = world.TimeState.FrameCount;
        if (!IsInteractable() || (input.PointerPressed && m_pressFrame != frame && m_activatedFrame != frame))
        {
            DeactivateInputField();
            return;
        }
        string before = m_text;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            Insert(typed);
        }
        var keys = input.KeyPresses;
        bool ended = false;
        for (int i = 0; i < keys.Count && !ended; i++)
        {
            ended = HandleKey(keys[i]);
        }
        if (!ReferenceEquals(before, m_text) && !string.Equals(before, m_text, StringComparison.Ordinal))
        {
            OnValueChanged.Invoke(m_text);
        }
        if (ended)
        {
            DeactivateInputField();
            return;
        }
        Blink(world.TimeState.UnscaledDeltaTime);
    }

    private void Blink(float dt)
    {
        bool visible = true;
        if (CaretBlinkRate > 0f)
        {
            m_blinkTime += dt;
            float period = 1f / CaretBlinkRate;
            m_blinkTime %= period;
            visible = m_blinkTime < period / 2f;
        }
        if (visible != m_caretVisible)
        {
            m_caretVisible = visible;
            m_caret?.SetVerticesDirty();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        m_pressFrame = SceneObject.World.TimeState.FrameCount;
        ActivateInputField();
        var view = TextView;
        if (view != null && view.TryGetIndexAtScreenPoint(eventData.Position, eventData.PressEventCamera, out int index))
        {
            CaretPosition = index;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = TextView;
        if (m_focused && view != null && view.TryGetIndexAtScreenPoint(eventData.Position, eventData.PressEventCamera, out int index))
        {
            m_caretPosition = SnapIndex(index);
            CaretMoved();
        }
    }

    private void CaretMoved()
    {
        m_blinkTime = 0f; // a moved caret shows at once
        m_caretVisible = true;
        TextView?.KeepVisible(m_caretPosition);
        m_caret?.SetVerticesDirty();
    }

    private void RefreshView()
    {
        var view = TextView;
        if (view != null)
        {
            view.Text = m_text;
            view.KeepVisible(m_caretPosition);
        }
        m_caret?.SetVerticesDirty();
        m_blinkTime = 0f;
        m_caretVisible = true;
        RefreshPlaceholder();
    }

    private void RefreshPlaceholder()
    {
        if (m_placeholder != null && !m_placeholder.IsDestroyed)
        {
            m_placeholder.Enabled = m_text.Length == 0;
        }
    }

    /// <summary>Adds the caret graphic over the text view when it is missing.</summary>
    private void EnsureCaret()
    {
        var view = TextView;
        if (view == null || (m_caret != null && !m_caret.IsDestroyed))
        {
            return;
        }
        var obj = new SceneObject("Caret");
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(view.SceneObject);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = view.RectTransform.Pivot;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        m_caret = obj.AddComponent<InputFieldCaret>();
        m_caret.Field = this;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        RefreshView();
    }

    protected internal override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
    }
}
