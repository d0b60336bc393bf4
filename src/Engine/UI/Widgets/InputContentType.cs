namespace Engine.UI;

/// <summary>What an input field accepts from the keyboard.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>
    /// A name: letters of any script with their marks, digits, punctuation, mathematical, currency and
    /// modifier symbols, and single spaces between words (none at the start). A letter that starts a word
    /// is made upper case where its script has case.
    /// </summary>
    Name,
}
