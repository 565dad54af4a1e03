namespace Tolvy.IK;

/// <summary>
/// Analytic two-bone reach (upper arm, forearm, hand; thigh, shin, foot): the end lands on the
/// target when it is within reach, else as near as the straightened chain allows, with the middle
/// joint bent in the plane towards the pole.
/// </summary>
public static class TwoBoneIK
{
    // Keeps the chain off fully straight or fully folded, where the bend plane is undefined.
    private const float Slack = 1e-4f;

    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 pole)
    {
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b);
        float l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        float d = toTarget.Length();
        if (l1 <= Maths.Epsilon || l2 <= Maths.Epsilon || d <= Maths.Epsilon) return;

        float reach = Maths.Clamp(d, MathF.Abs(l1 - l2) + Slack, l1 + l2 - Slack);
        var x = toTarget / d;
        var y = Perpendicular(pole - a, x);
        if (y == Vector3.Zero) y = Perpendicular(b - a, x);
        if (y == Vector3.Zero) y = Vec.AnyPerpendicular(x);

        // Law of cosines: how far along the reach line the middle joint sits, and how far off it.
        float along = (l1 * l1 - l2 * l2 + reach * reach) / (2f * reach);
        float off = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        var joint = a + x * along + y * off;

        upper.Rotation = Rotation.FromToRotation(b - a, joint - a) * upper.Rotation;
        var bent = middle.Position;
        middle.Rotation = Rotation.FromToRotation(end.Position - bent, a + x * reach - bent) * middle.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => Vec.Normalize(v - axis * Vector3.Dot(v, axis));
}
