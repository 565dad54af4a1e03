using System.Text;
using Feijian.Scenes;
using Tolvy;

namespace Feijian.TestSupport;

/// <summary>
/// What a scene holds at one moment: every scene object and component, active or not, the size of
/// each pool the game made at start, and the engine's own pools. Once the game has started none of
/// these may grow, however long it plays.
/// </summary>
public readonly record struct SoakCensus(
    int Objects, int Components, int Enemies, int Orbs, int RoundChildren, int Swords, int SwarmChildren,
    int Birds, int MonitorChildren, int Routines, int TransientTextures)
{
    public static SoakCensus Take(MainScene scene)
    {
        int objects = 0, components = 0;
        var roots = scene.World.Scene;
        for (int i = 0; i < roots.RootCount; i++) Count(roots.GetRoot(i).Transform, ref objects, ref components);

        var round = scene.Game.Transform;
        return new SoakCensus(
            objects,
            components,
            ChildCount(round.Find("Tengu enemy pool")),
            ChildCount(round.Find("Electric orb pool")),
            round.ChildCount,
            ChildCount(scene.Swarm.poolRoot),
            scene.Swarm.Transform.ChildCount,
            ChildCount(scene.Birds?.Transform),
            scene.Monitor.Transform.ChildCount,
            scene.World.Routines.Count,
            scene.World.Rendering.TransientTexturesCreated);
    }

    /// <summary>What grew since <paramref name="start"/>, one "name from → to" each; null when nothing did.</summary>
    public string? GrowthSince(in SoakCensus start)
    {
        StringBuilder? text = null;
        Grew(ref text, "scene objects", start.Objects, Objects);
        Grew(ref text, "components", start.Components, Components);
        Grew(ref text, "enemy pool", start.Enemies, Enemies);
        Grew(ref text, "orb pool", start.Orbs, Orbs);
        Grew(ref text, "round's objects", start.RoundChildren, RoundChildren);
        Grew(ref text, "swords", start.Swords, Swords);
        Grew(ref text, "swarm's objects", start.SwarmChildren, SwarmChildren);
        Grew(ref text, "birds", start.Birds, Birds);
        Grew(ref text, "monitor's objects", start.MonitorChildren, MonitorChildren);
        Grew(ref text, "routines", start.Routines, Routines);
        Grew(ref text, "transient textures", start.TransientTextures, TransientTextures);
        return text?.ToString();
    }

    public override string ToString() =>
        $"{Objects} objects, {Components} components, pools: {Enemies} enemies, {Orbs} orbs, {Swords} swords, {Birds} birds";

    private static void Count(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.SceneObject.ComponentCount;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref components);
    }

    private static int ChildCount(Transform? t) => t is null ? 0 : t.ChildCount;

    // The text is made only for the first growth found, so a census that holds costs nothing.
    private static void Grew(ref StringBuilder? text, string name, int from, int to)
    {
        if (to <= from) return;
        if (text is null) text = new StringBuilder();
        else text.Append(", ");
        text.Append(name).Append(' ').Append(from).Append(" → ").Append(to);
    }
}
