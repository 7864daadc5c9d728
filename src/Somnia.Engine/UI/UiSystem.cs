using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

/// <summary>Routes the pointer to UI elements: presses, clicks on release, slider drags.</summary>
public sealed class UiSystem
{
    readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessInput(InputState input)
    {
    }
}
