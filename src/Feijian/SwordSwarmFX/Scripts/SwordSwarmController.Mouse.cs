using System.Numerics;
using Tolvy;

namespace SwordSwarmFX;

// The mouse volley: a left click fires through the aim camera wherever a mouse is connected.
public sealed partial class SwordSwarmController
{
    /// <summary>Whether a mouse is present and its left button went down in this frame.</summary>
    private bool ReadFire()
    {
        var mouse = World.Input.Mouse;
        return mouse is not null && mouse.LeftButton.WasPressedThisFrame;
    }

    /// <summary>The mouse position in pixels (the cameras' screen points); zero without a mouse.</summary>
    private Vector2 MousePosition()
    {
        var mouse = World.Input.Mouse;
        return mouse is null ? Vector2.Zero : mouse.Position.Value;
    }
}
