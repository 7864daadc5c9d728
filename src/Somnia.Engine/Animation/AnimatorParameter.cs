namespace Somnia.Engine.Animation;

/// <summary>A named value of a controller that transitions test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers.</summary>
    public bool BoolValue { get; internal set; }

    public int IntValue { get; internal set; }

    public float FloatValue { get; internal set; }

    internal AnimatorParameter Copy() => new(Name, Type) { BoolValue = BoolValue, IntValue = IntValue, FloatValue = FloatValue };
}
