using System.Globalization;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>One line of the statistics page: a name and its number.</summary>
public sealed partial class StatChild : Component
{
    /// <summary>The line's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public Label NameText => Parts.NameText;

    public Label ValueText => Parts.ValueText;

    public void Populate(string name, int value)
    {
        Parts.NameText.Text = name + ":";
        Parts.ValueText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
