using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>The labels the debug widgets can write into, as <see cref="ITextTarget"/>s.</summary>
public static class TextTarget
{
    /// <summary>The plain canvas label: no markup, its text shows as written.</summary>
    public static ITextTarget For(Label label) => new LabelTarget(label ?? throw new ArgumentNullException(nameof(label)));

    /// <summary>The rich-text label: markup is read while its rich text is on.</summary>
    public static ITextTarget For(SmartText label) => new SmartTextTarget(label ?? throw new ArgumentNullException(nameof(label)));

    /// <summary>
    /// The label on an object: a component that is an <see cref="ITextTarget"/> itself first, then a
    /// canvas label, then a rich-text label; null when it has none.
    /// </summary>
    public static ITextTarget? Find(SceneObject obj)
    {
        if (obj.GetComponent<ITextTarget>() is { } own)
        {
            return own;
        }
        if (obj.GetComponent<Label>() is { } label)
        {
            return new LabelTarget(label);
        }
        if (obj.GetComponent<SmartText>() is { } smart)
        {
            return new SmartTextTarget(smart);
        }
        return null;
    }

    private sealed class LabelTarget : ITextTarget
    {
        private readonly Label m_label;

        public LabelTarget(Label label) => m_label = label;

        public string Text
        {
            get => m_label.Text;
            set => m_label.Text = value;
        }
    }

    private sealed class SmartTextTarget : ITextTarget
    {
        private readonly SmartText m_label;

        public SmartTextTarget(SmartText label) => m_label = label;

        public string Text
        {
            get => m_label.text;
            set => m_label.text = value;
        }

        public bool ReadsMarkup => m_label.supportRichText;
    }
}
