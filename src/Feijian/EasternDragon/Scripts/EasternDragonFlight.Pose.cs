using System.Numerics;
using Tolvy.Mathematics;

namespace EasternDragon;

// One pose: the model rolled about the neck by the bank, the chain bent onto the body curve neck
// first, head and legs swung. Every posed rotation is rewritten from its rest, so poses never add up.
public sealed partial class EasternDragonFlight
{
    // A chain bone closer than 1 mm to its curve point keeps its rest rotation.
    private const float AimThresholdSquared = 1e-6f;

    private const float HeadTurnLimit = 2f;
    private const float HeadSwayShare = 0.3f;
    private const float HeadNod = 1.4f;
    private const float HeadNodLead = 0.7f;
    private const float FrontLegLead = 0.35f;
    private const float RearLegLead = 1.05f;

    /// <summary>Poses the body for wave time <paramref name="time"/> seconds.</summary>
    public void ApplyPose(float time)
    {
        if (!ready) Initialize(randomSeed);
        BankAboutNeck();
        float phase = time * MathF.PI * 2f * waveFrequency;
        BuildBodyCurve(phase);
        BendChain();
        SwingHeadAndLegs(phase);
    }

    // Rolls the model about the root's forward, keeping the neck where it is in the root's space.
    private void BankAboutNeck()
    {
        var model = visual;
        if (model is null || model == Transform) return;
        var rotation = Rotation.AngleAxis(bank, Vector3.UnitZ) * visualRest;
        model.LocalRotation = rotation;
        model.LocalPosition = neckRootLocal - Vector3.Transform(neckVisualLocal * model.LocalScale, rotation);
    }

    // Neck first, so each bone aims from where its already-posed ancestors put it.
    private void BendChain()
    {
        float s = 0f;
        for (int i = 0; i < chain.Length; i++)
        {
            var bone = chain[i].bone;
            bone.LocalRotation = chain[i].rest;
            s += segmentLengths[i];
            var delta = CurveAtDistance(s) - bone.Position;
            if (delta.LengthSquared() <= AimThresholdSquared) continue;
            var current = bone.Rotation;
            var from = Vector3.Transform(aimAxes[i], current);
            bone.Rotation = Rotation.FromToRotation(from, Vector3.Normalize(delta)) * current;
        }
    }

    private void SwingHeadAndLegs(float phase)
    {
        var all = joints!;
        float sin = MathF.Sin(phase);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var j = ref all[i];
            if (j.chainIndex >= 0) continue;
            float yaw = 0f, pitch = 0f;
            if (j.head)
            {
                yaw = Maths.Clamp(turnVelocity * turnBodyFollow, -HeadTurnLimit, HeadTurnLimit) - sin * MathF.Min(bodyYaw * HeadSwayShare, HeadTurnLimit);
                pitch = HeadNod * MathF.Sin(phase + HeadNodLead);
            }
            else if (j.leg)
            {
                // Left and right legs of a pair move in step.
                float lead = j.limbIndex < 2 ? FrontLegLead : RearLegLead;
                pitch = j.tuckFactor * legTuck + j.legFactor * legMotion * MathF.Sin(phase + lead);
            }
            j.bone.LocalRotation = Rotation.AngleAxis(yaw, j.yawAxis) * Rotation.AngleAxis(pitch, j.pitchAxis) * j.rest;
        }
    }
}
