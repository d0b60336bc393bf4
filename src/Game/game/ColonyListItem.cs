using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// One row of the colony list: the duck's picture, name and traits, and a tick box that marks it for
/// the hole. A press on the row (outside the tick box) opens the duck's information popup. The row
/// follows renames of its duck while it lives.
/// </summary>
public sealed class ColonyListItem : Component
{
    /// <summary>A row's height in canvas units.</summary>
    public const float Height = 300f;

    public static readonly Color RowColor = Palette.Row;
    public static readonly Color TickBoxColor = Palette.TickBox;
    public static readonly Color TickColor = Palette.Tick;

    internal SmartText? m_duckName;
    internal UIDuckImage? m_duckImage;
    internal DuckTraitsUI? m_traits;
    internal Engine.UI.Toggle? m_toggle;
    internal DuckV2? m_duck;
    internal TavButton? m_button;

    // Copies of a row get their own handler: a copied one would still point at the row it came from.
    [NotCopied] private Action<string>? m_renamed;
    [NotCopied] private bool m_bound;

    /// <summary>Whether the row is ticked for the hole.</summary>
    public bool IsChecked => m_toggle != null && m_toggle.IsOn;

    public DuckV2? Duck => m_duck;

    /// <summary>The duck's name as the row shows it.</summary>
    public SmartText? NameLabel => m_duckName;

    /// <summary>The tick box that marks the duck for the hole.</summary>
    public Engine.UI.Toggle? TickBox => m_toggle;

    /// <summary>The row's own button, which opens the duck's popup.</summary>
    public TavButton? Button => m_button;

    /// <summary>
    /// The row template, inactive under <paramref name="parent"/>: rows are copies of it. It spans its
    /// parent's width and is <see cref="Height"/> tall, anchored to the top.
    /// </summary>
    public static ColonyListItem BuildTemplate(SceneObject parent)
    {
        var rect = ViewKit.Area(parent, "RowTemplate", new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, Height);
        var obj = rect.SceneObject;
        obj.SetActive(false);

        var inner = ViewKit.Area(obj, "Inner", new Vector2(0f, 0.03f), new Vector2(1f, 0.97f));
        var button = ViewKit.Button(inner, string.Empty, RowColor, null);
        var picture = UIDuckImage.Build(ViewKit.Area(inner.SceneObject, "Picture", new Vector2(0.01f, 0.02f), new Vector2(0.25f, 0.98f)), 250f, animated: true, tappable: false);
        var name = ViewKit.Text(ViewKit.Area(inner.SceneObject, "Name", new Vector2(0.27f, 0.7f), new Vector2(0.84f, 0.98f)), 46, Palette.Text, TextAnchor.MiddleLeft);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        var traits = DuckTraitsUI.Build(ViewKit.Area(inner.SceneObject, "Traits", new Vector2(0.27f, 0.03f), new Vector2(0.84f, 0.68f)), animateOpen: false, fontSize: 30);
        var toggle = ViewKit.Toggle(ViewKit.Box(inner.SceneObject, "Tick", new Vector2(0.92f, 0.5f), new Vector2(110f, 110f)), TickBoxColor, TickColor);

        var item = obj.AddComponent<ColonyListItem>();
        item.m_duckName = ViewKit.OwnDirection(name);
        item.m_duckImage = picture;
        item.m_traits = traits;
        item.m_toggle = toggle;
        item.m_button = button;
        return item;
    }

    /// <summary>Shows <paramref name="duck"/> and follows its renames (no longer those of the duck shown before).</summary>
    public void Initialize(DuckV2 duck)
    {
        if (!m_bound)
        {
            m_bound = true;
            m_button?.OnClick.RemoveAllListeners();
            m_button?.OnClick.AddListener(OnClicked);
        }
        m_renamed ??= OnDuckRenamed;
        if (m_duck != null)
        {
            m_duck.OnDuckRenamed -= m_renamed;
        }
        m_duck = duck;
        ShowName();
        m_duckImage?.Initialize(duck);
        m_traits?.Populate(duck, false, false);
        duck.OnDuckRenamed += m_renamed;
    }

    /// <summary>The duck's name again: an empty new name shows its numbered default.</summary>
    public void OnDuckRenamed(string name) => ShowName();

    /// <summary>Opens the duck's information popup.</summary>
    public void OnClicked()
    {
        if (m_duck != null)
        {
            FlowManager.Instance?.Trigger(DuckInfoPopup.EnterTrigger, new DuckInfoPopup.EnterParams { Duck = m_duck });
        }
    }

    protected override void OnDestroyed()
    {
        if (m_duck != null && m_renamed != null)
        {
            m_duck.OnDuckRenamed -= m_renamed;
        }
    }

    private void ShowName()
    {
        if (m_duckName != null && m_duck != null)
        {
            // The player typed the name: shown as text, never as markup.
            m_duckName.text = SmartTextParser.EscapeMarkup(m_duck.DuckName);
        }
    }
}
