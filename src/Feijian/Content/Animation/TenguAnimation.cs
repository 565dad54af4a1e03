using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;

/// <summary>
/// The tengu's animation: "Flight", a looping wing beat with a bobbing body, and "Attack", the same
/// beat while the right arm rises, charges above the head and thrusts the palm forward, raising
/// "ReleaseRightPalm" two thirds into the clip at the moment of the thrust. Both live in one
/// controller as "Base Layer.Flight" (the default) and "Base Layer.Attack". The attack is as long as
/// three wing beats and ends on the beat's first pose, so the cross-fade back to flight is seamless.
/// </summary>
public static class TenguAnimation
{
    public const string LayerName = "Base Layer";
    public const string FlightStateName = "Flight";
    public const string AttackStateName = "Attack";
    public const string FlightState = LayerName + "." + FlightStateName;
    public const string AttackState = LayerName + "." + AttackStateName;
    public const string ReleaseEvent = "ReleaseRightPalm";

    /// <summary>One wing beat.</summary>
    public const float BeatLength = 1.3f;

    public const float AttackLength = 3f * BeatLength;

    /// <summary>The palm thrust and the release event, two thirds into the attack.</summary>
    public const float ReleaseTime = AttackLength * 2f / 3f;

    // One beat: fast downstroke to 0.4, slow upstroke back; flap up is positive, the sweep turns the wing back.
    private static readonly float[] BeatPhases = { 0f, 0.2f, 0.4f, 0.7f, 1f };
    private static readonly float[] Flap = { 35f, 4f, -30f, 6f, 35f };
    private static readonly float[] Sweep = { 18f, 14f, 12f, 26f, 18f };
    private static readonly float[] Lift = { 0f, 0.04f, 0.07f, 0.03f, 0f };
    private static readonly float[] Lean = { 6f, 6f, 4f, 7f, 6f };
    private static readonly float[] Nod = { -3f, 0f, 2f, -1f, -3f };
    private static readonly float[] Sway = { 4f, 1f, -4f, 0f, 4f };

    public static AnimatorController CreateController(AnimationClip flight, AnimationClip attack)
    {
        ArgumentNullException.ThrowIfNull(flight);
        ArgumentNullException.ThrowIfNull(attack);
        var controller = new AnimatorController("Tengu");
        var layer = controller.AddLayer(LayerName);
        layer.DefaultState = layer.AddState(FlightStateName, flight);
        layer.AddState(AttackStateName, attack);
        return controller;
    }

    public static AnimatorController CreateController() => CreateController(CreateFlight(), CreateAttack());

    public static AnimationClip CreateFlight()
    {
        var clip = new AnimationClip(FlightStateName, BeatLength, looping: true);
        var times = BeatTimes(1);
        SetWings(clip, times);
        SetBody(clip, times, Repeat(Lean, 1));
        clip.SetRotationCurve(TenguModel.HeadPath, times, Rotations(Repeat(Nod, 1), a => Rotation.AngleAxis(a, Vector3.UnitX)));
        clip.SetRotationCurve(TenguModel.RightArmPath, times, Rotations(Repeat(Sway, 1), a => RightArmRest * Rotation.AngleAxis(a, Vector3.UnitX)));
        clip.SetRotationCurve(TenguModel.LeftArmPath, times, Rotations(Repeat(Sway, 1), a => LeftArmRest * Rotation.AngleAxis(-a, Vector3.UnitX)));
        clip.SetRotationCurve(TenguModel.RightForearmPath, times[..1], new[] { ForearmRest });
        clip.SetRotationCurve(TenguModel.LeftForearmPath, times[..1], new[] { ForearmRest });
        clip.SetRotationCurve(TenguModel.RightHandPath, times[..1], new[] { RightHandRest });
        clip.SetRotationCurve(TenguModel.LeftHandPath, times[..1], new[] { LeftHandRest });
        return clip;
    }

