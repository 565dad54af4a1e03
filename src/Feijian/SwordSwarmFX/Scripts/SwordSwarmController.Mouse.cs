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

    /// <summary>The mouse position in screen pixels (bottom-left origin, as cameras take them); zero without a mouse.</summary>
    private Vector2 MousePosition()
    {
        var mouse = World.Input.Mouse;
        if (mouse is null) return Vector2.Zero;
        // The mouse counts window pixels from the top; screen points count from the bottom.
        var p = mouse.Position.Value;
        return new Vector2(p.X, World.Rendering.Device.BackBufferHeight - p.Y);
    }
}
