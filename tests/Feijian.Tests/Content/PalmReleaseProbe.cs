using System.Numerics;
using Tolvy;

namespace Feijian.Tests.Content;

/// <summary>Stands in for the enemy's event receiver: records when the palm release arrives and where the palm and shoulder are then.</summary>
public sealed class PalmReleaseProbe : Behaviour
{
    public Transform? Muzzle;
    public Transform? Shoulder;
    public readonly List<(float Time, Vector3 Muzzle, Vector3 Shoulder)> Releases = new();

    public void ReleaseRightPalm() => Releases.Add((Time.GameTime, Muzzle!.Position, Shoulder!.Position));
}
