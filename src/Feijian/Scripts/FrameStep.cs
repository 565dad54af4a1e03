/// <summary>
/// The longest step of game time that the round, its enemies and orbs, the flight controller and the
/// swarm take in one frame: after a hitch they move as if a tenth of a second had passed, so nothing
/// leaps through a wall or past its target.
/// </summary>
public static class FrameStep
{
    public const float Maximum = 0.1f;

    public static float Capped(float deltaTime) => MathF.Min(deltaTime, Maximum);
}
