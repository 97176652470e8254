/// <summary>
/// The order of the race's components within each frame step (lower runs first). The swipe recogniser
/// leads so that a swipe steers the car in the frame it happens; the camera follows everything that moved.
/// </summary>
public static class UpdateOrders
{
    /// <summary>The mouse-made touches must exist before the swipe recogniser reads them.</summary>
    public const int InputHelper = -110;
    public const int InputManager = -100;
    public const int SegmentManager = -90;
    public const int GameManager = -80;
    public const int CarController = -70;
    public const int CarControllerCollider = -60;
    public const int Collectable = -50;
    public const int MovingObstacle = -40;
    public const int HighScorePrompt = -30;
    public const int Effects = -20;
    /// <summary>The carousel's scroll moves before the ring is turned to it.</summary>
    public const int CarouselScroll = 10;
    public const int CharacterSelect = 20;
    public const int GameCamera = 100;
}
