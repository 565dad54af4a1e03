using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;

/// <summary>
/// The crane's one state, "Flight" on the base layer: a looping wing beat with a slow, deep
/// downstroke and a quicker upstroke. The outer wing lags the shoulder, so the tips trail up on the
/// way down and hang and fold back on the way up, and the body rises a little with each downstroke.
/// </summary>
public static class CraneAnimation
{
    public const string LayerName = "Base Layer";
    public const string FlightStateName = "Flight";

    /// <summary>One wing beat.</summary>
    public const float BeatLength = 0.85f;

    /// <summary>The downstroke's share of the beat.</summary>
    public const float DownstrokeShare = 0.55f;

    // Keys per beat; the slerp between them follows the smooth curves closely enough.
    private const int Keys = 24;

    private const float TopFlap = 38f;
    private const float BottomFlap = -30f;
    // The tips follow the shoulder this much of a beat later.
    private const float TipLag = 0.12f;
    private const float TipLagWeight = 0.6f;
    private const float TipDroop = -6f;
    private const float UpstrokeFold = 18f;
    private const float DownstrokeLift = 0.035f;

    public static AnimatorController CreateController(AnimationClip flight)
    {
        ArgumentNullException.ThrowIfNull(flight);
        var controller = new AnimatorController("Crane");
        var layer = controller.AddLayer(LayerName);
        layer.DefaultState = layer.AddState(FlightStateName, flight);
        return controller;
    }

    public static AnimatorController CreateController() => CreateController(CreateFlight());

    public static AnimationClip CreateFlight()
    {
        var clip = new AnimationClip(FlightStateName, BeatLength, looping: true);
        var times = new float[Keys + 1];
        var rightShoulder = new Quaternion[Keys + 1];
        var leftShoulder = new Quaternion[Keys + 1];
        var rightHand = new Quaternion[Keys + 1];
        var leftHand = new Quaternion[Keys + 1];
        var body = new Vector3[Keys + 1];
        for (int k = 0; k <= Keys; k++)
        {
            float p = k / (float)Keys;
            times[k] = p * BeatLength;
            var pose = PoseAt(p);
            rightShoulder[k] = Flap(1f, pose.Shoulder, 0f);
            leftShoulder[k] = Flap(-1f, pose.Shoulder, 0f);
            rightHand[k] = Flap(1f, pose.Hand, pose.Fold);
            leftHand[k] = Flap(-1f, pose.Hand, pose.Fold);
            body[k] = new Vector3(0f, pose.Lift, 0f);
        }
        clip.SetPositionCurve(CraneModel.BodyPath, times, body);
        clip.SetRotationCurve(CraneModel.RightWingPath, times, rightShoulder);
        clip.SetRotationCurve(CraneModel.LeftWingPath, times, leftShoulder);
        clip.SetRotationCurve(CraneModel.RightHandPath, times, rightHand);
        clip.SetRotationCurve(CraneModel.LeftHandPath, times, leftHand);
        return clip;
    }

    /// <summary>Shoulder and tip flap in degrees (up positive), the tip's backward fold and the body's rise, at a phase of the beat.</summary>
    public static (float Shoulder, float Hand, float Fold, float Lift) PoseAt(float phase)
    {
        float p = phase - MathF.Floor(phase);
        float hand = TipDroop + TipLagWeight * (Shoulder(p - TipLag) - Shoulder(p));
        bool down = p < DownstrokeShare;
        float u = down ? p / DownstrokeShare : (p - DownstrokeShare) / (1f - DownstrokeShare);
        float bump = MathF.Sin(MathF.PI * u);
        return (Shoulder(p), hand, down ? 0f : UpstrokeFold * bump, down ? DownstrokeLift * bump : 0f);
    }

    /// <summary>Puts the bones below a model in the beat's first pose (the pose a template shows).</summary>
    public static void ApplyRestPose(Transform model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var pose = PoseAt(0f);
        Set(model, CraneModel.RightWingPath, Flap(1f, pose.Shoulder, 0f));
        Set(model, CraneModel.LeftWingPath, Flap(-1f, pose.Shoulder, 0f));
        Set(model, CraneModel.RightHandPath, Flap(1f, pose.Hand, pose.Fold));
        Set(model, CraneModel.LeftHandPath, Flap(-1f, pose.Hand, pose.Fold));
    }

    // Eased from the top down to the bottom over the downstroke, and back up over the upstroke.
    private static float Shoulder(float phase)
    {
        float p = phase - MathF.Floor(phase);
        if (p < DownstrokeShare) return Ease(TopFlap, BottomFlap, p / DownstrokeShare);
        return Ease(BottomFlap, TopFlap, (p - DownstrokeShare) / (1f - DownstrokeShare));
    }

    private static float Ease(float from, float to, float u) => from + (to - from) * 0.5f * (1f - MathF.Cos(MathF.PI * u));

    // side +1 is the right wing (spreading along +x): flapping up turns +x towards +y, folding turns it back.
    private static Quaternion Flap(float side, float flap, float fold) =>
        Rotation.AngleAxis(side * fold, Vector3.UnitY) * Rotation.AngleAxis(side * flap, Vector3.UnitZ);

    private static void Set(Transform model, string path, Quaternion rotation)
    {
        var bone = model.Find(path) ?? throw new InvalidOperationException($"The crane model has no bone '{path}'.");
        bone.LocalRotation = rotation;
    }
}
