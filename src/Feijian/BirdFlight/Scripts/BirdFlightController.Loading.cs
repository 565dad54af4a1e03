using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;

namespace BirdFlight;

// Making the birds from the template and starting them: seeds, spawn places, first targets, animation.
public sealed partial class BirdFlightController
{
    private const uint SeedStride = 7919;
    private const float AnimationPhaseStride = 0.213f;

    private static readonly int FlightStateHash = Animator.StringToHash("Flight");

    /// <summary>
    /// Destroys the birds made earlier and makes <see cref="birdCount"/> new ones under the centre,
    /// "Bird_01" onwards, at its origin. Without a template the flock is simply empty; birds made
    /// earlier then stay where they are, unflown.
    /// </summary>
    public void LoadBirds()
    {
        if (!birdPrefab.Exists())
        {
            birds = Array.Empty<Transform?>();
            return;
        }
        ClearRuntimeBirds();
        int n = RequestedCount;
        var made = new Transform?[n];
        for (int k = 0; k < n; k++)
        {
            var bird = Instantiate(birdPrefab!, Transform);
            bird.Name = "Bird_" + (k + 1).ToString("00");
            bird.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            runtimeBirds.Add(bird);
            made[k] = bird.Transform;
        }
        birds = made;
        lastRequestedBirdCount = n;
    }

    /// <summary>Makes the birds anew and starts them at once, with a fresh seed.</summary>
    public void ReloadBirds()
    {
        LoadBirds();
        states = null;
        StartFlock();
    }

    private void ClearRuntimeBirds()
    {
        for (int i = runtimeBirds.Count - 1; i >= 0; i--)
            if (runtimeBirds[i].Exists()) Destroy(runtimeBirds[i]);
        runtimeBirds.Clear();
    }

    private void StartFlock()
    {
        if (loadAtRuntime && !(birds is not null && birds.Length == RequestedCount && runtimeBirds.Count == RequestedCount)) LoadBirds();
        if (birds is null || birds.Length == 0) return;

        int m = birds.Length;
        states = new State[m];
        uint seed = unchecked((uint)randomSeed);
        if (randomizeSpawnOnPlay) seed ^= unchecked((uint)Time.TickCount);
        var centre = Transform.Position;
        for (int i = 0; i < m; i++)
        {
            // A missing bird still takes its index's seed, so the others keep theirs.
            uint s = unchecked(seed + SeedStride * (uint)(i + 1));
            var bird = birds[i];
            if (!bird.Exists()) continue;

            var state = new State { random = s == 0 ? 1u : s };
            state.offset = bird!.Position - centre;
            if (randomizeSpawnOnPlay)
            {
                // The square root of the radius draw spreads the birds evenly over the disc's area.
                float angle = MathF.Tau * Next(ref state);
                float radius = horizontalRadius * MathF.Sqrt(Next(ref state));
                float height = Maths.Lerp(-verticalHalfHeight, verticalHalfHeight, Next(ref state));
                state.offset = new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
                bird.Position = centre + state.offset;
            }
            state.speed = Maths.Lerp(minimumSpeed, maximumSpeed, Next(ref state));
            ChooseTarget(ref state);
            state.velocity = Vec.Normalize(state.target - state.offset) * state.speed;
            states[i] = state;
            StartAnimation(bird, i, m);
        }
    }

    // Speeds from 0.9 to 1.1 and phases 0.213 apart, so no two birds beat their wings in step.
    private static void StartAnimation(Transform bird, int i, int m)
    {
        var animator = bird.SceneObject.GetComponentInChildren<Animator>();
        if (animator is null) return;
        animator.ApplyRootMotion = false;
        animator.Speed = 0.9f + 0.2f * i / Math.Max(m - 1, 1);
        float phase = AnimationPhaseStride * i;
        animator.Play(FlightStateHash, 0, phase - MathF.Floor(phase));
        animator.Evaluate(0f);
    }
}
