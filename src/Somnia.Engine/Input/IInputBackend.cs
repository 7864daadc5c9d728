namespace Somnia.Engine.Input;

/// <summary>Fills the input frame once per frame (desktop devices, or a script).</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with what the devices show now.</summary>
    void Sample(InputFrame frame);
}
