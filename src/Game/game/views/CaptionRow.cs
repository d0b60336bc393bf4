using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Gives the captions of buttons that stand together one size: the smallest any of them needs to fit
/// its button, so that one long translation does not leave its caption smaller than its neighbours'.
/// Each caption is measured at its own largest size whenever its text or its rectangle changes (a new
/// language, a resized screen), so the row grows back when the words get shorter.
/// </summary>
public sealed class CaptionRow : Component
{
    private readonly SmartTextGenerator m_probe = new();
    private SmartText[] m_captions = Array.Empty<SmartText>();
    private int[] m_ownSizes = Array.Empty<int>();
    private int[] m_ownMinSizes = Array.Empty<int>();
    private string?[] m_measuredTexts = Array.Empty<string?>();
    private Vector2[] m_measuredSizes = Array.Empty<Vector2>();

    /// <summary>The size every caption of the row is shown at, at most its own; 0 before the first fit.</summary>
    public int SharedSize { get; private set; }

    /// <summary>The captions sharing their size, in the order given.</summary>
    public IReadOnlyList<SmartText> Captions => m_captions;

    /// <summary>
    /// Makes the captions of <paramref name="buttons"/> (buttons built by <see cref="ViewKit.Button(RectTransform, string, Color, Action?, int)"/>)
    /// share one size, kept by a component on <paramref name="holder"/>; buttons without a caption are left out.
    /// </summary>
    public static CaptionRow Share(SceneObject holder, params Engine.UI.Button?[] buttons)
    {
        var captions = new List<SmartText>(buttons.Length);
        foreach (var button in buttons)
        {
            if (button?.SceneObject.Find("Caption")?.GetComponent<SmartText>() is { } caption)
            {
                captions.Add(caption);
            }
        }
        var row = holder.AddComponent<CaptionRow>();
        row.m_captions = captions.ToArray();
        row.m_ownSizes = new int[captions.Count];
        row.m_ownMinSizes = new int[captions.Count];
        for (int i = 0; i < captions.Count; i++)
        {
            row.m_ownSizes[i] = captions[i].resizeTextForBestFit ? captions[i].resizeTextMaxSize : captions[i].fontSize;
            row.m_ownMinSizes[i] = captions[i].resizeTextMinSize;
        }
        row.m_measuredTexts = new string?[captions.Count];
        row.m_measuredSizes = new Vector2[captions.Count];
        return row;
    }

    protected override void OnLateUpdate() => Fit();

    /// <summary>Measures the captions again where their text or rectangle changed and shares the smallest fit.</summary>
    public void Fit()
    {
        if (!Changed())
        {
            return;
        }
        int shared = int.MaxValue;
        for (int i = 0; i < m_captions.Length; i++)
        {
            shared = Math.Min(shared, Needed(i));
        }
        if (shared == int.MaxValue)
        {
            return;
        }
        SharedSize = shared;
        for (int i = 0; i < m_captions.Length; i++)
        {
            var caption = m_captions[i];
            int size = Math.Min(shared, m_ownSizes[i]);
            caption.resizeTextMinSize = Math.Min(m_ownMinSizes[i], size);
            caption.resizeTextMaxSize = size;
        }
    }

    private bool Changed()
    {
        bool changed = false;
        for (int i = 0; i < m_captions.Length; i++)
        {
            var caption = m_captions[i];
            if (!EngineObject.Alive(caption))
            {
                continue;
            }
            var rect = caption.RectTransform.Rect;
            var size = new Vector2(rect.Width, rect.Height);
            if (!ReferenceEquals(caption.text, m_measuredTexts[i]) || size != m_measuredSizes[i])
            {
                m_measuredTexts[i] = caption.text;
                m_measuredSizes[i] = size;
                changed = true;
            }
        }
        return changed;
    }

    // The size caption i fits its rectangle at, from its own smallest to its own largest.
    private int Needed(int i)
    {
        var caption = m_captions[i];
        if (!EngineObject.Alive(caption) || caption.font == null || string.IsNullOrEmpty(caption.text))
        {
            return int.MaxValue;
        }
        float ppu = caption.pixelsPerUnit;
        var settings = caption.GetGenerationSettings(m_measuredSizes[i]);
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = (int)(m_ownMinSizes[i] * ppu);
        settings.resizeTextMaxSize = (int)(m_ownSizes[i] * ppu);
        m_probe.Populate(caption.text, settings, null);
        // Back to canvas units, rounding down so that the shared size never overflows the tightest caption.
        return Math.Max(1, (int)MathF.Floor((m_probe.FontSizeUsed / ppu) + 0.001f));
    }
}
