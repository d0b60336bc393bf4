using Engine;

namespace Corvel.Tutorial;

/// <summary>The folder an authoring tool lists a step or condition class under. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TutorialTypeFolderAttribute : Attribute
{
    public TutorialTypeFolderAttribute(string folderName) => FolderName = folderName;

    public string FolderName { get; }
}

/// <summary>The colour an authoring tool gives a step or condition row. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TutorialRowElementColourAttribute : Attribute
{
    public TutorialRowElementColourAttribute(Color color) => Color = color;

    public TutorialRowElementColourAttribute(float r, float g, float b, float a) => Color = new Color(r, g, b, a);

    public TutorialRowElementColourAttribute(byte r, byte g, byte b, float a) => Color = new Color(r / 255f, g / 255f, b / 255f, a);

    public Color Color { get; }
}

/// <summary>Keeps a class out of an authoring tool's lists. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TutorialIgnoreTypeAttribute : Attribute
{
}
