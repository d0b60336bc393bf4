namespace Corvel.UI;

/// <summary>A label whose whole text can be set; what the debug widgets write into.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
