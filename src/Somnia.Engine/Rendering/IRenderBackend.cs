using Somnia.Engine.Core;

namespace Somnia.Engine.Rendering;

/// <summary>Draws the world; the desktop host implements it, headless runs have none.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame of <paramref name="runtime"/>'s render world.</summary>
    void Render(Runtime runtime);
}
