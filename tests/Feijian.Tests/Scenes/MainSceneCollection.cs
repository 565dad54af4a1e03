namespace Feijian.Tests.Scenes;

/// <summary>
/// Main-scene worlds run one after another: the cloud volume registers itself in one slot for the
/// whole process, so two scenes drawn at once would both draw the volume that registered last.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MainSceneCollection
{
    public const string Name = "Main scene";
}
