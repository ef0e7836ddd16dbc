namespace Tapfield.Platform.Animation;

/// <summary>The poses a <see cref="FigurePoser"/> blends between, lowest priority first.</summary>
public enum FigurePose
{
    Idle,
    Run,
    Stop1,
    Stop2,
    Stop3,
    Attack,
    Jump,
    Fall,
    Win,
    Die,
}