    public static AnimationClip CreateAttack()
    {
        var clip = new AnimationClip(AttackStateName, AttackLength, looping: false);
        var beats = BeatTimes(3);
        SetWings(clip, beats);

        float[] leanTimes = { 0f, 0.65f, 2.4f, ReleaseTime, 3f, AttackLength };
        float[] lean = { 6f, -6f, -10f, 12f, 10f, 6f };
        SetBody(clip, beats, null);
        clip.SetRotationCurve(TenguModel.BodyPath, leanTimes, Rotations(lean, a => Rotation.AngleAxis(a, Vector3.UnitX)));
        clip.SetRotationCurve(TenguModel.HeadPath, new[] { 0f, ReleaseTime, AttackLength }, Rotations(new[] { -3f, 4f, -3f }, a => Rotation.AngleAxis(a, Vector3.UnitX)));

        // The right arm: up over the head (0.65 s), a trembling charge, a short wind-up, the thrust.
        var raised = Rotation.AngleAxis(-15f, Vector3.UnitZ) * Rotation.AngleAxis(-160f, Vector3.UnitX);
        var trembling = Rotation.AngleAxis(-18f, Vector3.UnitZ) * Rotation.AngleAxis(-156f, Vector3.UnitX);
        var wound = Rotation.AngleAxis(-10f, Vector3.UnitZ) * Rotation.AngleAxis(-176f, Vector3.UnitX);
        var thrust = Rotation.AngleAxis(-4f, Vector3.UnitZ) * Rotation.AngleAxis(-92f, Vector3.UnitX);
        float[] armTimes = { 0f, 0.65f, 1.2f, 1.7f, 2.15f, 2.4f, ReleaseTime, 3f, AttackLength };
        clip.SetRotationCurve(TenguModel.RightArmPath, armTimes,
            new[] { RightArmStart, raised, trembling, raised, trembling, wound, thrust, thrust, RightArmStart });
        clip.SetRotationCurve(TenguModel.RightForearmPath, new[] { 0f, 0.65f, 2.15f, 2.4f, ReleaseTime, 3f, AttackLength },
            Rotations(new[] { -15f, -35f, -35f, -70f, -3f, -3f, -15f }, a => Rotation.AngleAxis(a, Vector3.UnitX)));
        var palmUp = Rotation.AngleAxis(-60f, Vector3.UnitX);
        var palmForward = Rotation.AngleAxis(-90f, Vector3.UnitX);
        clip.SetRotationCurve(TenguModel.RightHandPath, new[] { 0f, 0.65f, 2.4f, ReleaseTime, 3f, AttackLength },
            new[] { RightHandRest, palmUp, Rotation.AngleAxis(-40f, Vector3.UnitX), palmForward, palmForward, RightHandRest });

        // The left arm swings out and back to balance the thrust.
        var balance = Rotation.AngleAxis(-40f, Vector3.UnitZ) * Rotation.AngleAxis(-20f, Vector3.UnitX);
        var counter = Rotation.AngleAxis(-45f, Vector3.UnitZ) * Rotation.AngleAxis(10f, Vector3.UnitX);
        var follow = Rotation.AngleAxis(-35f, Vector3.UnitZ) * Rotation.AngleAxis(25f, Vector3.UnitX);
        clip.SetRotationCurve(TenguModel.LeftArmPath, new[] { 0f, 0.65f, 2.4f, ReleaseTime, 3f, AttackLength },
            new[] { LeftArmStart, balance, counter, follow, follow, LeftArmStart });
        clip.SetRotationCurve(TenguModel.LeftForearmPath, new[] { 0f, 0.65f, 3f, AttackLength },
            Rotations(new[] { -15f, -40f, -40f, -15f }, a => Rotation.AngleAxis(a, Vector3.UnitX)));
        clip.SetRotationCurve(TenguModel.LeftHandPath, new[] { 0f }, new[] { LeftHandRest });

        clip.AddEvent(ReleaseTime, ReleaseEvent);
        return clip;
    }

    /// <summary>Puts the bones below a model in the flight clip's first pose (the pose a template shows).</summary>
    public static void ApplyRestPose(Transform model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Set(model, TenguModel.BodyPath, Rotation.AngleAxis(Lean[0], Vector3.UnitX));
        Set(model, TenguModel.HeadPath, Rotation.AngleAxis(Nod[0], Vector3.UnitX));
        Set(model, TenguModel.RightWingPath, Wing(1f, Flap[0], Sweep[0]));
        Set(model, TenguModel.LeftWingPath, Wing(-1f, Flap[0], Sweep[0]));
        Set(model, TenguModel.RightArmPath, RightArmStart);
        Set(model, TenguModel.LeftArmPath, LeftArmStart);
        Set(model, TenguModel.RightForearmPath, ForearmRest);
        Set(model, TenguModel.LeftForearmPath, ForearmRest);
        Set(model, TenguModel.RightHandPath, RightHandRest);
        Set(model, TenguModel.LeftHandPath, LeftHandRest);
    }

