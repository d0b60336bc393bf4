namespace Corvel.UI;

/// <summary>
/// A label whose whole text can be set; what the debug widgets write into. <see cref="TextTarget"/>
/// wraps the canvas label and the rich-text label in one.
/// </summary>
public interface ITextTarget
{
    string Text { get; set; }

    /// <summary>Whether the text is read as rich-text markup (so text from outside must be escaped).</summary>
    bool ReadsMarkup => false;
}
