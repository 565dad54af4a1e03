namespace Tolvy.Rendering;

/// <summary>Depth comparison; a fragment passes when its depth compares so with the stored one.</summary>
public enum CompareFunction
{
    Less,
    LessEqual,
    Equal,
    GreaterEqual,
    Greater,
    NotEqual,
    Always,
    Never,
}
