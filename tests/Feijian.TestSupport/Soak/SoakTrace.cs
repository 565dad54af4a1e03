using System.Numerics;
using Feijian.Scenes;
using Tolvy;

namespace Feijian.TestSupport;

/// <summary>
/// A fingerprint of a run, one sample per simulated second: a hash of every sword, enemy, orb (and
/// the shape of its lightning), dragon bone and bird position, and of the rider and the round, each
/// kept apart so a difference names what diverged and when.
/// </summary>
public sealed class SoakTrace
{
    public enum Part
    {
        Swords,
        Enemies,
        Orbs,
        Dragon,
        Birds,
        Rider,
    }

    private static readonly Part[] Parts = Enum.GetValues<Part>();

    private readonly List<ulong[]> samples = new();

    public int Seconds => samples.Count;

    public void Sample(MainScene scene)
    {
        var sample = new ulong[Parts.Length];
        sample[(int)Part.Swords] = HashTree(scene.Swarm.poolRoot);
        sample[(int)Part.Enemies] = HashEnemies(scene.Game);
        sample[(int)Part.Orbs] = HashOrbs(scene.Game.Transform.Find("Electric orb pool"));
        sample[(int)Part.Dragon] = HashTree(scene.Dragon?.Transform);
        sample[(int)Part.Birds] = HashTree(scene.Birds?.Transform);
        sample[(int)Part.Rider] = HashRider(scene);
        samples.Add(sample);
    }

    /// <summary>Where this trace first differs from <paramref name="other"/> ("second 12: Enemies, Orbs"); null when they agree.</summary>
    public string? FirstDifference(SoakTrace other)
    {
        if (other.Seconds != Seconds) return $"{Seconds} samples against {other.Seconds}";
        for (int s = 0; s < samples.Count; s++)
        {
            var differing = new List<Part>();
            foreach (var part in Parts)
                if (samples[s][(int)part] != other.samples[s][(int)part]) differing.Add(part);
            if (differing.Count > 0) return $"second {s + 1}: {string.Join(", ", differing)}";
        }
        return null;
    }

    /// <summary>Whether <paramref name="part"/> ever differs between the two traces.</summary>
    public bool Differs(SoakTrace other, Part part)
    {
        if (other.Seconds != Seconds) return true;
        for (int s = 0; s < samples.Count; s++)
            if (samples[s][(int)part] != other.samples[s][(int)part]) return true;
        return false;
    }

    // Every transform below the root, in hierarchy order: bones, birds, swords.
    private static ulong HashTree(Transform? root)
    {
        var h = new Fnv();
        if (root is not null) AddTree(ref h, root);
        return h.Value;
    }

    private static void AddTree(ref Fnv h, Transform t)
    {
        h.Add(t.Position);
        h.Add(t.SceneObject.ActiveSelf ? 1 : 0);
        for (int i = 0; i < t.ChildCount; i++) AddTree(ref h, t.GetChild(i));
    }

    private static ulong HashEnemies(SwordCombatGame game)
    {
        var h = new Fnv();
        foreach (var enemy in game.Enemies)
        {
            h.Add(enemy.Alive ? 1 : 0);
            h.Add(enemy.Transform.Position);
            h.Add(enemy.Health);
            h.Add((int)enemy.State);
        }
        return h.Value;
    }

    // The live orbs where they are, with the lightning they show.
    private static ulong HashOrbs(Transform? pool)
    {
        var h = new Fnv();
        if (pool is null) return h.Value;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var orb = pool.GetChild(i);
            if (!orb.SceneObject.ActiveSelf) continue;
            h.Add(i);
            h.Add(orb.Position);
            var mesh = orb.SceneObject.GetComponent<ElectricOrbVFX>()?.LightningMesh;
            if (mesh is null) continue;
            foreach (var v in mesh.Positions) h.Add(v);
        }
        return h.Value;
    }

    private static ulong HashRider(MainScene scene)
    {
        var h = new Fnv();
        h.Add(scene.Rider.Transform.Position);
        h.Add(scene.Rider.Transform.Rotation);
        h.Add(scene.Game.PlayerHealth);
        h.Add((int)scene.Game.State);
        h.Add(scene.Game.EnemiesDestroyed);
        return h.Value;
    }

    /// <summary>64-bit FNV-1a over the exact bits of what is added.</summary>
    private struct Fnv
    {
        private const ulong Prime = 1_099_511_628_211;

        public Fnv() => Value = 14_695_981_039_346_656_037;

        public ulong Value { get; private set; }

        public void Add(int x)
        {
            ulong v = Value;
            for (int i = 0; i < 4; i++) v = (v ^ (byte)(x >> (8 * i))) * Prime;
            Value = v;
        }

        public void Add(float x) => Add(BitConverter.SingleToInt32Bits(x));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
    }
}