    // Arms hang a little out from the body, forearms bent forward, palms turned inwards.
    private static Quaternion RightArmRest => Rotation.AngleAxis(10f, Vector3.UnitZ);
    private static Quaternion LeftArmRest => Rotation.AngleAxis(-10f, Vector3.UnitZ);
    private static Quaternion RightArmStart => RightArmRest * Rotation.AngleAxis(Sway[0], Vector3.UnitX);
    private static Quaternion LeftArmStart => LeftArmRest * Rotation.AngleAxis(-Sway[0], Vector3.UnitX);
    private static Quaternion ForearmRest => Rotation.AngleAxis(-15f, Vector3.UnitX);
    private static Quaternion RightHandRest => Rotation.AngleAxis(90f, Vector3.UnitY);
    private static Quaternion LeftHandRest => Rotation.AngleAxis(-90f, Vector3.UnitY);

    // side +1 is the right wing (spreading along +x): flapping up turns +x towards +y, sweeping turns it back.
    private static Quaternion Wing(float side, float flap, float sweep) =>
        Rotation.AngleAxis(side * sweep, Vector3.UnitY) * Rotation.AngleAxis(side * flap, Vector3.UnitZ);

    private static void SetWings(AnimationClip clip, float[] times)
    {
        int beats = (times.Length - 1) / (BeatPhases.Length - 1);
        var flap = Repeat(Flap, beats);
        var sweep = Repeat(Sweep, beats);
        var right = new Quaternion[times.Length];
        var left = new Quaternion[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            right[i] = Wing(1f, flap[i], sweep[i]);
            left[i] = Wing(-1f, flap[i], sweep[i]);
        }
        clip.SetRotationCurve(TenguModel.RightWingPath, times, right);
        clip.SetRotationCurve(TenguModel.LeftWingPath, times, left);
    }

    // The body rises with each downstroke; its lean is keyed with the beat unless the clip keys its own.
    private static void SetBody(AnimationClip clip, float[] times, float[]? lean)
    {
        int beats = (times.Length - 1) / (BeatPhases.Length - 1);
        var lift = Repeat(Lift, beats);
        var positions = new Vector3[times.Length];
        for (int i = 0; i < times.Length; i++) positions[i] = TenguModel.BodyPosition + new Vector3(0f, lift[i], 0f);
        clip.SetPositionCurve(TenguModel.BodyPath, times, positions);
        if (lean is not null) clip.SetRotationCurve(TenguModel.BodyPath, times, Rotations(lean, a => Rotation.AngleAxis(a, Vector3.UnitX)));
    }

    // Key times of a number of beats in a row, sharing the joints between beats.
    private static float[] BeatTimes(int beats)
    {
        int perBeat = BeatPhases.Length - 1;
        var times = new float[beats * perBeat + 1];
        for (int b = 0; b < beats; b++)
            for (int k = 0; k < perBeat; k++) times[b * perBeat + k] = (b + BeatPhases[k]) * BeatLength;
        times[^1] = beats * BeatLength;
        return times;
    }

    private static float[] Repeat(float[] beat, int beats)
    {
        int perBeat = beat.Length - 1;
        var values = new float[beats * perBeat + 1];
        for (int b = 0; b < beats; b++)
            for (int k = 0; k < perBeat; k++) values[b * perBeat + k] = beat[k];
        values[^1] = beat[^1];
        return values;
    }

    private static Quaternion[] Rotations(float[] angles, Func<float, Quaternion> make)
    {
        var result = new Quaternion[angles.Length];
        for (int i = 0; i < angles.Length; i++) result[i] = make(angles[i]);
        return result;
    }

    private static void Set(Transform model, string path, Quaternion rotation)
    {
        var bone = model.Find(path) ?? throw new InvalidOperationException($"The tengu model has no bone '{path}'.");
        bone.LocalRotation = rotation;
    }
}
