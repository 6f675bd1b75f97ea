namespace MoonLeap.Game;

/// <summary>The measures of the play's world: the view, the walls and edges, and the size of every piece.</summary>
public static class PlayField
{
    // Half the view height: from the start camera at y −21.7 the first moon at y 18.4 (radius 1.8) is in view.
    public const float CameraHalfHeight = 44f;
    // Wall lines at ±19: 38 apart, more than the 31 every placement pattern needs, and inside the view.
    public const float WallX = 19f;
    // Moon scale: a moon's collider of radius 0.5 becomes 1.8 units, so the orbiting ball (3 from the centre) stays clear of it.
    public const float MoonScale = 3.6f;
    // The start moon's collider reaches 2.16 units, so the resting ball touches it and the start registers.
    public const float StartMoonColliderRadius = 0.6f;
    // The ball's full size: radius 1.1 (orbit 3 − 1.1 clears the moon's 1.8) and 210 flight frames of fuel,
    // about 48 units: a leap to the next moon takes about 100, the longest gap of a course (53) about 165.
    public const float BallScale = 2.2f;
    // Shield bubble, relative to the ball's drawing.
    public const float ShieldScale = 1.5f;
    // An enemy is deadly 0.72 units round its centre.
    public const float EnemyDeadlyRadius = 0.72f;
    // The mine is drawn as large as it kills: its spike tips on the deadly circle, nothing beyond.
    public const float EnemyScale = EnemyDeadlyRadius / GameArt.EnemyTipRadius;
    public const float EnemyColliderRadius = EnemyDeadlyRadius / EnemyScale;
    // Circling enemies ride 3.6 from the moon's centre: clear of the moon (1.8) and readable as a ring.
    public const float EnemyOrbitRadius = 3.6f;
    // Every enemy moon carries one enemy until the play's difficulty rises.
    public const int MoonTemplateDifficulty = 2;
    // Coins 1.2 across fit their 2-unit square with gaps; cans stand out at 1.6 wide.
    public const float CoinScale = 1.2f;
    public const float CanScale = 1.6f;
    // The shock wave: a disc of radius 3.5 four units ahead of the ball.
    public const float WaveScale = 7f;
    // Wall drawing width.
    public const float WallWidth = 1.2f;
    // Walls, edges and the backdrop ride with the camera and reach past the view.
    public const float CameraRigHeight = CameraHalfHeight * 2f + 24f;
    // Beyond the walls, past this x, the ball is lost.
    public const float SideEdgeInner = WallX + 2f;
    // Below the screen: the ball is lost once it has sunk this far under the bottom edge.
    public const float BottomEdgeBelowView = 2f;
}
