namespace Corvel.Core;

// Field attributes read only by editor tooling; none of them changes behaviour at run time.

/// <summary>A slider that moves in steps between a minimum and a maximum.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonGradualSliderAttribute : Attribute
{
    public float Step;
    public float MinValue;
    public float MaxValue;

    public NonGradualSliderAttribute()
        : this(0.1f, 0f, 1f)
    {
    }

    public NonGradualSliderAttribute(float step, float min, float max)
    {
        Step = step;
        MinValue = min;
        MaxValue = max;
    }
}

/// <summary>Shown but not editable; with <see cref="RuntimeOnly"/>, only while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
    public ReadOnlyAttribute(bool runtimeOnly)
    {
        RuntimeOnly = runtimeOnly;
    }

    public bool RuntimeOnly { get; }
}

/// <summary>A line of help text shown with the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class FieldInfoTextAttribute : Attribute
{
    public string Text;

    public FieldInfoTextAttribute(string text)
    {
        Text = text;
    }
}

/// <summary>Notes from which number the field counts.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StartIndexAttribute : FieldInfoTextAttribute
{
    public StartIndexAttribute(int baseIndex)
        : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}-indexed)", baseIndex))
    {
    }
}

/// <summary>An enumeration chooser, optionally with a search box.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BetterEnumAttribute : Attribute
{
    public bool Searchable;

    public BetterEnumAttribute(bool searchable)
    {
        Searchable = searchable;
    }
}

/// <summary>Shows the field only while another field does (or does not) equal a value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DependantPropertyAttribute : Attribute
{
    public string DependsOn;
    public object? Value;
    public bool MustBeEqual;
    public string Warning = string.Empty;

    public DependantPropertyAttribute(string dependsOn, object? compareToValue, bool mustBeEqual)
    {
        DependsOn = dependsOn;
        Value = compareToValue;
        MustBeEqual = mustBeEqual;
    }

    public DependantPropertyAttribute(string dependsOn, object? compareToValue, bool mustBeEqual, string warningWhenHidden)
        : this(dependsOn, compareToValue, mustBeEqual)
    {
        Warning = warningWhenHidden;
    }
}

/// <summary>An enumeration edited as a set of flags.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute
{
}

/// <summary>Array elements labelled from other fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamedArrayAttribute : Attribute
{
    public string[] NameSource;
    public string FormatLine = string.Empty;

    public NamedArrayAttribute(string nameProperty)
    {
        NameSource = new[] { nameProperty };
    }

    public NamedArrayAttribute(string format, string[] nameProperty)
    {
        FormatLine = format;
        NameSource = nameProperty;
    }
}

/// <summary>Shows a property in the inspector.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ExposePropertyAttribute : Attribute
{
    public string ToolTip = string.Empty;

    public ExposePropertyAttribute()
    {
    }

    public ExposePropertyAttribute(string toolTip)
    {
        ToolTip = toolTip;
    }
}
