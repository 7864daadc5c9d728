namespace Somnia.Engine.Animation;

/// <summary>A named value of a controller that transitions test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }

    /// <summary>The parameter's name, as clips and game code call it.</summary>
    public string Name { get; }
    /// <summary>The parameter's kind, which decides which setter and which conditions apply.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers.</summary>
    public bool BoolValue { get; internal set; }

    /// <summary>The value of an integer parameter.</summary>
    public int IntValue { get; internal set; }

    /// <summary>The value of a float parameter.</summary>
    public float FloatValue { get; internal set; }

    internal AnimatorParameter Copy() => new(Name, Type) { BoolValue = BoolValue, IntValue = IntValue, FloatValue = FloatValue };
}
